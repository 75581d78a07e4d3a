namespace Platform.UI;

/// <summary>A control that runs <see cref="onClick"/> when pressed and released inside it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UnityEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    /// <summary>Clicks from code (a key bound to the button), subject to the same conditions as the pointer.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.InvokeSafely(Engine, this);
    }

    /// <summary>Buttons show "selected" only while pressed: a clicked button goes back to its normal look.</summary>
    public override void OnSelect(BaseEventData eventData) { }
}
