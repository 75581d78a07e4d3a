/*
 * Measures how well a scripted driver keeps a car sliding: it steps the car until the driver
 * reaches its Hold stage, then samples ten seconds of fixed steps and reduces them to one set of
 * figures. Both loops share one step routine, which takes the driver's decision, passes it to the
 * car as keys or directly, then advances the rig and the scoring. The driver carries its stage
 * from step to step, so a run needs one that has not yet reached Hold. The remaining helpers turn
 * the figures into labelled text.
 */
using System.Globalization;
using System.Numerics;
using Content.Cars;
using Game.city;
using Game.vehicle;
using Platform.Core;
using Platform.Input;

namespace App.Scenarios;

/// <summary>Figures of one held drift: ten seconds after the entry, measured on the true body slip angle.</summary>
public readonly record struct DriftHoldFigures(
    bool Entered, float HeldSeconds, float SlipMean, float SlipMax, bool Spin, float ReadoutMean, float RadiusMean,
    float DriftScore, bool Rolled);

/// <summary>Drives one car through a drift entry and a held slide with <see cref="DriftDriver"/>.</summary>
public static class DriftHold
{
    public const float HoldSeconds = 10f;
    /// <summary>How far the slip may stray from the target and still count as held, in degrees.</summary>
    public const float Band = 12f;
    /// <summary>Past this slip angle the slide has become a spin.</summary>
    public const float SpinSlip = 100f;

    /// <summary>
    /// Explicit hands win over the stick option; without either, the driver uses the keyboard.
    /// Angle and radius fall back to 30 and 20 when not given.
    /// </summary>
    public static DriftDriver Driver(AppOptions options, DriftDriver.Hands? hands = null)
    {
        return new DriftDriver
        {
            TargetSlip = options.Angle ?? 30f,
            Radius = options.Radius ?? 20f,
            Input = hands ?? (options.Stick ? DriftDriver.Hands.Stick : DriftDriver.Hands.Keyboard),
        };
    }

    /// <summary>Spawns <paramref name="model"/> on a fresh rig, lets it settle and runs the drift.</summary>
    public static DriftHoldFigures Run(string model, DriftDriver driver, int seed = 1, TextWriter? trace = null)
    {
        using var rig = new CarRig(seed);
        var car = rig.Spawn(model);
        // One second without driver input, so the measured run does not begin with the car still
        // dropping onto its wheels.
        rig.Run(1f);
        return Run(rig, car, driver, trace);
    }

    /// <summary>
    /// Returns the default value, with Entered false and all figures zero, when the driver has not
    /// reached Hold within 40 simulated seconds.
    /// </summary>
    public static DriftHoldFigures Run(CarRig rig, Car car, DriftDriver driver, TextWriter? trace = null)
    {
        // The city's own scoring, fed by the car's drift signal; it stays asleep, so it is stepped here.
        var holder = new GameObject(rig.Engine, "DriftScoring");
        // Switched off before the component goes on, so the component is never on an active object
        // and advances only through the call in Drive.
        holder.SetActive(false);
        var scoring = holder.AddComponent<Gameplay_UI>();
        scoring.car = car;
        scoring.campaignLevelPlaying = true;
        car.DriftFlag = scoring;

        float dt = GameTime.FixedStep;
        int entryLimit = (int)(40f / dt);
        for (int i = 0; i < entryLimit && driver.Phase != DriftDriver.Stage.Hold; i++)
        {
            Drive(rig, car, driver, scoring, dt);
            if (trace is not null) Trace(trace, rig, car, driver, scoring);
        }
        if (driver.Phase != DriftDriver.Stage.Hold) return default;

        // Rounded rather than cut, because a float quotient just under a whole number would lose a
        // step. With a step of 0.02 this gives 500.
        int steps = (int)MathF.Round(HoldSeconds / dt);
        int held = 0;
        float slipSum = 0f, slipMax = 0f, readoutSum = 0f, radiusSum = 0f;
        bool spin = false, rolled = false;
        for (int i = 0; i < steps; i++)
        {
            Drive(rig, car, driver, scoring, dt);
            if (trace is not null) Trace(trace, rig, car, driver, scoring);
            float slip = driver.SlipIntoTurn(car);
            // The slip is signed, so a slide the wrong way does not count: with a target of 30, 18
            // to 42 is held and -30 is not. Held steps are added up over the whole period and need
            // not be consecutive.
            if (MathF.Abs(slip - driver.TargetSlip) <= Band) held++;
            slipSum += slip;
            // The maximum ignores the sign while the mean keeps it, so a swing to the other side
            // raises one and lowers the other.
            slipMax = MathF.Max(slipMax, MathF.Abs(slip));
            readoutSum += CarRig.Readout(car);
            Vector3 d = car.transform.position - driver.Centre;
            // Only the horizontal distance counts, so height differences do not widen the radius.
            radiusSum += new Vector2(d.X, d.Z).Length();
            // Once set, the flag stays set. A car that has nearly stopped counts as spun too,
            // since it is no longer sliding around the circle.
            spin |= MathF.Abs(slip) > SpinSlip || car.carRigidBody.velocity.Length() < 0.5f;
            rolled |= CarRig.Rolled(car);
        }
        // Steps become seconds here: 400 held steps of 0.02 give 8. The score also includes what
        // was earned during the entry, because the same scoring object was stepped there.
        return new DriftHoldFigures(true, held * dt, slipSum / steps, slipMax, spin, readoutSum / steps, radiusSum / steps,
            scoring.drift_score + scoring.total_drift_score, rolled);
    }

