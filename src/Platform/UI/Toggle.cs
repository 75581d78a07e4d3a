/*
 * Holds an on/off state that clicks and code change through Set, which asks the group about
 * switching off and tells it about switching on. The group answers by setting isOn on its other
 * toggles, so Set re-enters on each one turned off. Membership follows the group property.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>An on/off control flipped by a click; <see cref="graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool on;
    ToggleGroup? groupValue;

    public Graphic? graphic { get; set; }
    public UnityEvent<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            // Registering comes before NotifyOn so that a lit member, refusing to go off alone,
            // finds this toggle on in the list.
            value?.Register(this);
            if (on) value?.NotifyOn(this);
        }
    }

    public bool isOn { get => on; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        // An unchanged value raises no event but still syncs a graphic assigned since.
        if (on == value) { ShowGraphic(); return; }
        if (!value && groupValue is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        on = value;
        // Needs on set already: when B replaces A, A's IsOnlyOn must see B on, or A would stay on.
        if (on) groupValue?.NotifyOn(this);
        ShowGraphic();
        if (notify && IsAttached) onValueChanged.InvokeSafely(Engine, this, on);
    }

    void ShowGraphic()
    {
        if (graphic is { IsDestroyed: false } g) g.enabled = on;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (!ReferenceEquals(o, t) && o.isOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle t)
    {
        // Iterates a copy, since listeners run by these changes may alter membership.
        foreach (var o in toggles.ToArray())
            if (!ReferenceEquals(o, t) && o.isOn) o.isOn = false;
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
}
