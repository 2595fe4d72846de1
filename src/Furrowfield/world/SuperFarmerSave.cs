using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The game-wide super-farmer state: when it started (UTC) and for how many minutes.</summary>
public class SuperFarmerSave
{
    public DateTime SuperFarmerStartTime = DateTime.MinValue;
    public float SuperFarmerDuration;

    /// <summary>Fewer minutes than the duration have passed since the start.</summary>
    public bool IsSuperFarmerModeOn => (Clock.UtcNow - SuperFarmerStartTime).TotalMinutes < SuperFarmerDuration;

    /// <summary>Zero once the mode has ended; while it is on, the whole duration.</summary>
    public TimeSpan RemainingSuperFarmerTime =>
        IsSuperFarmerModeOn ? TimeSpan.FromMinutes(SuperFarmerDuration) : TimeSpan.Zero;
}
