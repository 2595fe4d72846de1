namespace Furrowfield.Engine.Raylib;

/// <summary>The last lines of the log, for the console overlay.</summary>
public sealed class LogTail(int capacity = 300) : ILogSink
{
    private readonly Queue<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Bumped with every line.</summary>
    public int Version { get; private set; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Enqueue(entry);
            while (_entries.Count > capacity) _entries.Dequeue();
            Version++;
        }
    }

    public LogEntry[] Snapshot()
    {
        lock (_gate) return _entries.ToArray();
    }
}
