using System.Reflection;

namespace Furrowfield.Engine;

/// <summary>Facts and services of the running application.</summary>
public static class Application
{
    private static string? _dataPath;
    private static StoredSettings? _settings;
    private static readonly object Gate = new();

    public const string ProductName = "Furrowfield";

    public static string Name => ProductName;

    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>
    /// The persistent data folder: set by the host (--data-dir), else $XDG_DATA_HOME/furrowfield,
    /// else ~/.local/share/furrowfield. Created on first use.
    /// </summary>
    public static string DataPath
    {
        get
        {
            lock (Gate)
            {
                _dataPath ??= DefaultDataPath();
                Directory.CreateDirectory(_dataPath);
                return _dataPath;
            }
        }
        set
        {
            lock (Gate)
            {
                _dataPath = Path.GetFullPath(value);
                _settings = null;
            }
        }
    }

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "furrowfield");
    }

    /// <summary>Stored settings in "settings.json" of the data folder.</summary>
    public static StoredSettings Settings
    {
        get
        {
            lock (Gate) return _settings ??= new StoredSettings(Path.Combine(DataPath, "settings.json"));
        }
        set
        {
            lock (Gate) _settings = value;
        }
    }

    /// <summary>Whether the internet is reachable; a setting of the host (default on).</summary>
    public static bool IsInternetReachable { get; set; } = true;

    /// <summary>The HTTP client that web requests use; tests put a fake here.</summary>
    public static IHttpClient Http { get; set; } = new SystemHttpClient();

    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Asks the host to quit the game as a player would (saving).</summary>
    public static void Quit() => Scene.Active.RequestQuit();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused.</summary>
    public static bool OpenUrl(string url) => UrlOpener.Open(url);
}
