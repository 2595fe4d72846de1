/*
 * Sets up two equal workloads, N components that each add one to a counter and N delegates that do
 * the same, so the difference between the two timings is the scene's own dispatch cost.
 */
using BenchmarkDotNet.Attributes;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>The scene's frame call over 10,000 behaviours against a plain loop over the same work.</summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    private sealed class Counter : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
    }

    private const int N = 10_000;
    private Scene _scene = null!;
    private Action[] _delegates = null!;
    private int[] _counts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _scene.Time.FixedDeltaTime = 1f; // keep fixed steps out of the measured frame
        for (int i = 0; i < N; i++) new GameObject("B" + i, _scene).AddComponent<Counter>();
        // Ticks once here so that work belonging only to a first frame stays out of the timing.
        _scene.Tick(0f);
        _counts = new int[N];
        _delegates = new Action[N];
        for (int i = 0; i < N; i++)
        {
            // A for loop has one shared variable, so without this copy every delegate would index
            // with the final i, 10,000, and throw.
            int k = i;
            _delegates[i] = () => _counts[k]++;
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        var d = _delegates;
        for (int i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    public void SceneFrame() => _scene.Tick(0f);
}
