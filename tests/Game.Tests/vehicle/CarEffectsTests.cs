using System.Numerics;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Effects;
using Platform.Math;
using Platform.Rendering;

namespace Game.Tests.vehicle;

public class CarEffectsTests
{
    /// <summary>A test car with every effect node: the turbo sounds, the flame pair, brake-light materials and, if asked, anti-lag.</summary>
    static (TestTrack track, Car car) Dressed(bool turbo = true, bool antilag = false, bool smoke = false)
    {
        var track = new TestTrack();
        var car = track.Spawn(dress: (root, c) =>
        {
            c.Turbo = turbo;
            c.FullBoostSound = Source(root, "FullBoost");
            c.FullBoostSound.volume = 0f;
            c.FullBoostBOVSound = Source(root, "FullBoostBOV");
            c.BackfireSound = Source(root, "Backfire");
            c.RumbleSound = Source(root, "Rumble");
            if (antilag)
            {
                var node = Child(root, "Antilag");
                node.AddComponent<AudioSource>();
                node.AddComponent<ParticleSystem>();
            }
            var flame = Child(root, "Backfire");
            flame.AddComponent<ParticleSystem>().startSpeed = 0f;
            Child(flame, "Core").AddComponent<ParticleSystem>().startSpeed = 0f;
            c.Backfire = flame;
            if (smoke)
            {
                var t = root.Engine.CreateTemplate("TyreSmoke");
                t.AddComponent<ParticleSystem>();
                c.smoke = t;
            }

            var lamps = Child(root, "Lamps");
            lamps.AddComponent<MeshFilter>();
            var r = lamps.AddComponent<MeshRenderer>();
            r.sharedMaterials = [new Material("car_paint"), new Material("car_brakes"), new Material("rear_brakes_glass")];
            c.brakes_meshes = [r];
            c.brakes_low = 0.2f;
            c.brakes_high = 2.5f;
            var glow = Child(root, "Brakes");
            glow.SetActive(false);
            c.Brakes = glow;
            // The pedals are set by the test, not read from the keyboard; an empty path leaves them to the test too.
            c.AI = true;
            c.ai_path = Child(root, "empty path").transform;
        });
        // Sources only play with a clip; silence will do.
        var silence = new AudioClip("silence", new float[11025], 22050);
        foreach (var source in car.GetComponentsInChildren<AudioSource>(true)) source.clip ??= silence;
        return (track, car);
    }

    static AudioSource Source(GameObject root, string name) => Child(root, name).AddComponent<AudioSource>();

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Runs one step and says whether <paramref name="source"/> was started during it.</summary>
    static bool StartedDuring(TestTrack track, AudioSource? source)
    {
        source?.Stop();
        track.Step();
        return source is not null && source.isPlaying;
    }

