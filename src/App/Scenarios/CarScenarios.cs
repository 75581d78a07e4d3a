using System.Globalization;
using System.Numerics;
using Game.vehicle;
using Platform.Input;

namespace App.Scenarios;

/// <summary>Shared shape of the car scenarios: one car on flat ground, settled, then a scripted drive.</summary>
public abstract class CarScenario : IScenario
{
    public abstract string Name { get; }

    public int Run(AppOptions options, TextWriter output)
    {
        CarModelName(options, out string model);
        using var rig = new CarRig(options.Seed);
        var car = rig.Spawn(model);
        rig.Run(1f);
        output.WriteLine($"car={model}");
        foreach (var (key, value) in Drive(rig, car)) output.WriteLine($"{key}={Format(value)}");
        return 0;
    }

    static void CarModelName(AppOptions options, out string model) => model = CarRig.Model(options.Car).Name;

    /// <summary>The scripted drive; yields the figures, the headline last.</summary>
    protected abstract IEnumerable<(string key, object value)> Drive(CarRig rig, Car car);

    static string Format(object v) => v switch
    {
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        bool b => b ? "1" : "0",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Full throttle until the read-out reaches <paramref name="readout"/>; false if it never does in 40 s.</summary>
    protected static bool AccelerateTo(CarRig rig, Car car, float readout)
    {
        rig.Hold(KeyCode.UpArrow);
        return rig.RunUntil(() => CarRig.Readout(car) >= readout, 40f);
    }
}

/// <summary>Full throttle from rest: seconds to a read-out of 100, the read-out after 30 s, up-shifts.</summary>
public sealed class AccelScenario : CarScenario
{
    public override string Name => "accel";

    protected override IEnumerable<(string, object)> Drive(CarRig rig, Car car)
    {
        rig.Hold(KeyCode.UpArrow);
        int shifts = 0, lastGear = car.gear;
        float t100 = -1f, top = 0f;
        int start = rig.Steps;
        rig.Run(30f, () =>
        {
            if (car.gear > lastGear) shifts++;
            lastGear = car.gear;
            float r = CarRig.Readout(car);
            top = MathF.Max(top, r);
            if (t100 < 0f && r >= 100f) t100 = (rig.Steps - start) * 0.02f;
        });
        yield return ("gear", car.gear);
        yield return ("rolled", CarRig.Rolled(car));
        yield return ("shifts", shifts);
        yield return ("top_readout", top);
        yield return ("t100_s", t100);
    }
}

/// <summary>From a read-out of 100, full brake to rest: distance and seconds.</summary>
public sealed class BrakeScenario : CarScenario
{
    public override string Name => "brake";

