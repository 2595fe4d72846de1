namespace Furrowfield;

/// <summary>The fishing mini-game. Not built yet.</summary>
public class MiniGameFishing : MiniGame
{
}
