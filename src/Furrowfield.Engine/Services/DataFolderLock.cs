namespace Furrowfield.Engine;

/// <summary>
/// One game per data folder: an exclusive lock on "furrowfield.lock" in the folder, held while the object lives.
/// A second holder is refused, so the last copy to quit can never overwrite another's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "furrowfield.lock";

    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlock = 11;

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The lock of <paramref name="dataPath"/>. Null with <paramref name="heldByAnother"/> set when another copy
    /// holds it; null with only a reason when it cannot be taken at all (a read-only folder, where nothing can be
    /// overwritten anyway).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataPath, out bool heldByAnother, out string? reason)
    {
        var path = Path.Combine(dataPath, FileName);
        heldByAnother = false;
        reason = null;
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            reason = $"'{path}' is not a regular file.";
            return null;
        }
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix; the file's content is never written
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            heldByAnother = true;
            reason = $"Another copy of {Application.ProductName} is already running with the data folder '{dataPath}'.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"The lock file '{path}' cannot be opened: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}
