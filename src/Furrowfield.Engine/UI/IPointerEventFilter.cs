namespace Furrowfield.Engine;

/// <summary>A handler that takes only some of the events its interfaces name; the others pass on to its parents.</summary>
public interface IPointerEventFilter
{
    bool Accepts(EventTriggerType type);
}
