/*
 * Times four script engines on many tiny scripts, where compiling outweighs running. Setup shares
 * one host object with all the engines and prepares the assignment lines in each one's syntax.
 * Each benchmark clears the host, evaluates its lines and returns the sum of the fields, which
 * setup compares with the expected checksum.
 */
using BenchmarkDotNet.Attributes;
using DynamicExpresso;
using JsEngine = Jint.Engine;
using NLua;
using OrvScript;
using Test;

namespace Furrowfield.Bench;

/// <summary>W1: 100 distinct one-line field assignments, each compiled and run once.</summary>
[MemoryDiagnoser]
public class ScriptFieldAssignmentBench
{
    private readonly WorkloadHost _host = new();
    private string[] _orv = null!, _js = null!, _lua = null!, _dx = null!;
    private JsEngine _jint = null!;
    private Lua _nlua = null!;
    private Interpreter _dynamic = null!;

    [GlobalSetup]
    public void Setup()
    {
        ScriptWorkloads.RegisterTypes();
        // Declared globally, so each separately compiled line can find $host.
        ScriptContext.GlobalContext.RootContext.DeclareVariable(new LocalVariable("$host", typeof(object), _host));
        _jint = new JsEngine();
        _jint.SetValue("host", _host);
        _nlua = new Lua();
        _nlua["host"] = _host;
        _dynamic = new Interpreter();
        _dynamic.SetVariable("host", _host);
        var lines = Enumerable.Range(0, ScriptWorkloads.FieldLineCount);
        _orv = lines.Select(i => ScriptWorkloads.FieldLine("$host", i)).ToArray();
        _js = lines.Select(i => ScriptWorkloads.FieldLine("host", i)).ToArray();
        // An assignment ending in a semicolon is valid in both JavaScript and Lua, so they share
        // the text.
        _lua = _js;
        // This engine evaluates single expressions, not statements, so the semicolon has to go.
        _dx = _js.Select(l => l.TrimEnd(';')).ToArray();
        ScriptChecks.Expect("W1", ScriptWorkloads.FieldChecksum, Jint(), OrvScript(), NLua(), DynamicExpresso());
    }

    [GlobalCleanup]
    public void Cleanup() => _nlua.Dispose();

    [Benchmark(Baseline = true)]
    public long Jint()
    {
        // Clearing first keeps values left by an earlier run or another engine from passing the
        // checksum.
        _host.Reset();
        foreach (var line in _js) _jint.Execute(line);
        return _host.FieldSum();
    }

    [Benchmark]
    public long OrvScript()
    {
        _host.Reset();
        foreach (var line in _orv) new Script(line).Run();
        return _host.FieldSum();
    }

    [Benchmark]
    public long NLua()
    {
        _host.Reset();
        foreach (var line in _lua) _nlua.DoString(line);
        return _host.FieldSum();
    }

    [Benchmark]
    public long DynamicExpresso()
    {
        _host.Reset();
        foreach (var line in _dx) _dynamic.Eval(line);
        return _host.FieldSum();
    }
}
