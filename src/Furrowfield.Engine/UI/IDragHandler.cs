namespace Furrowfield.Engine;

/// <summary>A UI component told when the pointer moves while it is dragged.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