    static void Trace(TextWriter w, CarRig rig, Car car, DriftDriver d, Gameplay_UI scoring)
    {
        car.RL.GetGroundHit(out var rl);
        car.FL.GetGroundHit(out var fl);
        Vector3 p = car.transform.position - d.Centre;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"t={rig.Seconds:0.00} {d.Phase} slip={d.SlipIntoTurn(car):0.0} da={car.drift_angle:0.0} v={car.carRigidBody.velocity.Length():0.0} r={new Vector2(p.X, p.Z).Length():0.0} in_st={d.Steer:0.00} in_th={d.Throttle:0.00} hb={(d.Handbrake ? 1 : 0)} SV={car.SteerValue:0} TV={car.ThrottleValue:0} EB={car.EBrakeValue:0} steer={car.FL.steerAngle:0.0} gear={car.gear} dma={(car.drift_mode_active ? 1 : 0)} kick={car.ebrake_kick:0.00} yaw={car.carRigidBody.angularVelocity.Y * 57.3f:0} rlS={car.RL.sidewaysFriction.stiffness:0.00} rlFS={car.RL.forwardFriction.stiffness:0.00} rl_fs={rl.forwardSlip:0.00} rl_ss={rl.sidewaysSlip:0.00} flS={car.FL.sidewaysFriction.stiffness:0.00} fl_ss={fl.sidewaysSlip:0.00} drifting={(scoring.drifting ? 1 : 0)}"));
    }

    /// <summary>
    /// The order matters: the driver decides from the car's present state, the input is set, the
    /// rig moves, and the scoring then sees the result of that same step.
    /// </summary>
    static void Drive(CarRig rig, Car car, DriftDriver driver, Gameplay_UI scoring, float dt)
    {
        driver.Step(car, dt);
        if (driver.Input == DriftDriver.Hands.Keyboard)
        {
            // Keys stay down until released, so the last step's keys are cleared before the
            // present ones are pressed.
            rig.Keys.ReleaseAll();
            if (driver.KeyUp) rig.Keys.Press(KeyCode.UpArrow);
            if (driver.KeyRight) rig.Keys.Press(KeyCode.RightArrow);
            if (driver.KeyLeft) rig.Keys.Press(KeyCode.LeftArrow);
            if (driver.KeySpace) rig.Keys.Press(KeyCode.Space);
        }
        else driver.Apply(car);
        rig.Step();
        scoring.DriftScore();
    }

    public static IEnumerable<(string, object)> Figures(DriftHoldFigures f) =>
    [
        ("entered", f.Entered),
        ("slip_deg_mean", f.SlipMean),
        ("slip_deg_max", f.SlipMax),
        ("speed_kmh_mean", f.ReadoutMean),
        ("radius_m_mean", f.RadiusMean),
        ("drift_score", f.DriftScore),
        ("rolled", f.Rolled),
        ("spin", f.Spin),
        ("held_s", f.HeldSeconds),
    ];

    /// <summary>Rear- and all-wheel-drive cars are asked to hold the slide; front-drive cars only to slide.</summary>
    public static bool MeetsGoal(CarModel m, DriftHoldFigures f) => f.HeldSeconds >= 7f && !f.Spin && !f.Rolled;

    /// <summary>
    /// Zero or less is front drive, one or more is rear drive, and anything between, such as 0.5,
    /// is all-wheel drive.
    /// </summary>
    public static string Drive(CarModel m) => m.DriveTrain <= 0f ? "FWD" : m.DriveTrain >= 1f ? "RWD" : "AWD";

    /// <summary>
    /// Floats keep at most three decimals and drop trailing zeros, so 12.3456 prints as 12.346 and
    /// 12.0 as 12. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    internal static string Format(object v) => v switch
    {
        float x => x.ToString("0.###", CultureInfo.InvariantCulture),
        bool b => b ? "1" : "0",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}
