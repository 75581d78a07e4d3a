/*
 * Drives a control's look from its hover, press and selection flags and from whether it may react.
 * The event handlers change a flag and call UpdateState, which gets the state from Compute and
 * hands it to DoStateTransition only when it differs from the last one applied. Update takes the
 * same path, which catches changes to interactable or a canvas group that call no handler here.
 * OnEnable forces a fresh application; OnDisable clears the flags and puts back the white tint and
 * normal sprite.
 */
using Platform.Core;
using Platform.Math;

namespace Platform.UI;

/// <summary>Tints of a control in its states, multiplied into the target graphic's colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier, float fadeDuration)
{
    public static ColorBlock defaultColorBlock => new(
        Color.white, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f), 1f, 0.1f);
}

/// <summary>Sprites a control shows in its states when its transition swaps sprites.</summary>
public record struct SpriteState(Sprite? highlightedSprite, Sprite? pressedSprite, Sprite? selectedSprite, Sprite? disabledSprite);

/// <summary>
/// Base of the controls: a look per state (normal, hover, pressed, selected, disabled) applied to
/// <see cref="targetGraphic"/>, and whether it reacts (<see cref="interactable"/> and every canvas group above).
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    Sprite? normalSprite;
    bool hasNormalSprite;
    /// <summary>
    /// False until a state is applied after enabling; without it, a first state equal to the
    /// default Normal would count as already shown.
    /// </summary>
    bool stateApplied;

    public bool interactable { get; set; } = true;
    public Graphic? targetGraphic { get; set; }
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public SelectionState currentSelectionState { get; private set; }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>
    /// A graphic assigned beforehand wins over one on the same game object. If neither exists it
    /// stays null, and DoStateTransition returns early.
    /// </summary>
    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        // OnDisable resets the look but leaves currentSelectionState alone, so even an unchanged
        // state must be applied again.
        stateApplied = false;
        UpdateState(instant: true);
    }

    protected internal override void OnDisable()
    {
        isPointerInside = isPointerDown = hasSelection = false;
        if (targetGraphic is { IsDestroyed: false } g) g.CrossFadeColor(Color.white, 0f, true, true);
        RestoreSprite();
    }

    protected internal override void Update() => UpdateState(instant: false);

    /// <summary>Reacts to the pointer: its own flag and every canvas group above allow it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // Climbs from the control's own object. A group's interactable is tested before its
        // ignoreParentGroups, so such a group can still block the control itself, yet shields it
        // from a blocking group higher up.
        for (Transform? t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// The order of the tests is the priority: a control that is hovered, selected and pressed
    /// shows Pressed, then Selected once released, even with the pointer still inside.
    /// </summary>
    SelectionState Compute()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (isPointerDown) return SelectionState.Pressed;
        if (hasSelection) return SelectionState.Selected;
        if (isPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    void UpdateState(bool instant)
    {
        var s = Compute();
        // Keeps Update from restarting the fade every frame. It also means that newly assigned
        // colors or sprites show only at the next change of state.
        if (stateApplied && s == currentSelectionState) return;
        currentSelectionState = s;
        stateApplied = true;
        DoStateTransition(s, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (targetGraphic is null) return;
        switch (transition)
        {
            case Transition.ColorTint:
                var cb = colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => cb.highlightedColor,
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Selected => cb.selectedColor,
                    SelectionState.Disabled => cb.disabledColor,
                    _ => cb.normalColor,
                } * cb.colorMultiplier;
                targetGraphic.CrossFadeColor(tint, instant ? 0f : cb.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap when targetGraphic is Image img:
                // Captured only before the first swap; later the image may be showing a state
                // sprite, which must not be taken for the normal one.
                if (!hasNormalSprite) { normalSprite = img.sprite; hasNormalSprite = true; }
                var ss = spriteState;
                // Normal gives null, as does a state with no sprite of its own, so both fall back
                // to the captured sprite.
                img.sprite = state switch
                {
                    SelectionState.Highlighted => ss.highlightedSprite,
                    SelectionState.Pressed => ss.pressedSprite,
                    SelectionState.Selected => ss.selectedSprite,
                    SelectionState.Disabled => ss.disabledSprite,
                    _ => null,
                } ?? normalSprite;
                break;
        }
    }

    void RestoreSprite()
    {
        if (hasNormalSprite && targetGraphic is Image img) img.sprite = normalSprite;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; UpdateState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; UpdateState(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        UpdateState(false);
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; UpdateState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; UpdateState(false); }
}
