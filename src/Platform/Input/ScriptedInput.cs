using System.Numerics;

namespace Platform.Input;

/// <summary>Input set by code: held keys and buttons stay held until released; scroll and text last one frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<KeyCode> keys = new();
    readonly bool[] buttons = new bool[InputFrame.MouseButtons];
    Vector2 scroll;
    string text = "";

    /// <summary>Window pixels, bottom-left origin.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public void Press(KeyCode key) => keys.Add(key);
    public void Release(KeyCode key) => keys.Remove(key);
    public void ReleaseAll() { keys.Clear(); Array.Clear(buttons); }
    public void SetButton(int button, bool down) => buttons[button] = down;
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
        scroll = Vector2.Zero;
        text = "";
    }
}
