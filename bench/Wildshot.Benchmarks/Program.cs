namespace Wildshot.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "physics":
                PhysicsBenchmark.Run(args.Skip(1).ToArray());
                return 0;
            default:
                Console.WriteLine("usage: Wildshot.Benchmarks <mode>; modes: physics");
                return mode.Length == 0 ? 0 : 1;
        }
    }
}
