using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The remote configuration: a text of code lines, script blocks, aliases, named sets and A/B panels. The lines
/// before any panel or set form the global set, applied for every player; of the panels each player gets one,
/// drawn once by its odds and kept in the save.
/// </summary>
public partial class ConfigManager : Behaviour
{
    internal static ConfigManager? _instance;

    private static List<ConfigPanel> _panels = new();
    private static Dictionary<string, ConfigSet> _configSets = new(StringComparer.Ordinal);
    private static ConfigSet _globalSet = new();

    private static readonly char[] _empties = { ' ', '\t' };
    private static readonly char[] _newLine = { '\n' };
    private static readonly char[] _emptiesAndColumn = { ' ', '\t', ':', ';' };

    private const string blockComments = @"/\*(.*?)\*/";
    private const string lineComments = @"//(.*?)\r?\n";
    private const string strings = @"""((\\[^\n]|[^""\n])*)""";
    private const string verbatimStrings = @"@(""[^""]*"")+";

    private static readonly Regex CommentFilter = new(
        string.Join("|", blockComments, lineComments, strings, verbatimStrings), RegexOptions.Singleline, ReflectionPatcher.RegexTimeout);

    private bool _isLoaded;

    public static ConfigManager? Instance => _instance != null ? _instance : null;

    /// <summary>The panels of the last parse, in text order.</summary>
    public static IReadOnlyList<ConfigPanel> Panels => _panels;

    /// <summary>The lines before any panel or set.</summary>
    public static ConfigSet GlobalSet => _globalSet;

    /// <summary>Set once loading has ended, whether or not a configuration was read; never cleared.</summary>
    public bool IsLoaded
    {
        get => _isLoaded;
        internal set => _isLoaded = value;
    }

    /// <summary>For tests: the panel draw given the total of the odds (0 to the total, both ends possible).</summary>
    internal static Func<float, float>? PanelDraw;

