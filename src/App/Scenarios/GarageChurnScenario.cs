/*
 * Repeats garage, shop and city visits in one engine and reports how memory, physics bodies,
 * objects and car textures develop. Run prepares the save data, then calls the Churn state machine
 * once per frame, either from a plain loop or from the window's script callback, until it is done
 * or the frame budget is spent. Churn moves through its stages by waiting for scenes and frame
 * counts, and takes its samples each time it is back in the garage. Run then prints the collected
 * lists and the growth between the first and last cycle.
 */
using System.Diagnostics;
using System.Globalization;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;

namespace App.Scenarios;

/// <summary>
/// Memory over many garage visits: each cycle pages through the shop (every page builds a car), then goes
/// garage → city → garage. Prints the resident memory after the first cycle and at the end, and how many render
/// textures (and, in a window, GPU render targets) are alive, so a leak per car or per visit shows as growth.
/// </summary>
public sealed class GarageChurnScenario : IScenario
{
    public string Name => "garage-churn";

    const int ShopPages = 6;
    const int CityFrames = 90;
    const int SettleFrames = 20;

    public int Run(AppOptions options, TextWriter output)
    {
        // A unique temporary folder keeps the seeded save apart from other runs. Only a folder
        // made here is deleted later; one given by the caller is kept.
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-churn-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        var prefs = engine.Services.Get<PlayerPrefs>();
        // The save is written before the first scene is loaded, so the garage already finds it on
        // opening.
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.Bank, 10_000_000);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        var churn = new Churn(engine, options.Cycles);
        var watch = Stopwatch.StartNew();
        RaylibRenderer? renderer = null;

        if (options.Headless)
        {
            var loop = new GameLoop(engine);
            engine.SceneManager.LoadImmediately(Content.Garage.GarageScene.Name);
            // The script runs after the tick, so it sees the scene as that frame left it, and
            // whatever it requests is handled in the frame's end or a later tick.
            for (int frame = 0; !churn.Done && frame < churn.FrameBudget; frame++)
            {
                loop.Tick(1f / 60f);
                churn.Frame();
                engine.EndFrame();
            }
        }
        else
        {
            // The callback needs the host, which does not exist yet while its options are being
            // built. It captures this variable instead, which is filled before Run starts calling
            // it.
            WindowHost? hostRef = null;
            using var host = new WindowHost(engine, new WindowOptions
            {
                Script = frame =>
                {
                    churn.Frame();
                    if (churn.Done || frame >= churn.FrameBudget) hostRef!.QuitRequested = true;
                    return null;
                },
            });
            hostRef = host;
            renderer = host.Renderer;
            engine.SceneManager.LoadImmediately(Content.Garage.GarageScene.Name);
            host.Run();
            // These counts are read while the host is still open; it is disposed at the end of
            // this block.
            output.WriteLine($"gpu_render_targets_held={host.Renderer.RenderTargetsHeld}");
            output.WriteLine($"gpu_meshes_held={host.Renderer.MeshesHeld}");
            output.WriteLine($"gpu_textures_held={host.Renderer.TexturesHeld}");
        }
        // An IOException leaves the folder behind and lets the report go on.
        if (options.DataDir is null) try { Directory.Delete(dataDir, true); } catch (IOException) { }

