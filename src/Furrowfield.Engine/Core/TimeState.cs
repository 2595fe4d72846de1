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
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedUnscaledDeltaTime => FixedDeltaTime;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>The longest game-time step one frame may take (keeps a hitch from running hundreds of fixed steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Seconds since the scene started, in real time (time scale ignored).</summary>
    public float RealtimeSinceStartup => UnscaledTime;
}
