/*
 * Checks which locked parcels the game controller lists for sale, in what order, and which one it
 * marks as the cheapest and lets blink. Author changes three parcels of a small farm so that
 * price, land requirement and section each affect the list differently. The tests then start the
 * farm and unlock, refresh or clear, reading UnlockableParcels and CheapestParce afterwards.
 */
namespace Furrowfield.Tests;

/// <summary>The game controller's list of parcels for sale and the cheapest of them.</summary>
[Collection("Game")]
public class CheapestParcelTests : IDisposable
{
    /// <summary>Below the farm: (1, -1) at 10, (2, -1) at 10, (3, -1) at 100; (4, 1) at 100 and (4, 0) at 1000 on the right.</summary>
    private static readonly string[] Grid =
    {
        "B* W* C* T* g2",
        "g* m* g* g* g3",
        ".. g1 g1 g2 ..",
    };

    /// <summary>
    /// The origin puts the bottom row at y = -1. The field can be replaced because one test needs a
    /// smaller farm.
    /// </summary>
    private ParcelFarm _farm = new(Grid, Author, origin: new[] { 0, -1 });

    private static void Author(World world)
    {
        ParcelFarm.In(world, 1, -1).LandUnlockPrice = 99;
        ParcelFarm.In(world, 2, -1).SectionIndex = 900;
        ParcelFarm.In(world, 3, -1).UnlockPrice = new HugeNumber(50);
    }

    public void Dispose() => _farm.Dispose();

    [Fact]
    public void BuyableParcelsComeFirstThenByPriceAndTheFirstBlinks()
    {
        _farm.Start();
        var order = _farm.Controller.UnlockableParcels.Select(p => (p.Index.x, p.Index.y)).ToArray();
        // (1, -1) costs least, 10, but comes last because its 99 land is not met. The others
        // follow by price, 50, 100 and 1000, and (2, -1) is absent for its section 900.
        Assert.Equal(new[] { (3, -1), (4, 1), (4, 0), (1, -1) }, order);
        var cheapest = _farm.At(3, -1);
        Assert.Same(cheapest, _farm.Controller.CheapestParce);
        Assert.True(cheapest.IsBlinking);
        Assert.All(_farm.Controller.UnlockableParcels.Skip(1), p => Assert.False(p.IsBlinking));

        _farm.SetBalance(new HugeNumber(1000));
        Assert.True(_farm.PayUntilUnlocked(cheapest));
        Assert.Same(_farm.At(4, 1), _farm.Controller.CheapestParce);
        Assert.False(cheapest.IsBlinking);
        Assert.True(_farm.At(4, 1).IsBlinking);
        Assert.DoesNotContain(cheapest, _farm.Controller.UnlockableParcels);
    }

    [Fact]
    public void ALandRequirementMetLaterMovesTheParcelForward()
    {
        _farm.Start();
        // A requirement equal to the land owned is met, so price 10 now beats 50.
        _farm.At(1, -1).LandUnlockPrice = _farm.Record.LandBalance;
        _farm.Controller.RefreshCheapestParcel();
        Assert.Same(_farm.At(1, -1), _farm.Controller.CheapestParce);
        Assert.False(_farm.At(3, -1).IsBlinking);
    }

    [Fact]
    public void AParcelIsListedOnceAndSectionsFrom900AreNeverOffered()
    {
        _farm.Start();
        var parcel = _farm.At(4, 0);
        _farm.Controller.SubscribeParcelToUnlockableParcels(parcel);
        parcel.RefreshSouldShowParcel();
        Assert.Single(_farm.Controller.UnlockableParcels, p => p == parcel);
        Assert.True(_farm.At(2, -1).ShouldShowParcel);
        Assert.DoesNotContain(_farm.At(2, -1), _farm.Controller.UnlockableParcels);
    }

    [Fact]
    public void UnlockingTheLastListedParcelLeavesItMarkedAsTheCheapest()
    {
        // The first farm is closed before another is built. Dispose later closes the one then
        // held.
        _farm.Dispose();
        _farm = new ParcelFarm(new[] { "B* W* C* T*", "g* m* g* g1" });
        _farm.Start();
        var last = _farm.At(3, 0);
        Assert.Same(last, _farm.Controller.CheapestParce);
        last.Unlock(false);
        Assert.Empty(_farm.Controller.UnlockableParcels);
        // With an empty list the old value is kept, even through a refresh, so CheapestParce may
        // name a parcel that is already unlocked.
        Assert.Same(last, _farm.Controller.CheapestParce);
        _farm.Controller.RefreshCheapestParcel();
        Assert.Same(last, _farm.Controller.CheapestParce);
    }

    [Fact]
    public void AWorldLoadEmptiesTheListAndTheNewParcelsJoinAgain()
    {
        _farm.Start();
        _farm.Controller.ClearUnlocakbleParcelList();
        Assert.Empty(_farm.Controller.UnlockableParcels);
        _farm.Game.World.RefreshParcels();
        // Five parcels are locked, less the one in section 900.
        Assert.Equal(4, _farm.Controller.UnlockableParcels.Count);
    }
}
