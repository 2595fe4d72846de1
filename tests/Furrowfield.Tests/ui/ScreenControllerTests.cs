/*
 * Checks what the UI controller does with the game screen: the super farmer timer and bars, the
 * free chest badge, tap feedback, the switch to the mini game screen, the end of the tutorial,
 * localised notices and the offer of a character's rewarded action. A test starts the game, puts
 * the save, clock or input into the wanted state, and then ticks frames, because several of these
 * displays are refreshed only by the frame work. Haptic requests are kept in a static list that
 * the constructor clears, so the counts belong to one test.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class ScreenControllerTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    /// <summary>
    /// Requests left by an earlier test would break the checks for exactly one request or for none.
    /// </summary>
    public ScreenControllerTests() => AndroidTriggerHaptics.ClearRequests();

    public void Dispose() => _game.Dispose();

    private UIController Ui => _game.Ui;

    /// <summary>
    /// Writes a running super farmer period straight into the save, starting now on the test clock.
    /// The duration is in minutes, so 1:02:30 becomes 62.5. Call it after Start, because it
    /// requires the manager to exist, and it also shows the timer's parent.
    /// </summary>
    private void SuperFarmerFor(TimeSpan time)
    {
        Assert.NotNull(_game.Game.SuperFarmerManager);
        var record = _game.Save.SuperFarmerSave;
        record.SuperFarmerStartTime = _game.Clock.UtcNow;
        record.SuperFarmerDuration = (float)time.TotalMinutes;
        Ui.SFTimer!.Transform.Parent!.GameObject.SetActive(true);
    }

    [Fact]
    public void TheSuperFarmerTimerShowsMinutesAndSecondsOnly()
    {
        _game.Start();
        SuperFarmerFor(new TimeSpan(1, 2, 30));
        _game.Scene.Tick(GameWorld.Frame);
        // The hours are left out: 1:02:30 remaining reads as 02:30.
        Assert.Equal("02:30", Ui.SFTimer!.Value);

        _game.Clock.Advance(TimeSpan.FromHours(2));
        // The period is over by now; the text is blanked by hand so that any further write by the
        // frame work would show.
        Ui.SFTimer.Value = "";
        _game.Scene.Tick(GameWorld.Frame);
        Assert.Equal("", Ui.SFTimer.Value);
    }

    [Fact]
    public void TheSecondBarCatchesUpWithTheFirstWhileTheFrameWorkLeavesThemAlone()
    {
        _game.Start();
        SuperFarmerFor(TimeSpan.FromMinutes(30));
        // The second bar starts below the target of 0.8, so there is a distance to animate.
        Ui.SFFillBar2!.FillAmount = 0.3f;

        // The first bar jumps to the value at once, while the second moves there over time.
        Ui.TweenSFBars(0.8f);
        Assert.Equal(0.8f, Ui.SFFillBar1!.FillAmount);
        Assert.Equal(0.3f, Ui.SFFillBar2.FillAmount);
        _game.Run(0.25f);
        // The first bar still holds 0.8 halfway through, so the frame work has not written the
        // remaining share over it.
        Assert.Equal(0.8f, Ui.SFFillBar1.FillAmount);
        Assert.InRange(Ui.SFFillBar2.FillAmount, 0.35f, 0.79f);
        _game.Run(0.3f);
        // the animation is over: the frame work shows the remaining share again
        float share = _game.Game.SuperFarmerManager!.RemainingTimePerFrac;
        Assert.Equal((share, share), (Ui.SFFillBar1.FillAmount, Ui.SFFillBar2.FillAmount));
    }

    [Fact]
    public void TheFreeChestBadgeFollowsTheChestOnceEverySixtyFrames()
    {
        // A claim five hours before the test clock's start makes the chest available, so the badge
        // is on from the beginning.
        _game.WriteSave(s => s.LastFreeChestClaim = GameScope.Start.AddHours(-5));
        _game.Start();
        Assert.True(Ui.Pastille!.ActiveSelf);

        // A claim made now takes the chest away, but the badge is looked at again only on a frame
        // whose number divides by 60. Depending on where the count stands, that takes 1 to 60
        // ticks; the limit of 100 merely ends the loop if the badge never goes out.
        _game.Save.LastFreeChestClaim = _game.Clock.Now;
        int frames = 0;
        while (Ui.Pastille.ActiveSelf && frames < 100)
        {
            _game.Scene.Tick(GameWorld.Frame);
            frames++;
        }
        Assert.False(Ui.Pastille.ActiveSelf);
        Assert.Equal(0, _game.Scene.Time.FrameCount % 60);
        Assert.InRange(frames, 1, 60);
    }

    [Fact]
    public void ATapOnAControlTicksAndRipplesInTheFrameThePointerGoesDown()
    {
        _game.Start();
        var settings = Ui.ButtonRoot!.Transform.Find("SettingsButton")!.GetComponent<RectTransform>()!;
        // The layout must be up to date before the button's centre is read, or the press could
        // land beside it.
        UiEvents.Current.RefreshLayout();
        var point = settings.ScreenCenter;

        var input = InputState.For(_game.Scene);
        // Press and release get a frame each, so the haptic and the ripple are seen while the
        // pointer is still down, before the release completes the click that opens the settings.
        input.PressButton(0, point);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.Single(AndroidTriggerHaptics.Requests);
        Assert.True(Ui.RiddleImage!.GameObject.ActiveSelf);
        Assert.Equal(point, new Vector2(Ui.RiddleImage.Transform.Position.X, Ui.RiddleImage.Transform.Position.Y));
        input.ReleaseButton(0, point);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(Ui.PopUpSettings!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapBesideEveryControlGivesNothing()
    {
        _game.Start();
        Hud.Tap(_game.Scene, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.Empty(AndroidTriggerHaptics.Requests);
        Assert.False(Ui.RiddleImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMiniGameScreenTakesThePlaceOfTheGameScreenAndGivesItBack()
    {
        _game.Start();
        var map = _game.Scope.Add<MiniMapController>();
        // The close button is switched on first so that HideAll really has it to hide.
        Ui.CloseMiniGameButton!.GameObject.SetActive(true);

        Ui.HideAll();
        // The negated chain of ors demands that all five objects are inactive.
        Assert.False(Ui.GameScreen!.ActiveSelf || Ui.MiniGameScreen!.ActiveSelf || Ui.MiniGameButtonsRoot!.ActiveSelf
                     || Ui.CloseMiniGameButton.GameObject.ActiveSelf || Ui.SignRoot!.GameObject.ActiveSelf);
        // The map is opened so that showing the mini game screen has something to close.
        map.SetVisible(true, "");
        Ui.ShowMiniGameScreen();
        Assert.True(Ui.MiniGameScreen.ActiveSelf);
        Assert.False(map.IsActive);

        // The progress bar is switched off by hand, so finding it active afterwards proves that
        // quitting turns it on again.
        Ui.MiniGameProgressBar!.SetActive(false);
        Ui.QuitMiniGameScreen();
        Assert.True(Ui.GameScreen.ActiveSelf && Ui.MiniGameProgressBar.ActiveSelf && Ui.SignRoot.GameObject.ActiveSelf);
        Assert.False(Ui.MiniGameScreen.ActiveSelf);
    }

    [Fact]
    public void TheEndOfTheTutorialShowsTheBikeWithASuccessHaptic()
    {
        _game.Start();
        Ui.BikeButton!.GameObject.SetActive(false); // as the tutorial leaves it while it guides
        Ui.OnTutoEnded();
        Assert.True(Ui.BikeButton.GameObject.ActiveSelf);
        // Assert.Single returns the one request, so this also fails if the end of the tutorial
        // asks for a second haptic.
        Assert.Equal(new[] { 20, 0, 50, 0, 80 }, Assert.Single(AndroidTriggerHaptics.Requests).Amplitudes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALocalisedNoticeShowsNothingAndAnswersYesAtOnce(bool withCallback)
    {
        _game.Start();
        var answers = new List<bool>();
        // The answer is expected without a frame in between, and a missing callback must not
        // throw.
        Ui.ShowLocMessage("AdFailed", "Ok", "", withCallback ? answers.Add : null);
        Assert.Equal(withCallback ? new[] { true } : Array.Empty<bool>(), answers);
        Assert.Null(Hud.Message(Ui));
    }

    // the character's kind, whether its action has something to do here; offered
    [Theory]
    [InlineData("merchant", false, false)]
    [InlineData("merchant", true, true)]
    [InlineData("barn", false, false)]
    [InlineData("barn", true, true)]
    [InlineData("cowboy", false, false)]
    [InlineData("tree", false, false)]
    [InlineData("other", true, false)]
    public void ACharactersRewardedActionIsOfferedOnlyWhenItHasSomethingToDo(string kind, bool work, bool offered)
    {
        _game.Start();
        var box = _game.Scope.Add<ToolBox>();
        Ui.ToolBox = box;
        var wheat = _game.Crop("Wheat");
        // Any kind without a class of its own falls through to OtherPNJ, which stands for a
        // character unknown to the interface.
        SpecialPNJ pnj = kind switch
        {
            "merchant" => _game.Scope.Add<SuperMerchandPNJ>(),
            "barn" => _game.Scope.Add<BarnPNJ>(),
            "cowboy" => _game.Scope.Add<CowboyPNJ>(),
            "tree" => _game.Scope.Add<TreePNJ>(),
            _ => _game.Scope.Add<OtherPNJ>(),
        };
        pnj.RVPlacement = "Helper";
        // Five wheat in the inventory give the merchant's action something to do.
        if (work && kind == "merchant") _game.Game.AddToInventory(wheat, 5, false);
        if (work && kind == "barn")
        {
            // a barn takes stock only for a hired worker's crop
            var barn = _game.World.Sections[0].SectionBarn!;
            // The worker has to be hired before the wheat is added, because the barn would
            // otherwise not take it.
            barn.Save!.WorkersUpgradesIndexes[0] = 0;
            barn.UpgradeBought(0);
            barn.AddToBarn(wheat, 5);
        }
        // The unknown character gets the same stock as the merchant, so only its kind can be the
        // reason that nothing is offered.
        if (work && kind == "other") _game.Game.AddToInventory(wheat, 5, false);

        // The box starts hidden, so if it is displayed below, the proposal did it.
        box.HideTools();
        Assert.False(box.IsDisplayed);

        Ui.TryProposePNJButton(pnj);
        // A null character is accepted and must not withdraw the offer just made.
        Ui.TryProposePNJButton(null);

        Assert.Equal(offered, box.IsDisplayed);
        Assert.Equal(offered, box.WasContainingPNJ);
    }

    /// <summary>A character of a kind the interface does not know.</summary>
    public sealed class OtherPNJ : SpecialPNJ { }
}
