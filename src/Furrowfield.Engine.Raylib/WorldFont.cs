using System.Text;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The font of texts in the world: the packaged faces (<see cref="FontChain.WorldFaces"/>, bold Latin first, then
/// DejaVu Sans from the system font folders), with the characters the game asked for (<see cref="FontGlyphs"/>)
/// and those met while drawing; raylib's own when no face can be read. Needs a window.
/// </summary>
internal sealed class WorldFont : IDisposable
{
    public const int BaseSize = 48;

    private static readonly int[] BaseCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1))
        .Concat([0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]).ToArray();

    private readonly FontChain _chain;
    private readonly HashSet<int> _wanted = new(BaseCodepoints);
    private readonly HashSet<int> _loaded = new();
    private readonly HashSet<int> _missing = new();
    private int _glyphsVersion = -1;
    private bool _owned;

    public WorldFont()
    {
        _chain = FontChain.Packaged(FontChain.WorldFaces, UiFont.FindTrueTypeFont());
        Reload();
    }

    public Raylib_cs.Font Font { get; private set; }

    /// <summary>Makes sure the atlas holds the text's characters; counts those no face has (drawn as '?').</summary>
    public void Prepare(string text)
    {
        if (!_owned) return;
        int v = FontGlyphs.Version;
        bool rebuild = false;
        if (v != _glyphsVersion)
        {
            _glyphsVersion = v;
            foreach (var cp in FontGlyphs.Snapshot()) rebuild |= Want(cp);
        }
        foreach (var r in text.EnumerateRunes())
        {
            if (Rune.IsControl(r) || Rune.IsWhiteSpace(r)) continue;
            rebuild |= Want(r.Value);
        }
        if (rebuild)
        {
            Rlgl.DrawRenderBatchActive();
            Reload();
        }
        foreach (var r in text.EnumerateRunes())
            if (_missing.Contains(r.Value)) MissingGlyphs.Count(r.Value);
    }

    private bool Want(int cp)
    {
        if (_loaded.Contains(cp) || _missing.Contains(cp)) return false;
        if (_chain.FaceOf(cp) < 0)
        {
            _missing.Add(cp);
            return false;
        }
        return _wanted.Add(cp);
    }

    private void Reload()
    {
        _glyphsVersion = FontGlyphs.Version;
        foreach (var cp in FontGlyphs.Snapshot())
            if (!Rune.IsValid(cp) || !Rune.IsControl(new Rune(cp))) Want(cp);
        var codepoints = _wanted.Order().ToArray();
        bool owned = false;
        var font = _chain.Faces.Count > 0 ? _chain.Build(BaseSize, codepoints, out owned) : RL.GetFontDefault();
        if (!owned)
        {
            if (!_owned) Font = RL.GetFontDefault();
            return;
        }
        Dispose();
        Font = font;
        _owned = true;
        RL.SetTextureFilter(Font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _loaded.Clear();
        foreach (var cp in codepoints)
            if (_chain.FaceOf(cp) >= 0) _loaded.Add(cp);
            else _missing.Add(cp);
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
        _owned = false;
    }
}