        output.WriteLine($"cycles={churn.Cycles}");
        output.WriteLine($"cars_built={churn.CarsBuilt}");
        output.WriteLine(FormattableString.Invariant($"seconds={watch.Elapsed.TotalSeconds:F1}"));
        output.WriteLine(FormattableString.Invariant($"rss_mb_first_cycle={churn.RssAfterFirst:F1}"));
        output.WriteLine(FormattableString.Invariant($"rss_mb_start={churn.RssStart:F1}"));
        output.WriteLine(FormattableString.Invariant($"rss_mb_end={churn.RssEnd:F1}"));
        output.WriteLine("rss_mb_by_cycle=" + string.Join(",", churn.RssByCycle.Select(v => v.ToString("F0", CultureInfo.InvariantCulture))));
        output.WriteLine("physics_bodies_by_cycle=" + string.Join(",", churn.SolverBodies));
        output.WriteLine("objects_by_cycle=" + string.Join(",", churn.Objects));
        // Passing true forces a collection first, so garbage waiting to be collected is mostly
        // left out of the figure.
        output.WriteLine(FormattableString.Invariant($"managed_mb_end={GC.GetTotalMemory(true) / (1024.0 * 1024.0):F1}"));
        // The first cycle is the baseline, so one-time loading costs do not count as growth: 200
        // MB after it and 230 MB at the end give 15.0 percent. The guard avoids dividing by zero
        // when no cycle was finished.
        double growth = churn.RssAfterFirst > 0 ? (churn.RssEnd - churn.RssAfterFirst) / churn.RssAfterFirst * 100.0 : 0.0;
        output.WriteLine(FormattableString.Invariant($"rss_growth_after_first_cycle_percent={growth:F1}"));
        output.WriteLine($"render_textures_seen={churn.Textures.Count}");
        output.WriteLine($"render_targets_alive={churn.Textures.Count(t => !t.IsReleased)}");
        if (churn.Failure is { } failure)
        {
            output.WriteLine($"churn=failed ({failure})");
            return 1;
        }
        output.WriteLine("churn=ok");
        return 0;
    }

    /// <summary>
    /// Collects twice because objects with finalizers can only be reclaimed after these have run.
    /// The working set is in bytes and covers native memory as well as the managed heap.
    /// </summary>
    static double ResidentMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>One step of the cycle per frame: wait for the garage, page the shop, go to the city, come back.</summary>
    sealed class Churn(Engine engine, int cycles)
    {
        enum Stage { Garage, Shop, ToCity, City, ToGarage }

        Stage stage;
        /// <summary>
        /// Frames spent in the present stage, reset by Next, and the shop page to open next, reset
        /// after the last page.
        /// </summary>
        int waited, page;

        public int Cycles { get; private set; }
        public int CarsBuilt { get; private set; }
        /// <summary>
        /// One minute of frames at 60 a second per cycle, plus one minute to spare: 3 cycles allow
        /// 14,400 frames.
        /// </summary>
        public int FrameBudget => (cycles + 1) * 60 * 60;
        public bool Done { get; private set; }
        public string? Failure { get; private set; }
        /// <summary>
        /// Minus one means not yet measured, which lets Frame take this sample just once.
        /// </summary>
        public double RssStart { get; private set; } = -1;
        public double RssAfterFirst { get; private set; }
        public double RssEnd { get; private set; }
        /// <summary>Every car texture this run has seen; all but the ones still on screen should end released.</summary>
        public List<double> RssByCycle { get; } = new();
        public List<int> SolverBodies { get; } = new();
        public List<int> Objects { get; } = new();
        /// <summary>
        /// Compared by reference, so a texture met on many frames counts once. The set also keeps
        /// the texture objects reachable, so their released state can still be read at the end.
        /// </summary>
        public HashSet<RenderTexture> Textures { get; } = new(ReferenceEqualityComparer.Instance);

        void Collect()
        {
            foreach (var car in engine.FindObjectsOfType<Game.vehicle.Car>())
                if (car.LiveryTexture is { } t) Textures.Add(t);
        }

        /// <summary>
        /// Null whenever another scene is active, which lets the stages below wait for the garage
        /// and its car with a single pattern.
        /// </summary>
        Menu? Garage => engine.SceneManager.ActiveSceneName == Content.Garage.GarageScene.Name ? engine.FindObjectOfType<Menu>() : null;

        public void Frame()
        {
            if (Done) return;
            waited++;
            Collect(); // a car's texture is made on its first frame, so every frame is looked at
            switch (stage)
            {
                case Stage.Garage:
                    // The pattern also holds back when there is no menu at all. Both conditions
                    // must be met: a car is present and 20 frames have passed.
                    if (Garage is not { car: not null } || waited < SettleFrames) return;
                    if (RssStart < 0) RssStart = ResidentMb();
                    Next(Stage.Shop);
                    return;
                case Stage.Shop:
                    var shop = Garage!;
                    // One page is opened per frame. The first call enters the new-car list and the
                    // following five move on, so a full cycle adds six to CarsBuilt.
                    if (page == 0) shop.GoNewCars(0);
                    else shop.NextCar();
                    CarsBuilt++;
                    Collect();
                    if (++page < ShopPages) return;
                    page = 0;
                    shop.Back();
                    Next(Stage.ToCity);
                    return;
                case Stage.ToCity:
                    if (waited < SettleFrames) return;
                    engine.SceneManager.LoadScene(Menu.CityScene);
                    Next(Stage.City);
                    return;
                case Stage.City:
                    // The count starts at the load request, so the 90 frames include any spent
                    // before the city becomes active.
                    if (engine.SceneManager.ActiveSceneName != Menu.CityScene || waited < CityFrames) return;
                    Collect();
                    engine.SceneManager.LoadScene(Content.Garage.GarageScene.Name);
                    Next(Stage.ToGarage);
                    return;
                case Stage.ToGarage:
                    if (Garage is not { car: not null } || waited < SettleFrames) return;
                    Collect();
                    Cycles++;
                    RssByCycle.Add(ResidentMb());
                    var physics = engine.Services.Find<Platform.Physics.PhysicsWorld>();
                    // Without a physics world no entry is added, so this list can be shorter than
                    // the other per-cycle lists.
                    if (physics is not null) SolverBodies.Add(physics.SolverBodyCount);
                    // Inactive objects are included, so objects that were hidden but never
                    // destroyed show up as growth.
                    Objects.Add(engine.FindObjectsOfType<Transform>(includeInactive: true).Length);
                    if (Cycles == 1) RssAfterFirst = RssByCycle[0];
                    // Tested after the cycle is counted, so at least one cycle runs even when zero
                    // are requested.
                    if (Cycles >= cycles)
                    {
                        RssEnd = RssByCycle[^1];
                        Done = true;
                        return;
                    }
                    // The garage has already settled in this stage, so the next cycle goes
                    // straight to the shop.
                    Next(Stage.Shop);
                    return;
            }
        }

        void Next(Stage s)
        {
            stage = s;
            waited = 0;
        }
    }
}
