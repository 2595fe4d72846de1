using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The crop definitions, read from the packaged content/crops folder (JSON arrays of definitions) and
/// looked up by crop name. Definitions are checked when they load; a bad one stops the load with a
/// message naming the file and the entry.
/// </summary>
public sealed class CropRegistry
{
    private static CropRegistry? _default;
    private static readonly object Gate = new();

    private readonly Dictionary<string, CropData> _byName = new(StringComparer.Ordinal);
    private readonly List<CropData> _all = new();

    /// <summary>The registry of the packaged content, loaded on first use.</summary>
    public static CropRegistry Default
    {
        get { lock (Gate) return _default ??= FromFiles(Content.Catalog("crops", ".json").Values); }
        set { lock (Gate) _default = value; }
    }

    /// <summary>Forgets the registry of the packaged content, so the next use reads it again.</summary>
    internal static void ResetDefault()
    {
        lock (Gate) _default = null;
    }

    public IReadOnlyList<CropData> All => _all;

    public int Count => _all.Count;

    /// <summary>The definition of a crop name, or null.</summary>
    public CropData? Get(string? cropName) =>
        cropName != null && _byName.TryGetValue(cropName, out var data) ? data : null;

    public bool Contains(string? cropName) => Get(cropName) != null;

    public static CropRegistry FromFiles(IEnumerable<string> paths)
    {
        var registry = new CropRegistry();
        foreach (var path in paths.Order(StringComparer.Ordinal))
            registry.AddText(File.ReadAllText(path), "crops/" + Path.GetFileName(path));
        return registry;
    }

    /// <summary>A registry of definitions given as text, by file name (tests and tools).</summary>
    public static CropRegistry FromTexts(IReadOnlyDictionary<string, string> texts)
    {
        var registry = new CropRegistry();
        foreach (var (file, text) in texts.OrderBy(t => t.Key, StringComparer.Ordinal)) registry.AddText(text, file);
        return registry;
    }

    /// <summary>Adds the definitions of one file.</summary>
    public void AddText(string text, string file)
    {
        var entries = ContentJson.Parse<List<CropData?>>(text, file);
        for (int i = 0; i < entries.Count; i++)
        {
            var data = entries[i] ?? throw new ContentException($"{file}: entry {i} is empty");
            Validate(data, file, i);
            if (!_byName.TryAdd(data.cropName, data))
                throw new ContentException($"{file}: crop '{data.cropName}' is defined twice");
            _all.Add(data);
        }
    }

    private static void Validate(CropData data, string file, int index)
    {
        if (string.IsNullOrWhiteSpace(data.cropName)) throw new ContentException($"{file}: entry {index} has no cropName");
        string where = $"{file}: crop '{data.cropName}'";
        if (!Enum.IsDefined(data.CropType)) throw new ContentException($"{where}: unknown CropType {data.CropType}");
        if (data.Timers is not { Length: 3 }) throw new ContentException($"{where}: Timers needs 3 values (seed, water, harvest)");
        if (data.Timers.Any(t => !(t >= 0f) || float.IsInfinity(t))) throw new ContentException($"{where}: Timers must be 0 or more");
        if (data.DropAmount == null || data.DropAmount.Min < 0 || data.DropAmount.Max < data.DropAmount.Min)
            throw new ContentException($"{where}: DropAmount needs 0 <= Min <= Max");
        if (data.DropValue < 0) throw new ContentException($"{where}: DropValue must be 0 or more");
        if (!(data.DropGenericTime >= 0f)) throw new ContentException($"{where}: DropGenericTime must be 0 or more");
        if (!(data.DropSpriteScale > 0f)) throw new ContentException($"{where}: DropSpriteScale must be above 0");
        if (!float.IsFinite(data.LevelExtraValue) || data.LevelExtraValue < 0f) throw new ContentException($"{where}: LevelExtraValue must be 0 or more");
        data.Prefabs ??= Array.Empty<string>();
        if (string.IsNullOrEmpty(data.TrackingName)) data.TrackingName = data.cropName;
    }
}
