namespace Furrowfield.Engine;

/// <summary>
/// Sprites by name: PNG files of a folder (named by their path below it without the extension, "icons/coin",
/// and by their file name alone, "coin", when no other file has it) and sprites made in code.
/// </summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The game's sprites.</summary>
    public static SpriteRegistry Shared { get; } = new();

    public int Count
    {
        get { lock (_gate) return _byName.Count; }
    }

    /// <summary>Registers every PNG file under <paramref name="folder"/>; returns how many loaded. Unreadable files are logged and skipped.</summary>
    public int LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Sprite folder '{folder}' does not exist.");
            return 0;
        }
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        int loaded = 0;
        var shortNames = new Dictionary<string, int>(StringComparer.Ordinal);
        var sprites = new List<(string Path, string Short, Sprite Sprite)>();
        foreach (var file in files)
        {
            Sprite sprite;
            string rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            string name = rel[..^Path.GetExtension(rel).Length];
            try { sprite = Sprite.FromFile(file, name); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"Sprite file '{file}' skipped: {e.Message}");
                continue;
            }
            string shortName = Path.GetFileNameWithoutExtension(file);
            shortNames[shortName] = shortNames.GetValueOrDefault(shortName) + 1;
            sprites.Add((name, shortName, sprite));
            loaded++;
        }
        lock (_gate)
        {
            foreach (var (name, shortName, sprite) in sprites)
            {
                _byName[name] = sprite;
                if (shortName == name) continue;
                if (shortNames[shortName] > 1 || _ambiguous.Contains(shortName)) { _ambiguous.Add(shortName); continue; }
                _byName.TryAdd(shortName, sprite);
            }
        }
        return loaded;
    }

    /// <summary>Registers one PNG file under <paramref name="name"/> (the file name without extension when null).</summary>
    public Sprite LoadFile(string path, string? name = null) => Register(Sprite.FromFile(path, name));

    /// <summary>Adds or replaces a sprite under its name.</summary>
    public Sprite Register(Sprite sprite)
    {
        lock (_gate) _byName[sprite.Name] = sprite;
        return sprite;
    }

    /// <summary>Paints and registers a sprite made in code.</summary>
    public Sprite Add(string name, int width, int height, Func<int, int, Color> paint) =>
        Register(Sprite.Create(name, width, height, paint));

    public bool TryGet(string name, out Sprite sprite)
    {
        lock (_gate) return _byName.TryGetValue(name, out sprite!);
    }

    /// <summary>The sprite of that name, or null (logged once per name) when there is none.</summary>
    public Sprite? Get(string name)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var s)) return s;
            if (!_reportedMissing.Add(name)) return null;
        }
        Log.Warning($"No sprite named '{name}'.");
        return null;
    }

    public bool Contains(string name)
    {
        lock (_gate) return _byName.ContainsKey(name);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _byName.Clear();
            _ambiguous.Clear();
            _reportedMissing.Clear();
        }
    }
}
