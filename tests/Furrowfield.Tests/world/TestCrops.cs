namespace Furrowfield.Tests;

/// <summary>A small crop registry for layouts written in tests.</summary>
public static class TestCrops
{
    public const string Text = """
        [
          {"CropType": "Field", "cropName": "Wheat", "DropValue": 1, "DropAmount": {"Min": 1, "Max": 2}},
          {"CropType": "Field", "cropName": "Corn", "DropValue": 2},
          {"CropType": "Field", "cropName": "Turnip", "DropValue": 3},
          {"CropType": "Tree", "cropName": "Apple", "DropValue": 10, "DropGenericTime": 60},
          {"CropType": "Animal", "cropName": "Milk", "DropValue": 20, "DropAmount": {"Min": 2, "Max": 4}, "DropGenericTime": 120},
          {"CropType": "Fish", "cropName": "SmallFish", "DropValue": 5}
        ]
        """;

    /// <summary>One registry for every test layout, so definitions compare by identity across a test.</summary>
    public static readonly CropRegistry Shared = CropRegistry.FromTexts(new Dictionary<string, string> { ["crops/test.json"] = Text });

    public static CropData Get(string name) => Shared.Get(name)!;
}
