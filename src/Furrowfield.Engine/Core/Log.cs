namespace Furrowfield.Engine;

/// <summary>
/// The game log. Global sinks receive every entry; a <see cref="LogCapture"/> receives the entries
/// written on its own async flow, so tests running side by side read only their own lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>Entries below this level go to no global sink (captures still get them).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0) return;
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    private static long _frame;

    /// <summary>The host's frame number, for sinks that count a line repeated within one frame.</summary>
    public static long Frame => Interlocked.Read(ref _frame);

    /// <summary>Called by the scene at the start of each frame.</summary>
    public static void NextFrame() => Interlocked.Increment(ref _frame);

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Exception(Exception exception, string? message = null) =>
        Write(LogLevel.Exception, message ?? exception.Message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        CurrentCapture.Value?.Add(entry);
        if (level < MinimumLevel) return;
        foreach (var sink in _sinks)
        {
            try { sink.Write(entry); }
            catch { /* a failing sink must never break the caller */ }
        }
    }

    /// <summary>Starts capturing this flow's entries until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture) CurrentCapture.Value = capture.Outer;
    }
}
