using System.Diagnostics;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>Options for the game's window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "City Drift";
    /// <summary>Stop after this many frames (smoke runs); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame to this PNG (full path).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Scripted runs: called with the frame number after each update, before drawing; returns a PNG path to save that
    /// frame to, or null. The frames keep real time, as a player's would.
    /// </summary>
    public Func<int, string?>? Script { get; init; }
    /// <summary>Open where the player last left the window (size, position, borderless) and remember it on close.</summary>
    public bool RememberPlacement { get; init; }
}

/// <summary>
/// Opens the Raylib window, installs its input, audio and renderer into an engine, and runs the loop until the window
/// closes (or a frame budget runs out). Frame times of the drawn frames are kept for reporting.
/// Throws <see cref="NoDisplayException"/> when there is no display to open the window on.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly Engine engine;
    readonly WindowOptions options;
    readonly GameLoop loop;
    readonly RaylibRenderer renderer;
    readonly WindowPauseReporter pauses;
    readonly List<double> frameMs = new();
    readonly List<(double update, double draw, double present)> phaseMs = new();

    public WindowHost(Engine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
        // Without a display the window library fails and its next call crashes the process. The probe's connection
        // stays open until the window has its own, so the server never sees its last client leave in between.
        var saved = options.RememberPlacement ? WindowPlacement.Parse(engine.Services.Find<Storage.PlainPreferences>()?.GetString(WindowPlacement.PreferenceKey)) : null;
        using (var display = DisplayProbe.Hold())
        {
            if (display is null) throw new NoDisplayException();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: in the software renderer it costs a third of the frame, and the interface sprites are smooth already.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(saved?.Width ?? options.Width, saved?.Height ?? options.Height, options.Title);
        }
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        if (saved is not null)
        {
            Raylib.SetWindowPosition(saved.X, saved.Y);
            if (saved.Borderless)
            {
                windowed = saved with { Borderless = false };
                Raylib.ToggleBorderlessWindowed();
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(engine.Application.targetFrameRate);
        engine.Input.Source = new RaylibInput { EmulateTiltWithKeys = engine.Application.Edition == Edition.Phone };
        AudioSystem.Install(engine, new RaylibAudioBackend(engine.Log));
        renderer = new RaylibRenderer();
        engine.Services.Set<IRenderer>(renderer);
        engine.Services.Set(renderer);
        engine.Services.Set<IScreenCapture>(renderer);
        engine.Services.Set<Platform.Host.IClipboard>(new RaylibClipboard());
        loop = new GameLoop(engine);
        pauses = new WindowPauseReporter(engine);
    }

    public RaylibRenderer Renderer => renderer;
    public IReadOnlyList<double> FrameTimesMs => frameMs;
    /// <summary>Per drawn frame: the engine's update, our drawing calls, and the hand-over to the GPU (swap included).</summary>
    public IReadOnlyList<(double update, double draw, double present)> PhaseTimesMs => phaseMs;

    /// <summary>Set by game code to close the window at the end of the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs frames until the window closes or the budget ends; returns the frames drawn.</summary>
    public int Run()
    {
        int frames = 0;
        int targetFps = -1;
        var watch = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            // Smoke runs go flat out so their frame times measure the work, not the frame cap.
            int wanted = options.Frames is null ? engine.Application.targetFrameRate : 0;
            if (targetFps != wanted)
            {
                targetFps = wanted;
                Raylib.SetTargetFPS(targetFps);
            }
            watch.Restart();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)
                || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                ToggleBorderless();
            pauses.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            // Smoke runs step at the nominal rate so a run of N frames covers the same game time on any machine.
            float dt = options.Frames is null ? Raylib.GetFrameTime() : 1f / 60f;
            if (frames == 0) dt = 1f / 60f;
            loop.Tick(dt);
            ApplyCursor();
            string? scriptShot = options.Script?.Invoke(frames);
            double updated = watch.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            renderer.Render(engine, w, h);
            double drawn = watch.Elapsed.TotalMilliseconds;
            frames++;
            bool last = options.Frames is { } budget && frames >= budget;
            if (last && options.ScreenshotPath is { } path) ScreenshotError = TrySaveScreenshot(path);
            if (scriptShot is not null) SaveScreenshot(scriptShot);
            Raylib.EndDrawing();
            double total = watch.Elapsed.TotalMilliseconds;
            frameMs.Add(total);
            phaseMs.Add((updated, drawn - updated, total - drawn));
            engine.EndFrame();
            if (last) break;
        }
        return frames;
    }

    /// <summary>Switches between the window and borderless full screen; the windowed size and place are kept for coming back.</summary>
    public void ToggleBorderless()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    WindowPlacement? windowed;

    WindowPlacement CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    void RememberPlacement()
    {
        if (!options.RememberPlacement || engine.Services.Find<Storage.PlainPreferences>() is not { } prefs) return;
        var now = CurrentPlacement();
        // In full screen the window's own size is the monitor's; coming back needs the windowed one.
        var keep = now.Borderless && windowed is { } w ? w with { Borderless = true } : now;
        if (keep.Width >= WindowPlacement.MinWidth && keep.Height >= WindowPlacement.MinHeight) prefs.SetString(WindowPlacement.PreferenceKey, keep.Format());
    }

    bool cursorLocked;

    void ApplyCursor()
    {
        var c = engine.Input.Cursor;
        bool wantLocked = c.locked || !c.visible;
        if (wantLocked == cursorLocked) return;
        cursorLocked = wantLocked;
        if (wantLocked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    /// <summary>Why the screenshot of <see cref="WindowOptions.ScreenshotPath"/> was not written, or null when it was.</summary>
    public string? ScreenshotError { get; private set; } = "no frame was drawn";

    /// <summary>Writes the current back buffer as a PNG; null when the file is there, else why not.</summary>
    public static string? TrySaveScreenshot(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return PictureFile.Write(path, full =>
        {
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return written;
        });
    }

    /// <summary>Writes the current back buffer as a PNG; call while a frame is drawn.</summary>
    public static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        pauses.Closing();
        RememberPlacement();
        engine.Quit();
        renderer.Dispose();
        AudioSystem.Of(engine)?.Dispose();
        Raylib.CloseWindow();
    }
}
