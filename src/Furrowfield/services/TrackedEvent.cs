namespace Furrowfield;

/// <summary>An analytics event as sent to the publisher's SDK layer.</summary>
public sealed record TrackedEvent(string Kind, string Name, float Value, IReadOnlyDictionary<string, object>? Parameters = null);
