namespace Furrowfield.Engine;

/// <summary>Part of a laid-out line in one colour, starting at <see cref="X"/> in the text's own space.</summary>
public readonly record struct TextSpan(string Text, Color Color, float X, float Width);
