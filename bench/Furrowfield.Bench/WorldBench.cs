/*
 * Times loading the first island and ticking it once loaded, each against a cheaper baseline. The
 * setups build on one another: SetupLoad prepares the content root and a temporary data folder,
 * SetupNear also loads the island, and SetupAll then wakes all its sections. BenchmarkDotNet picks
 * the setup by the target names, so a new benchmark must be added to one of them. Cleanup deletes
 * the data folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>
/// The first island: loading it from content to its first frame against reading its files alone, and one frame
/// of the loaded island with every section awake against one with only the player's sections awake.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class WorldBench
{
    private const float Frame = 1f / 60f;
    private string _dataPath = "";
    private Scene _scene = null!;

    [GlobalSetup(Targets = new[] { nameof(ReadIslandFiles), nameof(LoadFirstIslandToItsFirstFrame) })]
    public void SetupLoad()
    {
        // The search for the content folder runs only if the current root offers no world files.
        if (Content.Catalog("worlds", ".json").Count == 0) Content.Root = FindContent();
        // A new GUID gives each setup its own folder, so saved data from another run cannot affect
        // the load.
        _dataPath = Path.Combine(Path.GetTempPath(), "ff-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        Application.DataPath = _dataPath;
    }

    [GlobalSetup(Target = nameof(FrameNearSectionsAwake))]
    public void SetupNear()
    {
        SetupLoad();
        _scene = LoadIsland();
    }

    [GlobalSetup(Target = nameof(FrameEverySectionAwake))]
    public void SetupAll()
    {
        SetupNear();
        // The sections are reached through the controller that LoadIsland created, so the island
        // must be loaded first. The tick after the loop keeps the first frame after waking out of
        // the measurement.
        foreach (var section in WorldController.Instance!.Sections) section.IsAwake = true;
        _scene.Tick(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the run.
        try { Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public int ReadIslandFiles()
    {
        int length = 0;
        // Reads the same two catalogues LoadIsland draws on; the summed length gives the benchmark
        // a result to return.
        foreach (var file in Content.Catalog("crops", ".json").Values.Concat(Content.Catalog("worlds", ".json").Values))
            length += File.ReadAllText(file).Length;
        return length;
    }

    [Benchmark, BenchmarkCategory("Load")]
    public Scene LoadFirstIslandToItsFirstFrame() => LoadIsland();

    [Benchmark(Baseline = true), BenchmarkCategory("Frame")]
    public void FrameNearSectionsAwake() => _scene.Tick(Frame);

    [Benchmark, BenchmarkCategory("Frame")]
    public void FrameEverySectionAwake() => _scene.Tick(Frame);

    /// <summary>A fresh game scene whose start-up loads the first island from content, run for one frame.</summary>
    private static Scene LoadIsland()
    {
        // Rebuilt from the files on each call, so reading the crops is part of the measured load.
        CropRegistry.Default = CropRegistry.FromFiles(Content.Catalog("crops", ".json").Values);
        var scene = new Scene("Bench");
        new GameObject("UI").AddComponent<UIController>();
        new GameObject("Camera").AddComponent<CameraRig>();
        var player = new GameObject("Player").AddComponent<PlayerController>();
        var world = new GameObject("World").AddComponent<WorldController>();
        // The layouts, and the player below, must be assigned before the tick, since start-up runs
        // there and needs them.
        world.Worlds = WorldLayoutLoader.LoadFromContent();
        var game = new GameObject("GameController").AddComponent<GameController>();
        game.Player = player;
        scene.Tick(Frame);
        return scene;
    }

    private static string FindContent()
    {
        // Climbs from the folder of the binaries towards the root; Parent is null at the top,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Furrowfield", "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder found for the benchmark.");
    }
}
