using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The running mini-game and the normal-gameplay test.</summary>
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
            if (gc == null || gc.Player == null || gc.Player.IsFrozen || gc.IsInMiniGame) return false;
            return MiniMapController.Instance is not { IsActive: true };
        }
    }

    /// <summary>Ends the running mini-game, if any.</summary>
    public void CloseMiniGame()
    {
        var game = _currentMinigame;
        if (game != null) game.EndMiniGame();
    }
}
