using BenchmarkDotNet.Attributes;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>
/// One frame of the first island with every parcel unlocked, every section awake and the pets placed: every bush and flower
/// wrapped as a bendable decoration with its trigger, against the same island whose decorations stay as they are.
/// </summary>
[MemoryDiagnoser]
public class DecorationMoverBench
{
    private const float Frame = 1f / 60f;
    private string _dataPath = "";
    private Scene _scene = null!;

    /// <summary>The decorations wrapped once the unlocks have popped them in (read by the smoke check).</summary>
    public int Movers { get; private set; }

    /// <summary>The pets placed beside the player.</summary>
    public int Pets { get; private set; }

    [GlobalSetup(Target = nameof(FrameWithoutMovers))]
    public void SetupWithout() => Setup(bendable: false);

    [GlobalSetup(Target = nameof(FrameWithMovers))]
    public void SetupWith() => Setup(bendable: true);

    public void Setup(bool bendable)
    {
        if (Content.Catalog("worlds", ".json").Count == 0) Content.Root = FindContent();
        _dataPath = Path.Combine(Path.GetTempPath(), "ff-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        Application.DataPath = _dataPath;
        GameEntry.LoadTables();
        CropRegistry.Default = CropRegistry.FromFiles(Content.Catalog("crops", ".json").Values);
        _scene = new Scene("Bench");
        new GameObject("UI").AddComponent<UIController>();
        new GameObject("Camera").AddComponent<CameraRig>();
        var player = new GameObject("Player").AddComponent<PlayerController>();
        var world = new GameObject("World").AddComponent<WorldController>();
        var palette = new GameObject("Palette").AddComponent<ColorPickerScript>();
        palette.Bindings = IslandColorBindings.Create();
        world.Worlds = WorldLayoutLoader.LoadFromContent(palette: palette);
        if (!bendable)
            foreach (var mover in world.Worlds[0].GetComponentsInChildren<StuffMover>(true)) EngineObject.Destroy(mover);
        var game = new GameObject("GameController").AddComponent<GameController>();
        game.Player = player;
        // the pets are placed at start-up beside the player, as in the game
        foreach (var id in GameController.AllPetsID)
            if (FarmTemplates.Prototype<PetController>(id) is { } pet) game.PetsPrefab.Add(pet);
        _scene.Tick(Frame);
        Pets = new[] { game.Pet1, game.Pet2, game.FlyingPet }.Count(p => p != null);
        world.UnlockAll();
        _scene.RunFor(3f, Frame);
        foreach (var section in world.Sections) section.IsAwake = true;
        _scene.Tick(Frame);
        Movers = world.CurrentWorld!.GetComponentsInChildren<CropMover>(true).Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutMovers() => _scene.Tick(Frame);

    [Benchmark]
    public void FrameWithMovers() => _scene.Tick(Frame);

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Furrowfield", "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder found for the benchmark.");
    }
}
