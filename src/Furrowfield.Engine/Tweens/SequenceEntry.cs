namespace Furrowfield.Engine;

/// <summary>One step of a sequence: a tween or a callback placed at a time.</summary>
internal readonly record struct SequenceEntry(float Start, Tween? Tween, Action? Callback);
