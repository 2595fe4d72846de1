/*
 * Starts a farm on a save in which the wallet of parcel (4, 0) holds a chosen amount, then
 * compares the parcel, the world record and the text on the parcel. Each test calls
 * StartWithWallet once and first, since it fills _farm, which Dispose releases afterwards. Records
 * are looked up with false as the second argument, and null then means that no wallet is kept.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Wallets kept in the save: read back, kept between 0 and the price, removed once the parcel unlocks.</summary>
[Collection("Game")]
public class ParcelWalletTests : IDisposable
{
    private ParcelFarm? _farm;

    public void Dispose() => _farm?.Dispose();

    private ParcelFarm StartWithWallet(double wallet, double balance = 7)
    {
        _farm = new ParcelFarm(save: s =>
        {
            var record = new WorldSave { Balance = new HugeNumber(balance) };
            record.ParcelWallets.Add(new ParcelWallet(4, 0) { Wallet = new HugeNumber(wallet) });
            s.WorldSaves.Add(record);
        });
        return _farm.Start();
    }

    /// <summary>
    /// The price is 1000. A saved 2500 comes back as 1000 and -5 as 0, both with a warning, while
    /// 1000 itself lies within the range and is kept silently.
    /// </summary>
    [Theory]
    [InlineData(300, 300, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(-5, 0, true)]
    [InlineData(-5000, 0, true)]
    [InlineData(2500, 1000, true)]
    [InlineData(4e9, 1000, true)]
    public void ASavedWalletIsKeptBetweenNothingAndThePrice(double saved, double kept, bool warns)
    {
        var farm = StartWithWallet(saved);
        var parcel = farm.At(4, 0);
        Assert.Equal(new HugeNumber(kept), parcel.WalletAmount);
        Assert.Equal(new HugeNumber(kept), farm.Record.GetWalletForParcel(parcel.Index, false)!.Wallet);
        Assert.Equal(warns, farm.Game.Scope.Log.OfLevel(LogLevel.Warning).Any(e => e.Message.StartsWith("Parcel 4_0: saved wallet")));
        // The text is read after a frame and shows what is left to pay: 700 for a saved 300.
        farm.Frames(1);
        Assert.Equal(new HugeNumber(1000 - kept).ToString(1, true), parcel.AmountToUnlockText!.Text);
    }

    /// <summary>
    /// Both wallets hold the full 1000 once loaded, so even a balance of 0 unlocks the parcel and a
    /// balance of 7 stays 7.
    /// </summary>
    [Theory]
    [InlineData(1000, 0)]
    [InlineData(2500, 7)]
    public void AFullWalletUnlocksOnTheFirstPaymentFrameWithoutTakingCoins(double saved, double balance)
    {
        var farm = StartWithWallet(saved, balance);
        var parcel = farm.At(4, 0);
        farm.StandOn(parcel);
        farm.Frames(1);
        Assert.False(parcel.IsLocked);
        Assert.Equal(new HugeNumber(balance), farm.Controller.CurrencyAmount);
        Assert.Null(farm.Record.GetWalletForParcel(parcel.Index, false));
    }

    [Fact]
    public void NoWalletIsWrittenUntilCoinsArePaid()
    {
        var farm = StartWithWallet(300);
        var other = farm.At(4, 1);
        Assert.Null(farm.Record.GetWalletForParcel(other.Index, false));
        // Assigning zero must not create a record either.
        other.WalletAmount = new HugeNumber(0);
        Assert.Null(farm.Record.GetWalletForParcel(other.Index, false));
        farm.SetBalance(new HugeNumber(0));
        farm.StandOn(other);
        farm.Frames(10);
        Assert.Null(farm.Record.GetWalletForParcel(other.Index, false));
        // Three frames on the parcel with 5 coins put 3 into the wallet, and only now does a
        // record appear.
        farm.SetBalance(new HugeNumber(5));
        farm.Frames(3);
        Assert.Equal(new HugeNumber(3), farm.Record.GetWalletForParcel(other.Index, false)!.Wallet);
    }
}
