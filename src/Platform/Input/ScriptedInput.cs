using System.Numerics;

namespace Platform.Input;

/// <summary>Input set by code: held keys and buttons stay held until released; scroll and text last one frame.</summary>
public sealed class ScriptedInput : IInputSource, IGamepadRumble
{
    readonly HashSet<KeyCode> keys = new();
    readonly bool[] buttons = new bool[InputFrame.MouseButtons];
    readonly HashSet<KeyCode> keyTaps = new();
    readonly bool[] buttonTaps = new bool[InputFrame.MouseButtons];
    Vector2 scroll;
    string text = "";

    /// <summary>Window pixels, bottom-left origin.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>A scripted controller: plugged in or not, raw axes and held buttons.</summary>
    public bool GamepadConnected { get; set; }
    readonly float[] padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    readonly bool[] padButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    public void SetGamepadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = value;
    public void SetGamepadButton(GamepadButton button, bool down) => padButtons[(int)button] = down;

    /// <summary>Rumble asked for, most recent last: low motor, high motor, seconds.</summary>
    public List<(float low, float high, float seconds)> Rumbles { get; } = new();
    public void Rumble(float low, float high, float seconds) => Rumbles.Add((low, high, seconds));

    public void Press(KeyCode key) => keys.Add(key);
    public void Release(KeyCode key) => keys.Remove(key);
    public void ReleaseAll() { keys.Clear(); Array.Clear(buttons); }
    public void SetButton(int button, bool down) => buttons[button] = down;
    /// <summary>A press and release of <paramref name="key"/> that both fall before the next poll.</summary>
    public void Tap(KeyCode key) => keyTaps.Add(key);
    /// <summary>A press and release of a mouse button that both fall before the next poll.</summary>
    public void Click(int button) => buttonTaps[button] = true;
    public void Scroll(float notches) => scroll.Y += notches;
    public void Type(string s) => text += s;

    public void Poll(InputFrame frame)
    {
        Array.Clear(frame.Keys);
        foreach (var k in keys) frame.Keys[(int)k] = true;
        Array.Copy(buttons, frame.Buttons, buttons.Length);
        frame.MousePosition = MousePosition;
        frame.Scroll = scroll;
        frame.Acceleration = Acceleration;
        frame.Text = text;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.GamepadConnected = GamepadConnected;
        frame.GamepadName = GamepadConnected ? "Scripted controller" : "";
        Array.Copy(padAxes, frame.GamepadAxes, padAxes.Length);
        Array.Copy(padButtons, frame.GamepadButtons, padButtons.Length);
        foreach (var k in keyTaps) frame.KeysPressed[(int)k] = frame.KeysReleased[(int)k] = true;
        for (int b = 0; b < buttonTaps.Length; b++)
            if (buttonTaps[b]) frame.ButtonsPressed[b] = frame.ButtonsReleased[b] = true;
        keyTaps.Clear();
        Array.Clear(buttonTaps);
        scroll = Vector2.Zero;
        text = "";
    }
}
