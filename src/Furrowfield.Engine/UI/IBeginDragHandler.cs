namespace Furrowfield.Engine;

/// <summary>A UI component told when a press on it moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