    protected override IEnumerable<(string, object)> Drive(CarRig rig, Car car)
    {
        bool reached = AccelerateTo(rig, car, 100f);
        yield return ("reached_100", reached);
        Vector3 from = car.transform.position;
        int start = rig.Steps;
        rig.Hold(KeyCode.DownArrow);
        // At rest means under 0.3 m/s (a read-out of about 2) or rolling back; the brake then selects reverse.
        bool stopped = rig.RunUntil(() => car.localVel.Z <= 0.1f || car.carRigidBody.velocity.Length() < 0.3f, 20f);
        float metres = Flat(car.transform.position - from).Length();
        float stopS = (rig.Steps - start) * 0.02f;
        // What is left of forward motion a second later, still on the brake.
        rig.Run(1f);
        yield return ("stopped", stopped);
        yield return ("crawl_m_s", MathF.Max(0f, car.localVel.Z));
        yield return ("stop_s", stopS);
        yield return ("stop_m", metres);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Ten seconds at rest with the handbrake on: how far the car creeps and how much it shakes.</summary>
public sealed class StandstillScenario : CarScenario
{
    public override string Name => "standstill";

    protected override IEnumerable<(string, object)> Drive(CarRig rig, Car car)
    {
        rig.Hold(KeyCode.Space);
        rig.Run(0.5f);
        Vector3 from = car.transform.position;
        float jitter = 0f, bounce = 0f, lowest = from.Y, highest = from.Y;
        rig.Run(10f, () =>
        {
            jitter = MathF.Max(jitter, car.carRigidBody.angularVelocity.Length() * 180f / MathF.PI);
            bounce = MathF.Max(bounce, MathF.Abs(car.carRigidBody.velocity.Y));
            lowest = MathF.Min(lowest, car.transform.position.Y);
            highest = MathF.Max(highest, car.transform.position.Y);
        });
        yield return ("height_m", from.Y);
        yield return ("height_range_m", highest - lowest);
        yield return ("bounce_m_s", bounce);
        yield return ("jitter_deg_s", jitter);
        yield return ("creep_m", (car.transform.position - from).Length());
    }
}

/// <summary>
/// A handbrake turn from a read-out of 80: the largest drift read-out, steps flagged drifting, roll-over, the largest
/// true slip angle between heading and travel while moving, and whether the car spun (travelled backwards, over 100°).
/// </summary>
public sealed class HandbrakeScenario : CarScenario
{
    public override string Name => "handbrake";

    protected override IEnumerable<(string, object)> Drive(CarRig rig, Car car)
    {
        var flag = new DriftFlagRecorder();
        car.DriftFlag = flag;
        bool reached = AccelerateTo(rig, car, 80f);
        yield return ("reached_80", reached);
        float maxAngle = 0f, maxSlip = 0f;
        bool rolled = false;
        void Watch()
        {
            maxAngle = MathF.Max(maxAngle, MathF.Abs(car.drift_angle));
            rolled |= CarRig.Rolled(car);
            if (flag.drifting) flag.Steps++;
            // The drift read-out saturates at 90, so a spin reads like a big drift; the true angle tells them apart.
            var v = car.transform.InverseTransformDirection(car.carRigidBody.velocity);
            if (MathF.Sqrt(v.X * v.X + v.Z * v.Z) > 3f) maxSlip = MathF.Max(maxSlip, MathF.Atan2(MathF.Abs(v.X), v.Z) * (180f / MathF.PI));
        }
        // Turn in, pull the handbrake, then catch the slide and let it straighten.
        rig.Hold(KeyCode.RightArrow);
        rig.Run(0.3f, Watch);
        rig.Hold(KeyCode.RightArrow, KeyCode.Space);
        rig.Run(0.5f, Watch);
        // Catch the slide the way a driver does: opposite lock on the throttle.
        rig.Hold(KeyCode.LeftArrow, KeyCode.UpArrow);
        rig.Run(1.2f, Watch);
        rig.Hold();
        rig.Run(3f, Watch);
        yield return ("rolled", rolled);
        yield return ("max_slip_deg", maxSlip);
        yield return ("spun", maxSlip > 100f);
        yield return ("drifting_steps", flag.Steps);
        yield return ("max_drift_angle", maxAngle);
    }
}

/// <summary>
/// Donut: rolling at a read-out of 30, full lock and throttle, a short pull of the handbrake to break the rear
/// loose, then lock and throttle held. The figure is the mean |drift_angle| over the last four seconds. (Holding
/// the handbrake key throughout would keep the clutch open and the rear wheels locked, so nothing would drive.)
/// </summary>
public sealed class DonutScenario : CarScenario
{
    public override string Name => "donut";

    protected override IEnumerable<(string, object)> Drive(CarRig rig, Car car)
    {
        AccelerateTo(rig, car, 30f);
        rig.Hold(KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.Space);
        rig.Run(0.5f);
        rig.Hold(KeyCode.RightArrow, KeyCode.UpArrow);
        rig.Run(4f);
        float sum = 0f, speed = 0f;
        int n = 0;
        bool rolled = false;
        rig.Run(4f, () =>
        {
            sum += MathF.Abs(car.drift_angle);
            speed += car.Speed * 1.6f;
            n++;
            rolled |= CarRig.Rolled(car);
        });
        yield return ("rolled", rolled);
        yield return ("readout", speed / n);
        yield return ("drift_angle", sum / n);
    }
}

/// <summary>At rest, holding the brake engages reverse and drives the car backwards.</summary>
public sealed class ReverseScenario : CarScenario
{
    public override string Name => "reverse";

    protected override IEnumerable<(string, object)> Drive(CarRig rig, Car car)
    {
        Vector3 from = car.transform.position;
        rig.Hold(KeyCode.DownArrow);
        rig.Run(3f);
        float along = Vector3.Dot(car.transform.position - from, car.transform.forward);
        yield return ("gear", car.gear);
        yield return ("moved_m", along);
        yield return ("reversed", car.gear == -1 && along < -1f);
    }
}

sealed class DriftFlagRecorder : IDriftFlag
{
    public bool drifting { get; set; }
    public int Steps;
}