    protected override void Awake()
    {
        _instance = this;
        GameScriptTypes.RegisterAll();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- parsing ----

    /// <summary>
    /// Replaces every table with the text's content. Malformed lines are logged and skipped; a version that is
    /// not a number, a failing alias substitution in a script block or a pattern that takes too long ends the
    /// parse with a <see cref="ConfigParseException"/>, keeping what was read before that line.
    /// </summary>
    public void ParseConfig(string config)
    {
        _panels = new List<ConfigPanel>();
        _configSets = new Dictionary<string, ConfigSet>(StringComparer.Ordinal);
        _globalSet = new ConfigSet("global");
        ReflectionPatcher.ClearAliases();
        int lineIdx = -1;
        try
        {
            var lines = RemoveComments(config ?? "").Replace("\r", "").Split(_newLine);
            ConfigPanel? panel = null;
            ConfigSet? set = null;
            StringBuilder? block = null;
            string? blockName = null;
            for (lineIdx = 0; lineIdx < lines.Length; lineIdx++)
            {
                var raw = lines[lineIdx];
                var line = raw.Trim().TrimEnd(_emptiesAndColumn);
                if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
                int gap = line.IndexOfAny(_empties);
                var keyword = gap >= 0 ? line[..gap].ToLowerInvariant() : line;
                var tokens = line.Split(_empties, StringSplitOptions.RemoveEmptyEntries);

                if (block != null)
                {
                    if (keyword == "#endscript")
                    {
                        var code = ReflectionPatcher.SubstitutesAliases(block.ToString(), true);
                        AddConfig(panel, set, new ConfigScript(code, blockName));
                        block = null;
                    }
                    else block.Append(raw).Append('\n');
                    continue;
                }
                switch (keyword)
                {
                    case "#script":
                        block = new StringBuilder();
                        blockName = tokens.Length > 1 ? tokens[1] : null;
                        break;
                    case "run":
                        if (tokens.Length >= 2) AddConfig(panel, set, new ConfigScriptRun(tokens[1]));
                        else ParseError("Missing script name", raw, lineIdx);
                        break;
                    case "#alias":
                        if (tokens.Length == 3) ReflectionPatcher.AddAlias(tokens[1], tokens[2]);
                        else ParseError("Syntax error", raw, lineIdx);
                        break;
                    case "set":
                        if (tokens.Length != 2) ParseError("Syntax error", raw, lineIdx);
                        else if (_configSets.TryGetValue(tokens[1], out var included)) AddConfig(panel, set, included);
                        else ParseError("Invalid Config Set [" + tokens[1] + "]", raw, lineIdx);
                        break;
                    case "panel":
                        if (tokens.Length < 2) { ParseError("Syntax error", raw, lineIdx); break; }
                        panel = ParsePanel(tokens);
                        set = null;
                        break;
                    case "config":
                        if (tokens.Length < 2) { ParseError("Syntax error", raw, lineIdx); break; }
                        set = ParseSet(tokens);
                        panel = null;
                        break;
                    default:
                        if (line.Contains('=')) AddConfig(panel, set, new ConfigPatch(line));
                        else ParseError("Unrecognized sequence", raw, lineIdx);
                        break;
                }
            }
        }
        catch (Exception e)
        {
            var at = lineIdx >= 0 ? " at line " + (lineIdx + 1).ToString(CultureInfo.InvariantCulture) : "";
            throw new ConfigParseException("CFG> Parse failed" + at + " : " + e.Message, e);
        }
    }

    private static ConfigPanel ParsePanel(string[] tokens)
    {
        var panel = new ConfigPanel(tokens[1]);
        bool platform = true, version = true;
        for (int i = 2; i < tokens.Length; i++)
        {
            var tag = tokens[i];
            if (float.TryParse(tag, NumberStyles.Float, CultureInfo.InvariantCulture, out var odds))
            {
                if (!float.IsFinite(odds) || odds < 0f)
                {
                    Log.Warning("CFG> Bad odds " + tag);
                    odds = 0f;
                }
                panel.Odds = odds;
            }
            else if (tag.StartsWith("platform-", StringComparison.OrdinalIgnoreCase))
                platform = tag.ToLowerInvariant().Contains("android");
            else if (tag.StartsWith("minversion-", StringComparison.OrdinalIgnoreCase))
                version = ParseVersion(Application.Version) >= ParseVersion(tag[11..]);
            else if (tag.StartsWith("maxversion-", StringComparison.OrdinalIgnoreCase))
                version = ParseVersion(Application.Version) <= ParseVersion(tag[11..]);
            else Log.Warning("CFG> Unknown tag " + tag);
        }
        if (!platform || !version) panel.Odds = 0f;
        _panels.Add(panel);
        return panel;
    }

    private static ConfigSet ParseSet(string[] tokens)
    {
        var set = new ConfigSet(tokens[1]);
        bool platform = true;
        for (int i = 2; i < tokens.Length; i++)
        {
            var tag = tokens[i];
            if (tag.StartsWith("platform-", StringComparison.OrdinalIgnoreCase)) platform = tag.ToLowerInvariant().Contains("android");
            else Log.Warning("CFG> Unknown tag " + tag);
        }
        if (!platform) return set; // filled but never registered, so never applied
        if (_configSets.ContainsKey(set.Name!)) Log.Warning("CFG> Duplicate config definition " + set.Name);
        _configSets[set.Name!] = set;
        return set;
    }

    /// <summary>The text with its comments removed; comment markers inside strings stay.</summary>
    public static string RemoveComments(string text) =>
        CommentFilter.Replace(text, m =>
            m.Value.StartsWith("/*", StringComparison.Ordinal) ? ""
            : m.Value.StartsWith("//", StringComparison.Ordinal) ? "\n"
            : m.Value);

    /// <summary>
    /// A version as a number: each piece (split at "." and ",") counts min(99, piece) hundredths of the one before,
    /// so 1.2.3 is 1.0203 and 1.10 is 1.1. A piece that is not a whole number is an error.
    /// </summary>
    public static double ParseVersion(string v)
    {
        double value = 0, scale = 1;
        foreach (var piece in v.Split(new[] { '.', ',' }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw new FormatException("Bad version piece '" + piece + "' in '" + v + "'");
            value += Math.Min(99, n) * scale;
            scale *= 0.01;
        }
        return value;
    }

    public static void ParseError(string msg, string line, int lineIdx) =>
        Log.Error("CFG> Line " + (lineIdx + 1).ToString(CultureInfo.InvariantCulture) + " : " + msg + "\n" + line);

    /// <summary>An item goes to the current panel, else the current set, else the global set.</summary>
    public static void AddConfig(ConfigPanel? currentPanel, ConfigSet? currentSet, ConfigItem patch)
    {
        if (currentPanel != null) currentPanel.Patches.Add(patch);
        else if (currentSet != null) currentSet.Patches.Add(patch);
        else _globalSet.Patches.Add(patch);
    }

    public static ConfigPanel? GetPanel(string id) => _panels.FirstOrDefault(p => p.Name == id);

    // ---- choosing and applying ----

    /// <summary>
    /// The A/B panel to keep: the stored one while it exists (or when there are no panels), the first when the
    /// stored one is gone, else one drawn by the odds (the last when the draw reaches the total).
    /// </summary>
    public virtual string DecidePanel(string previousPanel)
    {
        if (_panels.Count == 0 || GetPanel(previousPanel) != null) return previousPanel;
        if (previousPanel != GenericSaveBase.DEFAULT_PANEL) return _panels[0].Name;
        float total = 0f;
        foreach (var p in _panels) total += p.Odds;
        float draw = PanelDraw?.Invoke(total) ?? DrawUpTo(total);
        float sum = 0f;
        foreach (var p in _panels)
        {
            sum += p.Odds;
            if (draw < sum) return p.Name;
        }
        return _panels[^1].Name;
    }

    /// <summary>A uniform draw from 0 to <paramref name="total"/>, both ends possible, from the scene's seeded source.</summary>
    private static float DrawUpTo(float total)
    {
        const int steps = 1 << 24;
        return Rng.RangeInclusive(0, steps) / (float)steps * total;
    }

    /// <summary>Applies the global set, then the items of the named panel; named script blocks last for this application only.</summary>
    public virtual void ApplyPanel(string panel)
    {
        try
        {
            _globalSet.Apply();
            GetPanel(panel)?.Apply();
        }
        finally { ConfigScript.ClearNamedScripts(); }
    }

    /// <summary>Logs the global set and the chosen panel, or every panel.</summary>
    public virtual void DumpConfig(bool allPanels)
    {
        var sb = new StringBuilder(_globalSet.Dump(0));
        if (allPanels)
            foreach (var p in _panels) sb.Append(p.Dump(0));
        else if (GameManagerBase.Instance?.GetSave()?.ABTestPanel is { } chosen && GetPanel(chosen) is { } panel)
            sb.Append(panel.Dump(0));
        Log.Info(sb.ToString());
    }
}
