using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The running mini-game, the normal-gameplay test and the characters' walking speed over what they work.</summary>
public partial class GameController
{
    internal MiniGame? _currentMinigame;

    public MiniGame? CurrentMinigame => _currentMinigame;

    /// <summary>The player exists and is free, no mini-game runs and the map is closed.</summary>
    public static bool IsInNormalGameplay
    {
        get
        {
            var gc = Instance;
            if (gc == null || gc.Player == null || gc.Player.IsFreeze || gc.IsInMiniGame) return false;
            return MiniMapController.Instance is not { IsActive: true };
        }
    }

    /// <summary>Characters walk at 40 % of their speed over the field cells they work.</summary>
    public static float GetSpeedMultiplierForDetectableType(IDetectable? detectable) => detectable is FieldCell ? 0.4f : 1f;

    /// <summary>True exactly when the tutorial is not running.</summary>
    public bool ShouldMonetize => !(TutoManager.Instance?.IsInTutorial ?? false);

    public void OnMiniGameStarted(MiniGame minigame) { }

    public void OnMiniGameEnded() { }

    /// <summary>Ends the running mini-game, if any.</summary>
    public void CloseMiniGame()
    {
        var game = _currentMinigame;
        if (game != null) game.EndMiniGame();
    }
}
