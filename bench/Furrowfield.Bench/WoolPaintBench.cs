using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>
/// One paint step of the shearing game's cutter on the packaged fleece (paint, colour write-back, completion and
/// the brightening of the whole fleece past the winning share, as near the end of a game) against reading the
/// completion alone. The step runs every other frame; the goal is under 0.2 ms, about 1 % of a 16.7 ms frame.
/// </summary>
[MemoryDiagnoser]
public class WoolPaintBench
{
    private SheepWoolCutter _cutter = null!;
    private Paintable _paintable = null!;
    private RaycastHit _hit;

    /// <summary>Vertices of the fleece (read by the smoke check).</summary>
    public int Vertices => _paintable.VertexCount;

    [GlobalSetup]
    public void Setup()
    {
        if (Content.Catalog("templates", ".json").Count == 0) Content.Root = FindContent();
        Log.MinimumLevel = LogLevel.Exception;
        _ = new Scene("WoolBench");
        FarmTemplates.RegisterReaders();
        var game = TemplateLibrary.Default.Instantiate("MiniGameSheep", null, Vector3.Zero);
        _cutter = game.GetComponentInChildren<SheepWoolCutter>()!;
        _cutter.Init();
        _paintable = _cutter.Paintable!;
        // past the winning share: every step also brightens the whole fleece
        _paintable.Fill(Color.White, 0.55f);
        var top = _cutter.Transform.TransformPoint(new Vector3(0f, _cutter.GetComponent<WoolFleece>()!.Radii.Y, 0f));
        _hit = new RaycastHit { Point = top, Normal = Vector3.UnitY };
    }

    [Benchmark(Baseline = true)]
    public float CompletionAlone() => _paintable.Completion;

    [Benchmark]
    public float PaintStep()
    {
        _cutter.PaintStep(_hit);
        return _cutter.Progress;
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
