using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The tree man: for a video, every tree's fruit is thrown out; contact waits for the last drop.</summary>
public class TreePNJ : SpecialPNJ
{
    public override void ActivateBubble()
    {
        var ratio = WorldController.Instance?.GetTreeFulnessRatio() ?? 0f;
        Bubble?.ActivateTreeManBubble(Localize("IPickAllYourFruits"), ratio, Transform);
    }

    public override void OnRVWatched()
    {
        Log.Info("Tree PNJ watched");
        base.OnRVWatched();
        float delay = GameController.Instance?.CollectAllTrees(Transform) ?? 0f;
        DesactivateBubble();
        BlockContact(delay);
    }
}
