using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// The characters the game's texts use (its localisation tables), so the host can build its font with
/// them ahead of drawing. Characters met while drawing are added too, so nothing stays missing for long.
/// </summary>
public static class FontGlyphs
{
    private static readonly HashSet<int> Codepoints = new();
    private static readonly object Gate = new();
    private static int _version;

    /// <summary>Bumped whenever a new character is added.</summary>
    public static int Version
    {
        get { lock (Gate) return _version; }
    }

    /// <summary>Adds every character of <paramref name="text"/>; true when any was new.</summary>
    public static bool Add(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        lock (Gate)
        {
            foreach (var r in text.EnumerateRunes())
                if (!Rune.IsControl(r) && Codepoints.Add(r.Value)) added = true;
            if (added) _version++;
        }
        return added;
    }

    public static void Add(IEnumerable<string> texts)
    {
        foreach (var t in texts) Add(t);
    }

    /// <summary>The characters asked for so far, in code point order.</summary>
    public static int[] Snapshot()
    {
        lock (Gate)
        {
            var a = Codepoints.ToArray();
            Array.Sort(a);
            return a;
        }
    }
}
