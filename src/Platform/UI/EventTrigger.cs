/*
 * Routes each UI event the element receives to the listeners registered for that kind. Every
 * handler method passes its event data to Fire with the matching EventTriggerType, and Fire walks
 * the triggers list and invokes the callback of each entry with that type. AddListener fills the
 * same list from code, and the list can also be edited or replaced directly.
 */
using Platform.Core;

namespace Platform.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Scroll, BeginDrag, EndDrag, Select, Deselect }

/// <summary>
/// Calls listeners for pointer events on this element: press and release for hold-to-act controls (an arrow held
/// down), enter and exit, click, drag, scroll, select.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    public sealed class TriggerEvent : UnityEvent<BaseEventData> { }

    public sealed class Entry : IInstantiateCopy
    {
        /// <summary>
        /// An entry created without setting this answers to PointerEnter, the enum's zero value.
        /// </summary>
        public EventTriggerType eventID;
        public TriggerEvent callback = new();

        /// <summary>
        /// Builds a new Entry, so changing eventID on the copy leaves the source alone; remap is
        /// handed on to the callback's own copy.
        /// </summary>
        public object CopyForInstantiate(Func<object?, object?> remap) =>
            new Entry { eventID = eventID, callback = (TriggerEvent)callback.CopyForInstantiate(remap) };
    }

    public List<Entry> triggers { get; set; } = new();

    /// <summary>Adds a listener for one kind of event (makes the entry when there is none).</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> call)
    {
        // The list may hold several entries of one type: a new listener joins the first, while
        // Fire invokes them all in list order.
        var entry = triggers.FirstOrDefault(e => e.eventID == type);
        if (entry is null) triggers.Add(entry = new Entry { eventID = type });
        entry.callback.AddListener(call);
    }

    void Fire(EventTriggerType type, BaseEventData data)
    {
        // Indexing instead of foreach lets a callback add entries during the loop without an
        // invalid-enumerator exception; Count is read again on each pass, so an appended entry of
        // this type also runs.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.InvokeSafely(Engine, this, data);
    }

    /// <summary>
    /// An override that skips the base call keeps this kind's listeners from running.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
    /// <summary>
    /// Listeners see BaseEventData for every kind; the pointer, drag and scroll handlers pass a
    /// PointerEventData, which a listener must cast to.
    /// </summary>
    public virtual void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);
}
