using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The game-wide super-farmer state: when it started (UTC) and for how many minutes.</summary>
public class SuperFarmerSave
{
    public DateTime SuperFarmerStartTime = DateTime.MinValue;
    public float SuperFarmerDuration;

    /// <summary>The minutes since the start are at most the duration.</summary>
    public bool IsSuperFarmerModeOn => (Clock.UtcNow - SuperFarmerStartTime).TotalMinutes <= SuperFarmerDuration;

    /// <summary>Zero once the mode is over; while it runs, with unlimited power, the whole duration.</summary>
    public TimeSpan RemainingSuperFarmerTime =>
        Clock.UtcNow > SuperFarmerStartTime.AddMinutes(SuperFarmerDuration) ? TimeSpan.Zero : TimeSpan.FromMinutes(SuperFarmerDuration);
}
