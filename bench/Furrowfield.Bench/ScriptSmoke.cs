namespace Furrowfield.Bench;

/// <summary>"--script-smoke": every script workload once per interpreter, checked by its checksum, no timing.</summary>
public static class ScriptSmoke
{
    public static void Run()
    {
        new ScriptFieldAssignmentBench().Setup();
        new ScriptRecordLoopBench().Setup();
        new ScriptRecursionBench().Setup();
        new ScriptCallFromHostBench().Setup();
        new ScriptConfigurationBench().Setup();
        System.Console.WriteLine("script workloads: every checksum matches");
    }
}
