/*
 * Runs whole games frame by frame to check how much a locked parcel takes, how fast, and when it
 * stops. Most tests start the farm, set prices and balance on the live parcel, put the player on
 * it and count frames; ParcelContact then calls Interact in each frame. Expected sums follow from
 * the rate per frame, so a change to the rate, the 2 s countdown or the frame length shifts the
 * frame counts here. The tests share the "Game" collection because the game is reached through
 * static instances, and xUnit does not run tests of one collection in parallel.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Coins flow from the balance into a locked parcel's wallet while the player stands on it.</summary>
[Collection("Game")]
public class ParcelPaymentTests : IDisposable
{
    private readonly ParcelFarm _farm = new();

    public void Dispose() => _farm.Dispose();

    /// <summary>
    /// At 60 frames per second a frame pays at least 1 coin and at least the smaller of price/240 (rounded) and
    /// balance/240; after 2 s of contact the amount is 3.5 times larger.
    /// </summary>
    [Theory]
    [InlineData(1000, 1e6, 1, 4, 1e6 - 4)]
    [InlineData(1000, 1e6, 60, 240, 1e6 - 240)]
    [InlineData(1000, 1e6, 121, 484, 1e6 - 484)]
    // the countdown runs in single precision: 121 frame times of 1/60 bring it to 0 or below
    [InlineData(1000, 1e6, 125, 484 + 4 * 14, 1e6 - 540)]
    [InlineData(1000, 100, 1, 1, 99)]
    [InlineData(1000, 100, 60, 60, 40)]
    [InlineData(1000, 10, 60, 10, 0)]
    [InlineData(1000, 0, 60, 0, 0)]
    // a negative balance from a save is kept and pays nothing
    [InlineData(1000, -5000, 60, 0, -5000)]
    [InlineData(50, 1e6, 49, 49, 1e6 - 49)]
    [InlineData(1e9, 1e12, 60, 60 * 4.2e6, 1e12 - 60 * 4.2e6)]
    public void PaymentsFollowTheSchedule(double price, double balance, int frames, double wallet, double left)
    {
        // For a price of 1000 the rate is 1000 / 240, rounded to 4: 121 frames pay 484, then four
        // frames at 3.5 x 4 = 14 bring 540. A balance of 100 gives less than 1 per frame, so the
        // minimum of 1 applies. At 1e9 the rows expect 4.2e6 a frame, which is 4.1667e6 rounded to
        // one decimal of a million.
        _farm.Start();
        var parcel = _farm.At(4, 0);
        parcel.UnlockPrice = new HugeNumber(price);
        _farm.SetBalance(new HugeNumber(balance));
        _farm.StandOn(parcel);
        _farm.Frames(frames);
        Assert.True(parcel.IsLocked);
        Assert.Equal(wallet, parcel.WalletAmount.ToLossyDouble(), wallet * 1e-9);
        // The lower bound of 1e-9 matters for the negative balance: xUnit rejects a tolerance
        // below zero.
        Assert.Equal(left, _farm.Controller.CurrencyAmount.ToLossyDouble(), Math.Max(1e-9, left * 1e-9));
        // The record has to follow the controller's balance with each payment, since the record is
        // what gets saved.
        Assert.Equal(_farm.Controller.CurrencyAmount, _farm.Record.Balance);
    }

    [Theory]
    [InlineData(1000, 1e6, 158)]
    [InlineData(50, 1e6, 50)]
    public void TheLastPaymentIsWhatRemainsAndUnlocks(double price, double balance, int frames)
    {
        // At a price of 1000, 121 frames pay 484 and 36 more at 14 reach 988, so frame 158 pays
        // only the remaining 12. At a price of 50, each of the 50 frames pays 1.
        _farm.Start();
        var parcel = _farm.At(4, 0);
        parcel.UnlockPrice = new HugeNumber(price);
        _farm.SetBalance(new HugeNumber(balance));
        _farm.StandOn(parcel);
        _farm.Frames(frames - 1);
        Assert.True(parcel.IsLocked);
        _farm.Frames(1);
        Assert.False(parcel.IsLocked);
        Assert.Equal(balance - price, _farm.Controller.CurrencyAmount.ToLossyDouble(), 1e-6);
        Assert.Null(_farm.Record.GetWalletForParcel(parcel.Index, false));
        Assert.Equal(new HugeNumber(0), parcel.WalletAmount);
    }

    [Fact]
    public void LeavingStopsThePaymentAndComingBackStartsAgainFromTheMinimum()
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        _farm.SetBalance(new HugeNumber(1e6));
        _farm.StandOn(parcel);
        _farm.Frames(125);
        Assert.Equal(new HugeNumber(14), parcel.AmountToGive);
        var paid = parcel.WalletAmount;
        _farm.Leave();
        _farm.Frames(30);
        Assert.Equal(paid, parcel.WalletAmount);
        _farm.StandOn(parcel);
        _farm.Frames(1);
        // One frame after the return pays 4, not 14, so leaving has reset both the rate and the 2
        // s countdown.
        Assert.Equal(paid + new HugeNumber(4), parcel.WalletAmount);
        Assert.Equal(new HugeNumber(4), parcel.AmountToGive);
    }

    [Fact]
    public void TwoCollidersInReachKeepTheParcelAtTheMinimumRate()
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        _farm.SetBalance(new HugeNumber(1e6));
        _farm.Contact.CallsPerFrame = 2;
        _farm.StandOn(parcel);
        // Two calls a frame pay 2 x 4 = 8, so 124 frames give 992, the last total below the price
        // of 1000. With a single call the rate would have risen to 14 by then.
        _farm.Frames(124);
        Assert.Equal(new HugeNumber(124 * 8), parcel.WalletAmount);
        Assert.Equal(new HugeNumber(4), parcel.AmountToGive);
    }

    [Fact]
    public void AParcelThatBecomesAffordableMidPaymentUnlocks()
    {
        _farm.Start();
        var parcel = _farm.At(4, 1);
        _farm.SetBalance(new HugeNumber(30));
        _farm.StandOn(parcel);
        // The price of 100 gives the minimum rate of 1, so the 30 coins last 30 frames and the
        // other 10 pay nothing.
        _farm.Frames(40);
        Assert.Equal(new HugeNumber(30), parcel.WalletAmount);
        Assert.Equal(new HugeNumber(0), _farm.Controller.CurrencyAmount);
        _farm.Controller.AddMoney(new HugeNumber(200));
        // Contact adds up to 109 frames here, still short of the 2 s step, so the rate stays at 1:
        // 30 + 69 = 99. The balance ends at 30 + 200 - 100 = 130.
        _farm.Frames(69);
        Assert.True(parcel.IsLocked);
        Assert.Equal(new HugeNumber(99), parcel.WalletAmount);
        _farm.Frames(1);
        Assert.False(parcel.IsLocked);
        Assert.Equal(new HugeNumber(130), _farm.Controller.CurrencyAmount);
    }

    [Fact]
    public void NoPaymentWhileTheLandRequirementIsUnmet()
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        int land = _farm.Record.LandBalance;
        parcel.LandUnlockPrice = land + 1;
        _farm.SetBalance(new HugeNumber(1e6));
        _farm.StandOn(parcel);
        _farm.Frames(30);
        Assert.Equal(new HugeNumber(0), parcel.WalletAmount);
        Assert.Equal($"{land}/{land + 1}", parcel.AmountToUnlockText!.Text);
        Assert.Same(ParcelLooks.Land, parcel.Picto!.Sprite);
        Assert.False(parcel.MinimapPOI!.GameObject.ActiveSelf);

        // Having exactly the required land is enough; payment, sprite and map marker all switch in
        // the next frame.
        parcel.LandUnlockPrice = land;
        _farm.Frames(1);
        Assert.Equal(new HugeNumber(4), parcel.WalletAmount);
        Assert.Same(ParcelLooks.Coin, parcel.Picto.Sprite);
        Assert.True(parcel.MinimapPOI.GameObject.ActiveSelf);
    }

    /// <summary>2 frames pay 2 x round(price / 240); 1,140 is a double just below 1.14k.</summary>
    [Theory]
    [InlineData(12345, "12.3k", 102, "12.24k")]
    [InlineData(1150, "1.1k", 10, "1.14k")]
    public void TheMarkerShowsWhatIsMissingWithMoreDecimalsWhilePaying(double price, string before, double paid, string whilePaying)
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        parcel.UnlockPrice = new HugeNumber(price);
        // This frame lets the marker pick up the new price while the player is still away, which
        // gives the text with one decimal.
        _farm.Frames(1);
        Assert.Equal(before, parcel.AmountToUnlockText!.Text);
        _farm.SetBalance(new HugeNumber(1e6));
        _farm.StandOn(parcel);
        _farm.Frames(2);
        Assert.Equal(new HugeNumber(paid), parcel.WalletAmount);
        Assert.Equal(whilePaying, parcel.AmountToUnlockText.Text);
    }

    [Fact]
    public void APlayerOutsideTheParcelsBoxPaysNothing()
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        _farm.SetBalance(new HugeNumber(1e6));
        // Switches off the per-frame contact, so the direct Interact call below is the sole
        // attempt to pay.
        _farm.Contact.Active = false;
        _farm.PutPlayer(parcel.Transform.Position + new System.Numerics.Vector3(0f, 0f, 3.6f));
        Assert.False(parcel.IsPlayerNear());
        parcel.Interact(_farm.Contact);
        Assert.Equal(new HugeNumber(0), parcel.WalletAmount);
        // The box edge lies between the two probes: 3.4 from the centre counts as near, 3.6 does
        // not.
        _farm.PutPlayer(parcel.Transform.Position + new System.Numerics.Vector3(3.4f, 0f, 0f));
        Assert.True(parcel.IsPlayerNear());
    }

    [Theory]
    [InlineData(1, 5, 1.5, 7)]
    [InlineData(-1, 5, 1.5, 5)]
    [InlineData(2, 3, 0.5, 1)]
    public void TheRemoteCostMultiplierScalesOnlyOverriddenLandRequirements(int overrideValue, int land, double multiplier, int expected)
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        parcel.OverrideLandUnlockPrice = overrideValue;
        parcel.LandUnlockPrice = land;
        GameController.ParcelCostMultiplier = multiplier;
        // The multiplier is static and is applied in Init, so it has to be set before that call.
        // Results are cut down to whole numbers: 5 x 1.5 = 7.5 gives 7 and 3 x 0.5 = 1.5 gives 1,
        // while an override of -1 leaves the 5 alone.
        parcel.Init(true);
        Assert.Equal(expected, parcel.LandUnlockPrice);
    }
}
