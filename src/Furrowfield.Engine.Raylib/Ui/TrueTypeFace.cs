using System.Buffers.Binary;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// A TrueType file read far enough to tell which characters it has (its character map, formats 4 and 12)
/// and where its baseline sits (the horizontal header's ascent and descent). Needs no window.
/// </summary>
internal sealed class TrueTypeFace
{
    private readonly byte[] _data;
    private readonly List<(uint Start, uint End, uint Glyph)> _groups = new(); // format 12
    private int _format4 = -1; // offset of a format 4 subtable, when there is no format 12
    private int _hmtx = -1, _metrics;

    private TrueTypeFace(string path, byte[] data)
    {
        Path = path;
        _data = data;
    }

    public string Path { get; }

    /// <summary>The file's bytes, as handed to the rasteriser.</summary>
    public byte[] Data => _data;

    public short Ascent { get; private set; }
    public short Descent { get; private set; }

    /// <summary>Where the baseline sits below the top of a line, as a share of the pixel height the
    /// rasteriser scales the face to (its ascent minus descent).</summary>
    public float BaselineShare => Ascent - Descent == 0 ? 0.8f : Ascent / (float)(Ascent - Descent);

    /// <summary>Reads a face; null (with the reason) when the file is missing or is not a TrueType font with a
    /// Unicode character map.</summary>
    public static TrueTypeFace? Load(string path, out string? error)
    {
        error = null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        var face = new TrueTypeFace(path, data);
        try
        {
            error = face.Parse();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = "the file is truncated";
        }
        return error == null ? face : null;
    }

    /// <summary>The glyph index of a character; 0 is the missing glyph.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        if (_groups.Count > 0)
        {
            int lo = 0, hi = _groups.Count - 1;
            uint cp = (uint)codepoint;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                var g = _groups[mid];
                if (cp < g.Start) hi = mid - 1;
                else if (cp > g.End) lo = mid + 1;
                else return (int)(g.Glyph + (cp - g.Start));
            }
            return 0;
        }
        return _format4 >= 0 && codepoint <= 0xFFFF ? Format4(codepoint) : 0;
    }

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>A glyph's advance in font units (the last long metric for glyphs past them).</summary>
    public int AdvanceUnits(int glyph)
    {
        if (_hmtx < 0 || _metrics == 0) return 0;
        int i = Math.Clamp(glyph, 0, _metrics - 1);
        return U16(_hmtx + 4 * i);
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));

    private string? Parse()
    {
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */) return "not a TrueType font";
        int tables = U16(4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            uint tag = U32(record);
            int offset = (int)U32(record + 8);
            if (tag == 0x636D6170) cmap = offset; // 'cmap'
            else if (tag == 0x68686561) hhea = offset; // 'hhea'
            else if (tag == 0x686D7478) hmtx = offset; // 'hmtx'
        }
        if (cmap < 0) return "no character map";
        if (hhea >= 0)
        {
            Ascent = S16(hhea + 4);
            Descent = S16(hhea + 6);
            _metrics = U16(hhea + 34);
            _hmtx = hmtx;
        }

        int best12 = -1, best4 = -1;
        int subtables = U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            int at = cmap + (int)U32(record + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(at);
            if (format == 12 && best12 < 0) best12 = at;
            else if (format == 4 && best4 < 0) best4 = at;
        }
        if (best12 >= 0)
        {
            uint groups = U32(best12 + 12);
            for (uint g = 0; g < groups; g++)
            {
                int at = best12 + 16 + (int)(12 * g);
                _groups.Add((U32(at), U32(at + 4), U32(at + 8)));
            }
            _groups.Sort((a, b) => a.Start.CompareTo(b.Start));
            return null;
        }
        if (best4 >= 0)
        {
            _format4 = best4;
            return null;
        }
        return "no Unicode character map";
    }

    private int Format4(int cp)
    {
        int t = _format4;
        int segments = U16(t + 6) / 2;
        int ends = t + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        int lo = 0, hi = segments - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + 2 * mid);
            if (cp > end) { lo = mid + 1; continue; }
            int start = U16(starts + 2 * mid);
            if (cp < start) { hi = mid - 1; continue; }
            int delta = S16(deltas + 2 * mid);
            int rangeAt = ranges + 2 * mid;
            int range = U16(rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int glyphAt = rangeAt + range + 2 * (cp - start);
            int glyph = U16(glyphAt);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
