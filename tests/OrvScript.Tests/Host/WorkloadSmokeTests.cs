/*
 * Runs the workloads of ScriptWorkloads through the global context and compares each outcome with
 * its expected checksum. Scripts write to a WorkloadHost through the global $host, hand back
 * values through functions, or change tuning values and a scene.
 */
using Furrowfield.Engine;
using Test;

namespace OrvScript.Tests.Host;

/// <summary>Each benchmark workload once in this language, checked by its checksum (no timing).</summary>
[Collection(GlobalContextCollection.Name)]
public class WorkloadSmokeTests
{
    private readonly WorkloadHost _host = new();

    public WorkloadSmokeTests()
    {
        // Types are registered before any test compiles a script that uses them, and $host then
        // refers to this instance's own host.
        ScriptWorkloads.RegisterTypes();
        ScriptContext.GlobalContext.RootContext.DeclareVariable(new LocalVariable("$host", typeof(object), _host));
    }

    private static ICallable Global(string name) =>
        (ICallable)ScriptContext.GlobalContext.RootContext.GetVariable(name)!.currentValue!;

    [Fact]
    public void Field_assignments_compiled_and_run_one_by_one()
    {
        for (int i = 0; i < ScriptWorkloads.FieldLineCount; i++) new Script(ScriptWorkloads.FieldLine("$host", i)).Run();
        Assert.Equal(ScriptWorkloads.FieldChecksum, _host.FieldSum());
    }

    [Fact]
    public void Record_updates_compiled_once_and_run_again()
    {
        var script = new Script(ScriptWorkloads.RecordUpdates);
        script.Run();
        script.Run();
        // The second run adds to the sums of the first, hence twice the checksum of one run.
        Assert.Equal(2 * ScriptWorkloads.RecordChecksumPerRun, _host.RecordSum());
    }

    [Fact]
    public void Recursion_and_host_calls()
    {
        new Script(ScriptWorkloads.Recursion).Run();
        Assert.Equal(ScriptWorkloads.RecursionChecksum, _host.result);
    }

    [Fact]
    public void A_script_function_called_from_the_host()
    {
        new Script(ScriptWorkloads.ScoreFunction).Run();
        var score = Global("$score");
        long sum = 0;
        for (int i = 0; i < ScriptWorkloads.FunctionCalls; i++)
            sum += (long)score.Call(ScriptContext.GlobalContext, new object?[] { (long)i })!;
        Assert.Equal(ScriptWorkloads.CallsChecksum, sum);
    }

    [Fact]
    public void The_configuration_shaped_text_applies()
    {
        WorkloadTuning.Reset();
        var scene = ScriptWorkloads.BuildConfigurationScene();
        using var cap = Log.Capture();
        new Script(ScriptWorkloads.ConfigurationText()).Run();
        Assert.Empty(cap.Entries);
        // Block numbers start at 0, so this calls the function of the last block; its result is
        // part of the checksum.
        var bonus = (long)Global("$bonus" + (ScriptWorkloads.ConfigurationBlocks - 1)).Call(ScriptContext.GlobalContext, new object?[] { 1L })!;
        Assert.Equal(ScriptWorkloads.ConfigurationChecksum, ScriptWorkloads.ConfigurationState(scene, bonus));
    }
}
