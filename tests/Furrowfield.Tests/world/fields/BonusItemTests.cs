/*
 * Follows a bonus item from the throw to its removal: it waits, becomes collectible, and either
 * shrinks away by itself or is used up when the player touches it. A touch opens the ad offer,
 * whose answer decides between coins and nothing. Tests call Throw, let time pass with Run, then
 * WalkInto and Answer, in that order, because a touch before the item is collectible has no
 * effect. The farm, the player and the scripted ads come from FieldWorld, whose intro the
 * constructor waits out.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class BonusItemTests : IDisposable
{
    private static readonly Vector3 Spot = new(9f, 0f, 3f);
    private readonly FieldWorld _world = new("W* g* g* g*", "B* C* T* m*", "g* g* g* g*");

    public BonusItemTests()
    {
        _world.Start();
        _world.WaitForIntro();
        // The pickup depends on contact, so the player needs a collider. The cow in the last test
        // gets the same radius, so size cannot explain why it picks up nothing.
        _world.Player.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Position and Init come before the first frame, which Throw runs itself, so the times in the
    /// tests start one frame in.
    /// </summary>
    private BonusItemDrop Throw()
    {
        var item = FarmTemplates.Instantiate("BonusGift", null)!.GetComponent<BonusItemDrop>()!;
        item.Transform.Position = Spot;
        item.Init(_world.Crop("Wheat"), false);
        _world.Tick();
        return item;
    }

    /// <summary>
    /// Moves the player straight onto the item and gives the contact two frames to be noticed.
    /// </summary>
    private void WalkInto(BonusItemDrop item)
    {
        _world.Player.Transform.Position = item.Transform.Position;
        _world.Tick(2);
    }

    /// <summary>The offer screen is up: the player taps collect (the result follows the ad provider) or leave.</summary>
    private void Answer(bool collect)
    {
        var offer = _world.Game.Ui.AdScreen!;
        Assert.True(offer.GameObject.ActiveSelf);
        _world.Tick();
        Assert.True(Hud.Click(collect ? offer.CollectButton! : offer.LeaveItButton!));
        // the ad's result comes at the end of the frame
        _world.Tick();
    }

    [Fact]
    public void AnUntouchedItemBecomesCollectibleAfterHalfASecondAndShrinksAwayTwentySevenSecondsLater()
    {
        var item = Throw();
        // Counted from the return of Throw, 0.375 s is too early and 0.5625 s is past the half
        // second; 27.3125 s is still within the 27 seconds that follow, and 27.5625 s is beyond
        // them. The item then stays alive but not collectible while it shrinks, and is gone 0.375
        // s later.
        _world.Run(0.375f);
        Assert.False(item.IsCollectible);
        _world.Run(0.1875f);
        Assert.True(item.IsCollectible);
        _world.Run(26.75f);
        Assert.True(item.IsAlive);
        Assert.True(item.IsCollectible);
        _world.Run(0.25f);
        Assert.False(item.IsCollectible);
        Assert.True(item.IsAlive);
        _world.Run(0.375f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void WalkingIntoItBeforeItIsCollectibleDoesNothing()
    {
        var item = Throw();
        WalkInto(item);
        Assert.Empty(_world.Scene.FindObjectsByType<CoinDrop>());
        Assert.True(item.IsAlive);
    }

    [Fact]
    public void AWatchedVideoPaysMinutesOfTheWorldsGainAsTwentyCoins()
    {
        var item = Throw();
        _world.Run(0.625f);
        var gain = _world.Game.World.GetUnlockedGainPerMinute();
        // The world's gain per minute times the item's minutes, rounded, worked out before the
        // pickup. The check that follows keeps a zero bonus from making the balance comparison
        // pass without any payment.
        var bonus = (gain * new HugeNumber(item.GainMinutes)).Rounded;
        Assert.True(bonus > new HugeNumber(0));
        var start = _world.Controller.CurrencyAmount;
        WalkInto(item);
        Answer(collect: true);
        Assert.Equal(BonusItemDrop.CoinCount, _world.Scene.FindObjectsByType<CoinDrop>().Count);
        Assert.True(_world.Game.Scope.Log.Contains("Sucess"));
        Assert.False(_world.Player.IsFreeze);
        // If a camera rig has a target, it must be the player again; with no rig or no target the
        // comparison falls back to the player itself.
        Assert.Same(_world.Player.Transform, CameraRig.Instance?.Target ?? _world.Player.Transform);
        // Three seconds are enough for the coins to pay out and go. Their sum is compared as
        // doubles to six decimals, which leaves room for rounding in the split.
        _world.Run(3f);
        Assert.Empty(_world.Scene.FindObjectsByType<CoinDrop>());
        Assert.Equal((start + bonus).ToLossyDouble(), _world.Controller.CurrencyAmount.ToLossyDouble(), 6);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void ADismissedOfferPaysNothingButFreesThePlayerAndTheItemStillGoes()
    {
        // Sets the provider's outcome before the item is touched, so it is in place when the offer
        // appears.
        _world.Game.Scope.Ads.OnShow = ScriptedAdProvider.Outcome.Close;
        var item = Throw();
        _world.Run(0.625f);
        var start = _world.Controller.CurrencyAmount;
        WalkInto(item);
        Answer(collect: false);
        Assert.True(_world.Game.Scope.Log.Contains("Fail"));
        Assert.False(_world.Player.IsFreeze);
        // Leaving the offer uses the item up as well: it is no longer collectible, still exists
        // after another 0.125 s and is gone 0.5 s after that.
        Assert.False(item.IsCollectible);
        _world.Run(0.125f);
        Assert.True(item.IsAlive);
        _world.Run(0.5f);
        Assert.False(item.IsAlive);
        Assert.Empty(_world.Scene.FindObjectsByType<CoinDrop>());
        Assert.Equal(start, _world.Controller.CurrencyAmount);
    }

    [Fact]
    public void OnlyThePlayerInNormalPlayPicksItUp()
    {
        var item = Throw();
        _world.Run(0.625f);
        var other = new GameObject("Cow");
        other.AddComponent<SphereCollider>().Radius = 0.5f;
        other.Transform.Position = item.Transform.Position;
        _world.Tick(2);
        Assert.True(item.IsCollectible);
        // The cow is moved away so that it takes no part in the second half, where IsInMiniGame is
        // what keeps the player's touch from counting.
        other.Transform.Position = new Vector3(100f, 0f, 100f);
        _world.Controller.IsInMiniGame = true;
        WalkInto(item);
        Assert.True(item.IsCollectible);
        Assert.Empty(_world.Scene.FindObjectsByType<CoinDrop>());
    }
}
