namespace Furrowfield.Engine;

/// <summary>
/// Calls listeners for chosen pointer events of its object. It takes only the events it has entries for;
/// the others go on to the objects above it. Entries are not copied with the object.
/// </summary>
public class EventTrigger : Behaviour, IPointerEventFilter,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NotCopied] private List<EventTriggerEntry> _triggers = new();

    public List<EventTriggerEntry> Triggers => _triggers;

    /// <summary>Adds a listener to the entry of <paramref name="type"/>, making the entry when there is none.</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = _triggers.FirstOrDefault(e => e.EventId == type);
        if (entry == null) _triggers.Add(entry = new EventTriggerEntry(type));
        entry.Callback.AddListener(listener);
    }

    public bool Accepts(EventTriggerType type)
    {
        foreach (var e in _triggers) if (e.EventId == type) return true;
        return false;
    }

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in _triggers.ToArray())
            if (e.EventId == type) e.Callback.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
}
