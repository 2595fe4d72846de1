using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Bench;

/// <summary>
/// Farmhands' cost. Frame: a frame of the first island with every parcel bought and every section awake, with
/// all 21 farmhands hired and working against none hired. CatchUp: a world load that catches the barns up on
/// the capped two hours away against one that catches up a minute.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class FarmhandBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 60;
    private string _dataPath = "";
    private PlaySession _session = null!;

    [GlobalSetup(Target = nameof(FrameWithoutFarmhands))]
    public void SetupNone() => Start(hire: false);

    [GlobalSetup(Target = nameof(FrameWith21Farmhands))]
    public void SetupAll() => Start(hire: true);

    [GlobalSetup(Targets = new[] { nameof(LoadCatchingUpAMinute), nameof(LoadCatchingUpTwoHours) })]
    public void SetupLoad() => Start(hire: true);

    /// <summary>The whole first island bought; with <paramref name="hire"/> every barn's three farmhands hired, at a capacity that keeps them working.</summary>
    private void Start(bool hire)
    {
        if (Content.Catalog("worlds", ".json").Count == 0) Content.Root = FindContent();
        _dataPath = Path.Combine(Path.GetTempPath(), "ff-bench-farmhands-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        _session = PlaySession.CreateFresh(_dataPath);
        var template = WorldController.Instance!.Worlds[0];
        BoughtSave.Write(1000, w =>
        {
            if (!hire) return;
            foreach (var barn in template.Sections.Select(s => s.GetComponentInChildren<Barn>(true)).Where(b => b != null))
                w.Barns.Add(new BarnSave(barn!.GameObject.Name) { WorkersUpgradesIndexes = new[] { 0, 0, 0 }, BarnUpgrade = 99 });
        });
        _session.Step(withFarmer: false);
        foreach (var section in WorldController.Instance!.Sections) section.IsAwake = true;
        // the farmhands set out and reach their fields
        _session.Play(30f, withFarmer: false);
        int working = WorldController.Instance.Sections.Select(s => s.SectionBarn).Where(b => b != null)
            .SelectMany(b => b!.Workers).Count(w => w.GameObject.ActiveInHierarchy);
        if (working != (hire ? 21 : 0)) throw new InvalidOperationException($"{working} farmhands at work");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Quit();
        try { Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames), BenchmarkCategory("Frame")]
    public void FrameWithoutFarmhands() => _session.Play(Frames * Frame, withFarmer: false);

    [Benchmark(OperationsPerInvoke = Frames), BenchmarkCategory("Frame")]
    public void FrameWith21Farmhands() => _session.Play(Frames * Frame, withFarmer: false);

    [Benchmark(Baseline = true), BenchmarkCategory("CatchUp")]
    public int LoadCatchingUpAMinute() => Reload(TimeSpan.FromMinutes(1));

    [Benchmark, BenchmarkCategory("CatchUp")]
    public int LoadCatchingUpTwoHours() => Reload(TimeSpan.FromHours(3));

    /// <summary>Unloads the island and loads it again as if it had last been saved <paramref name="away"/> ago.</summary>
    private int Reload(TimeSpan away)
    {
        var world = WorldController.Instance!;
        var record = GameController.CurrentWorldSave!;
        foreach (var barn in record.Barns) Array.Clear(barn.Crops);
        record.LastSavedTime = Clock.Now - away;
        EngineObject.DestroyImmediate(world.CurrentWorld!.GameObject);
        world.LoadWorld(0);
        return world.Sections[0].SectionBarn!.PurseDico!.Values.Sum();
    }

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
