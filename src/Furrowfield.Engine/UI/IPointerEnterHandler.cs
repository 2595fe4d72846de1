namespace Furrowfield.Engine;

/// <summary>A UI component told when the pointer comes over it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
