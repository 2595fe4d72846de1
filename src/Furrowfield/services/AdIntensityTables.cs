/*
 * Loads the rewarded-ad intensity lists from JSON and hands them to the game controller. ApplyTo
 * finds and reads the content file, and Parse checks the text and turns each list into an
 * RVIntensityData. All five tables are parsed before the first one is assigned, so a fault throws
 * ContentException and leaves the controller as it was.
 */
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The game controller's five rewarded-ad intensity tables, from content/tuning/ad_intensity.json.</summary>
public static class AdIntensityTables
{
    public const string File = "tuning/ad_intensity.json";

    /// <summary>
    /// The JSON keys are these member names, matched case-sensitively, so renaming a controller
    /// member also changes the key the file must use. ApplyTo picks tables by position here, so a
    /// reordering must be made in both places.
    /// </summary>
    private static readonly string[] Names =
    {
        nameof(GameController.FishRVIntensityData), nameof(GameController.AnimalDropRVIntensityData),
        nameof(GameController.UnicornRVIntensityData), nameof(GameController.DropBonusRVIntensityData),
        nameof(GameController.GoldenToolRVIntensityData),
    };

    public static void ApplyTo(GameController controller)
    {
        var path = Content.PathOf(File);
        if (path == null || !System.IO.File.Exists(path)) throw new ContentException($"{File}: the ad intensity tables are missing");
        var tables = Parse(System.IO.File.ReadAllText(path), File);
        // A table absent from the file is no error: the controller's member is then set to null,
        // replacing whatever it held.
        controller.FishRVIntensityData = tables.GetValueOrDefault(Names[0]);
        controller.AnimalDropRVIntensityData = tables.GetValueOrDefault(Names[1]);
        controller.UnicornRVIntensityData = tables.GetValueOrDefault(Names[2]);
        controller.DropBonusRVIntensityData = tables.GetValueOrDefault(Names[3]);
        controller.GoldenToolRVIntensityData = tables.GetValueOrDefault(Names[4]);
    }

    /// <summary>Reads the tables; a fault names the file and the table. Factors are finite and positive.</summary>
    public static Dictionary<string, RVIntensityData> Parse(string text, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{file}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: expected an object of tables");
            var tables = new Dictionary<string, RVIntensityData>();
            foreach (var table in doc.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(Names, table.Name) < 0) throw new ContentException($"{file}: unknown table '{table.Name}'");
                if (table.Value.ValueKind != JsonValueKind.Array) throw new ContentException($"{file}: {table.Name} is not a list of numbers");
                var data = new RVIntensityData();
                foreach (var v in table.Value.EnumerateArray())
                {
                    // The kind is tested first because TryGetSingle throws on a value that is not
                    // a number. A number too large for a float, such as 1e39, can come back as
                    // infinity and is refused by the finite test; 0 is refused too.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f <= 0f)
                        throw new ContentException($"{file}: {table.Name} holds '{v}', not a positive number");
                    data.Values.Add(f);
                }
                // If a table name occurs twice, the later list replaces the earlier one. An empty
                // list is accepted and gives a table without values.
                tables[table.Name] = data;
            }
            return tables;
        }
    }
}
