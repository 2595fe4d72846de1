/*
 * Times two script engines on equivalent configuration texts that change static tuning values and
 * objects in a scene. Setup builds the scene once and exposes the host types and an object lookup
 * to Jint. Each benchmark then resets the tuning, compiles and runs its text, and reduces the
 * resulting state to one number, which setup checks against the expected checksum.
 */
using BenchmarkDotNet.Attributes;
using Furrowfield.Engine;
using Jint;
using Jint.Runtime.Interop;
using OrvScript;
using Test;
using JsEngine = Jint.Engine;

namespace Furrowfield.Bench;

/// <summary>Compiling and applying a 300-line configuration-shaped text (the goal: under 50 ms).</summary>
[MemoryDiagnoser]
public class ScriptConfigurationBench
{
    private Scene _scene = null!;
    private string _orv = null!, _js = null!;
    private JsEngine _jint = null!;

    [GlobalSetup]
    public void Setup()
    {
        ScriptWorkloads.RegisterTypes();
        _scene = ScriptWorkloads.BuildConfigurationScene();
        _orv = ScriptWorkloads.ConfigurationText();
        _js = ScriptWorkloadTexts.JsConfigurationText();
        _jint = new JsEngine();
        _jint.SetValue("WorkloadTuning", TypeReference.CreateTypeReference(_jint, typeof(WorkloadTuning)));
        _jint.SetValue("WorkloadAmount", TypeReference.CreateTypeReference(_jint, typeof(WorkloadAmount)));
        // Gives null to the script when the path matches no object or the object has no
        // WorkloadPlot.
        _jint.SetValue("find", new Func<string, WorkloadPlot?>(path => GameObject.Find(path)?.GetComponent<WorkloadPlot>()));
        ScriptChecks.Expect("configuration", ScriptWorkloads.ConfigurationChecksum, Jint(), OrvScript());
    }

    [Benchmark(Baseline = true)]
    public long Jint()
    {
        WorkloadTuning.Reset();
        _jint.Execute(_js);
        // Calls the function of the last block, since blocks count from zero; it exists only if
        // the text ran to its end.
        var bonus = (long)_jint.Invoke("bonus" + (ScriptWorkloads.ConfigurationBlocks - 1), 1).AsNumber();
        return ScriptWorkloads.ConfigurationState(_scene, bonus);
    }

    [Benchmark]
    public long OrvScript()
    {
        WorkloadTuning.Reset();
        new Script(_orv).Run();
        // Looked up after each run, because the run declares the function anew.
        var bonus = (ICallable)ScriptContext.GlobalContext.RootContext
            .GetVariable("$bonus" + (ScriptWorkloads.ConfigurationBlocks - 1))!.currentValue!;
        return ScriptWorkloads.ConfigurationState(_scene, (long)bonus.Call(ScriptContext.GlobalContext, new object?[] { 1L })!);
    }
}
