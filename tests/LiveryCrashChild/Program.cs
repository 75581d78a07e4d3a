using Game.vehicle;
using Platform.Core;
using Platform.Storage;

// Walks the steps of LiveryCrashPlan on the store in DIR, printing "ack N" after step N has returned. The crash
// test kills it at a random moment and checks the stored list is the one of the last acknowledged step or the next.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: LiveryCrashChild DIR");
    return 2;
}

var log = new DebugLog(echoToConsole: false, capture: true);
using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = args[0] }, log);
var prefs = new PlayerPrefs(store);
var ids = new List<int>();
var stdout = Console.Out;
// The test kills this within a second; if it never does (its runner died), stop by ourselves rather than fill the disk.
var running = System.Diagnostics.Stopwatch.StartNew();
for (int step = 0; ; step++)
{
    if (running.Elapsed > TimeSpan.FromSeconds(60))
    {
        Console.Error.WriteLine("nobody killed this child within 60 s; stopping");
        return 3;
    }
    bool ok;
    if (ids.Count == 0)
    {
        ids = LiveryCrashPlan.State(step);
        ok = VinylRecords.ReplaceAll(prefs, LiveryCrashPlan.Prefix, ids.Select(LiveryCrashPlan.Record).ToList());
    }
    else
    {
        int index = LiveryCrashPlan.DeleteIndex(step, ids.Count);
        ids.RemoveAt(index);
        ok = VinylRecords.RemoveAt(prefs, LiveryCrashPlan.Prefix, index);
    }
    if (!ok || log.Lines.Count > 0)
    {
        Console.Error.WriteLine(string.Join('\n', log.Lines));
        Console.Error.WriteLine($"step {step} failed");
        return 1;
    }
    stdout.WriteLine($"ack {step}");
    stdout.Flush();
}
