namespace Furrowfield.Engine;

/// <summary>Where the game's packaged content lives (the "content" folder beside the program).</summary>
public static class Content
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => _root = Path.GetFullPath(value);
    }

    /// <summary>The full path of a packaged file given by a path relative to the content folder, or null if it escapes it.</summary>
    public static string? PathOf(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The packaged files of a folder with an extension, by file name without extension.</summary>
    public static IReadOnlyDictionary<string, string> Catalog(string folder, string extension)
    {
        var dir = PathOf(folder);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (dir == null || !Directory.Exists(dir)) return result;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            result.TryAdd(Path.GetFileNameWithoutExtension(f), f);
        return result;
    }
}
