namespace Furrowfield;

/// <summary>Base of a game's own save record.</summary>
public class GameSpecificSave
{
    /// <summary>The level number the ad layer reports.</summary>
    public virtual int LevelForAds => 0;
}
