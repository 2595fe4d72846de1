using BenchmarkDotNet.Attributes;
using Test;

namespace Furrowfield.Bench;

/// <summary>W3: a recursive function and a loop of 1,000 host method calls, compiled once.</summary>
[MemoryDiagnoser]
public class ScriptRecursionBench : ScriptPreparedBench
{
    [GlobalSetup]
    public void Setup()
    {
        Prepare(ScriptWorkloadTexts.JsRecursion, ScriptWorkloadTexts.LuaRecursion, "recursion", ScriptWorkloads.Recursion);
        ScriptChecks.Expect("W3", ScriptWorkloads.RecursionChecksum, Jint(), OrvScript(), NLua());
    }

    protected override void BeforeRun() => Host.result = 0;

    protected override long Outcome() => Host.result;
}
