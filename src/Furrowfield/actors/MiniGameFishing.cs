namespace Furrowfield;

/// <summary>The fishing mini-game. Not built yet.</summary>
public class MiniGameFishing : MiniGame
{
    public override string MiniGameSentence => "";

    public override float Progress => 0f;
}
