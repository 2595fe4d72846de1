/*
 * Drives the free chest with taps and a clock moved by hand, and checks the claim, the opening
 * with its flying coins, and the countdown to the next claim. Each test gets its own game and
 * calls Start itself, because one of them presses the chest before the start. Claims are counted
 * from the static tracking event, which the constructor subscribes to and Dispose leaves. Step
 * moves the clock and then ticks one frame, while Run plays the animation.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The free chest of the button bar, claimed by a tap.</summary>
[Collection("Game")]
public class FreeChestTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    public void Dispose()
    {
        // The event outlives the test, so a handler left on it would keep this instance alive and
        // counting.
        TrackingManager.OnLogAppEvent -= CountClaims;
        _game.Dispose();
    }

    private FreeChestButton Chest => _game.Ui.ButtonRoot!.GetComponentInChildren<FreeChestButton>()!;
    private string SaveFile => _game.Scope.FileOf("save.json");

    private int _claims;

    public FreeChestTests() => TrackingManager.OnLogAppEvent += CountClaims;

    private void CountClaims(string name, float? value, Dictionary<string, object>? dimensions, TrackingChannel channel)
    {
        // An event with the right name but a value, dimensions or another channel is not counted,
        // so a claim logged in the wrong form fails the test.
        if (name == "FreeChest:Claimed" && value == null && dimensions == null && channel == TrackingChannel.Default) _claims++;
    }

    private int Claims() => _claims;

    private void Tap() => Assert.True(Hud.Click(Chest.BG!));

    /// <summary>
    /// The clock moves first, so the frame that follows draws the countdown for the new time.
    /// </summary>
    private void Step(double seconds)
    {
        _game.Clock.Advance(seconds);
        _game.Scene.Tick(GameWorld.Frame);
    }

    [Fact]
    public void ANewSaveClaimsAtOnceWithAMinuteOrTwoOfIncomeInTheClaimsFrame()
    {
        _game.Start();
        _game.Scene.Tick(GameWorld.Frame);
        var chest = Chest;
        Assert.True(chest.ClaimButton!.ActiveSelf);
        Assert.False(chest.TimerRoot!.ActiveSelf);
        Assert.Same(chest.ClaimableBGSprite, chest.BG!.Sprite);
        Assert.True(_game.Ui.Pastille!.ActiveSelf);
        // an income of 1,000 coins a minute
        double income = _game.World.GetUnlockedGainPerMinute().ToLossyDouble();
        Assert.True(income > 0);
        // Dividing by the income makes the range independent of what the strip earns: at 50 coins
        // a minute the limits become 20 and 40 minutes, which is 1,000 to 2,000 coins.
        _game.Game.UnicornGainMinutesMin = (float)(1000 / income);
        _game.Game.UnicornGainMinutesMax = (float)(2000 / income);
        var before = _game.Game.CurrencyAmount;
        // With no save on disk, the file found after the tap can only come from the claim.
        File.Delete(SaveFile);

        Tap();

        var bonus = _game.Game.CurrencyAmount - before;
        // The bonus is a whole number, so rounding may carry it up to half a coin past either
        // limit.
        Assert.InRange(bonus.ToLossyDouble(), 1000 - 0.5, 2000 + 0.5);
        Assert.Equal(bonus.Rounded, bonus);
        Assert.Equal(bonus.ToString(1, true), chest.BonusCoinText!.Value);
        Assert.True(chest.BonusCoinsRoot!.ActiveSelf);
        Assert.False(_game.Ui.Pastille.ActiveSelf);
        Assert.Equal(1, Claims());
        Assert.Equal(_game.Clock.Now, _game.Save.LastFreeChestClaim);
        // written once: a second write would have kept the first as the backup
        Assert.True(File.Exists(SaveFile));
        Assert.False(File.Exists(AtomicFile.BackupPathOf(SaveFile)));
        // No frame has run since the tap, so the claim itself must fill in the timer and swap the
        // button for it.
        Assert.Equal("04:00:00", chest.TimerText!.Value);
        Assert.True(chest.TimerRoot.ActiveSelf);
        Assert.False(chest.ClaimButton.ActiveSelf);

        // a press during the opening does nothing
        Tap();
        Assert.Equal(1, Claims());
        Assert.Equal(before + bonus, _game.Game.CurrencyAmount);
    }

    [Fact]
    public void TheChestOpensAndFifteenCoinsFlyThenDieOnLanding()
    {
        _game.Start();
        Tap();
        var chest = Chest;
        var coins = chest.GetComponentsInChildren<FlySprite>(true);
        Assert.Equal(FreeChestButton.Coins, coins.Count);
        // The coins exist from the tap on, but their images stay off until the chest has opened.
        Assert.All(coins, c => Assert.False(c.Image!.Enabled));
        _game.Run(0.25f);
        Assert.False(chest.ChestClosed!.ActiveSelf);
        Assert.True(chest.ChestOpened!.ActiveSelf);
        Assert.True(chest.System!.IsPlaying);
        _game.Run(0.1f);
        Assert.All(coins, c => Assert.True(c.Image!.Enabled));
        // This is 1.45 seconds after the tap, by which time the landed coins have been removed.
        _game.Run(1.1f);
        Assert.Empty(chest.GetComponentsInChildren<FlySprite>(true));
        // the opened chest stays until the button shows again
        Assert.True(chest.ChestOpened.ActiveSelf);
        chest.GameObject.SetActive(false);
        chest.GameObject.SetActive(true);
        Assert.True(chest.ChestClosed.ActiveSelf);
        Assert.False(chest.BonusCoinsRoot!.ActiveSelf);
    }

    [Fact]
    public void TheCountdownRunsOnTheLocalClockAndTheChestOpensAgainAtZero()
    {
        _game.Start();
        Tap();
        var chest = Chest;
        var seen = new List<string>();
        Step(0.5);
        seen.Add(chest.TimerText!.Value);
        Step(0.5);
        seen.Add(chest.TimerText.Value);
        Assert.Equal(new[] { "04:00:00", "03:59:59" }, seen);
        // The steps now add up to 14,399.5 seconds, leaving half a second of the four hours, which
        // is rounded up to one. The next step passes zero.
        Step(4 * 3600 - 1.5);
        Assert.Equal("00:00:01", chest.TimerText.Value);
        Step(1);
        Assert.True(chest.ClaimButton!.ActiveSelf);
        Assert.False(chest.TimerRoot!.ActiveSelf);
    }

    // seconds from now to the end of the wait; the countdown
    [Theory]
    [InlineData(2.1, "00:00:03")]
    [InlineData(3600, "01:00:00")]
    [InlineData(14399.2, "04:00:00")]
    [InlineData(26 * 3600, "26:00:00")]
    [InlineData(100 * 3600 + 61, "100:01:01")]
    public void TheCountdownWritesWholeHoursRoundedUpToTheSecond(double left, string text)
    {
        _game.Start();
        // Solves for the claim time that leaves the wanted wait: with four hours between claims,
        // 3,600 seconds left means a claim three hours ago, and 26 hours left means one 22 hours
        // in the future.
        _game.Save.LastFreeChestClaim = _game.Clock.Now.AddSeconds(left).AddHours(-_game.Game.HoursBetweenFreeChestClaims);
        Chest.UpdateTimer();
        Assert.Equal(text, Chest.TimerText!.Value);
        Assert.Same(Chest.NonClaimableBGSprite, Chest.BG!.Sprite);
    }

    [Fact]
    public void APressBeforeTheStartUpDoesNothing()
    {
        Chest.OnClick();
        Assert.Equal(0, Claims());
        _game.Start();
        // The claim time is still at its lowest value once the game has started, so the early
        // press left no stamp behind.
        Assert.Equal(DateTime.MinValue, _game.Save.LastFreeChestClaim);
    }
}
