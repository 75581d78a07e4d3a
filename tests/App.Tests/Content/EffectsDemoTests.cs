/*
 * Runs the drift and rev demo scenes without a window and checks what a car's state turns into:
 * smoke, skid marks, exhaust flames and sounds. Load builds an engine on the test's own data
 * directory, loads the scene and returns the loop with the car named CAR_0. Each test then steps
 * frames of 1/60 s and gathers peaks or counts on the way, because the effects come and go between
 * frames. Dispose deletes the directory afterwards.
 */
using Game.vehicle;
using Platform.Effects;
using Platform.Hosting;

namespace App.Tests.Content;

/// <summary>The demo scenes drive a fully dressed catalogue car, so they exercise the whole chain from the car's rules to what is drawn.</summary>
public class EffectsDemoTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the two tests never share a
    /// directory.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "effects-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    (Platform.Core.Engine engine, GameLoop loop, Car car) Load(string scene)
    {
        var engine = Launcher.CreateEngine(AppOptions.Parse(["--headless", "--data-dir", dataDir]));
        var loop = new GameLoop(engine);
        engine.SceneManager.LoadImmediately(scene);
        return (engine, loop, engine.Find("CAR_0")!.GetComponent<Car>()!);
    }

    [Fact]
    public void DriftDemo_SpinsWithSmokeAndSkidMarks()
    {
        var (engine, loop, car) = Load("drift_demo");
        var marks = engine.FindObjectOfType<Skidmarks>()!;
        var smoke = car.RL.transform.Find("smoke")!.GetComponent<ParticleSystem>()!;
        // Peaks are kept rather than final values: over the 300 frames (five seconds) the angle
        // and the puff count may both have dropped again by the last one.
        float widest = 0f;
        int mostSmoke = 0;
        for (int f = 0; f < 300; f++)
        {
            loop.RunHeadlessFrame(1f / 60f);
            widest = MathF.Max(widest, MathF.Abs(car.drift_angle));
            mostSmoke = System.Math.Max(mostSmoke, smoke.particleCount);
        }
        Assert.True(widest > 45f, $"the car drifts (widest angle {widest:F0}°)");
        Assert.True(marks.NumMarks > 100 && marks.QuadCount > 50, $"marks {marks.NumMarks}, quads {marks.QuadCount}");
        Assert.True(mostSmoke > 20, $"rear tyre smoke peaked at {mostSmoke} puffs");
        Assert.False(car.FL.transform.Find("smoke")!.gameObject.activeSelf, "front smoke stays hidden");
        Assert.NotNull(car.RevExhaustSound!.clip);
        Assert.True(car.RevExhaustSound.isPlaying, "the exhaust note plays");
    }

    /// <summary>Particles born in the frame just run (aged by at most that frame).</summary>
    static int Newborn(ParticleSystem ps)
    {
        // The 1e-5 absorbs float rounding. The count holds only if the caller has just stepped
        // exactly one frame of 1/60 s.
        int n = 0;
        for (int i = 0; i < ps.particleCount; i++) if (ps.GetParticleAge(i) <= 1f / 60f + 1e-5f) n++;
        return n;
    }

    [Fact]
    public void RevDemo_LiftOffsBlowOffAndPopFlames()
    {
        var (_, loop, car) = Load("rev_demo");
        var flame = car.Backfire!.GetComponent<ParticleSystem>()!;
        var core = car.Backfire.transform.GetChild(0).GetComponent<ParticleSystem>()!;
        int flames = 0, blowOffs = 0;
        for (int f = 0; f < 600; f++)
        {
            // Read before the frame, so that a blow-off is counted once, on the change from false
            // to true, and not again in each frame the flag stays set.
            bool armed = !car.BOV_played;
            loop.RunHeadlessFrame(1f / 60f);
            int born = Newborn(flame);
            // Counts frames in which flames were born, not particles: a burst of eight in one
            // frame adds one.
            if (born > 0) flames++;
            Assert.Equal(born, Newborn(core)); // the second flame always gets the same treatment
            if (armed && car.BOV_played) blowOffs++;
        }
        Assert.True(flames >= 5, $"flames popped {flames} times in ten seconds");
        Assert.True(blowOffs >= 5, $"blow-off played {blowOffs} times over ten lift-offs");
    }
}
