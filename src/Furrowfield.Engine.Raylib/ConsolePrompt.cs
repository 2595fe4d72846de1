namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The console's command line without its drawing: running a line through the registry, walking back and forth
/// through the lines run before, and completing a command name from its first letters.
/// </summary>
public sealed class ConsolePrompt
{
    private readonly List<string> _history = new();
    private int _cursor = -1;

    public IReadOnlyList<string> History => _history;

    /// <summary>Runs a line (echoed to the log); empty lines are ignored. True when the command ran.</summary>
    public bool Submit(ConsoleRegistry registry, string line)
    {
        line = line.Trim();
        _cursor = -1;
        if (line.Length == 0) return false;
        if (_history.Count == 0 || _history[^1] != line) _history.Add(line);
        Log.Info("> " + line);
        return registry.Execute(line);
    }

    /// <summary>The previous line run (older each call), or null at the oldest.</summary>
    public string? Older()
    {
        if (_history.Count == 0) return null;
        _cursor = _cursor < 0 ? _history.Count - 1 : Math.Max(0, _cursor - 1);
        return _history[_cursor];
    }

    /// <summary>The next newer line, or "" past the newest.</summary>
    public string Newer()
    {
        if (_cursor < 0) return "";
        _cursor++;
        if (_cursor >= _history.Count) { _cursor = -1; return ""; }
        return _history[_cursor];
    }

    /// <summary>
    /// Completes the command name being typed: one match gives it with a space, several give their longest common
    /// start (and the matches are listed in the log), none leaves the text as it is.
    /// </summary>
    public string Complete(ConsoleRegistry registry, string text)
    {
        if (text.Contains(' ')) return text;
        var matches = registry.Complete(text).ToList();
        if (matches.Count == 0) return text;
        if (matches.Count == 1) return matches[0] + " ";
        string common = matches[0];
        foreach (var m in matches.Skip(1))
        {
            int n = 0;
            while (n < common.Length && n < m.Length && char.ToLowerInvariant(common[n]) == char.ToLowerInvariant(m[n])) n++;
            common = common[..n];
        }
        Log.Info(string.Join("  ", matches));
        return common.Length >= text.Length ? common : text;
    }
}
