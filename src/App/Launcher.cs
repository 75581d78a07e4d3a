using System.Reflection;
using App.Benchmarks;
using App.Scenarios;
using Content;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace App;

/// <summary>Reads the options and runs the game, a benchmark or a scenario. Returns the process exit code.</summary>
public static class Launcher
{
    public const int UsageError = 2;
    public const int NoDisplay = 1;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            return RunParsed(args, output, error);
        }
        catch (NoDisplayException e)
        {
            error.WriteLine($"error: {e.Message}");
            return NoDisplay;
        }
    }

    static int RunParsed(string[] args, TextWriter output, TextWriter error)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (AppOptionsException e)
        {
            error.WriteLine($"error: {e.Message}");
            error.WriteLine(AppOptions.Usage);
            return UsageError;
        }

        if (options.Car is { } carName && Content.Cars.CarCatalog.Find(carName) is null)
        {
            error.WriteLine($"error: no car named '{carName}' (known: {string.Join(", ", Content.Cars.CarCatalog.Models.Select(m => m.Name))})");
            return UsageError;
        }
        // Benchmarks and scenarios without --data-dir keep their data in their own temporary folders.
        bool usesDataFolder = options.DataDir is not null || (options.Bench is null && options.Scenario is null);
        if (usesDataFolder && DataFolder.Problem(options.DataDir ?? Application.DefaultDataDirectory()) is { } problem)
        {
            error.WriteLine($"error: {problem}");
            return UsageError;
        }

        if (options.ExportSave is not null || options.ImportSave is not null) return TransferSave(options, output, error);
        if (options.Bench is { } bench) return RunNamed<IBenchmark>(bench, b => b.Name, b => b.Run(options, output), error);
        if (options.Scenario is { } scenario) return RunNamed<IScenario>(scenario, s => s.Name, s => s.Run(options, output), error);
        return RunGame(options, output, error);
    }

    static int RunNamed<T>(string name, Func<T, string> nameOf, Func<T, int> run, TextWriter error) where T : class
    {
        var all = typeof(Launcher).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (T)Activator.CreateInstance(t)!).ToList();
        var chosen = all.FirstOrDefault(x => nameOf(x) == name);
        if (chosen is null)
        {
            error.WriteLine($"error: no {typeof(T).Name[1..].ToLowerInvariant()} named '{name}' (known: {string.Join(", ", all.Select(nameOf).Order())})");
            return UsageError;
        }
        return run(chosen);
    }

    /// <summary>An engine set up the way the game runs: content registered, saved data where the options say.</summary>
    public static Engine CreateEngine(AppOptions options)
    {
        string dataDir = options.DataDir ?? Application.DefaultDataDirectory();
        var log = new DebugLog();
        // A log file that cannot be written leaves a log on the console only; the game goes on.
        log.OpenFile(Path.Combine(dataDir, "game.log"));
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Log = log,
            Application = new Application { Edition = options.Edition, DataDirectory = dataDir },
        });
        // The store lives as long as the process; SQLite commits every write, so nothing is lost at exit.
        PlayerPrefs.Install(engine);
        GameContent.Register(engine);
        OnlineSetup.Install(engine, options.Server);
        SaveNoticeBanner.Install(engine);
        // Tests, benchmarks and scenarios read Chinese unless they ask otherwise; the game itself follows the
        // system when no language was chosen (see RunGame).
        var prefs = engine.Services.Find<PlainPreferences>();
        Content.Strings.GameLanguage.Apply(engine, options.Language
            ?? (prefs?.GetString(Content.Strings.GameLanguage.Key, "") is { } saved && Content.Strings.GameLanguage.IsKnown(saved) ? saved : Content.Strings.GameLanguage.Chinese));
        if (options.Car is not null) engine.Services.Set(new Content.Scenes.CarChoice { Model = options.Car });
        if (options.NoTraffic) engine.Services.Set(new Content.Traffic.TrafficChoice { Off = true });
        if (options.Dusk) engine.Services.Set(new Content.City.LightingChoice { Dusk = true });
        return engine;
    }

    /// <summary>--export-save / --import-save: with the game not running on the folder, writes or applies a save file.</summary>
    static int TransferSave(AppOptions options, TextWriter output, TextWriter error)
    {
        string dataDir = options.DataDir ?? Application.DefaultDataDirectory();
        using var instance = DataFolder.TryLock(dataDir, out bool running);
        if (running)
        {
            error.WriteLine($"error: CityDrift is running with the data folder {Path.GetFullPath(dataDir)}; close it first");
            return AlreadyRunning;
        }
        var log = new DebugLog(echoToConsole: false);
        using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dataDir }, log);
        if (options.ExportSave is { } target)
        {
            try { Content.Settings.SaveTransfer.Export(store, target); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"error: the save could not be written to {target} ({e.Message})");
                return NotWritten;
            }
            output.WriteLine($"exported={Path.GetFullPath(target)}");
            return 0;
        }
        var outcome = Content.Settings.SaveTransfer.Import(store, options.ImportSave!, Path.Combine(dataDir, "backups"), DateTime.Now);
        if (!outcome.Applied)
        {
            error.WriteLine($"error: the save was not imported: {outcome.Message}");
            return NotWritten;
        }
        output.WriteLine(outcome.Message);
        return 0;
    }

    /// <summary>Exit code of a second copy started on a data folder that a running copy holds.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>Exit code when a picture asked for was not written.</summary>
    public const int NotWritten = 1;

    static int RunGame(AppOptions options, TextWriter output, TextWriter error)
    {
        string dataDir = options.DataDir ?? Application.DefaultDataDirectory();
        using var instance = DataFolder.TryLock(dataDir, out bool running);
        if (running)
        {
            error.WriteLine($"error: CityDrift is already running with the data folder {Path.GetFullPath(dataDir)}");
            return AlreadyRunning;
        }
        using var engine = CreateEngine(options);
        if (options.Language is null) Content.Strings.GameLanguage.Apply(engine, Content.Strings.GameLanguage.Saved(engine));
        string scene = options.Scene ?? GameContent.FirstScene;
        if (!engine.SceneManager.Contains(scene))
        {
            error.WriteLine($"error: no scene named '{scene}'");
            error.WriteLine(AppOptions.Usage);
            return UsageError;
        }

        if (options.Headless)
        {
            var loop = new GameLoop(engine);
            engine.SceneManager.LoadImmediately(scene);
            int frames = options.SmokeFrames ?? 600;
            for (int i = 0; i < frames; i++) loop.RunHeadlessFrame(1f / 60f);
            output.WriteLine($"frames={frames}");
            return 0;
        }

        using var host = new WindowHost(engine, new WindowOptions
        {
            Frames = options.SmokeFrames, ScreenshotPath = options.ScreenshotPath,
            Width = options.Window?.width ?? 1280, Height = options.Window?.height ?? 720,
            // Smoke runs and runs given a size leave the player's window as it was.
            RememberPlacement = options.SmokeFrames is null && options.Window is null,
        });
        // A smoke run measures the game being played: the throttle is held, so a car in the scene drives.
        if (options.SmokeFrames is not null) engine.Input.Source = new Platform.Input.HeldKeysInput(engine.Input.Source, Platform.Input.KeyCode.W);
        engine.SceneManager.LoadImmediately(scene);
        int drawn = host.Run();
        if (options.SmokeFrames is not null) ReportFrameTimes(host, drawn, output);
        if (options.ScreenshotPath is { } shot)
        {
            if (host.ScreenshotError is { } why)
            {
                error.WriteLine($"error: the screenshot was not written to {shot} ({why})");
                return NotWritten;
            }
            output.WriteLine($"screenshot={Path.GetFullPath(shot)}");
        }
        return 0;
    }

    static void ReportFrameTimes(WindowHost host, int frames, TextWriter output)
    {
        // The first frames load and compile; they are not what a player sees while driving.
        int skip = System.Math.Min(30, host.FrameTimesMs.Count / 4);
        static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a.Length == 0 ? 0 : a[a.Length / 2]; }
        var steady = host.FrameTimesMs.Skip(skip).Order().ToArray();
        var phases = host.PhaseTimesMs.Skip(skip).ToArray();
        output.WriteLine($"frames={frames}");
        if (steady.Length == 0) return;
        output.WriteLine(FormattableString.Invariant($"update_ms_median={Median(phases.Select(p => p.update)):F2}"));
        output.WriteLine(FormattableString.Invariant($"draw_ms_median={Median(phases.Select(p => p.draw)):F2}"));
        output.WriteLine(FormattableString.Invariant($"present_ms_median={Median(phases.Select(p => p.present)):F2}"));
        output.WriteLine(FormattableString.Invariant($"frame_ms_p95={steady[(int)((steady.Length - 1) * 0.95)]:F2}"));
        output.WriteLine(FormattableString.Invariant($"frame_ms_median={steady[steady.Length / 2]:F2}"));
    }
}
