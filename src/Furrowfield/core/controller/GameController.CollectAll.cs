using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The collect-all actions of the helpers' videos and the welcome-back summary: every barn, every ready animal,
/// every tree with fruit of the loaded world, each with the test the interface asks before offering it.
/// </summary>
public partial class GameController
{
    /// <summary>A crop's fruit come out as at most this many main drops, each worth an equal share.</summary>
    public const int MaxMainTreeDrops = 20;
    public const float TreeDropInterval = 0.05f;
    public const float AnimalLootInterval = 0.2f;
    public const float TreeDropCollectDelay = 0.2f;
    public const float BarnTransferInterval = 1f;

    /// <summary>One drop of the tree schedule: its crop, when it is thrown and the units it carries.</summary>
    public readonly record struct TreeDrop(CropData Crop, float Time, int Units);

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

    /// <summary>
    /// Every section catches up its time away, then each barn hands its stock to the player through its own
    /// transfer, one barn per second, flying from <paramref name="tranformFrom"/> (the barn itself without one).
    /// Returns the total delay. A barn gone by its turn (a world change) transfers nothing and keeps its record.
    /// </summary>
    public float CollectAllBarns(Transform? tranformFrom)
    {
        if (tranformFrom == null) TriggerHaptics(HapticFeedbackType.Success);
        float delay = 0f;
        var sections = WorldController.Instance?.Sections ?? Array.Empty<WorldSection>();
        foreach (var section in sections)
        {
            if (section == null) continue;
            section.FastForwardAwayTime();
            var barn = section.SectionBarn;
            if (barn == null) continue;
            Invoke(() =>
            {
                if (barn == null || !barn.IsAlive) return;
                barn.TransferToPlayer(tranformFrom != null && tranformFrom.GameObject.IsAlive ? tranformFrom : null);
            }, delay, realTime: true);
            delay += BarnTransferInterval;
        }
        if (TryGetPet("Dog", out var dog)) dog?.Celebrate();
        return delay;
    }

    /// <summary>Some animal on an unlocked parcel is ready to collect.</summary>
    public bool AreAnimalsReady() => UnlockedParcelsOfWorld().Any(p => p.Animal != null && p.Animal.ReadyToCollect);

    /// <summary>Some tree on an unlocked parcel has fruit by the clock.</summary>
    public bool AreTreesReady() => UnlockedParcelsOfWorld().Any(p => p.Tree != null && p.Tree.TheoricalNbFruits > 0);

    /// <summary>Every ready animal drops its full loot, 0.2 s apart.</summary>
    public void CollectAllAnimals(Transform? tranformFrom)
    {
        float delay = 0f;
        foreach (var parcel in UnlockedParcelsOfWorld().ToList())
        {
            var animal = parcel.Animal;
            if (animal == null || !animal.ReadyToCollect) continue;
            animal.DropLoot(delay, tranformFrom, true);
            delay += AnimalLootInterval;
        }
    }

    /// <summary>
    /// Takes the fruit off every tree (each refreshed from the clock first, so sleeping sections count too) and
    /// throws it out from <paramref name="fromTransform"/>, crop by crop; returns the schedule's length in seconds.
    /// The units are in the ledger before each tree's check-in writes the save, and each drop carries its share.
    /// </summary>
    public float CollectAllTrees(Transform? fromTransform)
    {
        var totals = new List<(CropData Crop, int Units)>();
        var credits = new Dictionary<CropData, List<PendingProduce>>();
        foreach (var parcel in UnlockedParcelsOfWorld().ToList())
        {
            var tree = parcel.Tree;
            if (tree == null || tree.Data == null || tree.TheoricalNbFruits <= 0) continue;
            tree.UpdateFruits(true);
            int count = tree.DropAllFruits(out var pending);
            int index = totals.FindIndex(t => t.Crop == tree.Data);
            if (index < 0) totals.Add((tree.Data, count));
            else totals[index] = (tree.Data, totals[index].Units + count);
            if (pending == null) continue;
            if (!credits.TryGetValue(tree.Data, out var list)) credits[tree.Data] = list = new List<PendingProduce>();
            list.Add(pending);
        }

        var schedule = PlanTreeDrops(totals, out float total);
        foreach (var (crop, entries) in credits)
        {
            var drops = schedule.Where(d => d.Crop == crop).ToList();
            var shares = ShareOut(crop, entries, drops.Select(d => d.Units).ToList());
            for (int i = 0; i < drops.Count; i++)
            {
                var drop = drops[i];
                var share = shares[i];
                Invoke(() => ThrowTreeDrop(drop, share, fromTransform), drop.Time, realTime: true);
            }
        }
        return total;
    }

