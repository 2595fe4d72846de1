using System.Diagnostics;
using System.Runtime.InteropServices;
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Faces tried in order: a character comes from the first face whose character map has it. The packaged
/// faces come first (content/fonts), a face found in the system font folders last. Builds one raylib font
/// whose atlas holds every asked-for character, each rasterised from its own face on the first face's
/// baseline. Reading the faces needs no window; <see cref="Build"/> does.
/// </summary>
internal sealed class FontChain
{
    /// <summary>The packaged UI faces: Latin, Greek and Cyrillic, then Han, kana and Hangul.</summary>
    public static readonly string[] UiFaces = ["fonts/DejaVuSans.ttf", "fonts/DroidSansFallback.ttf"];

    /// <summary>The packaged world faces (bold letters over the world), then the same fallback.</summary>
    public static readonly string[] WorldFaces = ["fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans.ttf", "fonts/DroidSansFallback.ttf"];

    private static readonly Dictionary<string, TrueTypeFace?> Cache = new(StringComparer.Ordinal);

    private readonly List<TrueTypeFace> _faces;

    public FontChain(IEnumerable<TrueTypeFace> faces) => _faces = faces.ToList();

    public IReadOnlyList<TrueTypeFace> Faces => _faces;

    /// <summary>The packaged faces that load, then the system's DejaVu Sans when it is not already among them.</summary>
    public static FontChain Packaged(IEnumerable<string> contentPaths, string? systemFallback)
    {
        var faces = new List<TrueTypeFace>();
        foreach (var relative in contentPaths)
            if (Content.PathOf(relative) is { } path && Face(path) is { } face) faces.Add(face);
        bool packagedAlready = systemFallback != null
            && faces.Any(f => string.Equals(System.IO.Path.GetFileName(f.Path), System.IO.Path.GetFileName(systemFallback), StringComparison.Ordinal));
        if (systemFallback != null && !packagedAlready && Face(systemFallback) is { } fallback) faces.Add(fallback);
        if (faces.Count == 0) Log.Warning("No font face could be read; texts use the built-in font.");
        return new FontChain(faces);
    }

    /// <summary>A face read once per process (the files are large; both fonts share them).</summary>
    private static TrueTypeFace? Face(string path)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var known)) return known;
            TrueTypeFace? face = null;
            if (File.Exists(path))
            {
                face = TrueTypeFace.Load(path, out var error);
                if (face == null) Log.Warning($"Font '{path}' was not read: {error}");
            }
            Cache[path] = face;
            return face;
        }
    }

    /// <summary>The index of the first face with the character, or -1 when none has it.</summary>
    public int FaceOf(int codepoint)
    {
        for (int i = 0; i < _faces.Count; i++)
            if (_faces[i].Has(codepoint)) return i;
        return -1;
    }

    /// <summary>How long the last <see cref="Build"/> took.</summary>
    public TimeSpan LastBuildTime { get; private set; }

    /// <summary>
    /// One font at <paramref name="baseSize"/> pixels holding those of <paramref name="codepoints"/> some face
    /// has (the others are left out; '?' stands for them when drawn). Default font when nothing loads.
    /// </summary>
    public unsafe Raylib_cs.Font Build(int baseSize, IReadOnlyCollection<int> codepoints, out bool owned)
    {
        var watch = Stopwatch.StartNew();
        owned = false;
        var byFace = new List<int>[_faces.Count];
        for (int i = 0; i < byFace.Length; i++) byFace[i] = new List<int>();
        foreach (var cp in codepoints)
        {
            int f = FaceOf(cp);
            if (f >= 0) byFace[f].Add(cp);
        }

        var parts = new List<(IntPtr Glyphs, int Count, int Shift)>();
        int total = 0;
        float baseline = _faces.Count > 0 ? _faces[0].BaselineShare * baseSize : 0f;
        try
        {
            for (int i = 0; i < _faces.Count; i++)
            {
                if (byFace[i].Count == 0) continue;
                var cps = byFace[i].ToArray();
                var data = _faces[i].Data;
                Raylib_cs.GlyphInfo* glyphs;
                fixed (byte* d = data)
                fixed (int* c = cps)
                    glyphs = RL.LoadFontData(d, data.Length, baseSize, c, cps.Length, Raylib_cs.FontType.Default);
                if (glyphs == null)
                {
                    Log.Warning($"Font '{_faces[i].Path}' gave no glyphs");
                    continue;
                }
                int shift = (int)MathF.Round(baseline - _faces[i].BaselineShare * baseSize);
                // the rasteriser leaves blank glyphs other than the space without an advance (the no-break
                // space among them): take it from the face's metrics
                var face = _faces[i];
                float scale = baseSize / (float)(face.Ascent - face.Descent);
                for (int k = 0; k < cps.Length; k++)
                    if (glyphs[k].AdvanceX == 0)
                        glyphs[k].AdvanceX = (int)(face.AdvanceUnits(face.GlyphIndex(cps[k])) * scale);
                parts.Add(((IntPtr)glyphs, cps.Length, shift));
                total += cps.Length;
            }
            if (total == 0) return RL.GetFontDefault();

            var all = (Raylib_cs.GlyphInfo*)RL.MemAlloc((uint)(total * sizeof(Raylib_cs.GlyphInfo)));
            int n = 0;
            foreach (var (ptr, count, shift) in parts)
            {
                var glyphs = (Raylib_cs.GlyphInfo*)ptr;
                for (int k = 0; k < count; k++)
                {
                    all[n] = glyphs[k];
                    all[n].OffsetY += shift;
                    n++;
                }
                RL.MemFree(glyphs); // the images now belong to the merged array
            }
            parts.Clear();

            const int padding = 4;
            Raylib_cs.Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(all, &recs, total, baseSize, padding, 0);
            var font = new Raylib_cs.Font
            {
                BaseSize = baseSize,
                GlyphCount = total,
                GlyphPadding = padding,
                Glyphs = all,
                Recs = recs,
                Texture = RL.LoadTextureFromImage(atlas),
            };
            RL.UnloadImage(atlas);
            if (font.Texture.Id == 0)
            {
                RL.UnloadFont(font);
                Log.Warning("The font atlas could not be uploaded; texts use the built-in font.");
                return RL.GetFontDefault();
            }
            owned = true;
            return font;
        }
        finally
        {
            foreach (var (ptr, count, _) in parts) RL.UnloadFontData((Raylib_cs.GlyphInfo*)ptr, count);
            LastBuildTime = watch.Elapsed;
        }
    }
}

/// <summary>Characters drawn without a glyph of their own (as '?'), counted for the window host and logged once each.</summary>
public static class MissingGlyphs
{
    private static readonly HashSet<int> Logged = new();
    private static int _drawn;

    /// <summary>Characters drawn as '?' since the last <see cref="Reset"/>.</summary>
    public static int Drawn => Volatile.Read(ref _drawn);

    public static void Reset() => Interlocked.Exchange(ref _drawn, 0);

    internal static void Count(int codepoint)
    {
        Interlocked.Increment(ref _drawn);
        bool first;
        lock (Logged) first = Logged.Add(codepoint);
        if (first) Log.Warning($"No font has the character U+{codepoint:X4}; it is drawn as '?'.");
    }
}
