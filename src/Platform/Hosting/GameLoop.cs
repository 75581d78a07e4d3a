using Platform.Core;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>
/// Turns frame times into the engine's phases: input and clock, as many 0.02 s fixed steps as the scaled time owes
/// (at most <see cref="MaxStepsPerFrame"/>; a longer stall is dropped rather than replayed), then the frame update.
/// Drawing and <see cref="Engine.EndFrame"/> follow, done by the host.
/// </summary>
public sealed class GameLoop(Engine engine)
{
    double accumulator;

    public Engine Engine { get; } = engine;
    public int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>Fixed steps run by the last <see cref="Tick"/>.</summary>
    public int LastSteps { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds up to (not including) drawing.</summary>
    public void Tick(float realDelta)
    {
        Engine.BeginFrame(realDelta);
        var time = Engine.Time;
        accumulator += time.deltaTime;
        float step = time.fixedDeltaTime;
        int steps = 0;
        // A hair of tolerance so 50 frames of exactly 0.02 s give 50 steps despite rounding.
        while (accumulator + 1e-9 >= step && steps < MaxStepsPerFrame)
        {
            Engine.RunFixedStep();
            accumulator -= step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator > step) accumulator = step * 0.5;
        if (accumulator < 0) accumulator = 0;
        time.FixedStepAlpha = (float)(accumulator / step);
        LastSteps = steps;
        Engine.RunFrameUpdate();
    }

    /// <summary>A whole headless frame: <see cref="Tick"/>, nothing drawn, then the end of the frame.</summary>
    public void RunHeadlessFrame(float realDelta)
    {
        Tick(realDelta);
        // Nothing is drawn, but what the cameras would see still counts for whoever listens.
        RenderRegistry.For(Engine).CullWithoutDrawing(Engine.Services.Find<RenderSettings>());
        Engine.EndFrame();
    }
}
