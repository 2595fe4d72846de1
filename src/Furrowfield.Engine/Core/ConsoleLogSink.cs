namespace Furrowfield.Engine;

/// <summary>Writes entries to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => System.Console.Error.WriteLine(entry.ToString());
}
