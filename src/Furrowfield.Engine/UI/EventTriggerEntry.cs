namespace Furrowfield.Engine;

/// <summary>One pointer event of an <see cref="EventTrigger"/> and what it calls.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(EventTriggerType eventId) => EventId = eventId;

    public EventTriggerType EventId { get; }

    public PointerEvent Callback { get; } = new();
}
