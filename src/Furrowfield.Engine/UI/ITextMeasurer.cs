using System.Text;

namespace Furrowfield.Engine;

/// <summary>Glyph metrics that text layout needs; the host gives one from its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> units.</summary>
    float Advance(Rune character, float fontSize);

    /// <summary>Distance between baselines at <paramref name="fontSize"/> units.</summary>
    float LineHeight(float fontSize);
}
