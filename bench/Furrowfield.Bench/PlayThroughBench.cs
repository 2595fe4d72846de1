using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Bench;

/// <summary>
/// Ten minutes of game time on a new save, headless at 60 frames a second: played by the automated farmer
/// against the same game left alone. Each iteration starts a fresh game (its set-up is not measured).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class PlayThroughBench
{
    private const float TenMinutes = 600f;
    private string _dataPath = "";
    private PlaySession _session = null!;

    [IterationSetup]
    public void Setup()
    {
        if (Content.Catalog("worlds", ".json").Count == 0) Content.Root = FindContent();
        _dataPath = Path.Combine(Path.GetTempPath(), "ff-bench-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        _session = PlaySession.CreateFresh(_dataPath);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _session.Quit();
        try { Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public float TenMinutesLeftAlone()
    {
        _session.Play(TenMinutes, withFarmer: false);
        return _session.Elapsed;
    }

    [Benchmark]
    public int TenMinutesOfAutomatedPlay()
    {
        _session.Play(TenMinutes);
        return _session.Unlocks.Count;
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
