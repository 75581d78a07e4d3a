/*
 * Kills a separate process while it writes to a preference store and checks that no write it had
 * acknowledged is lost. RunAndKill starts the child, collects the numbers it prints as
 * acknowledgements and kills it after a delay. AssertAllSurvived then reopens the folder, compares
 * the stored values with those CrashKeys gives for each number, and asks SQLite to check the file.
 * The tests cover repeated kills on one store, two children writing at once, and writes grouped in
 * transactions.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;
using Xunit.Abstractions;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreCrashTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each works in its
    /// own folder.
    /// </summary>
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    static string ChildPath()
    {
        // tests/Platform.Tests/bin/<configuration>/<framework>/ -> tests/StoreCrashChild/bin/<configuration>/<framework>/
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testOutput.Name, configuration = testOutput.Parent!.Name;
        // The four steps up go from the framework folder to the configuration, bin, Platform.Tests
        // and tests folders. The child is looked up under the same configuration and framework as
        // the running tests.
        string testsDir = testOutput.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(testsDir, "StoreCrashChild", "bin", configuration, framework, "StoreCrashChild.dll");
        Assert.True(File.Exists(path), $"the crash child should have been built at {path}");
        return path;
    }

    /// <summary>Runs the child from <paramref name="first"/>, kills it with SIGKILL after a random wait, returns the acknowledged numbers.</summary>
    static async Task<List<int>> RunAndKill(string dataDir, int first, int killAfterMs, bool together = false)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ChildPath());
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (together) info.ArgumentList.Add("together");
        using var child = Process.Start(info)!;
        var acks = new List<int>();
        var firstAck = new TaskCompletionSource();
        // Output is read while the child runs. A wrong line throws inside this task, and the
        // failure comes out where the task is awaited.
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                Assert.StartsWith("ack ", line);
                lock (acks) acks.Add(int.Parse(line[4..], System.Globalization.CultureInfo.InvariantCulture));
                // Runs for each line, but only the first completes the source; SetResult would
                // throw on the second.
                firstAck.TrySetResult();
            }
        });
        // Read alongside the output, because a child blocked on a full error pipe would stop
        // writing and never reach the kill.
        Task<string> errors = child.StandardError.ReadToEndAsync();

        // The wait starts at the first acknowledgement so start-up time does not decide where the kill lands.
        Task started = await Task.WhenAny(firstAck.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != firstAck.Task) Assert.Fail($"the child never acknowledged a write: {await StopAndReadErrors(child, errors)}");
        await Task.Delay(killAfterMs);
        // A child that had finished or crashed by itself would make the test pass without an
        // interrupted write.
        Assert.False(child.HasExited, "the child must still be writing when it is killed");
        child.Kill(); // SIGKILL on Unix: no finaliser, no connection close, no checkpoint
        await child.WaitForExitAsync();
        await reading; // acknowledgements already printed before the kill count too
        string stderr = await errors;
        Assert.True(stderr.Length == 0, $"the child reported: {stderr}");
        // The list can be returned without the lock, since the reading task that fills it has
        // ended.
        return acks;
    }

    /// <summary>
    /// The child is stopped first because reading its errors to the end completes only once the
    /// stream closes.
    /// </summary>
    static async Task<string> StopAndReadErrors(Process child, Task<string> errors)
    {
        if (!child.HasExited) child.Kill();
        await child.WaitForExitAsync();
        return await errors;
    }

    [Fact]
    public async Task KilledMidWrite_KeepsEveryAcknowledgedWrite_AndAnIntactDatabase()
    {
        int next = 0;
        var acknowledged = new List<int>();
        for (int round = 0; round < 5; round++)
        {
            // Rounds continue in the same store, so later kills also land on a database that survived earlier ones.
            int killAfterMs = Random.Shared.Next(5, 400);
            List<int> acks = await RunAndKill(dir.Path, next, killAfterMs);
            Assert.NotEmpty(acks);
            // Acknowledgements must run on from the requested start without gaps, so the last one
            // shows how far the child got.
            Assert.Equal(Enumerable.Range(next, acks.Count), acks);
            acknowledged.AddRange(acks);
            output.WriteLine($"round {round}: killed {killAfterMs} ms after the first write, {acks.Count} acknowledged (last {acks[^1]})");
            // A write that was stored but not yet acknowledged may exist under this number; the
            // next child simply writes it again.
            next = acks[^1] + 1;

            // Numbers from earlier rounds are checked again too, so damage that a later kill does
            // to older data is noticed.
            AssertAllSurvived(acknowledged, $"round {round}");
        }
        Assert.True(acknowledged.Count > 50, $"only {acknowledged.Count} writes were acknowledged over five rounds");
    }

    [Fact]
    public async Task TwoCopiesWritingTheSameFreshStore_AndBothKilled_KeepEveryAcknowledgedWrite()
    {
        // Both start on an empty folder, so they also race to make the key file and the tables.
        const int secondFirst = 1_000_000;
        int[] delays = [Random.Shared.Next(50, 400), Random.Shared.Next(50, 400)];
        // Each delay counts from that child's own first acknowledgement, so both have written at
        // least once before they die.
        var runs = await Task.WhenAll(RunAndKill(dir.Path, 0, delays[0]), RunAndKill(dir.Path, secondFirst, delays[1]));
        output.WriteLine($"killed after {delays[0]} and {delays[1]} ms: {runs[0].Count} and {runs[1].Count} acknowledged");
        Assert.Equal(Enumerable.Range(0, runs[0].Count), runs[0]);
        Assert.Equal(Enumerable.Range(secondFirst, runs[1].Count), runs[1]);
        AssertAllSurvived(runs[0].Concat(runs[1]).ToList(), "two copies");
    }

    [Fact]
    public async Task KilledMidTransaction_LeavesEachGroupOfWritesWholeOrAbsent()
    {
        int next = 0;
        for (int round = 0; round < 4; round++)
        {
            int killAfterMs = Random.Shared.Next(5, 300);
            List<int> acks = await RunAndKill(dir.Path, next, killAfterMs, together: true);
            Assert.NotEmpty(acks);
            next = acks[^1] + 1;
            AssertAllSurvived(acks, $"round {round}");
            // The group in flight when the kill landed (and the one after, in case its ack was not read yet).
            using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir.Path }, new DebugLog(false));
            // The bound moves with next, so the search ends only after two absent numbers in a
            // row. With next = 10 and only 10 stored, next becomes 11 and the loop checks 11 and
            // 12 before it stops.
            for (int i = next; i <= next + 1; i++)
            {
                bool paid = store.HasKey(CrashKeys.Number(i));
                // The keys of one number belong to one group, so finding one without the other
                // means a torn transaction. Only multiples of 16 have a blob.
                Assert.Equal(paid, store.HasKey(CrashKeys.Text(i)));
                if (i % 16 == 0) Assert.Equal(paid, store.HasKey(CrashKeys.Blob(i)));
                // Moves past a stored group so that the next child starts on an unused number;
                // keys left from an earlier round could make a torn group look whole.
                if (paid) next = i + 1;
            }
            output.WriteLine($"round {round}: killed {killAfterMs} ms after the first group, {acks.Count} acknowledged");
        }
    }

    void AssertAllSurvived(List<int> acknowledged, string when)
    {
        var log = new DebugLog(echoToConsole: false, capture: true);
        // The store is closed at the end of this block, before the database file is opened
        // directly below.
        using (var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir.Path }, log))
        {
            Assert.True(store.IsPersistent);
            foreach (int i in acknowledged)
            {
                // The default of −1 stands for a missing key and so shows up as a lost write.
                Assert.True(store.GetInt(CrashKeys.Number(i), -1) == CrashKeys.Value(i), $"{when}: acknowledged write {i} was lost");
                Assert.Equal(CrashKeys.TextValue(i), store.GetString(CrashKeys.Text(i)));
                if (i % 16 == 0) Assert.Equal(CrashKeys.BlobValue(i), store.GetBytes(CrashKeys.Blob(i)));
            }
        }
        // The store must open and read without logging anything; a recovery that was reported
        // counts as a failure here.
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));

        // Without pooling the file is released when the connection closes, so it does not stay
        // open into the next round or the folder's removal.
        using var c = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        c.Open();
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" when it finds no damage, and otherwise with
        // descriptions of the problems.
        Assert.Equal("ok", check.ExecuteScalar());
    }
}
