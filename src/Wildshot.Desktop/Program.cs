using System.Reflection;

namespace Wildshot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string version = typeof(Program).Assembly
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        Console.WriteLine($"Wildshot {version}");
        return 0;
    }
}
