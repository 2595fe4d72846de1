/*
 * Checks when the merchant's coin sign appears, and how the merchant behaves when its parcel is
 * locked, its model is hidden or another seller passes. The sign depends on the inventory holding
 * something the merchant buys, so tests change the stock and read Merchant.Sign. Each test starts
 * on the default farm; those that need another grid or setting dispose it first and start their
 * own.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class MerchantSignTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests replace the farm; Dispose then releases whichever one is
    /// current.
    /// </summary>
    private MerchantFarm _farm = new MerchantFarm().Start();

    public void Dispose() => _farm.Dispose();

    private Merchand Merchant => _farm.Merchant;

    [Fact]
    public void TheCoinSignFollowsTheMerchantWhileTheInventoryHoldsSomethingItBuys()
    {
        Assert.Null(Merchant.Sign);
        // Small fish is not on this merchant's list, so holding it brings no sign; the corn that
        // follows does.
        _farm.Give("SmallFish", 3);
        Assert.Null(Merchant.Sign);
        _farm.Give("Corn", 2);
        var sign = Merchant.Sign!;
        Assert.Same(_farm.Game.Ui.SignRoot, sign.Transform.Parent);
        Assert.Equal(2.4f, sign.AnimalOffset);
        Assert.Same(Merchant.Transform, sign._toFollow);
        Assert.Equal(sign.BlueStuffColor, sign.BG!.Color);

        // selling everything it buys takes the sign away once the visit is over
        _farm.StandAtMerchant();
        // One frame is enough: a stock of 2 corn sells trunc(2 + 98 x 2 / 500) = 2.
        _farm.Frame();
        Assert.Null(Merchant.Sign);
        _farm.Leave();
        _farm.Frame();
        Assert.Null(Merchant.Sign);
        Assert.False(sign.IsAlive);
    }

    [Fact]
    public void AMerchantOnALockedParcelShowsNoSignAndAppearsWithItsParcel()
    {
        _farm.Dispose();
        // The middle cell m1 gives a locked merchant parcel, where the default grid has m* for an
        // unlocked one.
        _farm = new MerchantFarm(new[] { "W* C* T*", "B* m1 g*", "g* W* W*" }).Start();
        var parcel = _farm.Game.World.GetParcelAtIndex(1, 1)!;
        Assert.False(Merchant.GameObject.ActiveSelf);
        _farm.Give("Wheat", 5);
        Assert.False(Merchant.SignIsVisible);
        Assert.Null(Merchant.Sign);

        // the live unlock sets the parcel up 0.5 s later; the merchant pops in 0.15 s after that
        parcel.Unlock(false);
        _farm.Seconds(0.55f);
        Assert.False(Merchant.GameObject.ActiveSelf);
        // 0.7 s after the unlock is just past 0.5 + 0.15, so the merchant is active but still
        // growing to full size.
        _farm.Seconds(0.15f);
        Assert.True(Merchant.GameObject.ActiveSelf);
        Assert.InRange(Merchant.Transform.LocalScale.X, 0.1f, 0.99f);
        _farm.Seconds(2.5f);
        Assert.Equal(Vector3.One, Merchant.Transform.LocalScale);
        Assert.NotNull(Merchant.Sign);
    }

    [Fact]
    public void WithMerchantsHiddenTheModelIsOffButTheMerchantStillBuys()
    {
        _farm.Dispose();
        _farm = new MerchantFarm(setup: g => g.HideMarchands = true).Start();
        // Only the model's object is off; the merchant and its volume stay active, so contact
        // still sells 3 of the 10 wheat.
        Assert.False(Merchant.Anim!.GameObject.ActiveSelf);
        Assert.Null(Merchant.Sign);
        _farm.Give("Wheat", 10);
        _farm.StandAtMerchant();
        _farm.Frame();
        Assert.Equal(7, _farm.Stock("Wheat"));
    }

    [Fact]
    public void AnotherSellersPassSellsAtItsSpeedAndThrowsTheCoinFromItself()
    {
        var seller = new GameObject("SuperMerchant").Transform;
        seller.Position = new Vector3(15f, 0f, 3f);
        _farm.Give("Wheat", 600);
        // The last argument scales the batch: 100 units at a stock of 600, times 1.5, make 150.
        var gain = Merchant.SellFrame(null, seller, 1.5f);
        Assert.Equal(450, _farm.Stock("Wheat"));
        Assert.Equal(new HugeNumber(150 * 15 * 1.25), gain);
        // not the merchant's own visit: its total is not kept
        Assert.Equal(new HugeNumber(0), Merchant.SoldAmount);
        // Just past the 0.6 s throw delay, so the coin is still close to where it started.
        _farm.Seconds(0.65f);
        var coin = Assert.Single(_farm.Coins);
        Assert.True(Vector3.Distance(coin.Transform.Position, seller.Position) < 0.5f);
    }
}
