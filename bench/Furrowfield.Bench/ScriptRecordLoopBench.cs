/*
 * Supplies the record-update scripts to the shared prepared-script benchmarks and checks each
 * engine's result before timing.
 */
using BenchmarkDotNet.Attributes;
using Test;

namespace Furrowfield.Bench;

/// <summary>W2: a loop of 50 record updates, compiled once and run many times.</summary>
[MemoryDiagnoser]
public class ScriptRecordLoopBench : ScriptPreparedBench
{
    [GlobalSetup]
    public void Setup()
    {
        Prepare(ScriptWorkloadTexts.JsRecordUpdates, ScriptWorkloadTexts.LuaRecordUpdates, "records", ScriptWorkloads.RecordUpdates);
        var sums = new List<long>();
        foreach (var run in new Func<long>[] { Jint, OrvScript, NLua })
        {
            Host.Reset();
            // Two runs must give twice the checksum, which shows that a prepared script can run
            // again and adds to the records.
            run();
            run();
            sums.Add(Host.RecordSum());
        }
        ScriptChecks.Expect("W2", 2 * ScriptWorkloads.RecordChecksumPerRun, sums.ToArray());
        // Timing starts from cleared records; the count then grows from run to run, as BeforeRun
        // is not overridden.
        Host.Reset();
    }

    protected override long Outcome() => Host.records[49].count;
}
