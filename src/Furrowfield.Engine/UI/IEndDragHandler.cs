namespace Furrowfield.Engine;

/// <summary>A UI component told when the pointer is released after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
