using System.Globalization;
using System.Text;

namespace Furrowfield.Engine;

/// <summary>How reading a file went.</summary>
public enum FileReadStatus
{
    Missing,
    Read,
    NotRegular,
    TooLarge,
    Failed,
}

/// <summary>The text of a file, or why there is none.</summary>
public readonly record struct FileRead(FileReadStatus Status, string? Text, string? Reason, byte[]? Bytes = null)
{
    public bool Ok => Status == FileReadStatus.Read;
}

/// <summary>
/// Files that are never left half written: a write goes to a temporary file, is flushed to disk and renamed
/// over the old file, whose previous content is kept as "&lt;name&gt;.bak".
/// Only regular files are read or written: anything else in their place is moved aside, never opened (a FIFO
/// would wait for a writer); a link is read through only to a regular file and is replaced, never followed,
/// by a write; temporary files are created exclusively; reads stop at <see cref="MaxReadBytes"/>.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const long DefaultMaxReadBytes = 16L * 1024 * 1024;

    private static long _maxReadBytes = DefaultMaxReadBytes;

    /// <summary>Reads of larger files are refused: far above any save or settings file.</summary>
    public static long MaxReadBytes
    {
        get => Interlocked.Read(ref _maxReadBytes);
        set => Interlocked.Exchange(ref _maxReadBytes, value > 0 ? value : DefaultMaxReadBytes);
    }

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    private static readonly UTF8Encoding Utf8 = new(false);

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>
    /// Replaces the file with <paramref name="text"/>. The previous file becomes the backup when it reads as a
    /// regular file and, if <paramref name="keepAsBackup"/> is given, when that check accepts its text; otherwise
    /// the earlier backup stays. Errors reach the caller, leaving the old file and backup as they were.
    /// </summary>
    public static void WriteAllText(string path, string text, Func<string, bool>? keepAsBackup = null) =>
        Write(path, Utf8.GetBytes(text), true, keepAsBackup);

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/> the same way; the previous file is kept as the backup only
    /// when <paramref name="keepBackup"/> is set. Errors reach the caller, leaving the old file as it was.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, bool keepBackup = true) => Write(path, bytes, keepBackup, null);

    private static void Write(string path, byte[] bytes, bool keepBackup, Func<string, bool>? keepAsBackup)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + TempSuffix;
        WriteNew(tmp, bytes);
        try
        {
            BeforeRename?.Invoke(path);
            if (keepBackup) KeepBackup(full, keepAsBackup);
            ClearWay(full);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Reads a regular file (or a link to one) up to the size cap, as UTF-8 text.</summary>
    public static FileRead Read(string path)
    {
        var raw = ReadBytes(path);
        if (!raw.Ok) return raw;
        var bytes = raw.Bytes!.AsSpan();
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        return new FileRead(FileReadStatus.Read, Utf8.GetString(bytes), null, raw.Bytes);
    }

    /// <summary>Reads a regular file (or a link to one) up to the size cap, as bytes (<see cref="FileRead.Bytes"/>).</summary>
    public static FileRead ReadBytes(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return new FileRead(FileReadStatus.Missing, null, "it does not exist");
        if (kind != FileKind.Regular)
        {
            var target = kind == FileKind.Link ? FileKinds.Target(path) : kind;
            if (target != FileKind.Regular)
            {
                var what = kind == FileKind.Link ? "a link to " + Describe(target) : Describe(kind);
                return new FileRead(FileReadStatus.NotRegular, null, $"it is {what}, not a regular file");
            }
        }
        long cap = MaxReadBytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += n;
                if (total > cap)
                    return new FileRead(FileReadStatus.TooLarge, null, $"it is larger than {cap.ToString(CultureInfo.InvariantCulture)} bytes");
                buffer.Write(chunk, 0, n);
            }
            return new FileRead(FileReadStatus.Read, null, null, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(FileReadStatus.Failed, null, e.Message);
        }
    }

    /// <summary>The file's text, or null when it does not exist or cannot be read (logged).</summary>
    public static string? TryReadAllText(string path)
    {
        var read = Read(path);
        if (read.Status is not (FileReadStatus.Read or FileReadStatus.Missing)) Log.Warning($"Could not read '{path}': {read.Reason}");
        return read.Text;
    }

    /// <summary>
    /// Moves a damaged file (or whatever stands in its place) aside under a new name with a UTC stamp, never over
    /// an earlier one, and returns that name; null when nothing is there. Errors reach the caller.
    /// </summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return null;
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int i = 1; FileKinds.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        FileKinds.Rename(path, target);
        return target;
    }

    /// <summary>Creates <paramref name="path"/> exclusively (a leftover file or link is deleted first, never followed) and writes it to disk.</summary>
    private static void WriteNew(string path, byte[] bytes)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: break;
            case FileKind.Regular or FileKind.Link: File.Delete(path); break;
            default: MoveAside(path, DateTime.UtcNow); break;
        }
        try
        {
            // CreateNew fails on anything already there, a link included
            using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(path);
            throw;
        }
    }

    private static void KeepBackup(string path, Func<string, bool>? keepAsBackup)
    {
        var current = keepAsBackup != null ? Read(path) : ReadBytes(path);
        if (!current.Ok) return;
        if (keepAsBackup != null && !keepAsBackup(current.Text!))
        {
            Log.Warning($"'{path}' does not read back as valid; the earlier backup is kept.");
            return;
        }
        var backup = BackupPathOf(path);
        var tmp = backup + TempSuffix;
        WriteNew(tmp, current.Bytes!);
        try
        {
            ClearWay(backup);
            File.Move(tmp, backup, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Something a rename cannot or must not replace (a folder, a FIFO, a device) is moved aside first.</summary>
    private static void ClearWay(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Missing or FileKind.Regular or FileKind.Link) return;
        var aside = MoveAside(path, DateTime.UtcNow);
        Log.Warning($"'{path}' was {Describe(kind)}; moved aside as '{aside}'.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (FileKinds.Of(path) is FileKind.Regular or FileKind.Link) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Fifo => "a FIFO",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };
}
