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

    /// <summary>
    /// The full path of a file of the data folder. Every file name from the game, its console or its save goes
    /// through here: an empty or rooted name, a separator or ".." is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static string PathInDataFolder(string name)
    {
        if (!IsPlainFileName(name))
            throw new ArgumentException($"'{name}' is not a plain file name under {DataPath}; refused.", nameof(name));
        return Path.Combine(DataPath, name);
    }

    /// <summary>A name that stays inside the folder it is joined to.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && !Path.IsPathRooted(name) && name.IndexOfAny(Separators) < 0
        && !name.Contains("..", StringComparison.Ordinal) && name != "." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static readonly char[] Separators = { '/', '\\' };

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

    private static int _raiseRequested;

    /// <summary>Asks the host to restore and focus the window (a notification was clicked).</summary>
    public static void RaiseWindow() => Interlocked.Exchange(ref _raiseRequested, 1);

    /// <summary>The host takes a pending raise request.</summary>
    public static bool TakeRaiseRequest() => Interlocked.Exchange(ref _raiseRequested, 0) == 1;
}
