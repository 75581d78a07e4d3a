using Platform.Input;
using Platform.Math;

namespace Game.vehicle;

public sealed partial class Car
{
    /// <summary>Tank change per step while not burning at speed, by control column.</summary>
    public const float KeyboardSpeedRefill = 0.003f, TouchSpeedRefill = 0.01f, DriftRefill = 0.003f, Burn = 0.02f;

    /// <summary>The tank after one step of the nitrous table, and whether nitrous burns.</summary>
    public readonly record struct NitrousState(float Amount, bool Active);

    /// <summary>
    /// One step of the nitrous table. <paramref name="onScreen"/> picks the touch column (faster refill at speed);
    /// <paramref name="held"/> is the nitrous key or button.
    /// </summary>
    public static NitrousState NitrousStep(bool onScreen, NitrousState now, float max, bool held, float throttle, float speed, float driftAngle)
    {
        float speedRefill = onScreen ? TouchSpeedRefill : KeyboardSpeedRefill;
        float tank = now.Amount;
        if (tank > 0f)
        {
            if (held) return throttle > 0f ? new(tank - Burn, true) : now;
            if (speed > 50f) tank = MathF.Min(tank + speedRefill, max);
            if (MathF.Abs(driftAngle) > 15f) tank = MathF.Min(tank + DriftRefill, max);
            return new(tank, false);
        }
        if (!held)
        {
            if (speed > 50f && tank < 3f) tank += speedRefill;
            if (MathF.Abs(driftAngle) > 15f && tank < 3f) tank += DriftRefill;
        }
        return new(tank, false);
    }

    void ReadControls()
    {
        var app = Engine.Application;
        if (app.IsComputerPlatform) PC_Control();
        else if (app.isMobilePlatform) Mobile_Control();
    }

    /// <summary>Keyboard: a value changes only while its key is held or on the frame it is released.</summary>
    public void PC_Control()
    {
        var input = Input;
        var keys = Game.core.ControlBindings.Of(Engine);
        var nosPad = keys.Pad(Game.core.ControlAction.Nitrous);
        var tank = NitrousStep(false, new(NOS_Amount, NOS_Active), Max_NOS_Amount,
            keys.Held(input, Game.core.ControlAction.Nitrous) || (nosPad is { } nb && input.GetGamepadButton(nb)), ThrottleValue, Speed, drift_angle);
        NOS_Amount = tank.Amount;
        NOS_Active = tank.Active;

        if (keys.Held(input, Game.core.ControlAction.Throttle)) ThrottleValue = 1f;
        else if (keys.Released(input, Game.core.ControlAction.Throttle)) ThrottleValue = 0f;

        if (keys.Held(input, Game.core.ControlAction.Brake)) BrakeValue = 1f;
        else if (keys.Released(input, Game.core.ControlAction.Brake)) BrakeValue = 0f;

        if (keys.Held(input, Game.core.ControlAction.Handbrake))
        {
            ClutchValue = 1f;
            EBrakeValue = 1f;
        }
        else if (keys.Released(input, Game.core.ControlAction.Handbrake))
        {
            EBrakeValue = 0f;
        }

        if (keys.Held(input, Game.core.ControlAction.SteerRight)) SteerValue = 1f;
        else if (keys.Held(input, Game.core.ControlAction.SteerLeft)) SteerValue = -1f;
        else if (keys.Released(input, Game.core.ControlAction.SteerRight) || keys.Released(input, Game.core.ControlAction.SteerLeft))
            SteerValue = 0f;

        Gamepad_Control();
    }

    /// <summary>Touch: tilt steers in tilt mode; buttons write through the city controller.</summary>
    public void Mobile_Control()
    {
        if (ControlsMode == 1) SteerValue = Mathf.Clamp(Input.acceleration.X * 1.45f, -1f, 1f);
        UpdateNOS();
    }

    /// <summary>The nitrous tank for on-screen controls, from the nitrous button.</summary>
    public void UpdateNOS()
    {
        var tank = NitrousStep(true, new(NOS_Amount, NOS_Active), Max_NOS_Amount, NOS_Input, ThrottleValue, Speed, drift_angle);
        NOS_Amount = tank.Amount;
        NOS_Active = tank.Active;
    }

    public void ChangeControlsMode() => ControlsMode ^= 1;
}
