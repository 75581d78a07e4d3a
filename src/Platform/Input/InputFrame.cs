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
    public Vector2 MousePosition;
    /// <summary>Scroll wheel movement this frame (y: notches, positive away from the user).</summary>
    public Vector2 Scroll;
    /// <summary>Device tilt in g, for the phone edition's tilt steering.</summary>
    public Vector3 Acceleration = new(0f, 0f, -1f);
    /// <summary>Text typed this frame, in order.</summary>
    public string Text = "";
    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth = 1280, ScreenHeight = 720;
}

/// <summary>Where input comes from: the window's devices, or a script in tests and scenarios.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the devices' state now. Called once at the start of each frame.</summary>
    void Poll(InputFrame frame);
}
