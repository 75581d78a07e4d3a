/*
 * Fills an InputFrame from Raylib's keyboard, mouse and first available controller. Poll
 * translates keys through a table built once at type initialisation, drains Raylib's key and
 * character queues, then hands over to PollGamepad, which remembers the controller's slot between
 * calls. Rumble uses that same slot, so it does nothing until a poll has found a controller. Poll
 * only ever sets KeysPressed entries to true, so the caller must clear them first, as
 * InputState.BeginFrame does through ClearEdges.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Platform.Input;

/// <summary>The window's keyboard and mouse through Raylib. Mouse y is turned so the origin is the bottom-left.</summary>
public sealed class RaylibInput : IInputSource, IGamepadRumble
{
    /// <summary>
    /// Must stay above fromRaylib: static initialisers run in textual order, and that dictionary is
    /// built from this array.
    /// </summary>
    static readonly (KeyCode key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    /// <summary>
    /// The reverse lookup for the press queue. ToDictionary throws on a repeated Raylib key, so
    /// each may appear only once in the map or the type fails to initialise.
    /// </summary>
    static readonly Dictionary<KeyboardKey, KeyCode> fromRaylib = keyMap.ToDictionary(k => k.raylib, k => k.key);
    readonly StringBuilder typed = new();

    /// <summary>Tilt emulation for the phone edition: I/K/J/L lean the device.</summary>
    public bool EmulateTiltWithKeys { get; set; }

    public void Poll(InputFrame frame)
    {
        foreach (var (key, raylib) in keyMap)
        {
            // Overwritten with true or false every poll, because InputState swaps two frames and
            // this one still holds an older poll's keys.
            frame.Keys[(int)key] = Raylib.IsKeyDown(raylib);
            frame.KeysReleased[(int)key] = Raylib.IsKeyReleased(raylib);
        }
        // The queue of presses keeps a key pressed and let go within one event poll, which the held state misses.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (fromRaylib.TryGetValue(k, out var key)) frame.KeysPressed[(int)key] = true;
        // Index 0 is left, 1 right and 2 middle; MouseTouchEmulator relies on 0 and 1, and
        // GetMouseButton takes the same numbers.
        frame.Buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.Buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.ButtonsPressed[0] = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.ButtonsPressed[1] = Raylib.IsMouseButtonPressed(MouseButton.Right);
        frame.ButtonsPressed[2] = Raylib.IsMouseButtonPressed(MouseButton.Middle);
        frame.ButtonsReleased[0] = Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.ButtonsReleased[1] = Raylib.IsMouseButtonReleased(MouseButton.Right);
        frame.ButtonsReleased[2] = Raylib.IsMouseButtonReleased(MouseButton.Middle);
        int h = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        // With a 720 pixel high window, a pointer 100 pixels below the top edge gets y = 620.
        frame.MousePosition = new Vector2(m.X, h - m.Y);
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = h;
        typed.Clear();
        // Takes code points until the queue returns 0, so several characters typed in one frame
        // all arrive in order. A code point above U+FFFF becomes two chars, which a plain cast to
        // char would lose.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        frame.Text = typed.ToString();
        PollGamepad(frame);
        // Acceleration is written only in this mode; otherwise the frame keeps the value it
        // already has. Opposite keys cancel: L alone gives x = 0.5, L with J gives 0.
        if (EmulateTiltWithKeys)
        {
            float x = (Raylib.IsKeyDown(KeyboardKey.L) ? 0.5f : 0f) - (Raylib.IsKeyDown(KeyboardKey.J) ? 0.5f : 0f);
            float y = (Raylib.IsKeyDown(KeyboardKey.I) ? 0.5f : 0f) - (Raylib.IsKeyDown(KeyboardKey.K) ? 0.5f : 0f);
            frame.Acceleration = new Vector3(x, y, -1f);
        }
    }

    /// <summary>
    /// The bumpers are Raylib's LeftTrigger1 and RightTrigger1; the analogue triggers are read as
    /// axes in PollGamepad and have no entry here.
    /// </summary>
    static readonly (GamepadButton ours, Raylib_cs.GamepadButton raylib)[] padMap =
    [
        (GamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.FaceUp, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Raylib slot of the controller in use, or -1 for none.
    /// </summary>
    int pad = -1;

    /// <summary>The first controller plugged in; looked for again every poll, so one plugged in later is found and one pulled out is let go.</summary>
    void PollGamepad(InputFrame frame)
    {
        // A controller in use is kept while it stays available, even if one appears in a lower
        // slot. Otherwise slots 0 to 3 are tried in order and the first available wins.
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (int i = 0; i < 4 && pad < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) pad = i;
        }
        frame.GamepadConnected = pad >= 0;
        if (pad < 0)
        {
            // Wipes what an earlier poll left in this reused frame, so no stick or button stays
            // held after unplugging.
            Array.Clear(frame.GamepadAxes);
            Array.Clear(frame.GamepadButtons);
            frame.GamepadName = "";
            return;
        }
        frame.GamepadName = Raylib.GetGamepadName_(pad);
        frame.GamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
        frame.GamepadAxes[(int)GamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY);
        frame.GamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX);
        frame.GamepadAxes[(int)GamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY);
        // Raylib reports triggers from −1 released to 1 pulled.
        frame.GamepadAxes[(int)GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        // Adding 1 and halving turns -1, 0 and 1 into 0, 0.5 and 1. A trigger at rest must read 0,
        // or the axis test in InputState.NoteLastDevice would take it for a deflected one.
        frame.GamepadAxes[(int)GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        foreach (var (ours, raylib) in padMap) frame.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(pad, raylib);
    }

    public void Rumble(float low, float high, float seconds)
    {
        // Values go to Raylib unchanged; InputState.Rumble has already clamped the motors to 0..1
        // when the call comes through it.
        if (pad >= 0) Raylib.SetGamepadVibration(pad, low, high, seconds);
    }

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // These three loops rely on both enums numbering letters, digits and function keys
        // consecutively, so reordering KeyCode would silently mismatch keys.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
        ]);
        // A key missing from this list is never reported by Poll, neither as held nor as pressed
        // or released.
        return list.ToArray();
    }
}
