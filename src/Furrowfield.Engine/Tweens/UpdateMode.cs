namespace Furrowfield.Engine;

/// <summary>Which clock advances a tween.</summary>
public enum UpdateMode
{
    /// <summary>Scaled game time: a time scale of 0 freezes it.</summary>
    GameTime,

    /// <summary>Unscaled real time: runs on while the game clock is frozen.</summary>
    RealTime,

    /// <summary>The fixed physics step.</summary>
    FixedStep,
}
