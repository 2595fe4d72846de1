using BenchmarkDotNet.Attributes;
using NLua;
using OrvScript;
using Test;
using JsEngine = Jint.Engine;

namespace Furrowfield.Bench;

/// <summary>W3: a recursive function and a loop of 1,000 host method calls, compiled once.</summary>
[MemoryDiagnoser]
public class ScriptRecursionBench
{
    private readonly WorkloadHost _host = new();
    private JsEngine _jint = null!;
    private Jint.Prepared<Acornima.Ast.Script> _js;
    private Lua _nlua = null!;
    private LuaFunction _lua = null!;
    private Script _orv = null!;

    [GlobalSetup]
    public void Setup()
    {
        ScriptWorkloads.RegisterTypes();
        ScriptContext.GlobalContext.RootContext.DeclareVariable(new LocalVariable("$host", typeof(object), _host));
        _jint = new JsEngine();
        _jint.SetValue("host", _host);
        _js = JsEngine.PrepareScript(ScriptWorkloadTexts.JsRecursion);
        _nlua = new Lua();
        _nlua["host"] = _host;
        _lua = _nlua.LoadString(ScriptWorkloadTexts.LuaRecursion, "recursion");
        _orv = new Script(ScriptWorkloads.Recursion);
        ScriptChecks.Expect("W3", ScriptWorkloads.RecursionChecksum, Jint(), OrvScript(), NLua());
    }

    [GlobalCleanup]
    public void Cleanup() => _nlua.Dispose();

    [Benchmark(Baseline = true)]
    public long Jint()
    {
        _host.result = 0;
        _jint.Execute(_js);
        return _host.result;
    }

    [Benchmark]
    public long OrvScript()
    {
        _host.result = 0;
        _orv.Run();
        return _host.result;
    }

    [Benchmark]
    public long NLua()
    {
        _host.result = 0;
        _lua.Call();
        return _host.result;
    }
}
