using System.Globalization;
using Platform.Core;
using Platform.Storage;

// Writes numbered keys into the store in DIR, starting at FIRST, and prints "ack N" after each write has returned.
// The crash test kills this process at a random moment and then checks that every acknowledged write survived.
// With "together" after FIRST, each number's keys go in one transaction, as a purchase's do.
if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int first))
{
    Console.Error.WriteLine("usage: StoreCrashChild DIR FIRST");
    return 2;
}

var log = new DebugLog(echoToConsole: false, capture: true);
// Two copies write at once here, so each write waits for the other's commit, as the game's own writes do not.
using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = args[0], WriteTimeout = TimeSpan.FromSeconds(2) }, log);
// Anything the store had to say (a file moved aside, a fallback to memory) means the run is not a clean one.
if (log.Lines.Count > 0)
{
    Console.Error.WriteLine(string.Join('\n', log.Lines));
    return 1;
}
var stdout = Console.Out;
bool together = args.Length > 2 && args[2] == "together";
// The test kills this within a second; if it never does (its runner died), stop by ourselves rather than fill the disk.
var running = System.Diagnostics.Stopwatch.StartNew();
for (int i = first; ; i++)
{
    if (running.Elapsed > TimeSpan.FromSeconds(60))
    {
        Console.Error.WriteLine("nobody killed this child within 60 s; stopping");
        return 3;
    }
    bool ok = true;
    void WriteAll()
    {
        ok &= store.SetInt(CrashKeys.Number(i), CrashKeys.Value(i));
        ok &= store.SetString(CrashKeys.Text(i), CrashKeys.TextValue(i));
        // Every so often a larger value, so the log grows and checkpoints run while we may be killed.
        if (i % 16 == 0) ok &= store.SetBytes(CrashKeys.Blob(i), CrashKeys.BlobValue(i));
    }
    if (together) ok &= store.WriteTogether(WriteAll);
    else WriteAll();
    if (!ok || log.Lines.Count > 0)
    {
        Console.Error.WriteLine(string.Join('\n', log.Lines));
        Console.Error.WriteLine($"write {i} failed");
        return 1;
    }
    stdout.WriteLine($"ack {i}");
    stdout.Flush();
}
