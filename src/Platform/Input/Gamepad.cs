namespace Platform.Input;

/// <summary>Buttons of a standard controller, by position (A/Cross is <see cref="FaceDown"/>).</summary>
public enum GamepadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// Axes of a standard controller: sticks from −1 to 1 (x to the right, y down, as the controller reports), triggers
/// from 0 released to 1 fully pulled.
/// </summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The device the player used last, for the hints to show its keys or buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }

/// <summary>A source whose controller can rumble.</summary>
public interface IGamepadRumble
{
    /// <summary>Low- and high-frequency motors from 0 to 1 for <paramref name="seconds"/>.</summary>
    void Rumble(float low, float high, float seconds);
}

/// <summary>Dead zones: small movements of a worn stick or trigger read as rest, and the rest of the travel is stretched back to the full range.</summary>
public static class GamepadMath
{
    public const float StickDeadZone = 0.15f;
    public const float TriggerDeadZone = 0.05f;

    /// <summary><paramref name="value"/> with |value| below <paramref name="deadZone"/> as 0 and the rest rescaled so ±1 stays ±1.</summary>
    public static float DeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        float a = System.Math.Abs(value);
        if (a <= deadZone) return 0f;
        return System.Math.Sign(value) * System.Math.Min(1f, (a - deadZone) / (1f - deadZone));
    }
}
