using System.Numerics;
using Platform.Math;

namespace Game.vehicle;

/// <summary>
/// A scripted driver that drifts the way a player does: a run-up to a set speed, a steering flick with a tap of the
/// handbrake to break the rear loose, then a held slide on a circle, caught with counter-steer and balanced on the
/// throttle. It only decides what the player's hands would do; <see cref="Apply"/> or the keys it reports carry
/// that to the car, so the car's own control and steering smoothing run exactly as for a player.
/// </summary>
public sealed class DriftDriver
{
    public enum Hands
    {
        /// <summary>Digital keys: steering and throttle are pulsed, and the car's steering smoothing averages them.</summary>
        Keyboard,
        /// <summary>An analog stick and trigger: steering and throttle take any value.</summary>
        Stick,
    }

    public enum Stage { RunUp, Flick, Hold }

    /// <summary>The true body slip angle to hold, in degrees.</summary>
    public float TargetSlip { get; init; } = 30f;
    /// <summary>Radius of the circle to drift on, in metres.</summary>
    public float Radius { get; init; } = 20f;
    /// <summary>Speed read-out at which the flick starts.</summary>
    public float EntryReadout { get; init; } = 75f;
    /// <summary>+1 drifts round to the right, −1 to the left.</summary>
    public int Side { get; init; } = 1;
    public Hands Input { get; init; } = Hands.Keyboard;

    // How a player reacts: the steering chases the yaw rate that keeps the car on the circle, turned in further
    // while the tail is short of the angle and caught while it is past it; the throttle balances the rear.
    /// <summary>Steering per rad/s of yaw-rate error.</summary>
    public float SteerGain { get; init; } = 2f;
    /// <summary>Wanted yaw rate (rad/s) per radian of slip-angle error.</summary>
    public float AngleGain { get; init; } = 3f;
    public float ThrottleBase { get; init; } = 0.8f;
    /// <summary>Throttle per degree of slip-angle error.</summary>
    public float ThrottleGain { get; init; } = 0.03f;
    /// <summary>Extra wanted yaw rate per unit of relative radius error.</summary>
    public float RadiusGain { get; init; } = 1f;
    /// <summary>Seconds of steering into the turn before the handbrake is pulled.</summary>
    public float FlickSeconds { get; init; } = 0.15f;
    /// <summary>The handbrake is held until the slip reaches this share of the target, for at most <see cref="HandbrakeMaxSeconds"/>.</summary>
    public float HandbrakeShare { get; init; } = 0.5f;
    public float HandbrakeMaxSeconds { get; init; } = 1f;
    /// <summary>How far ahead, in seconds, the slip is judged when letting the handbrake go.</summary>
    public float HandbrakeLead { get; init; } = 0.1f;

    public Stage Phase { get; private set; } = Stage.RunUp;
    /// <summary>Seconds since the slide was entered (the handbrake let go); 0 before.</summary>
    public float HoldSeconds { get; private set; }
    /// <summary>Centre of the circle, fixed when the hold begins.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>This step's intentions: steering toward the turn is positive for <see cref="Side"/> +1 (right).</summary>
    public float Steer { get; private set; }
    public float Throttle { get; private set; }
    public bool Handbrake { get; private set; }

    /// <summary>Keys a keyboard player holds this step.</summary>
    public bool KeyRight { get; private set; }
    public bool KeyLeft { get; private set; }
    public bool KeyUp { get; private set; }
    public bool KeySpace { get; private set; }

    float stageClock;
    float entrySlip;
    float steerDebt, throttleDebt;

    /// <summary>The true body slip angle in degrees, signed like the car's drift angle (positive: sliding to the right).</summary>
    public static float BodySlip(Car car) => MathF.Atan2(car.localVel.X, car.localVel.Z) * Mathf.Rad2Deg;

    /// <summary>The slip angle as this driver sees it: positive when the tail is out on the side of the turn.</summary>
    public float SlipIntoTurn(Car car) => -Side * BodySlip(car);

