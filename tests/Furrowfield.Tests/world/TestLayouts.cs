/*
 * Turns a grid and a few options into layout JSON and loads it as a world template. Text splices
 * the arguments and the shared Legend into one document, and Build hands that to WorldLayoutLoader
 * with the test crops, so tests go through the same parsing and checks as packaged islands.
 */
namespace Furrowfield.Tests;

/// <summary>World layouts written in tests: a header with legend and prices, and a grid given by the test.</summary>
public static class TestLayouts
{
    /// <summary>
    /// The first character of a grid cell is a key here; the second is '*' for unlocked or a price
    /// tier, so "V3" is a Milk parcel costing 1000. The text has no outer braces or final comma
    /// because Text supplies them. Tests rely on these numbers.
    /// </summary>
    public const string Legend = """
        "Legend": {
          "g": {}, "h": {"Weight": 250}, "W": {"Field": "Wheat"}, "C": {"Field": "Corn"}, "T": {"Field": "Turnip"},
          "Y": {"Tree": "Apple"}, "V": {"Animal": "Milk"}, "=": {"Bridge": true}, "^": {"Seaplane": true}, "D": {"Dock": true},
          "B": {"Barn": ["Wheat", "Corn", "Turnip"]}, "m": {"Merchant": ["Wheat", "Corn", "Turnip", "Apple", "Milk"]},
          "f": {"Fisherman": ["SmallFish"]}, "#": {"Special": "Barn"}, "&": {"Special": "Tree"}, "%": {"Special": "Cowboy"},
          "$": {"Special": "SuperMerchant"}
        },
        "PriceTiers": {"1": 10, "2": 100, "3": 1000},
        "CropValues": {
          "Wheat": {"DropValue": 10, "LevelExtraValue": 2.5}, "Corn": {"DropValue": 3, "LevelExtraValue": 0.25},
          "Turnip": {"DropValue": 4, "LevelExtraValue": 1}, "Apple": {"DropValue": 12, "LevelExtraValue": 2, "DropGenericTime": 60},
          "Milk": {"DropValue": 20, "LevelExtraValue": 5, "DropGenericTime": 120}, "SmallFish": {"DropValue": 5, "LevelExtraValue": 1}
        },
        "WorkerPrices": [
          {"basePrice": 10, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20},
          {"basePrice": 20, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20},
          {"basePrice": 30, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20}
        ]
        """;

    /// <summary>A layout text: name, inflation, origin, sections (name:startColumn), final section and grid lines.</summary>
    public static string Text(string[] grid, string sections = "A:0", int[]? origin = null, string? final = null,
        int inflation = 1, string start = "[3, 0, 3]", string? gameplayOrder = null)
    {
        origin ??= new[] { 0, 0 };
        // "A:0,F:3" becomes two objects, with StartColumn 0 and 3 written as bare numbers. Nothing
        // is escaped, so names must not hold quotes or backslashes.
        var defs = sections.Split(',').Select(s => s.Split(':')).Select(p => $"{{\"Name\": \"{p[0]}\", \"StartColumn\": {p[1]}}}");
        var lines = string.Join(", ", grid.Select(g => "\"" + g + "\""));
        // An optional property brings its own trailing comma, so leaving it out keeps the JSON
        // valid.
        var order = gameplayOrder != null ? $"\"GameplayOrder\": [{string.Join(", ", gameplayOrder.Split(',').Select(n => "\"" + n + "\""))}]," : "";
        var fin = final != null ? $"\"FinalSection\": \"{final}\"," : "";
        return $$"""
            {
              "Name": "Test", "EconomyInflation": {{inflation}}, "PlayerStartPos": {{start}},
              "Origin": [{{origin[0]}}, {{origin[1]}}], "Sections": [{{string.Join(", ", defs)}}], {{order}} {{fin}}
              {{Legend}},
              "Grid": [{{lines}}]
            }
            """;
    }

    /// <summary>
    /// The path given here is only a label, and fault messages begin with it.
    /// </summary>
    public static World Build(string[] grid, string sections = "A:0", int[]? origin = null, string? final = null,
        int inflation = 1, string start = "[3, 0, 3]", string? gameplayOrder = null) =>
        WorldLayoutLoader.Load(Text(grid, sections, origin, final, inflation, start, gameplayOrder), "worlds/test.json", TestCrops.Shared);
}
