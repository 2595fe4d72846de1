namespace Furrowfield;

/// <summary>A local notification as scheduled: texts, intent data, fire time (local) and daily repeat.</summary>
public sealed record ScheduledNotification(string Title, string Body, string Data, DateTime Time, bool RepeatEveryDay);
