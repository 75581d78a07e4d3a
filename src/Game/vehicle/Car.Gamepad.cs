using Platform.Input;
using Platform.Math;

namespace Game.vehicle;

public sealed partial class Car
{
    /// <summary>Controller buttons of the drive as the game ships them (the player may bind others).</summary>
    public const GamepadButton PadHandbrake = GamepadButton.FaceRight, PadNitrous = GamepadButton.FaceDown;

    // What the controller wrote last step, so letting a stick or trigger go writes 0 once and the keyboard or
    // on-screen controls are not overwritten while the controller rests.
    float padThrottle, padBrake, padSteer;

    /// <summary>
    /// The controller: right trigger throttle, left trigger brake, left stick steering, all analog after their dead
    /// zones; the handbrake button like Space. Like the keys, a value changes only while the control is away from rest
    /// or on the step it comes back.
    /// </summary>
    public void Gamepad_Control()
    {
        var input = Input;
        if (!input.gamepadConnected) { padThrottle = padBrake = padSteer = 0f; return; }
        ThrottleValue = PadValue(input.GetGamepadAxis(GamepadAxis.RightTrigger), ref padThrottle, ThrottleValue);
        BrakeValue = PadValue(input.GetGamepadAxis(GamepadAxis.LeftTrigger), ref padBrake, BrakeValue);
        SteerValue = PadValue(input.GetGamepadAxis(GamepadAxis.LeftX), ref padSteer, SteerValue);
        var handbrake = Game.core.ControlBindings.Of(Engine).Pad(Game.core.ControlAction.Handbrake) ?? PadHandbrake;
        if (input.GetGamepadButton(handbrake))
        {
            ClutchValue = 1f;
            EBrakeValue = 1f;
        }
        else if (input.GetGamepadButtonUp(handbrake)) EBrakeValue = 0f;
        UpdateRumble();
    }

    /// <summary>The control's value while it is off rest, 0 on the step it returns, else <paramref name="current"/> untouched.</summary>
    public static float PadValue(float pad, ref float last, float current)
    {
        float was = last;
        last = pad;
        if (pad != 0f) return Mathf.Clamp(pad, -1f, 1f);
        return was != 0f ? 0f : current;
    }

    float crashSpeedChange;
    int rumbleSteps;

    /// <summary>Keeps the hardest knock of the step for the controller's rumble.</summary>
    void NoteCrashForRumble(Platform.Physics.Collision collision)
    {
        float mass = carRigidBody is { } body && body.mass > 0f ? body.mass : 1000f;
        crashSpeedChange = MathF.Max(crashSpeedChange, collision.impulse.Length() / mass);
    }

    /// <summary>Sends the rumble of this step's slides and crashes to the controller, refreshed every 0.1 s while it lasts.</summary>
    void UpdateRumble()
    {
        var input = Input;
        if (!input.gamepadConnected) { crashSpeedChange = 0f; return; }
        float side = 0f, forward = 0f;
        if (RR is not null && RR.GetGroundHit(out var r)) { side = MathF.Max(side, MathF.Abs(r.sidewaysSlip)); forward = MathF.Max(forward, MathF.Abs(r.forwardSlip)); }
        if (RL is not null && RL.GetGroundHit(out var l)) { side = MathF.Max(side, MathF.Abs(l.sidewaysSlip)); forward = MathF.Max(forward, MathF.Abs(l.forwardSlip)); }
        var (low, high) = RumbleFor(side, forward, crashSpeedChange);
        bool crash = crashSpeedChange > 0f;
        crashSpeedChange = 0f;
        if (low <= 0f && high <= 0f) { rumbleSteps = 0; return; }
        if (!crash && rumbleSteps++ % 5 != 0) return;
        input.Rumble(low, high, crash ? 0.3f : 0.12f);
    }

    /// <summary>
    /// Rumble for one step: the low motor follows how far the driven wheels slide (sideways slip past grip), the high
    /// motor a crash's impulse per unit of the car's mass (speed change, m/s). Both 0..1.
    /// </summary>
    public static (float low, float high) RumbleFor(float sidewaysSlip, float forwardSlip, float crashSpeedChange)
    {
        float slide = MathF.Max(MathF.Abs(sidewaysSlip) - 0.35f, 0f) / 0.65f + MathF.Max(MathF.Abs(forwardSlip) - 0.5f, 0f) / 1.5f;
        float low = Mathf.Clamp(slide, 0f, 1f) * 0.6f;
        float high = crashSpeedChange < 1.5f ? 0f : Mathf.Clamp((crashSpeedChange - 1.5f) / 10f, 0.25f, 1f);
        return (low, high);
    }
}
