namespace Furrowfield;

/// <summary>The tree-shaking mini-game. Not built yet.</summary>
public class MiniGameTree : MiniGame
{
    public override string MiniGameSentence => "";

    public override float Progress => 0f;

    /// <summary>Hides the swipe hint once a fruit has fallen.</summary>
    public void HideTuto() { }
}
