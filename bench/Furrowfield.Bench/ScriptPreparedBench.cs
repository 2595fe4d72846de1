using BenchmarkDotNet.Attributes;
using NLua;
using OrvScript;
using Test;
using JsEngine = Jint.Engine;

namespace Furrowfield.Bench;

/// <summary>A workload compiled once by each interpreter over the shared host, then run many times.</summary>
public abstract class ScriptPreparedBench
{
    protected readonly WorkloadHost Host = new();
    private JsEngine _jint = null!;
    private Jint.Prepared<Acornima.Ast.Script> _js;
    private Lua _nlua = null!;
    private LuaFunction _lua = null!;
    private Script _orv = null!;

    /// <summary>The value each run leaves in the host, read after it.</summary>
    protected abstract long Outcome();

    /// <summary>Clears what a run reads before it starts.</summary>
    protected virtual void BeforeRun() { }

    protected void Prepare(string js, string lua, string luaChunk, string orv)
    {
        ScriptWorkloads.RegisterTypes();
        ScriptContext.GlobalContext.RootContext.DeclareVariable(new LocalVariable("$host", typeof(object), Host));
        _jint = new JsEngine();
        _jint.SetValue("host", Host);
        _js = JsEngine.PrepareScript(js);
        _nlua = new Lua();
        _nlua["host"] = Host;
        _lua = _nlua.LoadString(lua, luaChunk);
        _orv = new Script(orv);
    }

    [GlobalCleanup]
    public void Cleanup() => _nlua.Dispose();

    [Benchmark(Baseline = true)]
    public long Jint()
    {
        BeforeRun();
        _jint.Execute(_js);
        return Outcome();
    }

    [Benchmark]
    public long OrvScript()
    {
        BeforeRun();
        _orv.Run();
        return Outcome();
    }

    [Benchmark]
    public long NLua()
    {
        BeforeRun();
        _lua.Call();
        return Outcome();
    }
}
