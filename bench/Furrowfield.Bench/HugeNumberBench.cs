/*
 * Measures one arithmetic type against double by running the same loop over both, one benchmark
 * pair per category with double as the baseline. Setup fills the operand arrays once and the
 * benchmarks only read them; arithmetic results go to the separate arrays _dr and _hr, so no
 * benchmark changes another's input. OperationsPerInvoke = N makes the reported figures per
 * element, not per loop.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Furrowfield.Bench;

/// <summary>HugeNumber against double on the same 4,096 pairs of values from 1 to 1e30: add, multiply,
/// divide, compare and display.</summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class HugeNumberBench
{
    private const int N = 4096;

    private readonly double[] _da = new double[N], _db = new double[N], _dr = new double[N];
    private readonly HugeNumber[] _ha = new HugeNumber[N], _hb = new HugeNumber[N], _hr = new HugeNumber[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every benchmark process the same operands, which keeps runs
        // comparable.
        var random = new Random(42);
        for (int i = 0; i < N; i++)
        {
            // Drawing the exponent evenly spreads the values over all magnitudes: a draw of 0.5
            // gives 10^15. Drawing the value itself evenly would leave nearly all of them close to
            // 1e30.
            _da[i] = Math.Pow(10, random.NextDouble() * 30);
            _db[i] = Math.Pow(10, random.NextDouble() * 30);
            // Converted from the double just drawn, so both types work on the same pair.
            _ha[i] = _da[i];
            _hb[i] = _db[i];
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public double AddDouble()
    {
        for (int i = 0; i < N; i++) _dr[i] = _da[i] + _db[i];
        // Storing every result and returning the last keeps the JIT from discarding the additions
        // as unused.
        return _dr[N - 1];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public HugeNumber AddHuge()
    {
        for (int i = 0; i < N; i++) _hr[i] = _ha[i] + _hb[i];
        return _hr[N - 1];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public double MultiplyDouble()
    {
        for (int i = 0; i < N; i++) _dr[i] = _da[i] * _db[i];
        return _dr[N - 1];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public HugeNumber MultiplyHuge()
    {
        for (int i = 0; i < N; i++) _hr[i] = _ha[i] * _hb[i];
        return _hr[N - 1];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public double DivideDouble()
    {
        for (int i = 0; i < N; i++) _dr[i] = _da[i] / _db[i];
        return _dr[N - 1];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public HugeNumber DivideHuge()
    {
        for (int i = 0; i < N; i++) _hr[i] = _ha[i] / _hb[i];
        return _hr[N - 1];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public int CompareDouble()
    {
        int count = 0;
        // Operands are independent draws, so the outcome varies from pair to pair and the branch
        // is hard to predict, for both types alike.
        for (int i = 0; i < N; i++) if (_da[i] < _db[i]) count++;
        return count;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public int CompareHuge()
    {
        int count = 0;
        for (int i = 0; i < N; i++) if (_ha[i] < _hb[i]) count++;
        return count;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Display")]
    public int DisplayDouble()
    {
        int length = 0;
        // Summing the lengths uses each string, so the formatting cannot be dropped.
        for (int i = 0; i < N; i++) length += _da[i].ToString().Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Display")]
    public int DisplayHuge()
    {
        int length = 0;
        for (int i = 0; i < N; i++) length += _ha[i].ToString().Length;
        return length;
    }

    /// <summary>Two decimals, as a parcel's remaining price shows while paying.</summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Display")]
    public int DisplayHugeTwoDecimals()
    {
        int length = 0;
        for (int i = 0; i < N; i++) length += _ha[i].ToString(2, true).Length;
        return length;
    }
}