    /// <summary>
    /// The tree schedule: per crop in the order given, up to 20 main drops of floor(N / 20) units, then N mod 20
    /// drops of 1, 0.05 s apart; the next crop starts two drops before this one ends. Returns the end time.
    /// </summary>
    public static List<TreeDrop> PlanTreeDrops(IReadOnlyList<(CropData Crop, int Units)> totals, out float total)
    {
        var schedule = new List<TreeDrop>();
        float t = 0f;
        foreach (var (crop, n) in totals)
        {
            int main, extra, value;
            if (n >= MaxMainTreeDrops)
            {
                main = MaxMainTreeDrops;
                value = n / MaxMainTreeDrops;
                extra = n % MaxMainTreeDrops;
            }
            else
            {
                main = Math.Max(0, n);
                value = 1;
                extra = 0;
            }
            for (int i = 0; i < main; i++) schedule.Add(new TreeDrop(crop, t + TreeDropInterval * i, value));
            for (int j = 0; j < extra; j++) schedule.Add(new TreeDrop(crop, t + TreeDropInterval * (main + j), 1));
            t += (main + extra - 2) * TreeDropInterval;
        }
        total = t;
        return schedule;
    }

    /// <summary>
    /// Splits a crop's ledger entries into one credit per drop. Units still unpaid move into the drops' shares;
    /// units a save already credited give paid shares, so nothing is counted twice.
    /// </summary>
    private List<PendingProduce> ShareOut(CropData crop, List<PendingProduce> entries, List<int> units)
    {
        int unpaid = 0;
        foreach (var entry in entries)
        {
            if (entry.IsPaid) continue;
            unpaid += entry.Units;
            entry.IsPaid = true;
            _pendingProduce.Remove(entry);
        }
        int world = entries.Count > 0 ? entries[0].WorldIndex : WorldController.Instance?.CurrentWorldIndex ?? 0;
        var shares = new List<PendingProduce>(units.Count);
        foreach (int u in units)
        {
            var share = new PendingProduce(crop, u, world);
            if (unpaid >= u)
            {
                unpaid -= u;
                _pendingProduce.Add(share);
            }
            else share.IsPaid = true;
            shares.Add(share);
        }
        if (unpaid > 0)
        {
            var rest = new PendingProduce(crop, unpaid, world);
            _pendingProduce.Add(rest);
            Credit(rest);
        }
        return shares;
    }

    /// <summary>One tree drop thrown from the origin, or from the player when the origin is gone; collected 0.2 s after it lands.</summary>
    private void ThrowTreeDrop(TreeDrop planned, PendingProduce share, Transform? origin)
    {
        var prototype = FarmTemplates.Prototype<Drop>(planned.Crop.Drop);
        if (prototype == null)
        {
            Credit(share);
            return;
        }
        Vector3 from = origin != null && origin.GameObject.IsAlive ? origin.Position
            : Player != null ? Player.Transform.Position : Transform.Position;
        var drop = Instantiate(prototype, Transform);
        drop.Init(planned.Crop, false);
        drop.HoldCredit(share);
        SpawnDrop(drop.Transform, () => drop.Collect(TreeDropCollectDelay, planned.Units), from);
    }
}
