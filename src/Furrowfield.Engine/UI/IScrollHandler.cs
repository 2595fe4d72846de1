namespace Furrowfield.Engine;

/// <summary>A UI component told when the wheel turns over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
