using System.Globalization;
using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// Files that are never left half written: a write goes to a temporary file, is flushed to disk and renamed
/// over the old file, whose previous content is kept as "&lt;name&gt;.bak".
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static string BackupPathOf(string path) => path + BackupSuffix;

    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + TempSuffix;
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        if (File.Exists(path)) File.Copy(path, BackupPathOf(path), overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The file's text, or null when it does not exist or cannot be read.</summary>
    public static string? TryReadAllText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null; }
        catch (IOException e) { Log.Warning($"Could not read '{path}': {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Warning($"Could not read '{path}': {e.Message}"); return null; }
    }

    /// <summary>
    /// Moves a damaged file aside under a new name with a UTC stamp, never over an earlier one, and returns that name.
    /// </summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        if (!File.Exists(path)) return null;
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        File.Move(path, target);
        return target;
    }
}
