namespace Furrowfield.Engine;

/// <summary>A field that copies of an object leave at its constructor value (run-time state, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
