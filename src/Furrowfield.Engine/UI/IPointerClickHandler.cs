namespace Furrowfield.Engine;

/// <summary>A UI component told when the pointer goes down and up on it without being dragged elsewhere.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
