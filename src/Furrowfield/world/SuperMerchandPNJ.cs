using System.Collections;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The super merchant: for a video, the whole inventory is sold to the world's merchants, one batch a frame,
/// faster the more is carried; the total pops up and contact rests for 1.5 s.
/// </summary>
public class SuperMerchandPNJ : SpecialPNJ
{
    public const float ContactRest = 1.5f;
    public const float AmountTextDelay = 0.2f;

    public override string GetCaption() => DefaultCaption;

    public override void ActivateBubble()
    {
        var value = GameController.Instance?.GetInventoryValue() ?? new HugeNumber(0);
        Bubble?.ActivateSuperMerchandBubble(value, Transform);
    }

    public override void OnRVWatched() => StartRoutine(Sell());

    /// <summary>The sale's speed: one more per thousand units carried, from 1 to 6.</summary>
    public static float SaleSpeed(int unitCount) => Math.Clamp(unitCount / 1000f + 1f, 1f, 6f);

    public bool CanSellToAMerchand()
    {
        var merchants = WorldController.Instance?.CurrentWorld?.Merchants;
        if (merchants == null) return false;
        foreach (var m in merchants)
            if (m != null && m.CanSellToThisMerchand()) return true;
        return false;
    }

    public IEnumerator Sell()
    {
        var game = GameController.Instance;
        var total = new HugeNumber(0);
        float speed = SaleSpeed(game?.GetInventoryTotalCount() ?? 0);
        while (CanSellToAMerchand())
        {
            var merchants = WorldController.Instance?.CurrentWorld?.Merchants ?? Array.Empty<Merchand>();
            bool sold = false;
            foreach (var merchant in merchants)
            {
                if (merchant == null) continue;
                while (merchant != null && merchant.IsAlive)
                {
                    var amount = merchant.SellFrame(game?.Player, Transform, speed);
                    if (amount == new HugeNumber(0)) break;
                    total += amount;
                    sold = true;
                    yield return WaitForEndOfFrame.Instance;
                }
            }
            // a merchant that can buy but sells nothing would spin forever
            if (!sold) break;
        }
        DesactivateBubble();
        BlockContact(ContactRest);
        SpawnAmountText(total);
    }

    public void SpawnAmountText(HugeNumber amount)
    {
        Invoke(() =>
        {
            var player = GameController.Instance?.Player;
            var at = player != null ? player.Transform.Position : Transform.Position;
            UIController.Instance?.SpawnPoppingText("+" + amount.ToString(1, true), at + new Vector3(0f, 1f, 0f));
        }, AmountTextDelay, realTime: true);
        if (GameController.Instance is { } game && game.TryGetPet("Cat", out var cat)) cat?.Celebrate();
    }
}
