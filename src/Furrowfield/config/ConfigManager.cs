using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The remote configuration manager. Until configurations are downloaded and parsed it is loaded at once,
/// keeps the panel it is given and applies nothing.
/// </summary>
public class ConfigManager : Behaviour
{
    internal static ConfigManager? _instance;

    private bool _isLoaded = true;

    public static ConfigManager? Instance => _instance != null ? _instance : null;

    /// <summary>Set once loading has ended, whether or not a configuration was read; never cleared.</summary>
    public bool IsLoaded
    {
        get => _isLoaded;
        internal set => _isLoaded = value;
    }

    protected override void Awake() => _instance = this;

    /// <summary>The A/B panel to use; without panels, the previous one.</summary>
    public virtual string DecidePanel(string previousPanel) => previousPanel;

    /// <summary>Applies the global set, then the items of the panel.</summary>
    public virtual void ApplyPanel(string panel) => Log.Info("CFG> Apply panel " + panel + " (no configuration)");

    public virtual void DumpConfig(bool allPanels) => Log.Info("CFG> No configuration loaded");
}
