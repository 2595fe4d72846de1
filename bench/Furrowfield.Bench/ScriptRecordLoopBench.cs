using BenchmarkDotNet.Attributes;
using NLua;
using OrvScript;
using Test;
using JsEngine = Jint.Engine;

namespace Furrowfield.Bench;

/// <summary>W2: a loop of 50 record updates, compiled once and run many times.</summary>
[MemoryDiagnoser]
public class ScriptRecordLoopBench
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
        _js = JsEngine.PrepareScript(ScriptWorkloadTexts.JsRecordUpdates);
        _nlua = new Lua();
        _nlua["host"] = _host;
        _lua = _nlua.LoadString(ScriptWorkloadTexts.LuaRecordUpdates, "records");
        _orv = new Script(ScriptWorkloads.RecordUpdates);
        var sums = new List<long>();
        foreach (var run in new Func<long>[] { Jint, OrvScript, NLua })
        {
            _host.Reset();
            run();
            run();
            sums.Add(_host.RecordSum());
        }
        ScriptChecks.Expect("W2", 2 * ScriptWorkloads.RecordChecksumPerRun, sums.ToArray());
        _host.Reset();
    }

    [GlobalCleanup]
    public void Cleanup() => _nlua.Dispose();

    [Benchmark(Baseline = true)]
    public long Jint()
    {
        _jint.Execute(_js);
        return _host.records[49].count;
    }

    [Benchmark]
    public long OrvScript()
    {
        _orv.Run();
        return _host.records[49].count;
    }

    [Benchmark]
    public long NLua()
    {
        _lua.Call();
        return _host.records[49].count;
    }
}
