/*
 * Opens the rewarded offer and the rain pop-up and answers them by click or by the back key. The
 * offer's callback adds to a list, so the tests see how often the caller is answered as well as
 * what it hears. Each press on the offer is followed by a short run in which the scripted video
 * can play and reply. The rain tests measure the wait before an answer counts, which goes on even
 * when game time is stopped.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The rewarded offer and the rain pop-up, through pointer clicks and the back key.</summary>
[Collection("Game")]
public class OfferAndRainTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });
    /// <summary>
    /// Answers are kept in order, so a second one shows as an extra entry instead of overwriting
    /// the first.
    /// </summary>
    private readonly List<bool> _answers = new();

    public OfferAndRainTests()
    {
        _game.Scope.Add<LocalizationManager>();
        _game.Scope.Add<AdsManager>();
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    private PopUpAd Offer => _game.Ui.AdScreen!;

    /// <summary>Opens the offer as the game does, with a callback that records the answers and leaves the screen up.</summary>
    private PopUpAd OpenOffer()
    {
        _game.Game.ShowAdUX(true, "+120", "TestBonus", _answers.Add);
        _game.Scene.Tick(GameWorld.Frame);
        return Offer;
    }

    /// <summary>
    /// The click on collect must land even after an answer has been given. That works because the
    /// recording callback leaves the screen open.
    /// </summary>
    private void Press(string what)
    {
        if (what == "back") Hud.PressBack(_game.Scene);
        else Assert.True(Hud.Click(Offer.CollectButton!));
        _game.Run(0.1f);
    }

    [Fact]
    public void TheOfferShowsTheCoinAndTheMessageOverAHiddenGameScreen()
    {
        var offer = OpenOffer();
        Assert.True(offer.GameObject.ActiveSelf);
        Assert.False(_game.Ui.GameScreen!.ActiveSelf);
        Assert.Equal("+120", offer.Message!.Value);
        Assert.Same(offer.CoinSprite, offer.Picto!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(200f, 200f), offer.Picto.RectTransform.SizeDelta);
    }

    [Fact]
    public void WithoutALoadedVideoCollectIsIgnoredUntilOneLoads()
    {
        _game.Scope.Ads.RewardedAvailable = false;
        var offer = OpenOffer();
        Assert.False(offer.IsClickable);
        Assert.Same(offer.InactiveSprite, offer.ButtonImage!.Sprite);
        Assert.False(offer.CollectAnimation!.Enabled);
        Press("collect");
        Assert.Empty(_answers);
        Assert.Empty(_game.Scope.Ads.Shows);

        _game.Scope.Ads.RewardedAvailable = true;
        // The open offer notices the loaded video by itself: one frame brings back its look and
        // its button, with no need to reopen it.
        _game.Scene.Tick(GameWorld.Frame);
        Assert.Same(offer.ActiveSprite, offer.ButtonImage.Sprite);
        Assert.True(offer.CollectAnimation.Enabled);
        Press("collect");
        Assert.Equal(new[] { true }, _answers);
    }

    // presses in order; the one answer the caller hears
    [Theory]
    [InlineData("collect collect", true)]
    [InlineData("collect back", true)]
    [InlineData("back back", false)]
    [InlineData("back collect", false)]
    public void TheCallerHearsOnceWhateverIsPressed(string presses, bool answer)
    {
        OpenOffer();
        // In "collect back" the first press plays the video and the caller hears true, and the
        // back key then adds nothing. In "back collect" the false comes first and the later click
        // is ignored.
        foreach (var press in presses.Split(' ')) Press(press);
        Assert.Equal(new[] { answer }, _answers);
        // At most one, since the cases that begin with the back key need not show a video.
        Assert.True(_game.Scope.Ads.Shows.Count <= 1);
    }

    [Fact]
    public void AVideoClosedEarlyAnswersFalseAndALateRewardIsDropped()
    {
        _game.Scope.Ads.OnShow = ScriptedAdProvider.Outcome.Close;
        OpenOffer();
        Press("collect");
        Assert.Equal(new[] { false }, _answers);
        // Raises a reward after the caller has already been told false. The answer must stand, and
        // the log entry shows that the reward arrived and was dropped.
        ScriptedAdProvider.Reward();
        _game.Run(0.1f);
        Assert.Equal(new[] { false }, _answers);
        Assert.Contains(_game.Scope.Log.Entries, e => e.Message.Contains("already answered"));
    }

    [Fact]
    public void ANewOfferAnswersItsOwnCaller()
    {
        OpenOffer();
        Press("back");
        // A list of its own for the second caller, so an answer sent to the wrong one shows in
        // either list.
        var second = new List<bool>();
        _game.Game.ShowAdUX(true, "+5", "Other", second.Add);
        _game.Scene.Tick(GameWorld.Frame);
        Press("collect");
        Assert.Equal(new[] { false }, _answers);
        Assert.Equal(new[] { true }, second);
    }

    // ---- rain ----

    private PopupRain OpenRain()
    {
        var rain = _game.Ui.PopupRain!;
        rain.Open();
        return rain;
    }

    private CustomButton GrowButton(PopupRain rain) => rain.GetComponentInChildren<CustomButton>()!;

    // time scale while waiting; how the player answers
    [Theory]
    [InlineData(1f, "button")]
    [InlineData(0f, "button")]
    [InlineData(0f, "back")]
    public void TheRainTakesNoAnswerForHalfASecondOfRealTimeThenEndsTheRain(float timeScale, string answer)
    {
        var rain = OpenRain();
        Assert.Equal(UIUtility.Localize("RainPopUpFreeMsg"), rain.Message!.Value);
        Time.TimeScale = timeScale;
        void Answer()
        {
            if (answer == "back") Hud.PressBack(_game.Scene);
            else Assert.True(Hud.Click(GrowButton(rain)));
        }

        // The first answer comes at 0.45 seconds and must do nothing. The second comes at 0.55,
        // just past the half second. At time scale 0 the same waits must still count.
        _game.Run(0.45f);
        Answer();
        Assert.True(rain.GameObject.ActiveSelf);
        Assert.Equal(0, _game.Game.RainStops);

        _game.Run(0.1f);
        // Taken just before the answer with no frame in between, so the stored time can be
        // compared exactly.
        var pressed = _game.Clock.Now;
        Answer();
        Time.TimeScale = 1f;
        Assert.False(rain.GameObject.ActiveSelf);
        Assert.False(rain.IsOpened);
        Assert.Equal(1, _game.Game.RainStops);
        Assert.Equal(pressed, AdsManager.Instance!.LastAdSeenDateTime);
        Assert.Null(Hud.Message(_game.Ui));
    }

    [Fact]
    public void OpeningAgainWaitsAgain()
    {
        var rain = OpenRain();
        _game.Run(0.4f);
        rain.Close();
        rain.Open();
        // 0.6 seconds have passed since the first opening but only 0.2 since the second, so a wait
        // carried over would already accept answers. The next run brings the second wait to 0.55.
        _game.Run(0.2f);
        Assert.False(rain.IsClickable);
        _game.Run(0.35f);
        Assert.True(rain.IsClickable);
    }
}
