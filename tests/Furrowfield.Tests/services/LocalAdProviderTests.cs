/*
 * Runs the game's own ad provider in a headless scene and checks when a request is answered and
 * with what value. The constructor adds the two managers; a test then calls Use to install a
 * provider with chosen rates, moves scene time on with Play and asks the ads manager for an ad.
 * Answers are appended to a list by the callback, so an empty list means the request is still
 * pending.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The game's own ads, played headless: loading, the overlay's countdown, Close and the fill rate.</summary>
[Collection("Game")]
public class LocalAdProviderTests : IDisposable
{
    private readonly GameScope _game = new();
    private readonly AdsManager _ads;
    private readonly List<bool> _answers = new();

    public LocalAdProviderTests()
    {
        _game.Add<TestGameManager>();
        _ads = _game.Add<AdsManager>();
    }

    public void Dispose() => _game.Dispose();

    private LocalAdProvider Use(float fill = 1f, float failure = 0f)
    {
        // The provider is assigned before TessikNubble is added, so it is already in place when
        // that component is created.
        var provider = new LocalAdProvider(new LocalAdSettings { FillRate = fill, FailureRate = failure });
        TessikNubble.Provider = provider;
        _game.Add<TessikNubble>();
        return provider;
    }

    private void Play(float seconds) => _game.Scene.RunFor(seconds);

    [Fact]
    public void AWatchedRewardedAdGivesTrueWhenItsCountdownEnds()
    {
        var provider = Use();
        // 1.9 seconds is too short for the load and 2.1 in total is enough, which brackets a load
        // time of about 2 seconds.
        Play(1.9f);
        Assert.False(_ads.IsRewardedAdAvailable);
        Play(0.2f);
        Assert.True(_ads.IsRewardedAdAvailable);
        _ads.ShowRewarded("Tree", _answers.Add);
        var overlay = provider.Overlay!;
        Assert.Equal(LocalAdProvider.Rewarded, overlay.Kind);
        Assert.True(overlay.CloseButton!.GameObject.ActiveInHierarchy);
        // No answer at 4.9 seconds and one at 5.1 puts the end of the countdown near 5. It must
        // run on although the time scale is 0 while the ad is open.
        Play(4.9f);
        Assert.Empty(_answers);
        Assert.Equal(0f, _game.Scene.Time.TimeScale);
        Play(0.2f);
        Assert.Equal(new[] { true }, _answers);
        Assert.False(AdOverlay.IsOpen);
        Assert.Equal(1f, _game.Scene.Time.TimeScale);
        // Showing an ad uses it up, so the next one needs a full load again.
        Assert.False(_ads.IsRewardedAdAvailable);
        Play(2.1f);
        Assert.True(_ads.IsRewardedAdAvailable);
    }

    [Fact]
    public void ClosingARewardedAdEarlyGivesFalseAndAnInterstitialClosesOnlyAfterItsCountdown()
    {
        var provider = Use();
        Play(2.1f);
        _ads.ShowRewarded("Tree", _answers.Add);
        Play(1f);
        provider.Overlay!.PressClose();
        Play(0.1f);
        Assert.Equal(new[] { false }, _answers);
        Assert.False(AdOverlay.IsOpen);

        var shown = new List<bool>();
        _ads.ShowInterstitial("Bonus", shown.Add, true);
        var overlay = provider.Overlay!;
        Assert.False(overlay.CloseButton!.GameObject.ActiveInHierarchy);
        // A press before the countdown ends must change nothing: the overlay is still open 2.9
        // seconds later.
        overlay.PressClose();
        Play(2.9f);
        Assert.True(AdOverlay.IsOpen);
        Play(0.2f);
        Assert.True(overlay.CloseButton.GameObject.ActiveInHierarchy);
        Assert.Empty(shown);
        // Once the button is visible, the press answers inside the call itself; no frame is run
        // before the check.
        overlay.PressClose();
        Assert.Equal(new[] { true }, shown);
    }

    [Fact]
    public void WithoutFillNoAdLoadsAndARequestAnswersFalseAtOnce()
    {
        Use(fill: 0f);
        Play(5f);
        _ads.ShowRewarded("Tree", _answers.Add);
        // No time is played after the request, so the answer has to come within the call.
        Assert.Equal(new[] { false }, _answers);
        Assert.False(AdOverlay.IsOpen);
        Assert.Equal(1f, _game.Scene.Time.TimeScale);
    }

    [Fact]
    public void AFailedShowFailsTheRequestOnTheNextFrame()
    {
        Use(failure: 1f);
        Play(2.1f);
        _ads.ShowRewarded("Tree", _answers.Add);
        // The ad did load, and the failure is not reported inside the show call; a caller gets it
        // only once the scene runs again.
        Assert.Empty(_answers);
        Play(0.05f);
        Assert.Equal(new[] { false }, _answers);
        Assert.False(AdOverlay.IsOpen);
    }

    [Fact]
    public void ThePackagedPacingIsReadFromContent()
    {
        var settings = LocalAdSettings.FromContent();
        Assert.Equal((2f, 5f, 3f, 1f, 0f),
            (settings.LoadSeconds, settings.RewardedSeconds, settings.InterstitialSeconds, settings.FillRate, settings.FailureRate));
        Assert.Empty(_game.Log.OfLevel(LogLevel.Warning));
    }
}
