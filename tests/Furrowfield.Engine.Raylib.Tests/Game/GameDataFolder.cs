namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>
/// A temporary data folder and a fake HTTP client for a game run by a test (the internet clock must not reach
/// real sites); disposing puts the previous ones back and deletes the folder.
/// </summary>
internal sealed class GameDataFolder : IDisposable
{
    private readonly string _previousData = Application.DataPath;
    private readonly IHttpClient _previousHttp = Application.Http;

    public GameDataFolder(string prefix)
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
        Application.DataPath = Path;
        Application.Http = new FakeHttpClient();
    }

    public string Path { get; }

    public void Dispose()
    {
        Application.DataPath = _previousData;
        Application.Http = _previousHttp;
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
