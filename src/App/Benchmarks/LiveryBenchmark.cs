/*
 * Builds a player car and five computer-driven cars in a throwaway data directory and reports the
 * memory of their livery textures. Setup order matters: preferences are installed and content
 * registered before the look is written, and the look is saved before any car is spawned from it.
 * The player gets its own frame, so its build time excludes the other cars.
 */
using System.Diagnostics;
using Content.Showroom;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace App.Benchmarks;

/// <summary>
/// Livery textures held by one player car and five computer drivers (catalogue cars built from saved keys,
/// headless, in a temporary data directory), and the time one car's first frame takes.
/// </summary>
public sealed class LiveryBenchmark : IBenchmark
{
    public string Name => "livery";

    public int Run(AppOptions options, TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-livery-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false), Application = new Application { DataDirectory = dir } });
            using var store = PlayerPrefs.Install(engine);
            Content.GameContent.Register(engine);
            var prefs = engine.Services.Get<PlayerPrefs>();
            ShowroomScene.WriteLook(prefs);
            var loop = new GameLoop(engine);

            var cars = new List<Car>();
            var art = Stopwatch.StartNew();
            // The two shared resources are loaded and timed before the player's stopwatch starts,
            // so their first load is reported separately from player_build_ms.
            engine.Resources.Load<GameObject>(Car.VinylCatalogResource);
            double catalogueMs = art.Elapsed.TotalMilliseconds;
            art.Restart();
            engine.Resources.Load<GameObject>(WheelAsset.ResourcePath);
            double rimsMs = art.Elapsed.TotalMilliseconds;
            var watch = Stopwatch.StartNew();
            var player = ShowroomScene.Spawn(engine, ShowroomScene.Prefix);
            loop.RunHeadlessFrame(0.02f);
            double playerBuildMs = watch.Elapsed.TotalMilliseconds;
            cars.Add(player.GetComponent<Car>()!);
            for (int i = 0; i < 5; i++)
            {
                // The bots stand 4 apart at x = 4, 8, 12, 16 and 20.
                var bot = ShowroomScene.Spawn(engine, "Bot" + i, ai: true, x: 4f * (i + 1));
                cars.Add(bot.GetComponent<Car>()!);
            }
            loop.RunHeadlessFrame(0.02f);

            // A car without a livery texture counts as 0 bytes here, while its width prints as an
            // empty value.
            long playerBytes = cars[0].LiveryTexture?.MemoryBytes ?? 0;
            long botBytes = cars.Skip(1).Sum(c => c.LiveryTexture?.MemoryBytes ?? 0);
            output.WriteLine($"player_texture_px={cars[0].LiveryTexture?.width}");
            output.WriteLine($"bot_texture_px={cars[1].LiveryTexture?.width}");
            output.WriteLine($"player_livery_bytes={playerBytes}");
            output.WriteLine($"bots_livery_bytes={botBytes}");
            output.WriteLine($"decal_catalogue_ms={catalogueMs:F1}");
            output.WriteLine($"rim_collection_ms={rimsMs:F1}");
            output.WriteLine($"player_build_ms={playerBuildMs:F1}");
            output.WriteLine($"livery_bytes_player_and_5_bots={playerBytes + botBytes}");
            return 0;
        }
        finally
        {
            // The engine and store are declared inside the try, so both are disposed before this
            // runs and the folder can go. An IOException, which includes a folder that was never
            // created, is ignored so that cleanup cannot fail the benchmark.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
