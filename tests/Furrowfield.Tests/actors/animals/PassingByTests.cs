/*
 * Checks the pigs that pass by with a cash bonus: how long they stay, when they give back their
 * place in the static PassingByAnimalCount, and how a catch leads to an ad offer and then to coins
 * or nothing. xUnit creates the class anew for each test, so the constructor starts a fresh world
 * and Dispose ends it. CatchPig is the shared way in for the offer tests and leaves the ad screen
 * open with CollectingPassingBy set.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because AnimalController
/// keeps its counters in static fields.
/// </summary>
[Collection("Game")]
public class PassingByTests : IDisposable
{
    private readonly AnimalWorld _w = new();

    public PassingByTests()
    {
        _w.Game.Scope.Add<AdsManager>();
        _w.Start();
        _w.Run(6f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The camera hangs at x 15, z 6 and looks straight down, so a point 185 units to its side is
    /// out of view.
    /// </summary>
    private static readonly Vector3 OffScreen = new(200f, 0f, 200f);

    [Fact]
    public void APassingByAnimalStaysItsFirstFiveSecondsThenGoesAtItsFirstFrameOffScreen()
    {
        var away = _w.SpawnPig(OffScreen, 100);
        var seen = _w.SpawnPig(new Vector3(27f, 0f, 3f), 100);
        _w.Tick();
        Assert.Equal(2, AnimalController.PassingByAnimalCount);
        // One frame plus 4.8 s leaves both pigs just under five seconds old. The next 0.4 s takes
        // them to about 5.2 s, and only the one out of view may go.
        _w.Run(4.8f);
        Assert.True(away.IsAlive);
        _w.Run(0.4f);
        Assert.False(away.IsAlive);
        Assert.True(seen.IsAlive);
        Assert.Equal(1, AnimalController.PassingByAnimalCount);
        _w.Run(3f);
        Assert.True(seen.IsAlive);
        // The second pig is long past its five seconds, so moving the view away must remove it
        // within two frames.
        _w.Camera.Transform.Position = new Vector3(500f, 40f, 500f);
        _w.Tick(2);
        Assert.False(seen.IsAlive);
        Assert.Equal(0, AnimalController.PassingByAnimalCount);
    }

    [Fact]
    public void AWorldChangeInTheFirstSecondsStillGivesTheCountBack()
    {
        var pig = _w.SpawnPig(new Vector3(27f, 0f, 3f), 100);
        _w.Run(2f);
        Assert.Equal(1, AnimalController.PassingByAnimalCount);
        EngineObject.Destroy(pig.GameObject);
        _w.Tick();
        Assert.Equal(0, AnimalController.PassingByAnimalCount);
        var second = _w.SpawnPig(new Vector3(27f, 0f, 3f), 100);
        _w.Tick();
        second.GameObject.SetActive(false);
        // No frame runs in between, so the count has to drop within the SetActive call itself.
        Assert.Equal(0, AnimalController.PassingByAnimalCount);
    }

    /// <summary>Catches the pig as the player and waits for its offer.</summary>
    private AnimalController CatchPig(double bonus)
    {
        var pig = _w.SpawnPig(new Vector3(21f, 0f, 3f), bonus);
        _w.Tick();
        _w.Player.Transform.Position = new Vector3(22f, 0f, 3f);
        _w.Player._isMoving = true;
        // The catch is made by a direct call with the player one unit away, then a frame passes
        // before the offer is checked.
        pig.Interact(_w.Player);
        _w.Tick();
        Assert.True(_w.Game.Ui.AdScreen!.GameObject.ActiveSelf);
        Assert.Equal("+" + new HugeNumber(bonus), _w.Game.Ui.AdScreen.Message!.Value);
        Assert.True(AnimalController.CollectingPassingBy);
        return pig;
    }

    [Fact]
    public void AWatchedAdPaysTheBonusAsTwentyEqualCoins()
    {
        var pig = CatchPig(2000);
        var before = _w.Controller.CurrencyAmount;
        Assert.True(Hud.Click(_w.Game.Ui.AdScreen!.CollectButton!));
        _w.Run(0.4f);
        var coins = _w.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<CoinDrop>()).Where(c => c.Credit != null).ToList();
        Assert.Equal(20, coins.Count);
        // 2000 split over 20 coins is 100 each. Coins without a Credit were filtered out above.
        Assert.All(coins, c => Assert.Equal(new HugeNumber(100), c.Credit!.Amount));
        // A bonus still on the pig could be paid a second time.
        Assert.False(pig.CashBonus > new HugeNumber(0));
        // 0.45 s after the answer the pig runs off and cash catches are open again
        _w.Run(0.2f);
        Assert.False(AnimalController.CollectingPassingBy);
        Assert.Equal(AnimalController.StateMachine.Fleeing, pig.State);
        _w.Run(3f);
        // The coins are credited as they are collected, so the total is read three seconds later.
        // The conversion to double can lose digits, hence the comparison to six decimals.
        Assert.Equal(2000.0, (_w.Controller.CurrencyAmount - before).ToLossyDouble(), 6);
    }

    [Fact]
    public void ADeclinedAdPaysNothingAndLogsFail()
    {
        var pig = CatchPig(2000);
        var before = _w.Controller.CurrencyAmount;
        _w.Game.Ui.AdScreen!.OnDismiss();
        _w.Run(2f);
        Assert.Equal(before, _w.Controller.CurrencyAmount);
        Assert.Contains(_w.Game.Scope.Log.Messages, m => m == "Fail");
        Assert.False(AnimalController.CollectingPassingBy);
    }

    [Fact]
    public void AnAnimalDestroyedDuringItsOfferFreesTheCashCatchAndItsAnswerDoesNothing()
    {
        var pig = CatchPig(2000);
        var before = _w.Controller.CurrencyAmount;
        EngineObject.Destroy(pig.GameObject);
        _w.Tick();
        Assert.False(AnimalController.CollectingPassingBy);
        Assert.Equal(0, AnimalController.PassingByAnimalCount);
        // The ad screen outlives the pig, so its button can still be clicked. That answer has to
        // close the screen without paying.
        Assert.True(Hud.Click(_w.Game.Ui.AdScreen!.CollectButton!));
        _w.Run(3f);
        Assert.Equal(before, _w.Controller.CurrencyAmount);
        Assert.False(_w.Game.Ui.AdScreen.GameObject.ActiveSelf);
        // A second catch only reaches its offer if the first one released the lock; CatchPig's own
        // assertions check that.
        CatchPig(500);
    }
}
