using System.Globalization;
using System.Text;
using App.Scenarios;

namespace App.Tests.Scenarios;

/// <summary>The city with traffic run twice with the same seed in one process ends the same, to the last bit.</summary>
public class TrafficDeterminismTests
{
    static string RunCity(int seed, float seconds)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-traffic-det-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new AppOptions { Headless = true, Seed = seed, DataDir = dataDir };
            using var run = TrafficRun.Open(options, TextWriter.Null);
            Assert.NotNull(run);
            run.Seconds(seconds);
            var c = CultureInfo.InvariantCulture;
            var sb = new StringBuilder();
            sb.Append(c, $"spawns={run.Traffic.SpawnCount} returns={run.Traffic.ReturnCount} live={run.Live.Count}\n");
            var p = run.Player.transform.position;
            // Round-trip formatting: any float difference shows.
            sb.Append(c, $"player={p.X:R},{p.Y:R},{p.Z:R}\n");
            foreach (var car in run.Live.OrderBy(x => x.Serial))
            {
                var q = car.transform.position;
                sb.Append(c, $"{car.Serial} {car.name} {q.X:R},{q.Y:R},{q.Z:R} dead={car.carIsDead}\n");
            }
            return sb.ToString();
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task SameSeed_TwoRunsInOneProcess_PutEveryCarInTheSamePlace_SeriallyAndInParallel()
    {
        string first = RunCity(7, 20f);
        string second = RunCity(7, 20f);
        Assert.Contains(" dead=", first);
        Assert.Equal(first, second);

        // Overlapping runs share the process's statics and thread pool: any shared state shows as a difference.
        var overlapping = await Task.WhenAll(Task.Run(() => RunCity(7, 20f)), Task.Run(() => RunCity(7, 20f)));
        Assert.Equal(first, overlapping[0]);
        Assert.Equal(first, overlapping[1]);
    }
}
