namespace OrvScript;

/// <summary>
/// Bounds on one run of script code, so that a runaway script ends in a script error instead of
/// exhausting the stack or freezing the game loop.
/// </summary>
public sealed class ScriptLimits
{
    public const int DefaultMaxCallDepth = 256;
    public const long DefaultMaxEvaluations = 1_000_000;

    /// <summary>Most script function calls that may be nested at once.</summary>
    public int MaxCallDepth { get; set; } = DefaultMaxCallDepth;

    /// <summary>Most node evaluations (and loop iterations) one run may take.</summary>
    public long MaxEvaluations { get; set; } = DefaultMaxEvaluations;
}
