namespace Furrowfield.Engine;

/// <summary>The active scene's clock, for game code.</summary>
public static class Time
{
    private static TimeState S => Scene.Active.Time;

    /// <summary>Game seconds since the scene started (the fixed-step time inside a fixed step).</summary>
    public static float Elapsed => S.InFixedStep ? S.FixedTime : S.Time;

    /// <summary>Game seconds of this frame (the fixed step inside a fixed step); 0 while the time scale is 0.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float UnscaledElapsed => S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedElapsed => S.FixedTime;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }
}
