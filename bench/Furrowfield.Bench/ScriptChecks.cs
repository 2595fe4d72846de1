namespace Furrowfield.Bench;

/// <summary>Checks that every interpreter reached a workload's checksum before anything is timed.</summary>
public static class ScriptChecks
{
    public static void Expect(string workload, long expected, params long[] results)
    {
        for (int i = 0; i < results.Length; i++)
            if (results[i] != expected)
                throw new InvalidOperationException(
                    $"{workload}: interpreter {i} gave checksum {results[i]}, expected {expected}");
    }
}
