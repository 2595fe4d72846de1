using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Live events: passing-by animals, the welcome-back summary and the free chest. Until they are built nothing happens.</summary>
public partial class GameController
{
    /// <summary>The last claim plus the hours between claims lies before now (local time).</summary>
    public bool IsFreeChestClaimable =>
        GameSave is { } save && save.LastFreeChestClaim.AddHours(HoursBetweenFreeChestClaims) < Clock.Now;

    /// <summary>How often the calm-moment check was asked for; it does nothing else until live events are built.</summary>
    public int CalmMomentChecks { get; private set; }

    public void UpdateNextPigSpawn() { }

    [ConsoleCommand]
    public void TryShowRecapPopUp() { }

    /// <summary>Places a passing-by animal now.</summary>
    [ConsoleCommand]
    public void SpawnSpecialAnimal(bool rare) { }

    /// <summary>Starts the rain event.</summary>
    [ConsoleCommand]
    public void StartRain() { }

    /// <summary>Ripens the player's section.</summary>
    [ConsoleCommand]
    public void GrowSection(bool allTogether) { }

    /// <summary>Opens the rating prompt at once.</summary>
    [ConsoleCommand]
    public void TryShowRating() => TryShowingRating(true);

    /// <summary>How often the rain was ended; the rain itself comes with the live events.</summary>
    public int RainStops { get; private set; }

    /// <summary>Ends the rain event.</summary>
    public void StopRain() => RainStops++;

    /// <summary>The calm-moment check.</summary>
    public void CheckAdEvents() => CalmMomentChecks++;

    /// <summary>Opens the rewarded-ad offer over a hidden game screen; without an offer screen the offer counts as dismissed.</summary>
    public void ShowAdUX(bool coinVersion, string message, string placement, AdCompleteCallback onComplete)
    {
        var ui = UIController.Instance;
        ui?.GameScreen?.SetActive(false);
        var screen = ui?.AdScreen;
        if (screen == null)
        {
            onComplete(false);
            return;
        }
        screen.Init(coinVersion, message, placement, onComplete);
    }
}
