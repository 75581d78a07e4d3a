using System.Numerics;

namespace Platform.Input;

/// <summary>
/// What game code reads: keys and buttons held, pressed this frame and released this frame, the mouse, the scroll
/// wheel, typed text and tilt. Updated once at the start of each frame from its source; fixed steps in that frame
/// see the same state, except that inside a fixed step "pressed" and "released" mean since the previous fixed step,
/// so a key let go in a frame that ran no step is still seen by the next one. A press and release that both fall
/// between two polls are latched: that frame reports the key or button pressed and released, though not held.
/// Screen positions have their origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    InputFrame current = new();
    InputFrame previous = new();
    Vector2 mouseDelta;
    readonly MouseTouchEmulator touchEmulator = new();
    readonly bool[] downForStep = new bool[Enum.GetValues<KeyCode>().Length];
    readonly bool[] upForStep = new bool[Enum.GetValues<KeyCode>().Length];
    readonly bool[] keyDown = new bool[Enum.GetValues<KeyCode>().Length];
    readonly bool[] keyUp = new bool[Enum.GetValues<KeyCode>().Length];
    readonly bool[] buttonDown = new bool[InputFrame.MouseButtons];
    readonly bool[] buttonUp = new bool[InputFrame.MouseButtons];
    static readonly int PadButtons = Enum.GetValues<GamepadButton>().Length;
    readonly bool[] padDown = new bool[PadButtons], padUp = new bool[PadButtons];
    readonly bool[] padDownForStep = new bool[PadButtons], padUpForStep = new bool[PadButtons];

    /// <summary>Pointer visibility and lock, applied by the window host.</summary>
    public CursorState Cursor { get; } = new();

    public InputState(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    /// <summary>Reads the source; the host calls this at the start of each frame.</summary>
    public void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.ClearEdges();
        Source.Poll(current);
        mouseDelta = current.MousePosition - previous.MousePosition;
        Edges(current.Keys, previous.Keys, current.KeysPressed, current.KeysReleased, keyDown, keyUp);
        Edges(current.Buttons, previous.Buttons, current.ButtonsPressed, current.ButtonsReleased, buttonDown, buttonUp);
        for (int k = 0; k < downForStep.Length; k++)
        {
            downForStep[k] |= keyDown[k];
            upForStep[k] |= keyUp[k];
        }
        GamepadEdges();
        NoteLastDevice();
        if (SimulateTouchWithMouse) touchEmulator.Update(current);
        FrameStarted?.Invoke(this);
    }

    /// <summary>Raised after each poll (touch emulation and UI event routing hang off it).</summary>
    public event Action<InputState>? FrameStarted;

    /// <summary>Make touches from the mouse (the phone edition); without it there are no touches.</summary>
    public bool SimulateTouchWithMouse { get; set; }

    /// <summary>Fingers on the screen this frame, including any that lifted this frame (phase Ended).</summary>
    public int touchCount => SimulateTouchWithMouse ? touchEmulator.Count : 0;

    /// <summary>Touch <paramref name="index"/> of <see cref="touchCount"/> this frame.</summary>
    public Touch GetTouch(int index) => SimulateTouchWithMouse ? touchEmulator.Get(index) : throw new ArgumentOutOfRangeException(nameof(index), "there are no touches on the desktop");

    public bool touchSupported => SimulateTouchWithMouse;

    public bool GetKey(KeyCode key) => current.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => InFixedStep ? downForStep[(int)key] : keyDown[(int)key];
    public bool GetKeyUp(KeyCode key) => InFixedStep ? upForStep[(int)key] : keyUp[(int)key];

    /// <summary>Pressed and released this frame from the held states and the edges the source saw between polls.</summary>
    static void Edges(bool[] held, bool[] wasHeld, bool[] sawPress, bool[] sawRelease, bool[] down, bool[] up)
    {
        for (int i = 0; i < held.Length; i++)
        {
            down[i] = sawPress[i] || (held[i] && !wasHeld[i]);
            // Pressed and already up again at the poll: the release happened in this frame too.
            up[i] = sawRelease[i] || (!held[i] && wasHeld[i]) || (down[i] && !held[i]);
        }
    }

    /// <summary>Set by the engine while a fixed step runs.</summary>
    public bool InFixedStep { get; private set; }

    internal void BeginFixedStep() => InFixedStep = true;

    /// <summary>The step has seen the presses and releases gathered for it.</summary>
    internal void EndFixedStep()
    {
        InFixedStep = false;
        Array.Clear(downForStep);
        Array.Clear(upForStep);
        Array.Clear(padDownForStep);
        Array.Clear(padUpForStep);
    }

    void GamepadEdges()
    {
        for (int b = 0; b < PadButtons; b++)
        {
            bool now = current.GamepadConnected && current.GamepadButtons[b];
            bool was = previous.GamepadConnected && previous.GamepadButtons[b];
            padDown[b] = now && !was;
            padUp[b] = !now && was;
            padDownForStep[b] |= padDown[b];
            padUpForStep[b] |= padUp[b];
        }
    }

    void NoteLastDevice()
    {
        bool pad = false;
        for (int b = 0; b < PadButtons; b++) pad |= padDown[b];
        if (current.GamepadConnected)
            for (int a = 0; a < current.GamepadAxes.Length; a++)
                pad |= GamepadMath.DeadZone(current.GamepadAxes[a], 0.5f) != 0f && GamepadMath.DeadZone(previous.GamepadAxes[a], 0.5f) == 0f;
        bool keys = Array.IndexOf(keyDown, true) >= 0 || Array.IndexOf(buttonDown, true) >= 0 || current.Scroll != Vector2.Zero;
        if (pad && !keys) LastDevice = InputDevice.Gamepad;
        else if (keys) LastDevice = InputDevice.KeyboardMouse;
        if (!current.GamepadConnected) LastDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>The device the player touched last; back to the keyboard when the controller is unplugged.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Whether a controller is plugged in now (it may come and go while the game runs).</summary>
    public bool gamepadConnected => current.GamepadConnected;

    /// <summary>The controller's name as the system reports it, empty without one.</summary>
    public string gamepadName => current.GamepadConnected ? current.GamepadName : "";

    /// <summary>An axis with its dead zone applied (sticks <see cref="GamepadMath.StickDeadZone"/>, triggers <see cref="GamepadMath.TriggerDeadZone"/>); 0 without a controller.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (!current.GamepadConnected) return 0f;
        float raw = current.GamepadAxes[(int)axis];
        return axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger
            ? System.Math.Max(0f, GamepadMath.DeadZone(raw, GamepadMath.TriggerDeadZone))
            : GamepadMath.DeadZone(raw, GamepadMath.StickDeadZone);
    }

    public bool GetGamepadButton(GamepadButton b) => current.GamepadConnected && current.GamepadButtons[(int)b];
    /// <summary>Pressed this frame (inside a fixed step: since the previous step).</summary>
    public bool GetGamepadButtonDown(GamepadButton b) => InFixedStep ? padDownForStep[(int)b] : padDown[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => InFixedStep ? padUpForStep[(int)b] : padUp[(int)b];

    /// <summary>Rumbles the controller when the source can (motors 0..1, for <paramref name="seconds"/>).</summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (current.GamepadConnected && Source is IGamepadRumble r) r.Rumble(System.Math.Clamp(low, 0f, 1f), System.Math.Clamp(high, 0f, 1f), seconds);
    }
    public bool anyKey => Array.IndexOf(current.Keys, true) >= 0 || Array.IndexOf(current.Buttons, true) >= 0;

    public bool GetMouseButton(int button) => current.Buttons[button];
    public bool GetMouseButtonDown(int button) => buttonDown[button];
    public bool GetMouseButtonUp(int button) => buttonUp[button];

    /// <summary>Mouse position in window pixels, bottom-left origin (z is 0).</summary>
    public Vector3 mousePosition => new(current.MousePosition, 0f);
    /// <summary>Mouse movement since last frame, pixels.</summary>
    public Vector2 MouseDelta => mouseDelta;
    public Vector2 mouseScrollDelta => current.Scroll;
    public Vector3 acceleration => current.Acceleration;
    public string inputString => current.Text;
    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;

    /// <summary>
    /// Named axes: "Mouse X" / "Mouse Y" (mouse movement this frame, pixels × 0.1), "Mouse ScrollWheel"
    /// (notches × 0.1), "Horizontal" / "Vertical" (arrows with A/D and W/S: −1, 0 or 1).
    /// </summary>
    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => current.Scroll.Y * 0.1f,
        "Horizontal" => Digital(KeyCode.RightArrow, KeyCode.D) - Digital(KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => Digital(KeyCode.UpArrow, KeyCode.W) - Digital(KeyCode.DownArrow, KeyCode.S),
        _ => throw new ArgumentException($"Unknown input axis '{axis}'", nameof(axis)),
    };

    float Digital(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}
