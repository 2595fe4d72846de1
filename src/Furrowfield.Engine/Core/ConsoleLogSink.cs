namespace Furrowfield.Engine;

/// <summary>Writes entries to standard error; a line repeated within a frame is counted.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly RepeatedLines _repeats = new();

    /// <summary>The frame number lines are counted in; tests give their own.</summary>
    internal Func<long> FrameSource = () => Log.Frame;
    private readonly object _gate = new();
    private readonly TextWriter? _writer;

    public ConsoleLogSink() { }

    /// <summary>Writes to <paramref name="writer"/> instead of standard error.</summary>
    public ConsoleLogSink(TextWriter writer) => _writer = writer;

    private TextWriter Out => _writer ?? System.Console.Error;

    public void Write(in LogEntry entry)
    {
        var line = entry.ToString();
        lock (_gate)
        {
            if (_repeats.Count(line, FrameSource())) return;
            if (_repeats.TakeSummary() is { } summary) Out.WriteLine(summary);
            Out.WriteLine(line);
        }
    }

    /// <summary>Writes the count of a last repeated line.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                if (_repeats.TakeSummary() is { } summary) Out.WriteLine(summary);
                Out.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }
}
