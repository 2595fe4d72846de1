using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The cowboy: for a video, every ready animal drops its loot. Contact stays allowed.</summary>
public class CowboyPNJ : SpecialPNJ
{
    public override void ActivateBubble()
    {
        Bubble?.ActivateCowBoyBubble(ReadyLoot(), Transform);
    }

    /// <summary>Per produce name, the most each ready animal of an unlocked parcel can drop, in section and parcel order.</summary>
    public static Dictionary<string, int> ReadyLoot()
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        var sections = WorldController.Instance?.Sections ?? Array.Empty<WorldSection>();
        foreach (var section in sections)
        {
            if (section == null) continue;
            foreach (var parcel in section.UnlockedParcels)
            {
                var animal = parcel != null ? parcel.Animal : null;
                if (animal == null || !animal.ReadyToCollect || animal.Loot == null) continue;
                var name = animal.Loot.cropName;
                table[name] = (table.TryGetValue(name, out var n) ? n : 0) + animal.Loot.DropAmount.Max;
            }
        }
        return table;
    }

    public override void OnRVWatched()
    {
        Log.Info("Cowboy watched");
        GameController.Instance?.CollectAllAnimals(Transform);
        base.OnRVWatched();
    }
}
