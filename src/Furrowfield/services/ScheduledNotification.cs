namespace Furrowfield;

/// <summary>
/// A local notification as scheduled: texts, intent data, fire time (local) and daily repeat; it is sent on the
/// channel "default" with the small icon "icon_small" in the game's accent colour.
/// </summary>
public sealed record ScheduledNotification(string Title, string Body, string Data, DateTime Time, bool RepeatEveryDay);
