namespace Furrowfield;

/// <summary>Whether the collect-all helpers have something to collect. Animals and trees are not built yet.</summary>
public partial class GameController
{
    /// <summary>Some section's barn holds at least one unit of produce.</summary>
    public bool AreBarnsCollectible()
    {
        var sections = WorldController.Instance?.Sections;
        if (sections == null) return false;
        foreach (var section in sections)
        {
            var purse = section != null ? section.SectionBarn?.PurseDico : null;
            if (purse == null) continue;
            foreach (var amount in purse.Values)
                if (amount > 0) return true;
        }
        return false;
    }

    public bool AreAnimalsReady() => false;

    public bool AreTreesReady() => false;
}
