namespace Furrowfield.Engine;

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime Utc)
{
    public override string ToString() =>
        Exception == null ? $"[{Level}] {Message}" : $"[{Level}] {Message}: {Exception}";
}