    /// <summary>Decides this step's hands from the car's state; <paramref name="dt"/> is the physics step.</summary>
    public void Step(Car car, float dt)
    {
        stageClock += dt;
        float readout = car.Speed * 1.6f;
        float steer, throttle;
        bool handbrake = false;
        switch (Phase)
        {
            case Stage.RunUp:
                steer = 0f;
                throttle = 1f;
                if (readout >= EntryReadout) Next(Stage.Flick);
                break;
            case Stage.Flick:
                steer = 1f;
                throttle = 1f;
                handbrake = stageClock >= FlickSeconds;
                // Let go early enough for the swing still to come: the slip a moment ahead at its present rate.
                float slip = SlipIntoTurn(car);
                float ahead = slip + HandbrakeLead * (slip - entrySlip) / dt;
                entrySlip = slip;
                bool loose = ahead >= HandbrakeShare * TargetSlip;
                if (handbrake && (loose || stageClock >= FlickSeconds + HandbrakeMaxSeconds))
                {
                    handbrake = false;
                    Catch(car);
                }
                break;
            default:
                HoldSeconds += dt;
                (steer, throttle) = Hold(car, dt);
                break;
        }

        Steer = Mathf.Clamp(steer, -1f, 1f);
        Throttle = Mathf.Clamp(throttle, 0f, 1f);
        Handbrake = handbrake;
        Keys();
    }

    (float steer, float throttle) Hold(Car car, float dt)
    {
        float slip = SlipIntoTurn(car);
        float error = TargetSlip - slip;

        Vector3 p = car.transform.position;
        var d = new Vector3(p.X - Centre.X, 0f, p.Z - Centre.Z);
        float wide = (d.Length() - Radius) / Radius;

        // The yaw rate that keeps the car on the circle, less where the tail is further out than wanted.
        Vector3 v = car.carRigidBody.velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        float yaw = Side * car.carRigidBody.angularVelocity.Y;
        float wanted = speed / Radius * (1f + RadiusGain * wide) + AngleGain * error * Mathf.Deg2Rad;
        float steer = SteerGain * (wanted - yaw);
        float throttle = ThrottleBase + ThrottleGain * error;
        return (steer, throttle);
    }

    /// <summary>Takes the slide over from here: the circle starts where the car is, curving to <see cref="Side"/>.</summary>
    public void Catch(Car car)
    {
        Next(Stage.Hold);
        Vector3 v = car.carRigidBody.velocity;
        var flat = Vector3.Normalize(new Vector3(v.X, 0f, v.Z) + new Vector3(1e-6f, 0f, 0f));
        // To the right of travel is (z, −x) seen from above with y up.
        var toTurn = new Vector3(flat.Z, 0f, -flat.X) * Side;
        Centre = car.transform.position + toTurn * Radius;
    }

    void Next(Stage stage)
    {
        Phase = stage;
        stageClock = 0f;
    }

    // Digital hands: each key is held for the share of steps its analog value asks for, spread evenly.
    void Keys()
    {
        steerDebt += Steer;
        int key = steerDebt >= 0.5f ? 1 : steerDebt <= -0.5f ? -1 : 0;
        steerDebt -= key;
        int towardRight = key * Side;
        KeyRight = towardRight > 0;
        KeyLeft = towardRight < 0;
        throttleDebt += Throttle;
        KeyUp = throttleDebt >= 0.5f;
        if (KeyUp) throttleDebt -= 1f;
        KeySpace = Handbrake;
    }

    /// <summary>Stick hands: writes this step's values into the car's inputs, as the on-screen controls do.</summary>
    public void Apply(Car car)
    {
        car.SteerValue = Steer * Side;
        car.ThrottleValue = Throttle;
        car.BrakeValue = 0f;
        car.EBrakeValue = Handbrake ? 1f : 0f;
    }
}
