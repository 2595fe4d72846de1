using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Live events: passing-by animals, the welcome-back summary and the free chest. Until they are built nothing happens.</summary>
public partial class GameController
{
    /// <summary>The last claim plus the hours between claims lies before now (local time).</summary>
    public bool IsFreeChestClaimable =>
        GameSave is { } save && save.LastFreeChestClaim.AddHours(HoursBetweenFreeChestClaims) < Clock.Now;

    public void UpdateNextPigSpawn() { }

    public void TryShowRecapPopUp() { }

    /// <summary>The calm-moment check.</summary>
    public void CheckAdEvents() { }
}
