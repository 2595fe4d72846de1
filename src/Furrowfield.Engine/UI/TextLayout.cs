using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// Breaks a text into lines within its rectangle and places them by its alignment. Lines break at
/// newlines and, when wrapping, before a word that would pass the right edge (a word wider than the
/// rectangle breaks between characters). Han and kana break between any two characters. No line starts
/// with closing punctuation (、。，！？」』） and the like) or ends with opening punctuation when a break
/// elsewhere is possible. Text taller than the rectangle overflows it.
/// </summary>
public sealed class TextLayout
{
    private readonly record struct Glyph(Rune Rune, Color Color, float Advance);

    private TextLayout(List<TextLine> lines, float lineHeight)
    {
        Lines = lines;
        LineHeight = lineHeight;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public float LineHeight { get; }

    /// <summary>The widest line.</summary>
    public float Width => Lines.Count == 0 ? 0f : Lines.Max(l => l.Width);

    public float Height => Lines.Count * LineHeight;

    public static TextLayout Build(Text text, ITextMeasurer measurer) =>
        Build(text.Runs, text.Color, text.FontSize, text.RectTransform.Rect, text.Alignment, text.Wrap, text.LineSpacing, measurer);

    public static TextLayout Build(IReadOnlyList<TextRun> runs, Color baseColor, float fontSize, Rect rect,
        TextAnchor alignment, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        float maxWidth = wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        var rows = new List<List<Glyph>>();
        var row = new List<Glyph>();
        float width = 0f;
        int breakAt = -1; // index of the last glyph of the row a new line may start with

        foreach (var run in runs)
        {
            // a tag's colour replaces the text's; the text's alpha still fades it
            var colour = run.Color is { } c ? c.WithAlpha(c.A * baseColor.A) : baseColor;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value == '\r') continue;
                if (rune.Value == '\n')
                {
                    rows.Add(row);
                    row = new List<Glyph>();
                    width = 0f;
                    breakAt = -1;
                    continue;
                }
                var g = new Glyph(rune, colour, measurer.Advance(rune, fontSize));
                bool space = IsBreakingSpace(rune);
                bool breakBefore = row.Count > 0 && BreaksBetween(row[^1].Rune, rune);
                if (!space && row.Count > 0 && width + g.Advance > maxWidth + 1e-3f)
                {
                    // where the new line starts: here, else at the last break, else between characters
                    // (taking the last one along when this one may not start a line)
                    int at = breakBefore ? row.Count
                        : breakAt > 0 ? breakAt
                        : IsClosing(rune) && row.Count > 1 ? row.Count - 1
                        : row.Count;
                    var rest = row.GetRange(at, row.Count - at);
                    row.RemoveRange(at, row.Count - at);
                    rows.Add(row);
                    row = rest;
                    width = rest.Sum(x => x.Advance);
                    breakAt = -1;
                    breakBefore = false;
                }
                if (breakBefore) breakAt = row.Count;
                row.Add(g);
                width += g.Advance;
                if (space) breakAt = row.Count;
            }
        }
        rows.Add(row);

        float lineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        float total = rows.Count * lineHeight;
        float top = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };

        var lines = new List<TextLine>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var glyphs = rows[i];
            int count = glyphs.Count;
            while (count > 0 && Rune.IsWhiteSpace(glyphs[count - 1].Rune)) count--;
            float w = 0f;
            for (int k = 0; k < count; k++) w += glyphs[k].Advance;
            float x = alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.XMin,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            lines.Add(new TextLine(Spans(glyphs, count, x), x, top - i * lineHeight, w));
        }
        return new TextLayout(lines, lineHeight);
    }

    /// <summary>A space a line may break at: white space other than the no-break spaces.</summary>
    internal static bool IsBreakingSpace(Rune r) =>
        Rune.IsWhiteSpace(r) && r.Value is not (0x00A0 or 0x2007 or 0x202F or 0x2060 or 0xFEFF);

    /// <summary>Whether a line may break between two characters without a space: next to Han or kana,
    /// except before closing or after opening punctuation.</summary>
    internal static bool BreaksBetween(Rune before, Rune after) =>
        !IsClosing(after) && !IsOpening(before) && !Rune.IsWhiteSpace(after) && (IsIdeographic(before) || IsIdeographic(after));

    /// <summary>Han, kana and the CJK symbols and full-width forms written among them.</summary>
    internal static bool IsIdeographic(Rune r)
    {
        int c = r.Value;
        return c is >= 0x3000 and <= 0x30FF   // CJK symbols and punctuation, hiragana, katakana
            or >= 0x31F0 and <= 0x31FF        // katakana phonetic extensions
            or >= 0x3400 and <= 0x4DBF        // Han extension A
            or >= 0x4E00 and <= 0x9FFF        // Han
            or >= 0xF900 and <= 0xFAFF        // Han compatibility
            or >= 0xFF00 and <= 0xFFEF        // full-width and half-width forms
            or >= 0x20000 and <= 0x3FFFF;     // Han supplementary planes
    }

    private const string Closing = "、。，．！？：；」』）】〕〉》］｝〟,.!?:;)]}";
    private const string Opening = "「『（【〔〈《［｛〝([{";

    internal static bool IsClosing(Rune r) => r.IsBmp && Closing.Contains((char)r.Value);

    internal static bool IsOpening(Rune r) => r.IsBmp && Opening.Contains((char)r.Value);

    private static List<TextSpan> Spans(List<Glyph> glyphs, int count, float x)
    {
        var spans = new List<TextSpan>();
        var sb = new StringBuilder();
        float start = x, w = 0f;
        Color colour = default;
        for (int k = 0; k < count; k++)
        {
            var g = glyphs[k];
            if (sb.Length > 0 && g.Color != colour)
            {
                spans.Add(new TextSpan(sb.ToString(), colour, start, w));
                sb.Clear();
                start += w;
                w = 0f;
            }
            colour = g.Color;
            sb.Append(g.Rune.ToString());
            w += g.Advance;
        }
        if (sb.Length > 0) spans.Add(new TextSpan(sb.ToString(), colour, start, w));
        return spans;
    }
}
