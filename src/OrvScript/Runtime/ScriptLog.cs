using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// The log of one script (a compiled script, or an event's callbacks). A line it has written a few times
/// already is only counted (reported again at 10, 100, 1000 ... repeats), and one run writes a bounded
/// number of lines and characters; what a run held back is summed up in one line at its end.
/// </summary>
internal sealed class ScriptLog
{
    private const int MaxTrackedLines = 256;

    private readonly Dictionary<string, long> _repeats = new(StringComparer.Ordinal);
    private int _runLines;
    private long _runChars;
    private long _heldBack;

    /// <summary>Starts the counts of one run.</summary>
    public void BeginRun()
    {
        _runLines = 0;
        _runChars = 0;
        _heldBack = 0;
    }

    /// <summary>Writes the closing line of a run that held lines back.</summary>
    public void EndRun(ScriptLimits limits)
    {
        if (_heldBack == 0) return;
        var held = _heldBack;
        _heldBack = 0;
        Log.Warning("Script log limit of " + limits.MaxLogLinesPerRun + " lines per run reached: " + held +
                    " more lines were not written");
    }

    /// <summary>Writes a line, unless the run's volume is spent or the line repeats too often.</summary>
    public void Write(LogLevel level, string text, Exception? exception, ScriptLimits limits)
    {
        if (_repeats.TryGetValue(text, out var seen) || _repeats.Count < MaxTrackedLines)
        {
            _repeats[text] = ++seen;
            if (seen > limits.MaxRepeatedLines)
            {
                if (IsPowerOfTen(seen) && Allow(text.Length + 24, limits))
                    Log.Write(level, text + " (repeated " + seen + " times)", null);
                return;
            }
        }
        if (!Allow(text.Length, limits)) return;
        Log.Write(level, text, exception);
    }

    /// <summary>Whether a host write of that many characters fits the run's volume; counts it when it does.</summary>
    public bool Allow(long chars, ScriptLimits limits)
    {
        if (_runLines >= limits.MaxLogLinesPerRun || _runChars + chars > limits.MaxLogCharsPerRun)
        {
            _heldBack++;
            return false;
        }
        _runLines++;
        _runChars += chars;
        return true;
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
