using System.Text;

namespace OrvScript;

/// <summary>The call-depth limit was reached. The error lines of the levels it leaves are gathered here, runs of
/// the same line counted, and written as one line when the error leaves the run.</summary>
public sealed class ScriptCallDepthException : ScriptException
{
    private readonly List<(string line, int count)> _chain = new();

    public ScriptCallDepthException(string message) : base(message)
    {
        CallDepthFailure = this;
    }

    internal void AddLevel(string line)
    {
        if (_chain.Count > 0 && _chain[^1].line == line)
            _chain[^1] = (line, _chain[^1].count + 1);
        else if (_chain.Count < 64)
            _chain.Add((line, 1));
    }

    /// <summary>The message followed by the chain of levels, innermost first.</summary>
    public string ChainText()
    {
        var sb = new StringBuilder(Message);
        foreach (var (line, count) in _chain)
        {
            sb.Append("\n  ").Append(line);
            if (count > 1) sb.Append(" (x").Append(count).Append(')');
        }
        return sb.ToString();
    }
}
