using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over orchard layouts: apple and orange trees with the packaged drops and a beehive. Sections
/// are four columns wide: a barn with its fields on the top row, a merchant and trees below, grass at the bottom.
/// </summary>
public sealed class OrchardWorld : IDisposable
{
    public const float Frame = 1f / 16f;

    public const string CropsText = """
        [
          {"CropType": "Field", "cropName": "Wheat", "DropValue": 1, "Timers": [0.25, 0.25, 0.25], "Drop": "drops/WheatDrop"},
          {"CropType": "Field", "cropName": "Corn", "DropValue": 2, "Drop": "drops/CornDrop"},
          {"CropType": "Field", "cropName": "Turnip", "DropValue": 3, "Drop": "drops/TurnipDrop"},
          {"CropType": "Tree", "cropName": "Apple", "DropValue": 10, "DropGenericTime": 60, "Drop": "drops/AppleDrop", "UpgradeBarColor": "#D8342CFF"},
          {"CropType": "Tree", "cropName": "Orange", "DropValue": 12, "DropGenericTime": 60, "Drop": "drops/OrangeDrop", "UpgradeBarColor": "#F59A23FF"},
          {"CropType": "Animal", "cropName": "Honey", "DropValue": 20, "DropAmount": {"Min": 2, "Max": 4}, "DropGenericTime": 120, "Drop": "drops/HoneyDrop"},
          {"CropType": "Animal", "cropName": "Milk", "DropValue": 20, "DropGenericTime": 120},
          {"CropType": "Fish", "cropName": "SmallFish", "DropValue": 5}
        ]
        """;

    public static readonly CropRegistry Crops = CropRegistry.FromTexts(new Dictionary<string, string> { ["crops/orchard.json"] = CropsText });

    /// <summary>A layout: one section per four columns, "B* W* C* T*" over the given bottom row of each section.</summary>
    public static string Layout(string[] grid, string sections, string cropValues = "", string? final = null)
    {
        var defs = string.Join(", ", sections.Split(',').Select(s => s.Split(':')).Select(p => $"{{\"Name\": \"{p[0]}\", \"StartColumn\": {p[1]}}}"));
        var lines = string.Join(", ", grid.Select(g => "\"" + g + "\""));
        var fin = final != null ? $"\"FinalSection\": \"{final}\"," : "";
        return $$"""
            {
              "Name": "Orchard", "EconomyInflation": 1, "PlayerStartPos": [3, 0, 3], "Origin": [0, 0],
              "Sections": [{{defs}}], {{fin}}
              "Legend": {
                "g": {}, "W": {"Field": "Wheat"}, "C": {"Field": "Corn"}, "T": {"Field": "Turnip"},
                "Y": {"Tree": "Apple"}, "R": {"Tree": "Orange"}, "I": {"Animal": "Honey"}, "V": {"Animal": "Milk"},
                "B": {"Barn": ["Wheat", "Corn", "Turnip"]}, "m": {"Merchant": ["Wheat", "Corn", "Turnip", "Apple", "Orange", "Honey", "Milk"]},
                "=": {"Bridge": true}, "^": {"Seaplane": true}
              },
              "PriceTiers": {"1": 10},
              "CropValues": {
                "Wheat": {"DropValue": 1, "LevelExtraValue": 1}, "Corn": {"DropValue": 2, "LevelExtraValue": 1},
                "Turnip": {"DropValue": 3, "LevelExtraValue": 1}, "Apple": {"DropValue": 10, "LevelExtraValue": 1, "DropGenericTime": 100},
                "Orange": {"DropValue": 12, "LevelExtraValue": 1, "DropGenericTime": 100}, "Honey": {"DropValue": 20, "LevelExtraValue": 1, "DropGenericTime": 120},
                "Milk": {"DropValue": 20, "LevelExtraValue": 1, "DropGenericTime": 120}, "SmallFish": {"DropValue": 5, "LevelExtraValue": 1}
                {{cropValues}}
              },
              "WorkerPrices": [
                {"basePrice": 10, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20},
                {"basePrice": 20, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20},
                {"basePrice": 30, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20}
              ],
              "Grid": [{{lines}}]
            }
            """;
    }

    public static World Build(string[] grid, string sections = "A:0", string? final = null) =>
        WorldLayoutLoader.Load(Layout(grid, sections, final: final), "worlds/orchard.json", Crops);

    /// <summary>One section: the barn row, "m* Y* R* I*" (an apple tree at (1, 1), an orange tree at (2, 1), a hive at (3, 1)), grass where the player starts.</summary>
    public OrchardWorld() : this(new[] { Build(Grid) }) { }

    public static readonly string[] Grid = { "B* W* C* T*", "m* Y* R* I*", "g* g* g* g*" };

    public OrchardWorld(World[] worlds)
    {
        Layers.Load(Content.PathOf("physics/layers.json")!);
        FarmTemplates.RegisterReaders();
        AndroidTriggerHaptics.ClearRequests();
        Game = new GameWorld(worlds, null, Crops);
    }

    public GameWorld Game { get; }
    public Scene Scene => Game.Scene;
    public FakeClock Clock => Game.Clock;
    public GameController Controller => Game.Game;
    public WorldSave Record => Game.Record;

    /// <summary>Starts on a save written by <paramref name="fill"/> (nothing by default).</summary>
    public OrchardWorld Start(Action<FarmSave>? fill = null)
    {
        Game.WriteSave(fill ?? (_ => { }));
        Scene.Tick(Frame);
        return this;
    }

    public void Run(float seconds) => Scene.RunFor(seconds, Frame);

    public Parcel ParcelAt(int i, int j) => Game.World.Parcels.Single(p => p.Index.x == i && p.Index.y == j);

    public Tree TreeAt(int i, int j) => ParcelAt(i, j).Tree!;

    public int Units(string crop) => Controller.Inventory.GetValueOrDefault(Game.Crop(crop));

    /// <summary>A save in which the tree named <paramref name="name"/> checked in <paramref name="secondsAgo"/> s ago with <paramref name="ratio"/>.</summary>
    public static Action<FarmSave> TreeChecked(string name, float ratio, double secondsAgo, FakeClock clock) => save =>
    {
        var world = save.GetWorldSave(0, true)!;
        world.Trees.Add(new TreeSave(name, ratio, clock.Now.AddSeconds(-secondsAgo)));
    };

    public void Dispose() => Game.Dispose();
}
