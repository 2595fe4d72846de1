using System.Globalization;
using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// Appends entries to a log file, one line each. When the file would pass <see cref="MaxBytes"/> it becomes the
/// previous file ("&lt;name&gt;.1", replacing an older one) and a new file starts; a line repeated within a frame
/// is counted, not repeated. A failing write loses that line only; closing never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const string PreviousSuffix = ".1";

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly string _path;
    private readonly object _gate = new();
    private readonly RepeatedLines _repeats = new();

    /// <summary>The frame number lines are counted in; tests give their own.</summary>
    internal Func<long> FrameSource = () => Log.Frame;
    private FileStream? _stream;
    private long _length;

    /// <summary>Opens (or creates) the file for appending; throws when it cannot.</summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        MaxBytes = maxBytes >= 1024 ? maxBytes : 1024;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _stream = Open(_path);
        _length = _stream.Length;
    }

    public string FilePath => _path;

    public long MaxBytes { get; }

    public string PreviousPath => _path + PreviousSuffix;

    /// <summary>The sink, or null with the reason when the file cannot be opened (a read-only folder, a folder in its place, a full disk).</summary>
    public static FileLogSink? TryOpen(string path, long maxBytes, out string? reason)
    {
        try
        {
            reason = null;
            return new FileLogSink(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = e.Message;
            return null;
        }
    }

    private static FileStream Open(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Link) kind = FileKinds.Target(path);
        // opening a FIFO or a device for writing could wait or write anywhere
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"'{path}' is not a regular file");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    public void Write(in LogEntry entry)
    {
        var line = $"{entry.Utc.ToString("O", CultureInfo.InvariantCulture)} {entry}";
        lock (_gate)
        {
            if (_stream == null) return;
            if (_repeats.Count(entry.ToString(), FrameSource())) return;
            if (_repeats.TakeSummary() is { } summary) Append($"{entry.Utc.ToString("O", CultureInfo.InvariantCulture)} {summary}");
            Append(line);
        }
    }

    private void Append(string line)
    {
        long most = MaxBytes / 4;
        if (line.Length > most) line = line[..(int)most] + "...";
        var bytes = Utf8.GetBytes(line + "\n");
        if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
        if (_stream == null) return;
        _stream.Write(bytes, 0, bytes.Length);
        _stream.Flush();
        _length += bytes.Length;
    }

    private void Rotate()
    {
        try
        {
            _stream?.Dispose();
            _stream = null;
            File.Move(_path, PreviousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            _stream = Open(_path);
            _stream.SetLength(0);
            _length = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stream = null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                if (_repeats.TakeSummary() is { } summary) Append($"{DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)} {summary}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            try { _stream?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            _stream = null;
        }
    }
}