    [Fact]
    public void BlowOff_PlaysOncePerLiftOff_UntilTheThrottleOpensAgain()
    {
        var (track, car) = Dressed();
        car.WaitMode = true; // held in neutral: the revs follow the pedal alone
        int plays = 0;
        var timeline = new List<int>();
        void Phase(float throttle, int steps)
        {
            car.ThrottleValue = throttle;
            int before = plays;
            for (int i = 0; i < steps; i++) if (StartedDuring(track, car.BOVSound)) plays++;
            timeline.Add(plays - before);
        }

        // Rev up (the turbo spools), lift off, rev again, lift off again.
        Phase(1f, 120);
        Phase(0f, 60);
        Phase(0.8f, 120);
        Phase(0f, 60);

        Assert.Equal([0, 1, 0, 1], timeline);
        Assert.True(car.BOV_played, "the flag holds until the throttle opens");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ShotAntiLag_OnlyWithTheAntiLagNode(bool antilag, int expectedParticles)
    {
        var (track, car) = Dressed(antilag: antilag);
        track.Step();
        car.ShotAntiLag();
        Assert.Equal(antilag, car.antilag_sound is not null && car.antilag_sound.isPlaying);
        Assert.Equal(expectedParticles, car.antilag_fx?.GetComponent<ParticleSystem>()?.particleCount ?? 0);
        if (antilag) Assert.InRange(car.antilag_sound!.pitch, 0.9f * 3.6f, 1.1f * 3.6f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AntiLag_BangsOnOverrevOnlyWithTheNode(bool antilag)
    {
        var (track, car) = Dressed(antilag: antilag);
        car.ThrottleValue = 1f;
        car.EBrakeValue = 0f;
        // Full throttle from a standstill for eight seconds: wheelspin and clutch slip push the revs past the red line.
        int bangs = 0, flashes = 0;
        var fx = car.antilag_fx?.GetComponent<ParticleSystem>();
        for (int i = 0; i < 400; i++)
        {
            int before = fx?.particleCount ?? 0;
            if (StartedDuring(track, car.antilag_sound)) bangs++;
            if ((fx?.particleCount ?? 0) > before) flashes++;
        }
        if (antilag)
        {
            Assert.True(bangs > 0, "the overrev rule fires in this run");
            Assert.Equal(bangs, flashes);
        }
        else
        {
            Assert.Equal(0, bangs);
            Assert.Null(car.antilag_sound);
        }
    }

    [Theory]
    // engine pitch, shifting, flame alpha
    [InlineData(0.95f, false, 0.8f)]
    [InlineData(0.9f, true, 0.8f)]
    [InlineData(0.6f, true, 1f)]
    [InlineData(0.6f, false, 0.1f)]
    public void ShotBackFire_ColoursBothFlamesAlike_AndEmitsOneEach(float pitch, bool shifting, float alpha)
    {
        var (track, car) = Dressed();
        track.Step();
        var flame = car.Backfire!.GetComponent<ParticleSystem>()!;
        var core = car.Backfire.transform.GetChild(0).GetComponent<ParticleSystem>()!;
        flame.Clear();
        car.EnginePitch = pitch;
        car.Shifting = shifting;
        car.ShotBackFire();

        var expected = new Color(1, 1, 1, alpha);
        Assert.Equal(expected, flame.startColor);
        Assert.Equal(expected, core.startColor);
        Assert.Equal(1, flame.particleCount);
        Assert.Equal(1, core.particleCount);
        Assert.Equal(pitch - 0.01f, car.EnginePitch, 5);
        Assert.Equal(0.1f, car.RevEngineSound!.volume, 5);
        Assert.True(car.BackfireSound!.isPlaying);
        Assert.InRange(car.BackfireSound.pitch, 0.9f, 1.3f);
        Assert.InRange(car.BackfireSound.volume, 0.95f, 1f);
    }

    [Fact]
    public void NitrousWithThrottle_BurnsABlueFlameEveryStep()
    {
        var (track, car) = Dressed();
        track.Step(10);
        var flame = car.Backfire!.GetComponent<ParticleSystem>()!;
        var core = car.Backfire.transform.GetChild(0).GetComponent<ParticleSystem>()!;
        flame.Clear();
        core.Clear();
        car.gear = 2;
        car.NOS_Active = true;
        car.ThrottleValue = 1f;
        car.NOS_Amount = 3f;
        track.Step(5);
        var blue = new Color(0.4f, 0.4f, 1f, 0.2f);
        Assert.Equal(blue, flame.GetParticleColor(flame.particleCount - 1));
        Assert.Equal(blue, core.GetParticleColor(core.particleCount - 1));
        Assert.True(flame.particleCount >= 5, $"one flame per step, had {flame.particleCount}");
    }

    [Fact]
    public void BrakeLights_TouchMaterialsOnlyWhenBrakingStartsAndEnds()
    {
        var (track, car) = Dressed();
        track.Step(5);
        var mats = car.brakes_meshes[0].materials;
        int paintVersion = mats[0].Version;

        car.BrakeValue = 1f;
        track.Step();
        Assert.True(car.braked);
        Assert.True(car.Brakes!.activeSelf, "the glow shows while braking");
        Assert.Equal(Color.white * 2.5f, mats[1].GetColor("_EmissionColor"));
        Assert.Equal(Color.white * 2.5f, mats[2].GetColor("_EmissionColor"));
        int[] held = [mats[1].Version, mats[2].Version];

        track.Step(30);
        Assert.Equal(held, new[] { mats[1].Version, mats[2].Version });

        car.BrakeValue = 0f;
        track.Step();
        Assert.False(car.braked);
        Assert.False(car.Brakes.activeSelf);
        Assert.Equal(Color.white * 0.2f, mats[1].GetColor("_EmissionColor"));
        int[] released = [mats[1].Version, mats[2].Version];
        track.Step(10);
        Assert.Equal(released, new[] { mats[1].Version, mats[2].Version });
        Assert.Equal(paintVersion, mats[0].Version);
        Assert.False(mats[0].HasProperty("_EmissionColor"), "only materials named for the brakes glow");
    }

    [Theory]
    // Held in neutral the revs follow the pedal and nothing after the exhaust rule moves them, so the copy is exact
    // at the end of every step (in gear the load rule later in the step nudges the revs again).
    [InlineData(1f)]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void Exhaust_CopiesTheEnginePitchEveryStep(float throttle)
    {
        var (track, car) = Dressed();
        car.WaitMode = true;
        car.ThrottleValue = throttle;
        track.Step(10); // the first gear change at creation settles
        var seen = new HashSet<float>();
        for (int i = 0; i < 150; i++)
        {
            track.Step();
            Assert.Equal(car.EnginePitch, car.RevExhaustSound!.pitch);
            Assert.False(car.RevEngineSound!.isPlaying, "only the exhaust is heard from the player's car");
            seen.Add(car.EnginePitch);
        }
        if (throttle > 0f) Assert.True(seen.Count > 20, "the revs moved while the exhaust followed them");
    }

    [Fact]
    public void Rumble_StartsOnce_AndStops()
    {
        var (track, car) = Dressed();
        car.RumbleSound!.clip = new AudioClip("r", new float[100], 1000);
        car.PlayRumble();
        Assert.True(car.RumbleSound.isPlaying);
        car.RumbleSound.time = 0.05f;
        car.PlayRumble();
        Assert.Equal(0.05f, car.RumbleSound.time);
        car.StopRumble();
        Assert.False(car.RumbleSound.isPlaying);
    }

    [Fact]
    public void TyreSmoke_CopiesSitUnderEachWheel_FrontOnesHidden()
    {
        var (_, car) = Dressed(smoke: true);
        foreach (var (wheel, shown) in new[] { (car.FL, false), (car.FR, false), (car.RL, true), (car.RR, true) })
        {
            var copy = wheel.transform.Find("smoke");
            Assert.NotNull(copy);
            Assert.Equal(shown, copy.gameObject.activeSelf);
            Assert.Equal(new Vector3(0, -0.1f, 0), copy.localPosition);
            Assert.NotNull(copy.GetComponent<ParticleSystem>());
        }
    }
}

[Collection(global::Game.Tests.AloneCollection.Name)]
public class CarEffectsAllocationTests
{
    [Fact]
    public void EffectRules_AllocateNothingPerStep_OnceWarm()
    {
        var track = new TestTrack();
        new GameObject(track.Engine, "Skidmarks").AddComponent<Skidmarks>();
        var car = track.Spawn(dress: (root, c) =>
        {
            c.Turbo = true;
            var flame = new GameObject(root.Engine, "Backfire");
            flame.transform.SetParent(root.transform, false);
            flame.AddComponent<ParticleSystem>();
            var core = new GameObject(root.Engine, "Core");
            core.transform.SetParent(flame.transform, false);
            core.AddComponent<ParticleSystem>();
            c.Backfire = flame;
            var smoke = root.Engine.CreateTemplate("TyreSmoke");
            smoke.AddComponent<ParticleSystem>();
            c.smoke = smoke;
            foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
                root.transform.Find(corner + "/Collider")!.gameObject.AddComponent<WheelSkidmarks>();
        });
        car.tag = "Player";
        // The player's car (computer drivers have their skid marks switched off), settled on its wheels.
        track.Step(30);

        // The per-step work of the wheels' marks, smoke and squeal, and the frame's mesh rebuilds, on a spinning car.
        var marks = track.Engine.FindObjectOfType<Skidmarks>()!;
        var wheels = car.GetComponentsInChildren<WheelSkidmarks>();
        var particles = Platform.Effects.ParticleRegistry.For(track.Engine);
        // Thrown sideways: every tyre slides in the step before the measurement, and its contact stays as it was.
        car.carRigidBody.velocity = car.transform.right * 10f;
        track.Step();
        foreach (var w in wheels) w.Step(); // first slip: each wheel looks up its smoke once
        void MarksSmokeAndRebuilds(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                foreach (var w in wheels) w.Step();
                marks.Rebuild();
                particles.FrameUpdate();
            }
        }
        // Warm: whatever runs first here (type initialisers, first look-ups) has run before the count starts,
        // whichever tests ran before this one in the process.
        MarksSmokeAndRebuilds(20);
        int marksBefore = marks.NumMarks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        MarksSmokeAndRebuilds(200);
        long perStep = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(marks.NumMarks > marksBefore, "the spinning wheels were laying marks while measured");
        // Over 200 steps an allocating step would cost thousands of bytes; one stray object of the runtime is not ours.
        Assert.True(perStep < 200, $"200 steps of marks, smoke and rebuilds allocated {perStep} bytes");

        // Then the rules themselves, each called directly (their state is past caring).
        void Rules(int passes)
        {
            for (int i = 0; i < passes; i++)
            {
                car.UpdateEngineVolumes();
                car.UpdateExhaustAndLights();
                car.ShotBackFire();
                car.ShotAntiLag();
                car.BOV();
                car.BrakeValue = i % 20 < 10 ? 1f : 0f;
            }
        }
        Rules(20);
        before = GC.GetAllocatedBytesForCurrentThread();
        Rules(200);
        long rules = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(rules < 200, $"200 passes of the effect rules allocated {rules} bytes");
    }
}

public class WheelSkidmarksTests
{
    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("Untagged", false, false)]
    [InlineData("Player", true, false)] // a computer car lays none, whatever its tag
    public void SlidingWheels_LayMarksSmokeAndSqueal_OnlyOnThePlayersCar(string tag, bool computer, bool marks)
    {
        var track = new TestTrack();
        var strip = new GameObject(track.Engine, "Skidmarks").AddComponent<Skidmarks>();
        var car = track.Spawn(dress: (root, c) =>
        {
            var smoke = root.Engine.CreateTemplate("TyreSmoke");
            smoke.AddComponent<ParticleSystem>().startLifetime = 5f;
            c.smoke = smoke;
            foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
            {
                var wheel = root.transform.Find(corner + "/Collider")!.gameObject;
                wheel.AddComponent<AudioSource>().volume = 0f;
                wheel.AddComponent<WheelSkidmarks>();
            }
            c.AI = computer;
        });
        car.tag = tag;
        track.Step(30); // settle on the suspension

        // Thrown sideways at 10 m/s: the tyres slide for a while before they grip again.
        car.carRigidBody.velocity = car.transform.right * 10f;
        track.Step(8);
        var rl = car.RL.GetComponent<WheelSkidmarks>()!;
        var rearSmoke = car.RL.transform.Find("smoke")!.GetComponent<ParticleSystem>()!;
        var squeal = car.RL.GetComponent<AudioSource>()!;
        Assert.Equal(marks, strip.NumMarks > 0);
        Assert.Equal(marks, rearSmoke.particleCount > 0);
        Assert.Equal(marks, squeal.volume > 0.5f);
        if (marks) Assert.True(strip.QuadCount > 0, "a continued strip draws quads");

        // Left to stop, the wheels grip: the squeal fades and the strip is broken.
        track.Step(200);
        Assert.Equal(-1, rl.LastSkidmark);
        Assert.True(squeal.volume < 0.01f, $"squeal faded, was {squeal.volume}");
    }
}

public class WheelSkidmarksMessageTests
{
    [Fact]
    public void MissingSkidmarksObject_IsReportedOncePerRun_NotPerWheel()
    {
        var log = new DebugLog(echoToConsole: false, capture: true);
        var engine = new Engine(new EngineOptions
        {
            RethrowExceptions = true,
            Log = log,
            Application = new Application { DataDirectory = Path.Combine(Path.GetTempPath(), "car-tests-unused") },
        });
        for (int car = 0; car < 3; car++)
            for (int w = 0; w < 4; w++)
                new GameObject(engine, $"wheel{car}{w}").AddComponent<WheelSkidmarks>();
        for (int i = 0; i < 5; i++) engine.RunFixedStep();
        Assert.Single(log.Lines, l => l.Contains(WheelSkidmarks.NoSkidmarksMessage));
    }
}
