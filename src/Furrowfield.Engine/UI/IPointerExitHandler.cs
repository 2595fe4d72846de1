namespace Furrowfield.Engine;

/// <summary>A UI component told when the pointer leaves it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
