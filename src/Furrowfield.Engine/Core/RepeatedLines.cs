namespace Furrowfield.Engine;

/// <summary>
/// Counts a line written again within the same frame instead of repeating it: the sink writes the first one,
/// then one line telling how many more came, when another line arrives or the sink closes.
/// </summary>
internal sealed class RepeatedLines
{
    private string? _last;
    private long _frame = -1;
    private int _repeats;

    /// <summary>True when <paramref name="line"/> repeats the last one in this frame (it is counted, not written).</summary>
    public bool Count(string line, long frame)
    {
        if (frame == _frame && string.Equals(line, _last, StringComparison.Ordinal))
        {
            _repeats++;
            return true;
        }
        _last = line;
        _frame = frame;
        return false;
    }

    /// <summary>The line telling the repeats of the last line, once; null when there were none.</summary>
    public string? TakeSummary()
    {
        if (_repeats == 0) return null;
        var text = $"[Info] (the line above came {_repeats} more time{(_repeats == 1 ? "" : "s")} in that frame)";
        _repeats = 0;
        return text;
    }
}
