/*
 * Checks that a decal delete survives a sudden kill as a whole step. RunAndKill starts
 * LiveryCrashChild on a data directory, waits for its first acknowledgement, kills it a little
 * later and returns the last step it acknowledged. The test then reopens the same directory with
 * its own PreferenceStore and compares the stored ids with LiveryCrashPlan's state for that step
 * and for the next. The store may be opened only after the child has exited.
 */
using System.Diagnostics;
using System.Globalization;
using Game.vehicle;
using Platform.Core;
using Platform.Storage;
using Xunit.Abstractions;

namespace Game.Tests.garage;

/// <summary>A decal delete shifts up to 99 records; a process killed in the middle must leave the old list or the new one.</summary>
public sealed class LiveryDeleteCrashTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder belongs to one test and Dispose
    /// removes it.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("livery-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    static string ChildPath()
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ -> tests/LiveryCrashChild/bin/<configuration>/<framework>/
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testOutput.Name, configuration = testOutput.Parent!.Name;
        // Four parents up from the framework folder: configuration, bin, Game.Tests, then tests.
        string testsDir = testOutput.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(testsDir, "LiveryCrashChild", "bin", configuration, framework, "LiveryCrashChild.dll");
        Assert.True(File.Exists(path), $"the crash child should have been built at {path}");
        return path;
    }

    /// <summary>Runs the child on <paramref name="dataDir"/>, SIGKILLs it <paramref name="killAfterMs"/> after its first step, returns the last acknowledged step.</summary>
    static async Task<int> RunAndKill(string dataDir, int killAfterMs)
    {
        // Redirecting the streams requires UseShellExecute to be off. Both are read while the
        // child runs, since a full pipe would otherwise block it.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ChildPath());
        info.ArgumentList.Add(dataDir);
        using var child = Process.Start(info)!;
        int last = -1;
        var firstAck = new TaskCompletionSource();
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                Assert.StartsWith("ack ", line);
                // "ack 12" gives 12, the text after the four-character prefix.
                Volatile.Write(ref last, int.Parse(line[4..], CultureInfo.InvariantCulture));
                firstAck.TrySetResult();
            }
        });
        Task<string> errors = child.StandardError.ReadToEndAsync();
        if (await Task.WhenAny(firstAck.Task, Task.Delay(TimeSpan.FromSeconds(30))) != firstAck.Task)
        {
            // The kill also closes the error stream, without which awaiting its text could hang.
            if (!child.HasExited) child.Kill();
            Assert.Fail("the child never finished a step: " + await errors);
        }
        await Task.Delay(killAfterMs);
        // A child that had already finished would make the kill meaningless, so the round fails
        // instead of passing for nothing.
        Assert.False(child.HasExited, "the child must still be deleting when it is killed");
        child.Kill(); // SIGKILL: no close, no checkpoint
        await child.WaitForExitAsync();
        // Acknowledgements may still sit in the pipe after the exit; last is final only once the
        // reader has reached the end of the stream.
        await reading;
        Assert.Equal("", await errors);
        return last;
    }

    [Fact]
    public async Task KilledMidDelete_LeavesTheOldListOrTheNew_NeverAMix()
    {
        int rounds = 6, landedBetween = 0;
        for (int round = 0; round < rounds; round++)
        {
            string dir = Path.Combine(root, "r" + round.ToString(CultureInfo.InvariantCulture));
            int killAfterMs = Random.Shared.Next(20, 300);
            int acked = await RunAndKill(dir, killAfterMs);

            var log = new DebugLog(echoToConsole: false, capture: true);
            List<int?> stored;
            using (var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir }, log))
            {
                var prefs = new PlayerPrefs(store);
                stored = VinylRecords.ReadAll(prefs, LiveryCrashPlan.Prefix).Select(x => Identify(x.n, x.record)).ToList();
                // The numbers must run 0, 1, 2 and so on without a gap.
                Assert.Equal(Enumerable.Range(0, stored.Count), VinylRecords.ReadAll(prefs, LiveryCrashPlan.Prefix).Select(x => x.n));
            }
            Assert.Empty(log.Lines);
            Assert.DoesNotContain(null, stored);
            var ids = stored.Select(i => i!.Value).ToList();
            var before = LiveryCrashPlan.State(acked);
            // The child can die after finishing a step but before its acknowledgement is read.
            // With 7 acknowledged, State(7) and State(8) are therefore both valid outcomes.
            var after = LiveryCrashPlan.State(acked + 1);
            bool isBefore = ids.SequenceEqual(before), isAfter = ids.SequenceEqual(after);
            output.WriteLine($"round {round}: killed {killAfterMs} ms in, after step {acked}; stored list is the {(isAfter ? "new" : isBefore ? "old" : "MIXED")} one ({ids.Count} decals)");
            Assert.True(isBefore || isAfter,
                $"after step {acked} the list must be the old ({before.Count} decals) or the new ({after.Count}) one, but holds {ids.Count}: {string.Join(',', ids.Take(20))}…");
            if (isBefore) landedBetween++;
        }
        output.WriteLine($"{landedBetween} of {rounds} kills left the step in flight undone");
    }

    /// <summary>The id whose fields all of this record's fields are, or null for a record made of several.</summary>
    static int? Identify(int n, VinylRecord r) => LiveryCrashPlan.Record(r.Index) == r ? r.Index : null;
}
