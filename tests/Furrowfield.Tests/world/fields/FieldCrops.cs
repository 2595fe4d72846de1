/*
 * Supplies fixed crop data and small worlds for the field tests. Build parses a text grid against
 * Registry, which is itself read once from Text, so worlds and tests look up the same crops.
 */
namespace Furrowfield.Tests;

/// <summary>Crops with the packaged plant, drop and burst templates and exact work times (multiples of a 1/16 s frame).</summary>
public static class FieldCrops
{
    /// <summary>
    /// Equal Min and Max make a yield exact: wheat gives 3 units per harvested cell. Wheat's timers
    /// of 0.25, 0.5 and 0.75 s are 4, 8 and 12 whole frames.
    /// </summary>
    public const string Text = """
        [
          {"CropType": "Field", "cropName": "Wheat", "DropValue": 1, "DropAmount": {"Min": 3, "Max": 3}, "Timers": [0.25, 0.5, 0.75],
           "Prefabs": ["plants/WheatSown", "plants/WheatGrown"], "DestroyFX": "fx/HarvestBurst", "Drop": "drops/WheatDrop", "Icon": "icons/wheat"},
          {"CropType": "Field", "cropName": "Corn", "DropValue": 2, "DropAmount": {"Min": 2, "Max": 2}, "Timers": [0.25, 0.25, 0.25],
           "Prefabs": ["plants/CornSown", "plants/CornGrown"], "DestroyFX": "fx/HarvestBurst", "Drop": "drops/CornDrop"},
          {"CropType": "Field", "cropName": "Turnip", "DropValue": 3, "Timers": [0, 0, 0],
           "Prefabs": ["plants/TurnipSown", "plants/TurnipGrown"], "Drop": "drops/TurnipDrop"},
          {"CropType": "Tree", "cropName": "Apple", "DropValue": 10, "DropGenericTime": 60},
          {"CropType": "Animal", "cropName": "Milk", "DropValue": 20, "DropAmount": {"Min": 2, "Max": 4}, "DropGenericTime": 120},
          {"CropType": "Fish", "cropName": "SmallFish", "DropValue": 5}
        ]
        """;

    public static readonly CropRegistry Registry = CropRegistry.FromTexts(new Dictionary<string, string> { ["crops/fields.json"] = Text });

    /// <summary>
    /// Rows run from the highest y down: with three strings, the first is y = 2.
    /// </summary>
    public static World Build(params string[] grid) =>
        WorldLayoutLoader.Load(TestLayouts.Text(grid), "worlds/test.json", Registry);
}
