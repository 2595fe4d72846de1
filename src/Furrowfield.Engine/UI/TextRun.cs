namespace Furrowfield.Engine;

/// <summary>A stretch of text in one colour; a null colour means the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color);
