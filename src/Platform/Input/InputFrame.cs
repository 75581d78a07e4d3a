using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The raw state of the devices for one frame, as a source reports it. Positions are in window pixels with the
/// origin at the bottom-left corner, y up.
/// </summary>
public sealed class InputFrame
{
    public const int MouseButtons = 3;

    public readonly bool[] Keys = new bool[Enum.GetValues<KeyCode>().Length];
    public readonly bool[] Buttons = new bool[MouseButtons];
    /// <summary>
    /// Keys and buttons that went down or came up since the last poll, even when they are back where they were (a
    /// tap shorter than a frame). Cleared before each poll; a source that sees only held states leaves them false.
    /// </summary>
    public readonly bool[] KeysPressed = new bool[Enum.GetValues<KeyCode>().Length];
    public readonly bool[] KeysReleased = new bool[Enum.GetValues<KeyCode>().Length];
    public readonly bool[] ButtonsPressed = new bool[MouseButtons];
    public readonly bool[] ButtonsReleased = new bool[MouseButtons];
    public Vector2 MousePosition;
    /// <summary>Scroll wheel movement this frame (y: notches, positive away from the user).</summary>
    public Vector2 Scroll;
    /// <summary>Device tilt in g, for the phone edition's tilt steering.</summary>
    public Vector3 Acceleration = new(0f, 0f, -1f);
    /// <summary>Text typed this frame, in order.</summary>
    public string Text = "";
    /// <summary>Whether a controller is plugged in; its axes (raw, no dead zone) and buttons when it is.</summary>
    public bool GamepadConnected;
    public string GamepadName = "";
    public readonly float[] GamepadAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    public readonly bool[] GamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth = 1280, ScreenHeight = 720;

    internal void ClearEdges()
    {
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(ButtonsPressed);
        Array.Clear(ButtonsReleased);
    }
}

/// <summary>Where input comes from: the window's devices, or a script in tests and scenarios.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the devices' state now. Called once at the start of each frame.</summary>
    void Poll(InputFrame frame);
}
