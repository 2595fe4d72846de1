/*
 * Stores the entries Log hands to the capture current on an async flow; Add passes each one
 * outward as well, and Dispose makes the outer capture current again.
 */
namespace Furrowfield.Engine;

/// <summary>Collects log entries for a test; nested captures forward to the outer one.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    internal LogCapture? Outer { get; }

    internal LogCapture(LogCapture? outer) => Outer = outer;

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy taken under the lock, so a reader can enumerate it while other threads
        // add.
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<LogEntry> OfLevel(LogLevel level) => Entries.Where(e => e.Level == level);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
        Outer?.Add(entry);
    }

    public void Dispose() => Log.EndCapture(this);
}
