namespace Furrowfield.Engine;

/// <summary>
/// One game per data folder: an exclusive lock on "furrowfield.lock" in the folder, held while the object lives.
/// A second holder is refused, so the last copy to quit can never overwrite another's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "furrowfield.lock";

    private const int SharingViolation = unchecked((int)0x80070020);

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock of <paramref name="dataPath"/>, or null with the reason when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryAcquire(string dataPath, out string? reason)
    {
        var path = Path.Combine(dataPath, FileName);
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
        catch (IOException e) when (e.HResult == SharingViolation)
        {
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
