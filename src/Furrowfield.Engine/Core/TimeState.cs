namespace Furrowfield.Engine;

/// <summary>The clock of one scene: scaled and unscaled time, frame count and the fixed step.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public float Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedTime { get; internal set; }
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Shortest and longest fixed step.</summary>
    public const float MinFixedDeltaTime = 0.001f, MaxFixedDeltaTime = 1f;

    /// <summary>Largest time scale.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Most fixed steps one frame runs, whatever the step and the time scale; time beyond is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 50;

    /// <summary>Seconds of game time per fixed step, <see cref="MinFixedDeltaTime"/> to <see cref="MaxFixedDeltaTime"/>;
    /// another value is refused.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value >= MinFixedDeltaTime && value <= MaxFixedDeltaTime))
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"The fixed step is {MinFixedDeltaTime} to {MaxFixedDeltaTime} seconds.");
            _fixedDeltaTime = value;
        }
    }
    public float FixedUnscaledDeltaTime => FixedDeltaTime;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>The longest game-time step one frame may take (keeps a hitch from running hundreds of fixed steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds per real second, 0 (the clock stands, as while an ad plays) to
    /// <see cref="MaxTimeScale"/>; another value is refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f && value <= MaxTimeScale))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The time scale is 0 to {MaxTimeScale}.");
            _timeScale = value;
        }
    }

    /// <summary>Seconds since the scene started, in real time (time scale ignored).</summary>
    public float RealtimeSinceStartup => UnscaledTime;
}
