namespace Test;

/// <summary>One record of the script workload fixture.</summary>
public sealed class WorkloadRecord
{
    public long count;
    public int level;
    public string name = "";
}
