/*
 * Loads the loot-to-template table from the content on first use, checks it once and answers later
 * look-ups from the kept result.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Which animal template a loot is placed with (content/worlds/animal_templates.json).</summary>
public static class AnimalTemplates
{
    public const string FileName = "animal_templates";
    public const string Beehive = "Beehive";
    /// <summary>
    /// Guards _default, so threads asking at the same moment load the table once.
    /// </summary>
    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, string>? _default;

    public static IReadOnlyDictionary<string, string> Default
    {
        get
        {
            // When Load throws, _default stays null and the next read tries again.
            lock (Gate) return _default ??= Load();
        }
    }

    private static IReadOnlyDictionary<string, string> Load()
    {
        var files = Content.Catalog("worlds", ".json");
        if (!files.TryGetValue(FileName, out var path)) throw new ContentException($"worlds/{FileName}.json: the animal templates table is missing");
        var table = ContentJson.Parse<Dictionary<string, string>>(File.ReadAllText(path), $"worlds/{FileName}.json");
        // A loot listed with a blank template stops the load here, whereas a loot that is not
        // listed only makes For answer null.
        foreach (var (loot, template) in table)
            if (string.IsNullOrWhiteSpace(template))
                throw new ContentException($"worlds/{FileName}.json: the loot '{loot}' names no template");
        return table;
    }

    /// <summary>The template placed for <paramref name="loot"/>; null when the table has none.</summary>
    public static string? For(string loot) => Default.TryGetValue(loot, out var t) ? t : null;
}
