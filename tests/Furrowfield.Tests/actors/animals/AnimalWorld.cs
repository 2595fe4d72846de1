/*
 * Builds a small playable farm without a window for the animal, pet and milking tests. The
 * constructor loads layers and template readers, clears AnimalController's static state, turns the
 * layout text into a world and hangs a camera over it. Nothing has run at that point: a test may
 * still change crops or add components, then calls Start, which writes a save and runs the first
 * frame. Tick and Run move the scene on in fixed steps, and the lookup methods read the state that
 * results. Dispose clears the static state again.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over a row of animal parcels from the packaged templates: a chicken at (0, 0), a cow at
/// (1, 0), a sheep at (2, 0) and a merchant at (3, 0), grass at (4, 0) where the player starts, a barn and a wheat field on the row above, and a camera above that sees them all.
/// </summary>
public sealed class AnimalWorld : IDisposable
{
    /// <summary>
    /// Length of a simulated frame in seconds. Run(0.4f) therefore covers about 24 frames, however
    /// long the machine takes over them.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Milk and Wool have equal Min and Max, so a test can expect an exact yield from them, while
    /// Eggs may vary.
    /// </summary>
    public const string CropsText = """
        [
          {"CropType": "Field", "cropName": "Wheat", "DropValue": 1, "Drop": "drops/WheatDrop"},
          {"CropType": "Animal", "cropName": "Eggs", "DropValue": 20, "DropAmount": {"Min": 1, "Max": 3}, "DropGenericTime": 100, "Drop": "drops/EggsDrop"},
          {"CropType": "Animal", "cropName": "Milk", "DropValue": 20, "DropAmount": {"Min": 1, "Max": 1}, "DropGenericTime": 100, "Drop": "drops/MilkDrop"},
          {"CropType": "Animal", "cropName": "Wool", "DropValue": 20, "DropAmount": {"Min": 1, "Max": 1}, "DropGenericTime": 100, "Drop": "drops/WoolDrop"}
        ]
        """;

    /// <summary>The crops of one game: tests may change their values.</summary>
    public CropRegistry Crops { get; } = CropRegistry.FromTexts(new Dictionary<string, string> { ["crops/animals.json"] = CropsText });

    /// <summary>
    /// With three dollar signs only triple braces open a hole, so the single and double braces of
    /// the JSON stay literal. The argument becomes the last row of the grid, which is the row with
    /// y 0 that AnimalAt reads.
    /// </summary>
    public static string Layout(string grid) => $$$"""
        {
          "Name": "Pasture", "EconomyInflation": 1, "PlayerStartPos": [27, 0, 3], "Origin": [0, 0],
          "Sections": [{"Name": "A", "StartColumn": 0}],
          "Legend": {"g": {}, "B": {"Barn": ["Wheat", "Wheat", "Wheat"]}, "m": {"Merchant": ["Wheat", "Eggs", "Milk", "Wool"]}, "W": {"Field": "Wheat"}, "J": {"Animal": "Eggs"}, "V": {"Animal": "Milk"}, "Z": {"Animal": "Wool"}},
          "PriceTiers": {"1": 10},
          "CropValues": {
            "Wheat": {"DropValue": 1, "LevelExtraValue": 1}, "Eggs": {"DropValue": 20, "LevelExtraValue": 1, "DropGenericTime": 100},
            "Milk": {"DropValue": 20, "LevelExtraValue": 1, "DropGenericTime": 100}, "Wool": {"DropValue": 20, "LevelExtraValue": 1, "DropGenericTime": 100}
          },
          "WorkerPrices": [
            {"basePrice": 10, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20},
            {"basePrice": 20, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20},
            {"basePrice": 30, "multiplier": 1.5, "baseOffset": 5, "nbUpgrades": 20}
          ],
          "Grid": ["B* W* g* g* g*", "{{{grid}}}"]
        }
        """;

    public AnimalWorld(string grid = "J* V* Z* m* g*", bool pets = false)
    {
        Layers.Load(Content.PathOf("physics/layers.json")!);
        FarmTemplates.RegisterReaders();
        // The counters are static and outlive a game, so they are cleared before this world makes
        // its first animal.
        AnimalController.ResetStatics();
        // The loader and the game get the same registry instance, so a value a test changes in
        // Crops is seen through both.
        var world = WorldLayoutLoader.Load(Layout(grid), "worlds/pasture.json", Crops);
        Game = new GameWorld(new[] { world }, null, Crops);
        var camera = new GameObject("GameCamera").AddComponent<Camera>();
        camera.FarClipPlane = 500f;
        camera.Transform.Position = new Vector3(15f, 40f, 6f);
        // Turned 90 degrees about x, the camera looks straight down from height 40. Moving it
        // sideways is enough to put an animal off screen.
        camera.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        Camera = camera;
        Game.Game.GameCamera = camera;
        // The pet prefabs have to be listed before Start, because the pets named in the save are
        // expected right after it.
        if (pets)
            foreach (var id in GameController.AllPetsID)
                Game.Game.PetsPrefab.Add(TemplateLibrary.Default.Prototype(id).GetComponent<PetController>()!);
    }

    public GameWorld Game { get; }
    public Camera Camera { get; }
    public Scene Scene => Game.Scene;
    public FakeClock Clock => Game.Clock;
    public GameController Controller => Game.Game;
    public PlayerController Player => Game.Player;

    /// <summary>
    /// The callback edits the save before it is written; without one the save keeps its defaults.
    /// Returning the world allows chaining.
    /// </summary>
    public AnimalWorld Start(Action<FarmSave>? fill = null)
    {
        Game.WriteSave(fill ?? (_ => { }));
        Scene.Tick(Frame);
        return this;
    }

    public void Tick(int frames = 1) => Scene.Run(frames, Frame);

    public void Run(float seconds) => Scene.RunFor(seconds, Frame);

    /// <summary>
    /// Takes the column in the bottom row: with the default grid 0 is the chicken, 1 the cow and 2
    /// the sheep. Single throws when no parcel matches, but a parcel without an animal gives null.
    /// </summary>
    public AnimalController AnimalAt(int i) => Game.World.Parcels.Single(p => p.Index.x == i && p.Index.y == 0).Animal!;

    /// <summary>
    /// A crop without a line in the inventory counts as 0, so this cannot tell "never held" from
    /// "none left".
    /// </summary>
    public int Units(string crop) => Controller.Inventory.GetValueOrDefault(Game.Crop(crop));

    /// <summary>The sprite drops of <paramref name="crop"/> in the air.</summary>
    public List<SpriteDrop> Drops(string crop) => Scene.Roots
        .SelectMany(r => r.GetComponentsInChildren<SpriteDrop>())
        .Where(d => d.GameObject.ActiveInHierarchy && d.Crop?.cropName == crop).ToList();

    /// <summary>A passing-by pig from its template at a world position, carrying <paramref name="bonus"/>.</summary>
    public AnimalController SpawnPig(Vector3 at, double bonus)
    {
        // The pig has no parent and belongs to no parcel. Its bonus is set before the next frame
        // runs.
        var pig = TemplateLibrary.Default.Instantiate("Pig", null, at).GetComponent<AnimalController>()!;
        pig.CashBonus = new HugeNumber(bonus);
        return pig;
    }

    /// <summary>The texts popped above the world.</summary>
    public List<string> PoppedTexts() => Scene.Roots
        .SelectMany(r => r.GetComponentsInChildren<PoppingTextGain>())
        .Where(t => t.GameObject.ActiveInHierarchy && t.TextAmount != null).Select(t => t.TextAmount!.Value).ToList();

    public void Dispose()
    {
        // Without this reset, an animal still counted at the end of one test would show up in the
        // next one.
        AnimalController.ResetStatics();
        Game.Dispose();
    }
}
