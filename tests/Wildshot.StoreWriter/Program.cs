using System.Globalization;
using Wildshot.Runtime;

// Writes counter values to a file-backed progress store until it is killed.
// Usage: Wildshot.StoreWriter <folder> <key count>
// Value n goes to key number n % count; after each write returns the line "ok <n>" is printed, so the
// parent knows which writes were finished when it killed this process.
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int keyCount) || keyCount < 1)
{
    Console.Error.WriteLine("usage: Wildshot.StoreWriter <folder> <key count>");
    return 2;
}

var store = new FileProgressStore(args[0], Log.ToConsole());
int next = 0;
for (int k = 0; k < keyCount; k++)
    next = Math.Max(next, store.GetInt(StoreWriterKeys.Name(k), -1) + 1);

Console.Out.WriteLine("ready " + next.ToString(CultureInfo.InvariantCulture));
for (int n = next; n < int.MaxValue; n++)
{
    store.SetInt(StoreWriterKeys.Name(n % keyCount), n);
    Console.Out.WriteLine("ok " + n.ToString(CultureInfo.InvariantCulture));
}
return 0;

internal static class StoreWriterKeys
{
    // Odd characters on purpose: the keys must survive the file format through every crash.
    public static string Name(int index) => $"key {index.ToString(CultureInfo.InvariantCulture)} =ü\n";
}
