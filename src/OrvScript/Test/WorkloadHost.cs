namespace Test;

/// <summary>
/// The object every interpreter of the script workloads works on: ten counters, fifty records, a result and a
/// host method. The sums are the workloads' checksums.
/// </summary>
public sealed class WorkloadHost
{
    public const int RecordCount = 50;

    public long v0, v1, v2, v3, v4, v5, v6, v7, v8, v9;
    public WorkloadRecord[] records = new WorkloadRecord[RecordCount];
    public long result;

    public WorkloadHost() => Reset();

    public long Add(long a, long b) => a + b;

    public void Reset()
    {
        v0 = v1 = v2 = v3 = v4 = v5 = v6 = v7 = v8 = v9 = 0;
        for (int i = 0; i < records.Length; i++) records[i] = new WorkloadRecord { name = "r" + i };
        result = 0;
    }

    public long FieldSum() => v0 + v1 + v2 + v3 + v4 + v5 + v6 + v7 + v8 + v9;

    public long RecordSum()
    {
        long sum = 0;
        foreach (var r in records) sum += r.count + r.level;
        return sum;
    }
}
