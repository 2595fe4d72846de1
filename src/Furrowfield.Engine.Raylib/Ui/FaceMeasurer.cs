using System.Text;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The advances <see cref="UiFont"/> draws with, read from the faces' metrics instead of a rasterised atlas, so
/// that texts can be laid out as the window would without one: each character from its face in the chain,
/// scaled as the rasteriser scales it (the face's ascent to descent spans the atlas size), '?' for a character
/// no face has.
/// </summary>
internal sealed class FaceMeasurer : ITextMeasurer
{
    private readonly FontChain _chain;
    private readonly int _baseSize;
    private readonly Dictionary<int, float> _advances = new();

    public FaceMeasurer(FontChain chain, int baseSize = UiFont.BaseSize)
    {
        _chain = chain;
        _baseSize = baseSize;
    }

    /// <summary>The advance at the atlas size, in whole pixels as the atlas keeps it.</summary>
    public float AtlasAdvance(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var known)) return known;
        int f = _chain.FaceOf(codepoint);
        float advance;
        if (f < 0) advance = codepoint == '?' ? _baseSize * 0.5f : AtlasAdvance('?');
        else
        {
            var face = _chain.Faces[f];
            float scale = _baseSize / (float)(face.Ascent - face.Descent);
            advance = (int)(face.AdvanceUnits(face.GlyphIndex(codepoint)) * scale);
        }
        _advances[codepoint] = advance;
        return advance;
    }

    public float Advance(Rune character, float fontSize) => AtlasAdvance(character.Value) * fontSize / _baseSize;

    public float LineHeight(float fontSize) => fontSize * 1.15f;
}
