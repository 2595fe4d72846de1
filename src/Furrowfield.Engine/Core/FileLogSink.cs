namespace Furrowfield.Engine;

/// <summary>Appends entries to a log file, one line each.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate) _writer.WriteLine($"{entry.Utc:O} {entry}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
