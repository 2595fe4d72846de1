/*
 * Times the cost of crossing from C# into four script engines by calling one small scoring
 * function in each. Setup compiles the function once per engine and keeps a callable handle, so
 * the loops measure only calls and the conversion of arguments and results. Each benchmark sums
 * its results, and setup compares the sums with a known checksum before timing starts.
 */
using BenchmarkDotNet.Attributes;
using DynamicExpresso;
using Jint;
using Jint.Native;
using NLua;
using OrvScript;
using Test;
using JsEngine = Jint.Engine;

namespace Furrowfield.Bench;

/// <summary>W4: a script function called 10,000 times from C#.</summary>
[MemoryDiagnoser]
public class ScriptCallFromHostBench
{
    private const int N = ScriptWorkloads.FunctionCalls;

    private JsEngine _jint = null!;
    private JsValue _js = null!;
    private Lua _nlua = null!;
    private LuaFunction _lua = null!;
    private ICallable _orv = null!;
    private Func<long, long> _dynamic = null!;

    [GlobalSetup]
    public void Setup()
    {
        ScriptWorkloads.RegisterTypes();
        _jint = new JsEngine();
        _jint.Execute(ScriptWorkloadTexts.JsScoreFunction);
        _js = _jint.GetValue("score");
        _nlua = new Lua();
        _nlua.DoString(ScriptWorkloadTexts.LuaScoreFunction);
        _lua = _nlua.GetFunction("score");
        // Running the script is what defines $score in the global context, so it has to come
        // before the lookup below.
        new Script(ScriptWorkloads.ScoreFunction).Run();
        _orv = (ICallable)ScriptContext.GlobalContext.RootContext.GetVariable("$score")!.currentValue!;
        // The same function as a compiled delegate: an x of 2 gives 7.
        _dynamic = new Interpreter().ParseAsDelegate<Func<long, long>>("x * 3 + 1", "x");
        ScriptChecks.Expect("W4", ScriptWorkloads.CallsChecksum, Jint(), OrvScript(), NLua(), DynamicExpresso());
    }

    /// <summary>
    /// The Lua state lives in native memory, which Dispose releases.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _nlua.Dispose();

    [Benchmark(Baseline = true)]
    public long Jint()
    {
        long sum = 0;
        for (int i = 0; i < N; i++) sum += (long)_jint.Invoke(_js, i).AsNumber();
        return sum;
    }

    [Benchmark]
    public long OrvScript()
    {
        long sum = 0;
        var context = ScriptContext.GlobalContext;
        for (int i = 0; i < N; i++) sum += (long)_orv.Call(context, new object?[] { (long)i })!;
        return sum;
    }

    [Benchmark]
    public long NLua()
    {
        long sum = 0;
        // A Lua call returns an array of results; the first is the score, boxed, and Convert
        // accepts it as an integer or a float.
        for (int i = 0; i < N; i++) sum += Convert.ToInt64(_lua.Call((long)i)[0]);
        return sum;
    }

    [Benchmark]
    public long DynamicExpresso()
    {
        long sum = 0;
        for (int i = 0; i < N; i++) sum += _dynamic(i);
        return sum;
    }
}
