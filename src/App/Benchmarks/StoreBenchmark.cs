/*
 * Measures PreferenceStore under two sync levels, each with a fresh store in its own subfolder.
 * The order within a level matters: warm up, write the sample keys, read those same keys back,
 * empty the store, then time the event burst. GenerateEvents takes its setters as delegates, so
 * the identical burst also runs against NaiveJsonStore. Results are kept per level until the end,
 * when the ratio compares the naive burst with the Normal one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Platform.Core;
using Platform.Math;
using Platform.Storage;

namespace App.Benchmarks;

/// <summary>
/// Cost of the saved player state: median latency of one committed write and of one read, the 2,400 writes of the
/// city's event generation (400 events x 6 keys) in a burst, under both sync levels, and the same burst on a naive
/// store that rewrites one JSON file per write. Runs in a temporary folder that is removed afterwards.
/// </summary>
public sealed class StoreBenchmark : IBenchmark
{
    public string Name => "store";

    const int Samples = 3000;
    const int Events = 400;

    public int Run(AppOptions options, TextWriter output)
    {
        string root = Path.Combine(Path.GetTempPath(), "citydrift-store-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new DebugLog(echoToConsole: false);
            var results = new Dictionary<StoreSync, (Percentiles write, Percentiles read, double burst)>();
            foreach (var sync in new[] { StoreSync.Full, StoreSync.Normal })
            {
                string dir = Path.Combine(root, sync.ToString());
                // Disposed at the end of each pass, before the next level starts and before the
                // finally block deletes the folder.
                using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir, Synchronous = sync }, log);
                Warm(store);
                Percentiles write = Microseconds(i => store.SetInt("Bench" + Number(i), i));
                // Reads the keys the line above wrote, so each lookup is for a stored value.
                // Building the key string is inside both timings.
                Percentiles read = Microseconds(i => store.GetInt("Bench" + Number(i)));
                store.DeleteAll();
                double burst = Milliseconds(() => GenerateEvents((key, v) => store.SetInt(key, v), (key, c) => store.SetColor32(key, c)));
                results[sync] = (write, read, burst);
            }

            var naive = new NaiveJsonStore(Path.Combine(root, "naive", "prefs.json"));
            // The naive store holds only ints, so the colour is packed with red in the top byte. A
            // red of 128 or more makes the number negative, which does no harm because it is never
            // unpacked.
            double naiveBurst = Milliseconds(() => GenerateEvents((key, v) => naive.Set(key, v), (key, c) => naive.Set(key, c.r << 24 | c.g << 16 | c.b << 8 | c.a)));

            var full = results[StoreSync.Full];
            var chosen = results[StoreSync.Normal];
            output.WriteLine($"samples={Samples}");
            output.WriteLine(F("write_us_median_full", full.write.Median));
            output.WriteLine(F("write_us_p99_full", full.write.P99));
            output.WriteLine(F("read_us_median_full", full.read.Median));
            output.WriteLine(F("burst_2400_ms_full", full.burst));
            output.WriteLine(F("naive_burst_2400_ms", naiveBurst));
            output.WriteLine(F("write_us_p99", chosen.write.P99));
            output.WriteLine(F("read_us_p99", chosen.read.P99));
            output.WriteLine(F("write_us_median", chosen.write.Median));
            output.WriteLine(F("read_us_median", chosen.read.Median));
            output.WriteLine(F("burst_2400_ms", chosen.burst));
            output.WriteLine(F("naive_ratio", naiveBurst / chosen.burst));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    static string F(string key, double value) => key + "=" + value.ToString("F2", CultureInfo.InvariantCulture);
    static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    static void Warm(PreferenceStore store)
    {
        for (int i = 0; i < 300; i++)
        {
            store.SetInt("Warm" + Number(i), i);
            store.GetInt("Warm" + Number(i));
        }
        // Removes the warm-up keys so that the measured writes start from an empty store.
        store.DeleteAll();
    }

    /// <summary>The keys the city writes when it generates its events: six per event.</summary>
    static void GenerateEvents(Action<string, int> setInt, Action<string, Color32> setColor)
    {
        // 400 events of six distinct keys make the 2,400 writes named in the printed keys;
        // changing Events or the number of setters makes those names wrong.
        for (int e = 0; e < Events; e++)
        {
            string prefix = "Event" + Number(e);
            setInt(prefix + "Pos", e % 57);
            // Event 10 gets 500 + 300 + 50 = 850, since 10 % 3 is 1.
            setInt(prefix + "Reward", 500 + 30 * e + 50 * (e % 3));
            setColor(prefix + "Color", Color32.FromColor(Color.HSVToRGB(e / (float)Events, 1f, 1f)));
            setInt(prefix + "Race", e % 11);
            setInt(prefix + "RaceLaps", 2 + e % 3);
            setInt(prefix + "Passed", 0);
        }
    }

    readonly record struct Percentiles(double Median, double P99);

    static Percentiles Microseconds(Action<int> operation)
    {
        var times = new double[Samples];
        for (int i = 0; i < Samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            operation(i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        // With 3,000 sorted samples the median is index 1500 and the 99th percentile index 2970,
        // both by integer arithmetic.
        return new Percentiles(times[Samples / 2], times[Samples * 99 / 100]);
    }

    static double Milliseconds(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>How many games keep preferences: everything in one JSON file, rewritten whole on each change.</summary>
    sealed class NaiveJsonStore(string path)
    {
        readonly Dictionary<string, int> values = new();

        public void Set(string key, int value)
        {
            values[key] = value;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The n-th new key writes n entries, so the cost of a burst grows with the square of
            // its length: 2,400 keys serialize 2,881,200 entries in total.
            File.WriteAllText(path, JsonSerializer.Serialize(values));
        }
    }
}
