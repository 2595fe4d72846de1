using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Passes its drags and scrolls to the scroll view around it, so a control inside the view does not swallow them.</summary>
public class FixedScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollRect? MainScroll;

    protected override void Awake() => MainScroll = GetComponentInParent<ScrollRect>(true);

    public void OnBeginDrag(PointerEventData eventData) => MainScroll?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => MainScroll?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => MainScroll?.OnEndDrag(eventData);

    public void OnScroll(PointerEventData eventData) => MainScroll?.OnScroll(eventData);
}
