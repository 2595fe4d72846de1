/*
 * Checks when a player who pays into a dear parcel is sent an owl towards the cheapest one. The
 * two theories ask WrongParcelHint directly, with prices, wallet, balance and owl set by hand
 * after Start, and compare the message key it returns. The two facts let the player stand on a
 * parcel for a few frames and look for the owl's line in the log, which covers the way from
 * payment to hint.
 */
namespace Furrowfield.Tests;

/// <summary>When paying into a parcel much dearer and far from the cheapest one, the owl comes with a hint.</summary>
[Collection("Game")]
public class WrongParcelTests : IDisposable
{
    /// <summary>Column 0 from row -1 to row 5, and the farm with a row of unlocked parcels up to column 6.</summary>
    private static readonly string[] Grid =
    {
        "g2",
        "",
        "",
        "",
        "B* W* C* T* g* g* g3",
        "g* m* g* g* g* g* g*",
        "g2",
    };

    /// <summary>
    /// Origin row -1 belongs to the last string of the grid, so (0, -1) is the lower "g2" and (6,
    /// 1) is the "g3".
    /// </summary>
    private readonly ParcelFarm _farm = new(Grid, save: s => s.TutoFinished = true, origin: new[] { 0, -1 });

    public void Dispose() => _farm.Dispose();

    private void Price(int x, int y, double price) => _farm.At(x, y).UnlockPrice = new HugeNumber(price);

    /// <summary>
    /// The rows sit on both sides of each limit: 321 against 100 brings the owl and 320 does not,
    /// six columns apart is far enough and five is not, and a cheapest price of 99 gives no hint
    /// even against 10000. A cheapest parcel in the same column gives the east message.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 321, 0, 0, 100, "OwlMsgWest")]
    [InlineData(6, 0, 320, 0, 0, 100, null)]
    [InlineData(0, 0, 1000, 6, 0, 100, "OwlMsgEast")]
    [InlineData(0, 5, 1000, 0, -1, 100, "OwlMsgEast")]
    [InlineData(5, 0, 1000, 0, 0, 100, null)]
    [InlineData(6, 0, 10000, 0, 0, 99, null)]
    public void TheOwlComesForADearFarParcel(int cx, int cy, double currentPrice, int kx, int ky, double cheapestPrice, string? hint)
    {
        _farm.Start();
        _farm.SetBalance(new HugeNumber(0));
        Price(cx, cy, currentPrice);
        Price(kx, ky, cheapestPrice);
        Assert.Equal(hint, _farm.Controller.WrongParcelHint(_farm.At(cx, cy), _farm.At(kx, ky), out _, out _));
    }

    /// <summary>
    /// With 500 in the wallet a balance of 500 still brings the hint and 501 does not. An owl
    /// already at (6, 1) or next to it at (6, 0) holds the hint back, one far off at (1, 0) does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, -1, -1, "OwlMsgWest")]
    [InlineData(false, 0, 0, -1, -1, null)]
    [InlineData(true, 500, 500, -1, -1, "OwlMsgWest")]
    [InlineData(true, 500, 501, -1, -1, null)]
    [InlineData(true, 0, -5000, -1, -1, "OwlMsgWest")]
    [InlineData(true, 0, 0, 6, 1, null)]
    [InlineData(true, 0, 0, 6, 0, null)]
    [InlineData(true, 0, 0, 1, 0, "OwlMsgWest")]
    public void TheOwlStaysAwayWhenItIsNotNeeded(bool tutorialDone, double wallet, double balance, int owlX, int owlY, string? hint)
    {
        _farm.Start();
        _farm.Game.Save.TutoFinished = tutorialDone;
        var current = _farm.At(6, 1);
        current.WalletAmount = new HugeNumber(wallet);
        _farm.SetBalance(new HugeNumber(balance));
        // An owlX of -1 means that no owl is out, and owlY is then ignored.
        if (owlX >= 0)
        {
            var owl = new Furrowfield.Engine.GameObject("Owl").AddComponent<OwlGuide>();
            owl.Parcel = _farm.At(owlX, owlY);
            _farm.Controller._currentOwl = owl;
        }
        Assert.Equal(hint, _farm.Controller.WrongParcelHint(current, _farm.At(0, -1), out _, out _));
    }

    [Fact]
    public void PayingIntoTheDearParcelCallsTheOwl()
    {
        _farm.Game.Scope.Add<LocalizationManager>();
        _farm.Start();
        Assert.Same(_farm.At(0, -1), _farm.Controller.CheapestParce);
        _farm.SetBalance(new HugeNumber(50));
        _farm.StandOn(_farm.At(6, 1));
        _farm.Frames(3);
        // The distance of 48 is six units for each of the eight grid steps between (6, 1) and (0,
        // -1): six columns and two rows.
        Assert.Contains(_farm.Game.Scope.Log.Messages, m => m == "The owl comes because, distance to cheapest (Parcel_0_-1) is 48and the price difference is10");
    }

    /// <summary>
    /// Balance and frames match the test above, so only the choice of parcel can explain the
    /// missing owl.
    /// </summary>
    [Fact]
    public void PayingIntoTheCheapestParcelCallsNoOwl()
    {
        _farm.Start();
        _farm.SetBalance(new HugeNumber(50));
        _farm.StandOn(_farm.At(0, -1));
        _farm.Frames(3);
        Assert.DoesNotContain(_farm.Game.Scope.Log.Messages, m => m.StartsWith("The owl comes"));
    }
}
