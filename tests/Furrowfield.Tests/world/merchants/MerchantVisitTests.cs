/*
 * Follows a visit to the merchant from contact to payment. Each frame of contact sells one batch
 * and records a pending credit; 0.6 s later a coin carries that credit off, and the balance grows
 * when its icon reaches the counter. Leaving, or selling the last unit, ends the visit and flushes
 * its total, while the dance and the bubble run on their own delays. The tests step the scene by
 * frames and compare stock, coins, credits and balance at each stage. Whatever disappears on the
 * way, a credit must be paid exactly once.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class MerchantVisitTests : IDisposable
{
    // wheat sells at 15 a unit, times the cat's 1.25
    private static readonly HugeNumber UnitGain = new(15 * 1.25);

    private readonly MerchantFarm _farm = new MerchantFarm().Start();

    public void Dispose() => _farm.Dispose();

    /// <summary>
    /// Coins for a number of wheat units, for example 3 x 18.75 = 56.25.
    /// </summary>
    private static HugeNumber Gain(int units) => new HugeNumber(units) * UnitGain;

    [Fact]
    public void EachFrameOfContactSellsOneBatchWhoseCoinIsThrownAfterSixTenthsOfASecondAndPaysWhenItReachesTheCounter()
    {
        _farm.Give("Wheat", 600);
        var before = _farm.Balance;
        _farm.StandAtMerchant();

        // the batch grows with the stock: 100 up to a stock of 500, then lerp(2, 100, stock / 500)
        int[] stocks = { 500, 400, 320, 256, 204 };
        foreach (int stock in stocks)
        {
            _farm.Frame();
            Assert.Equal(stock, _farm.Stock("Wheat"));
        }
        Assert.Equal(Gain(396), _farm.Merchant.SoldAmount);
        Assert.True(_farm.Merchant.IsDancing);
        Assert.Null(_farm.Merchant.Sign);
        Assert.False(_farm.Merchant.IsShowingBubble);
        Assert.Empty(_farm.Coins);
        // One credit per batch, recorded at the sale and before any coin exists.
        Assert.Equal(5, _farm.Controller.PendingCredits.Count);

        _farm.Leave();
        // the first frame's coin is thrown 0.6 s (36 frames) after it, carrying that batch's coins
        _farm.Frames(31);
        Assert.Empty(_farm.Coins);
        // The loop is bounded so that a missing coin fails the range check instead of hanging; a
        // second frame is allowed for rounding in the summed frame times.
        int frames = 0;
        while (_farm.Coins.Count == 0 && frames++ < 5) _farm.Frame();
        Assert.InRange(frames, 1, 2);
        var first = Assert.Single(_farm.Coins);
        Assert.Equal(Gain(100), first.Credit!.Amount);
        // The other four coins follow one frame apart, as their batches did, with one frame to
        // spare.
        _farm.Frames(5);
        Assert.Equal(5, _farm.Coins.Count);
        Assert.Equal(before, _farm.Balance);

        // each pays 2 s after its throw at the soonest (its flight, collection and icon flight), 2.2 s at the latest
        _farm.Seconds(1.9f);
        Assert.Equal(before, _farm.Balance);
        Assert.Equal(5, _farm.Controller.PendingCredits.Count);
        _farm.Seconds(0.4f);
        Assert.Equal(before + Gain(396), _farm.Balance);
        Assert.Empty(_farm.Controller.PendingCredits);
        Assert.Empty(_farm.Coins);
    }

    [Fact]
    public void TheCoinIsThrownBouncesLandsAndFliesToTheCounterWhereItPaysOnce()
    {
        _farm.Give("Wheat", 10);
        var merchant = _farm.Merchant.Transform.Position;
        _farm.StandAtMerchant();
        _farm.Frame();
        _farm.Leave();
        var before = _farm.Balance;
        // a stock of 10 sells trunc(2 + 98 x 10 / 500) = 3
        Assert.Equal(7, _farm.Stock("Wheat"));

        // One frame short of the throw delay.
        _farm.Seconds(0.6f - GameWorld.Frame);
        Assert.Empty(_farm.Coins);
        _farm.Frames(2);
        var coin = Assert.Single(_farm.Coins);

        // follow the coin: up to 2 above its landing height, down, a smaller bounce, then still
        var track = new List<(float Time, Vector3 At)>();
        float t = 0f;
        // The position is noted before each frame, so the last entry is where the coin lay just
        // before it vanished. The 3 s limit ends the loop if it never does.
        while (coin.IsAlive && t < 3f)
        {
            track.Add((t, coin.Transform.Position));
            Assert.Equal(before, _farm.Balance);
            _farm.Frame();
            t += GameWorld.Frame;
        }
        Assert.False(coin.IsAlive);
        Assert.Equal(1, _farm.CoinFlights);
        var landing = track[^1].At;
        Assert.Equal(merchant.Y + 0.25f, landing.Y, 3);
        // Distance over the ground only; the coin lands 1 to 2 units from the merchant.
        float reach = new Vector2(landing.X - merchant.X, landing.Z - merchant.Z).Length();
        Assert.InRange(reach, 1f, 2f);
        Assert.InRange(track.Max(p => p.At.Y), landing.Y + 1.9f, landing.Y + 2f);
        // The first moment at the resting place marks the landing; the bounce keeps the coin above
        // it until then.
        float landed = track.First(p => Vector3.Distance(p.At, landing) < 1e-4f).Time;
        // a delay of up to 0.2 s and 1 s of flight; collected there, gone 0.4 s later when its icon flies
        Assert.InRange(landed, 1f, 1.2f + 2 * GameWorld.Frame);
        Assert.InRange(t - landed, 0.4f - GameWorld.Frame, 0.4f + 2 * GameWorld.Frame);

        // the coins reach the balance as the icon reaches the counter, 0.6 s on
        _farm.Seconds(0.55f);
        Assert.Equal(before, _farm.Balance);
        _farm.Seconds(0.1f);
        Assert.Equal(before + Gain(3), _farm.Balance);
        Assert.Equal(_farm.Balance, _farm.Game.Record.Balance);
        _farm.Seconds(1f);
        // Neither more time nor a save may pay the same credit again.
        _farm.Controller.SaveGame();
        Assert.Equal(before + Gain(3), _farm.Balance);
    }

    [Fact]
    public void AQuitWhileTheCoinFliesSavesItsCoins()
    {
        _farm.Give("Wheat", 10);
        var before = _farm.Balance;
        _farm.StandAtMerchant();
        _farm.Frame();
        _farm.Leave();
        // The coin was thrown at 0.6 s and pays 2 s later at the soonest, so at 1 s it is surely
        // in flight.
        _farm.Seconds(1f);
        Assert.Single(_farm.Coins);
        Assert.Equal(before, _farm.Balance);
        _farm.Scene.Quit();

        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        // The quit must settle pending credits before saving, so the file holds the 3 units' coins
        // although none reached the counter.
        Assert.Equal(before + Gain(3), saved.GameSave.WorldSaves[0].Balance);
        Assert.Equal(7, saved.GameSave.WorldSaves[0].Crops.Single(c => c.Name == "Wheat").Amount);
        Assert.Empty(_farm.Controller.PendingCredits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMerchantOrCoinGoneWhileTheCoinFliesStillPaysOnce(bool destroyCoin)
    {
        _farm.Give("Wheat", 10);
        var before = _farm.Balance;
        _farm.StandAtMerchant();
        _farm.Frame();
        _farm.Leave();
        _farm.Seconds(1f);
        var coin = Assert.Single(_farm.Coins);
        EngineObject.Destroy(destroyCoin ? coin.GameObject : _farm.Merchant.GameObject);
        _farm.Frame();
        // a coin gone pays what it carried at once; a coin whose merchant is gone flies on and pays at the counter
        Assert.Equal(destroyCoin ? before + Gain(3) : before, _farm.Balance);
        // 3.5 s after the sale every path to payment is over, so a second payment would show here.
        _farm.Seconds(2.5f);
        _farm.Controller.SaveGame();
        Assert.Equal(before + Gain(3), _farm.Balance);
        Assert.Empty(_farm.Controller.PendingCredits);
    }

    [Fact]
    public void LeavingStopsTheSaleAndTheVisitsTotalPopsOneUpdateLater()
    {
        _farm.Give("Wheat", 600);
        var before = _farm.Balance;
        _farm.StandAtMerchant();
        _farm.Frames(3);
        // Three frames sell 100 + 100 + 80.
        Assert.Equal(Gain(280), _farm.Merchant.SoldAmount);
        _farm.Leave();
        _farm.Frame();
        Assert.Equal(320, _farm.Stock("Wheat"));
        // The running total is cleared on the first frame out of reach, though its text appears
        // only later; the unsold wheat brings the sign back.
        Assert.Equal(new HugeNumber(0), _farm.Merchant.SoldAmount);
        Assert.NotNull(_farm.Merchant.Sign);
        Assert.False(_farm.Merchant.IsShowingBubble);
        // the total pops above the player 0.2 s later
        _farm.Seconds(0.15f);
        Assert.Empty(_farm.PoppingTexts);
        _farm.Seconds(0.1f);
        Assert.Equal(new[] { "+" + Gain(280).ToString(1, true) }, _farm.PoppingTexts);

        _farm.Seconds(2f);
        Assert.Equal(320, _farm.Stock("Wheat"));

        // the dance lasts 5 s after the last sale frame
        Assert.True(_farm.Merchant.IsDancing);
        Assert.Equal("Happy", _farm.Merchant.Anim!.GetCurrentAnimatorStateInfo(0).Name);
        // About 5.35 s after the last sale, past the 5 s dance; the half second below lets the
        // animator blend back to Idle.
        _farm.Seconds(3.1f);
        Assert.False(_farm.Merchant.IsDancing);
        Assert.Equal(before + Gain(280), _farm.Balance);
        _farm.Seconds(0.5f);
        Assert.Equal("Idle", _farm.Merchant.Anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void StayingUntilTheStockIsSoldFlushesAtOnceAndOffersTheBubbleTwoAndAHalfSecondsLater()
    {
        // A stock of 3 sells trunc(2.588) = 2, and the next batch is cut to the single unit left.
        _farm.Give("Wheat", 3);
        _farm.StandAtMerchant();
        _farm.Frame();
        Assert.Equal(1, _farm.Stock("Wheat"));
        Assert.Equal(Gain(2), _farm.Merchant.SoldAmount);
        _farm.Frame();
        // the last batch empties the crop and the sale flushes the total at once
        Assert.Equal(0, _farm.Stock("Wheat"));
        Assert.Equal(new HugeNumber(0), _farm.Merchant.SoldAmount);

        // The player has not moved, so the bubble waits only for the 2.5 s since the last sale.
        _farm.Seconds(2.4f);
        Assert.False(_farm.Merchant.IsShowingBubble);
        _farm.Seconds(0.2f);
        Assert.True(_farm.Merchant.IsShowingBubble);
        Assert.Null(_farm.Merchant.Sign);
    }

    [Fact]
    public void AMerchantThatBuysNothingThePlayerHoldsShowsTheCropsItBuysUntilASecondAfterTheVisit()
    {
        _farm.Give("SmallFish", 9);
        Assert.False(_farm.Merchant.CanSellToThisMerchand());
        _farm.StandAtMerchant();
        _farm.Frame();
        Assert.Equal(9, _farm.Stock("SmallFish"));
        Assert.True(_farm.Merchant.IsShowingBubble);
        Assert.Same(_farm.Merchant.Transform, _farm.Bubble.Target);
        Assert.Equal(_farm.Merchant.Crops, _farm.Bubble.ShownCrops);
        Assert.True(_farm.Bubble.GameObject.ActiveSelf);
        Assert.True(_farm.Bubble.StringAndIconRoot!.ActiveSelf);
        Assert.Equal("15", _farm.Bubble.Icons[0].Text!.Value);
        Assert.Equal("3", _farm.Bubble.Icons[0].CropLevelText!.Value);

        _farm.Seconds(2f);
        Assert.True(_farm.Merchant.IsShowingBubble);
        _farm.Leave();
        // 0.9 s and then 1.1 s after leaving bracket the one second the bubble stays open.
        _farm.Seconds(0.9f);
        Assert.True(_farm.Merchant.IsShowingBubble);
        int calmChecks = _farm.Controller.CalmMomentChecks;
        _farm.Seconds(0.2f);
        Assert.False(_farm.Merchant.IsShowingBubble);
        Assert.True(_farm.Controller.CalmMomentChecks > calmChecks);
        Assert.False(_farm.Bubble.GameObject.ActiveSelf);
        Assert.Null(_farm.Bubble.Target);
        Assert.Null(_farm.Merchant.Sign);
    }

    [Fact]
    public void AMerchantGoneBeforeItsCoinsArriveLosesNoCoinAndLeavesNoSign()
    {
        _farm.Give("Wheat", 600);
        _farm.Give("Corn", 5);
        _farm.StandAtMerchant();
        _farm.Frame();
        _farm.Leave();
        // One frame out of reach ends the visit and brings the sign back, so there is a sign to
        // lose with the merchant.
        _farm.Frame();
        Assert.NotNull(_farm.Merchant.Sign);
        var sign = _farm.Merchant.Sign!;
        var before = _farm.Balance;
        // The merchant goes long before the 0.6 s throw, so no coin can carry the credit.
        EngineObject.Destroy(_farm.Merchant.GameObject);
        _farm.Seconds(1f);
        // The payment arrives within 1 s, sooner than any coin could bring it, and covers just the
        // 100 wheat: the sale frame took no corn.
        Assert.Equal(before + Gain(100), _farm.Balance);
        Assert.Empty(_farm.Coins);
        Assert.False(sign.IsAlive);
    }
}
