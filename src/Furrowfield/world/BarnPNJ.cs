using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The barn man: for a video, every barn is emptied into the player; contact waits for the last transfer.</summary>
public class BarnPNJ : SpecialPNJ
{
    public override void ActivateBubble()
    {
        var ratio = WorldController.Instance?.GetBarnsFullnessRatio() ?? 0f;
        Bubble?.ActivateBarnManBubble(ratio, Transform);
    }

    public override void OnRVWatched()
    {
        Log.Info("Barn PNJ watched");
        float delay = GameController.Instance?.CollectAllBarns(Transform) ?? 0f;
        DesactivateBubble();
        BlockContact(delay);
        base.OnRVWatched();
    }
}
