/*
 * Measures the tween runner against hand-written loops over arrays, in two categories: moving
 * transforms and writing floats. Setup builds one scene per category, starts its tweens with a
 * single tick and keeps the scene's TweenRunner, so the benchmarks can call Frame on it directly.
 * The plain loops repeat the same steps per item: advance the elapsed time, evaluate the ease,
 * write the interpolated value.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>
/// One frame of 1,000 running tweens against a plain loop doing the same work by hand: each animation keeps
/// its own elapsed time, duration and ease, and writes its eased lerp. Local moves of transforms, and floats
/// written through a setter.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class TweenBench
{
    private const int N = 1000;
    private const float Duration = 1e6f; // never ends during a run
    private const float Dt = 1f / 60f;

    private Scene _moveScene = null!, _valueScene = null!;
    private ISceneSystem _moveRunner = null!, _valueRunner = null!;
    private readonly Transform[] _plainTargets = new Transform[N];
    private readonly Vector3[] _from = new Vector3[N], _to = new Vector3[N];
    /// <summary>
    /// PlainMoves and PlainValues both advance _elapsed and read the same durations and eases.
    /// </summary>
    private readonly float[] _elapsed = new float[N], _durations = new float[N];
    private readonly Ease[] _eases = new Ease[N];
    private readonly float[] _values = new float[N], _plainValues = new float[N], _valueTo = new float[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every run the same start positions and target values.
        var random = new Random(42);
        _moveScene = new Scene("Moves");
        // The hand-moved transforms get a scene of their own, so they are not part of the one
        // whose runner is measured.
        var plain = new Scene("Plain");
        for (int i = 0; i < N; i++)
        {
            _from[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            _to[i] = _from[i] + new Vector3(5f, 1f, -3f);
            _durations[i] = Duration;
            _eases[i] = Ease.OutQuad;
            var t = new GameObject("T" + i, _moveScene).Transform;
            t.LocalPosition = _from[i];
            Tween.LocalMove(t, _to[i], Duration).SetEase(Ease.OutQuad);
            _plainTargets[i] = new GameObject("P" + i, plain).Transform;
            _plainTargets[i].LocalPosition = _from[i];
        }
        _moveScene.Tick(Dt); // sets the frame time and starts the tweens
        _moveRunner = _moveScene.Service<TweenRunner>();

        _valueScene = new Scene("Values");
        for (int i = 0; i < N; i++)
        {
            // The lambdas capture the variable, not its value. All passes share i, which ends at
            // N, so using it here would make each getter and setter index past the array.
            int k = i;
            _valueTo[i] = random.NextSingle() * 10f;
            Tween.To(() => _values[k], v => _values[k] = v, _valueTo[i], Duration).SetEase(Ease.OutQuad);
        }
        _valueScene.Tick(Dt);
        _valueRunner = _valueScene.Service<TweenRunner>();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Move")]
    public Vector3 PlainMoves()
    {
        for (int i = 0; i < N; i++)
        {
            float e = _elapsed[i] += Dt;
            float p = Easing.Evaluate(_eases[i], e / _durations[i]);
            _plainTargets[i].LocalPosition = _from[i] + (_to[i] - _from[i]) * p;
        }
        // The returned value goes to BenchmarkDotNet, which consumes it so that the result counts
        // as used.
        return _plainTargets[N - 1].LocalPosition;
    }

    /// <summary>
    /// Calls the runner alone instead of Scene.Tick, which keeps the rest of the scene's frame out
    /// of the figure.
    /// </summary>
    [Benchmark, BenchmarkCategory("Move")]
    public void TweenMoves() => _moveRunner.Frame(_moveScene);

    [Benchmark(Baseline = true), BenchmarkCategory("Value")]
    public float PlainValues()
    {
        for (int i = 0; i < N; i++)
        {
            float e = _elapsed[i] += Dt;
            float p = Easing.Evaluate(_eases[i], e / _durations[i]);
            // The tweened floats start at 0, so the interpolation from + (to - from) * p shrinks
            // to to * p.
            _plainValues[i] = _valueTo[i] * p;
        }
        return _plainValues[N - 1];
    }

    [Benchmark, BenchmarkCategory("Value")]
    public void TweenValues() => _valueRunner.Frame(_valueScene);
}
