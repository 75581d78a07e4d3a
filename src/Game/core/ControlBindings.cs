using Platform.Core;
using Platform.Input;
using Platform.Storage;

namespace Game.core;

/// <summary>What a key or controller button can be bound to.</summary>
public enum ControlAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake, Nitrous, Pause }

/// <summary>
/// The player's keys and controller buttons for driving. The arrow keys always drive as well; a binding that would
/// put one key or button on two actions is refused. Saved as plain preferences "BindKey" / "BindPad" + action.
/// </summary>
public sealed class ControlBindings
{
    public static readonly IReadOnlyDictionary<ControlAction, KeyCode> DefaultKeys = new Dictionary<ControlAction, KeyCode>
    {
        [ControlAction.Throttle] = KeyCode.W, [ControlAction.Brake] = KeyCode.S, [ControlAction.SteerLeft] = KeyCode.A,
        [ControlAction.SteerRight] = KeyCode.D, [ControlAction.Handbrake] = KeyCode.Space, [ControlAction.Nitrous] = KeyCode.X,
        [ControlAction.Pause] = KeyCode.Escape,
    };

    public static readonly IReadOnlyDictionary<ControlAction, GamepadButton> DefaultPad = new Dictionary<ControlAction, GamepadButton>
    {
        [ControlAction.Handbrake] = GamepadButton.FaceRight, [ControlAction.Nitrous] = GamepadButton.FaceDown, [ControlAction.Pause] = GamepadButton.Start,
    };

    /// <summary>Keys that always drive and so can be bound to nothing else.</summary>
    public static readonly IReadOnlyDictionary<KeyCode, ControlAction> FixedKeys = new Dictionary<KeyCode, ControlAction>
    {
        [KeyCode.UpArrow] = ControlAction.Throttle, [KeyCode.DownArrow] = ControlAction.Brake,
        [KeyCode.LeftArrow] = ControlAction.SteerLeft, [KeyCode.RightArrow] = ControlAction.SteerRight,
    };

    readonly Dictionary<ControlAction, KeyCode> keys = new(DefaultKeys);
    readonly Dictionary<ControlAction, GamepadButton> pad = new(DefaultPad);
    readonly PlainPreferences? prefs;

    public ControlBindings(PlainPreferences? prefs = null)
    {
        this.prefs = prefs;
        if (prefs is null) return;
        foreach (var a in Enum.GetValues<ControlAction>())
        {
            if (prefs.HasKey("BindKey" + a) && Enum.IsDefined((KeyCode)prefs.GetInt("BindKey" + a)) && (KeyCode)prefs.GetInt("BindKey" + a) is var k && k != KeyCode.None)
                TryBindKey(a, k, out _, save: false);
            if (pad.ContainsKey(a) && prefs.HasKey("BindPad" + a) && Enum.IsDefined((GamepadButton)prefs.GetInt("BindPad" + a)))
                TryBindPad(a, (GamepadButton)prefs.GetInt("BindPad" + a), out _, save: false);
        }
    }

    /// <summary>The engine's bindings, read from the saved settings on first use.</summary>
    public static ControlBindings Of(Engine engine)
    {
        if (engine.Services.Find<ControlBindings>() is { } found) return found;
        var made = new ControlBindings(engine.Services.Find<PlainPreferences>());
        engine.Services.Set(made);
        return made;
    }

    public KeyCode Key(ControlAction action) => keys[action];

    /// <summary>The controller button of an action, or null for actions driven by a stick or trigger.</summary>
    public GamepadButton? Pad(ControlAction action) => pad.TryGetValue(action, out var b) ? b : null;

    /// <summary>Held this frame: the bound key, or the fixed arrow of the action.</summary>
    public bool Held(InputState input, ControlAction action) => input.GetKey(keys[action]) || FixedArrow(action) is { } arrow && input.GetKey(arrow);

    public bool Released(InputState input, ControlAction action) => input.GetKeyUp(keys[action]) || FixedArrow(action) is { } arrow && input.GetKeyUp(arrow);

    // A switch rather than a look-up in FixedKeys: this runs every physics step and must not allocate.
    static KeyCode? FixedArrow(ControlAction action) => action switch
    {
        ControlAction.Throttle => KeyCode.UpArrow, ControlAction.Brake => KeyCode.DownArrow,
        ControlAction.SteerLeft => KeyCode.LeftArrow, ControlAction.SteerRight => KeyCode.RightArrow,
        _ => null,
    };

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> unless another action has it; <paramref name="takenBy"/> names that action.</summary>
    public bool TryBindKey(ControlAction action, KeyCode key, out ControlAction? takenBy, bool save = true)
    {
        takenBy = null;
        if (key == KeyCode.None) return false;
        if (FixedKeys.TryGetValue(key, out var fixedFor) && fixedFor != action) { takenBy = fixedFor; return false; }
        foreach (var (a, k) in keys)
            if (a != action && k == key) { takenBy = a; return false; }
        keys[action] = key;
        if (save) prefs?.SetInt("BindKey" + action, (int)key);
        return true;
    }

    /// <summary>Binds a controller button the same way; only actions with a button can take one.</summary>
    public bool TryBindPad(ControlAction action, GamepadButton button, out ControlAction? takenBy, bool save = true)
    {
        takenBy = null;
        if (!pad.ContainsKey(action)) return false;
        foreach (var (a, b) in pad)
            if (a != action && b == button) { takenBy = a; return false; }
        pad[action] = button;
        if (save) prefs?.SetInt("BindPad" + action, (int)button);
        return true;
    }

    /// <summary>Back to the keys and buttons the game ships with, forgetting the saved ones.</summary>
    public void ResetToDefaults()
    {
        foreach (var (a, k) in DefaultKeys) keys[a] = k;
        foreach (var (a, b) in DefaultPad) pad[a] = b;
        if (prefs is null) return;
        foreach (var a in Enum.GetValues<ControlAction>())
        {
            prefs.DeleteKey("BindKey" + a);
            prefs.DeleteKey("BindPad" + a);
        }
    }
}
