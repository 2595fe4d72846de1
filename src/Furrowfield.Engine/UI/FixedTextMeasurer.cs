using System.Text;

namespace Furrowfield.Engine;

/// <summary>Metrics without a font: every character the same width (half the size by default).</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static FixedTextMeasurer Default { get; } = new();

    public FixedTextMeasurer(float advancePerSize = 0.5f, float lineHeightPerSize = 1.2f)
    {
        AdvancePerSize = advancePerSize;
        LineHeightPerSize = lineHeightPerSize;
    }

    public float AdvancePerSize { get; }
    public float LineHeightPerSize { get; }

    public float Advance(Rune character, float fontSize) => character.Value == '\n' ? 0f : AdvancePerSize * fontSize;

    public float LineHeight(float fontSize) => LineHeightPerSize * fontSize;
}
