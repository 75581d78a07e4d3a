using Platform.Core;
using Platform.Hosting;
using Platform.Input;

namespace App.Scenarios;

/// <summary>
/// A visit to the city in the window, played by a per-frame script with scripted keys; screenshots go under the data
/// directory's "screenshots" (a fresh temporary one unless the options name one).
/// </summary>
internal sealed class ScriptedCityRun : IDisposable
{
    readonly string shots;
    readonly List<string> saved = new();
    WindowHost? host;

    ScriptedCityRun(AppOptions options, string name)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"citydrift-{name}-" + Guid.NewGuid().ToString("N"));
        Engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        shots = Path.Combine(dataDir, "screenshots");
    }

    public Engine Engine { get; }
    public ScriptedInput Keys { get; } = new();

    /// <summary>The run, or null (with a line saying so) when the options ask for no window.</summary>
    public static ScriptedCityRun? Open(AppOptions options, TextWriter output, string name)
    {
        if (!options.Headless) return new ScriptedCityRun(options, name);
        output.WriteLine($"error: the {name} run draws and takes screenshots; run it without --headless");
        return null;
    }

    /// <summary>A screenshot path to return from the script; it is listed by <see cref="ReportScreenshots"/>.</summary>
    public string Shot(string name)
    {
        string path = Path.Combine(shots, name + ".png");
        saved.Add(path);
        return path;
    }

    /// <summary>Ends the run after the current frame.</summary>
    public void Quit() => host!.QuitRequested = true;

    /// <summary>Opens the window on the city (or <paramref name="scene"/>) and runs <paramref name="script"/> each frame, at most <paramref name="frames"/> frames.</summary>
    public void Run(Func<int, string?> script, int frames, string scene = "open_city")
    {
        using var window = new WindowHost(Engine, new WindowOptions { Script = script, Frames = frames });
        host = window;
        Engine.Input.Source = Keys;
        Engine.SceneManager.LoadImmediately(scene);
        window.Run();
    }

    public void ReportScreenshots(TextWriter output)
    {
        foreach (var s in saved) output.WriteLine($"screenshot={s}");
    }

    public void Dispose() => Engine.Dispose();
}
