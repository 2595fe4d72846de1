namespace OrvScript;

/// <summary>
/// Bounds on script code, so that a runaway or hostile text ends in a script error instead of exhausting the
/// stack, the memory or the log, or freezing the game loop. The instance members bound the runs of one
/// context; the static ones bound compiling, which happens before any context is known.
/// </summary>
public sealed class ScriptLimits
{
    public const int DefaultMaxCallDepth = 256;
    public const long DefaultMaxEvaluations = 1_000_000;
    public const long DefaultMaxEvaluationsPerFrame = 200_000;
    public const long DefaultMaxMemoryBytes = 64L * 1024 * 1024;
    public const int DefaultMaxLiveCallbacks = 1000;
    public const int DefaultMaxEventDepth = 4;
    public const int DefaultMaxLogLinesPerRun = 200;
    public const long DefaultMaxLogCharsPerRun = 64 * 1024;
    public const int DefaultMaxRepeatedLines = 3;

    /// <summary>Most script function calls that may be nested at once.</summary>
    public int MaxCallDepth { get; set; } = DefaultMaxCallDepth;

    /// <summary>Most evaluation steps one run may take (node evaluations, loop iterations, and the work of
    /// host calls whose cost grows with their arguments).</summary>
    public long MaxEvaluations { get; set; } = DefaultMaxEvaluations;

    /// <summary>Most steps that all hook and event callbacks of the context take together in one frame.</summary>
    public long MaxEvaluationsPerFrame { get; set; } = DefaultMaxEvaluationsPerFrame;

    /// <summary>Most bytes that the strings, arrays and host calls of one run may allocate.</summary>
    public long MaxMemoryBytes { get; set; } = DefaultMaxMemoryBytes;

    /// <summary>Most callbacks that the context's events and hooks hold at once.</summary>
    public int MaxLiveCallbacks { get; set; } = DefaultMaxLiveCallbacks;

    /// <summary>How deep an event may be raised again from its own callbacks.</summary>
    public int MaxEventDepth { get; set; } = DefaultMaxEventDepth;

    /// <summary>Most log lines one run writes; the rest are counted in one closing line.</summary>
    public int MaxLogLinesPerRun { get; set; } = DefaultMaxLogLinesPerRun;

    /// <summary>Most characters of log text one run writes.</summary>
    public long MaxLogCharsPerRun { get; set; } = DefaultMaxLogCharsPerRun;

    /// <summary>How many times one script writes the same error line before it only counts it.</summary>
    public int MaxRepeatedLines { get; set; } = DefaultMaxRepeatedLines;

    // ---- compiling ----

    public const int DefaultMaxSourceLength = 256 * 1024;
    public const int DefaultMaxNestingDepth = 128;
    public const int DefaultMaxSyntaxErrors = 20;
    public const int DefaultMaxParseMilliseconds = 2000;

    /// <summary>Longest script text that is compiled, in characters.</summary>
    public static int MaxSourceLength { get; set; } = DefaultMaxSourceLength;

    /// <summary>Deepest nesting of brackets and prefix operators a text may have.</summary>
    public static int MaxNestingDepth { get; set; } = DefaultMaxNestingDepth;

    /// <summary>Most syntax errors a text may have and still be built from the repaired tree.</summary>
    public static int MaxSyntaxErrors { get; set; } = DefaultMaxSyntaxErrors;

    /// <summary>Time the grammar's parser may take for one text, beside its work meter: the meter counts
    /// prediction steps, some of which cost far more than others on a hostile text.</summary>
    public static int MaxParseMilliseconds { get; set; } = DefaultMaxParseMilliseconds;
}
