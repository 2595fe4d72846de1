using System.Text;
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The font UI texts are drawn with: the packaged faces (<see cref="FontChain.UiFaces"/>, then DejaVu Sans from
/// the system font folders), rasterised into one atlas with the characters the game asked for
/// (<see cref="FontGlyphs"/>, the whole string table at start) and those met while drawing; raylib's built-in
/// font (ASCII only) when no face can be read. A character no face has is drawn as '?'. Needs a window.
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 64;

    private static readonly string[] FontNames = ["DejaVuSans.ttf"];

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/usr/share/fonts",
    ];

    private readonly FontChain _chain;
    private readonly HashSet<int> _loaded = new();
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _missing = new();
    private readonly Dictionary<int, int> _glyphIndex = new();
    private Raylib_cs.Font _font;
    private bool _ownsFont;
    private int _glyphsVersion = -1;
    private bool _dirty; // a character was wanted that the atlas lacks

    /// <param name="path">A face to use alone instead of the packaged chain.</param>
    public UiFont(string? path = null)
    {
        if (path != null) _chain = new FontChain(TrueTypeFace.Load(path, out _) is { } face ? [face] : []);
        else _chain = FontChain.Packaged(FontChain.UiFaces, FindTrueTypeFont());
        foreach (var cp in BaseCodepoints()) _wanted.Add(cp);
        Reload();
    }

    public bool IsTrueType => _ownsFont;

    /// <summary>The first face of the chain.</summary>
    public string? Path => _chain.Faces.Count > 0 ? _chain.Faces[0].Path : null;

    public Raylib_cs.Font Font => _font;

    internal FontChain Chain => _chain;

    /// <summary>The first DejaVu Sans in the usual font folders (then the user's own), or null.</summary>
    public static string? FindTrueTypeFont()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = FontFolders.Concat([System.IO.Path.Combine(home, ".local/share/fonts"), System.IO.Path.Combine(home, ".fonts")]);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var name in FontNames)
            {
                var direct = System.IO.Path.Combine(folder, name);
                if (File.Exists(direct)) return direct;
            }
        }
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var name in FontNames)
                {
                    var found = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (found != null) return found;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the usual typographic marks.</summary>
    private static IEnumerable<int> BaseCodepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 160; c < 384; c++) yield return c;
        foreach (var c in "–—‘’‚“”„•…‰‹›€™°×÷−") yield return c;
    }

    /// <summary>Notes a character to draw; a new one is added at the next <see cref="Refresh"/>.</summary>
    /// <summary>Notes a character to draw; true when it is new and the atlas must be built again to hold it.</summary>
    public bool Want(Rune r)
    {
        if (!_ownsFont || _loaded.Contains(r.Value) || _missing.Contains(r.Value) || Rune.IsControl(r)) return false;
        if (_chain.FaceOf(r.Value) < 0)
        {
            _missing.Add(r.Value);
            return false;
        }
        if (_wanted.Add(r.Value)) _dirty = true;
        return _dirty;
    }

    /// <summary>Rebuilds the font when the game asked for new characters or new ones were met.</summary>
    public void Refresh()
    {
        if (_chain.Faces.Count == 0) return;
        int v = FontGlyphs.Version;
        if (v != _glyphsVersion)
        {
            _glyphsVersion = v;
            foreach (var cp in FontGlyphs.Snapshot()) _wanted.Add(cp);
            _dirty = true;
        }
        if (!_dirty) return;
        _dirty = false;
        if (_wanted.IsSubsetOf(_loaded)) return;
        Reload();
    }

    /// <summary>How long the last atlas build took.</summary>
    public TimeSpan LastBuildTime => _chain.LastBuildTime;

    private void Reload()
    {
        _glyphsVersion = FontGlyphs.Version;
        foreach (var cp in FontGlyphs.Snapshot()) _wanted.Add(cp);
        _wanted.RemoveWhere(cp => Rune.IsValid(cp) && Rune.IsControl(new Rune(cp)));
        if (_chain.Faces.Count > 0)
        {
            var codepoints = _wanted.Order().ToArray();
            var font = _chain.Build(BaseSize, codepoints, out bool owned);
            if (owned)
            {
                Unload();
                _font = font;
                _ownsFont = true;
                RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
                _loaded.Clear();
                _missing.Clear();
                foreach (var cp in codepoints)
                    if (_chain.FaceOf(cp) >= 0) _loaded.Add(cp);
                    else _missing.Add(cp);
                _wanted.ExceptWith(_missing);
                IndexGlyphs();
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"UI font atlas: {_loaded.Count} characters from {_chain.Faces.Count} faces in {LastBuildTime.TotalMilliseconds:F0} ms"));
                return;
            }
            Log.Warning("The UI font did not load; UI texts use the built-in font.");
        }
        if (!_ownsFont && _font.GlyphCount == 0)
        {
            _font = RL.GetFontDefault();
            IndexGlyphs();
        }
    }

    private void IndexGlyphs()
    {
        _glyphIndex.Clear();
        for (int i = 0; i < _font.GlyphCount; i++) _glyphIndex.TryAdd(_font.Glyphs[i].Value, i);
    }

    /// <summary>The glyph drawn for a character: its own, else '?', else the first.</summary>
    public int GlyphIndex(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out var i) ? i : _glyphIndex.TryGetValue('?', out var q) ? q : 0;

    /// <summary>The glyph a character is drawn with; one drawn without its own is counted.</summary>
    public int DrawnGlyphIndex(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var i)) return i;
        MissingGlyphs.Count(codepoint);
        return GlyphIndex(codepoint);
    }

    public float Scale(float fontSize) => fontSize / _font.BaseSize;

    public float Advance(Rune character, float fontSize)
    {
        if (_font.GlyphCount == 0) return fontSize * 0.5f;
        int i = GlyphIndex(character.Value);
        var g = _font.Glyphs[i];
        float advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        // the built-in font leaves a one-pixel gap between characters
        if (!_ownsFont) advance += 1f;
        return advance * Scale(fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    private void Unload()
    {
        if (_ownsFont) RL.UnloadFont(_font);
        _ownsFont = false;
        _font = default;
    }

    public void Dispose() => Unload();
}
