namespace Furrowfield;

/// <summary>The game-wide super-farmer state: when it started (UTC) and for how many minutes.</summary>
public class SuperFarmerSave
{
    public DateTime SuperFarmerStartTime = DateTime.MinValue;
    public float SuperFarmerDuration;
}
