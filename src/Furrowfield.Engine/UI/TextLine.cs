namespace Furrowfield.Engine;

/// <summary>One laid-out line: its spans, left edge, top edge (y up) and width, in the text's own space.</summary>
public sealed record TextLine(IReadOnlyList<TextSpan> Spans, float X, float Top, float Width)
{
    public string Text => string.Concat(Spans.Select(s => s.Text));
}
