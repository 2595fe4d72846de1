/*
 * Drives the ad manager against a scripted ad provider and a clock that the tests advance, then
 * checks the callbacks, tracked events, time scale and saved counts. The constructor adds the game
 * manager, the event tracker and the ad manager to a scene and ticks once, so each test starts
 * with ads ready. A test picks the provider's outcome, makes a request and, where the outcome is
 * Hold, fires the reward or the close itself. The tracked events are a static list, so most tests
 * take its count as a mark first and read what was added after it.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Request cycles, cooldowns and counts of the ad manager over the scripted ad network.</summary>
[Collection("Game")]
public class AdsManagerTests : IDisposable
{
    private readonly GameScope _game = new();
    private readonly TestGameManager _manager;
    private readonly AdsManager _ads;
    /// <summary>
    /// Gets one entry per callback call, in order, so the asserts on it catch a missing, a repeated
    /// and a misordered answer alike.
    /// </summary>
    private readonly List<bool> _answers = new();

    public AdsManagerTests()
    {
        _manager = _game.Add<TestGameManager>();
        _game.Add<TessikNubble>();
        _ads = _game.Add<AdsManager>();
        // The tick comes after all three components are added; the asserts below then stop a test
        // whose set-up did not finish from failing later for an unclear reason.
        _game.Scene.Tick(0.02f);
        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.True(_ads.AdsReady);
    }

    public void Dispose() => _game.Dispose();

    private FarmSave Save => (FarmSave)_manager.Save!.GetSave();

    private List<string> EventsSince(int mark) => TessikNubble.TrackedEvents.Skip(mark).Select(e => e.Name).ToList();

    /// <summary>
    /// Moves the clock before the tick, so that code run by the tick already sees the later time.
    /// Cooldown tests that need no update advance the clock alone.
    /// </summary>
    private void Frame(float seconds = 1f / 60f)
    {
        _game.Clock.Advance(seconds);
        _game.Scene.Tick(seconds);
    }

    [Theory]
    [InlineData("reward and close in one frame")]
    [InlineData("close, then the reward a frame later")]
    [InlineData("offline")]
    public void ARequestEndsInItsCallbacksEventsAndTimeScale(string cycle)
    {
        // With both flags cleared no "Rewarded:FirstWatched" event is sent; it would pass the
        // "Rewarded:" filter below and break the exact event lists.
        Save.NeverSeenRV = Save.NotSeenRVThisSession = false;
        int mark = TessikNubble.TrackedEvents.Count;
        bool[] answers;
        string[] events;
        switch (cycle)
        {
            case "reward and close in one frame":
                _ads.ShowRewarded("Tree", _answers.Add);
                Frame();
                answers = [true];
                // The close follows a reward that was already taken and carries an empty
                // placement, while in the next case the close comes first and still names Tree.
                events = ["Rewarded:Tree:Triggered", "Rewarded:Tree:Shown", "Rewarded:Tree:Taken", "Rewarded::Closed"];
                break;
            case "close, then the reward a frame later":
                // Hold leaves the ad open after the request, so the test decides when the close
                // and the reward arrive; until then the game stands still at time scale 0.
                _game.Ads.OnShow = ScriptedAdProvider.Outcome.Hold;
                _ads.ShowRewarded("Tree", _answers.Add);
                Assert.Equal(0f, _game.Scene.Time.TimeScale);
                ScriptedAdProvider.RewardedClosed();
                Frame();
                // A close without a reward is answered with false after a frame. The late reward
                // then calls the same callback again with true, so a caller must cope with two
                // answers to one request.
                Assert.Equal(new[] { false }, _answers);
                ScriptedAdProvider.Reward();
                Frame();
                answers = [false, true];
                events = ["Rewarded:Tree:Triggered", "Rewarded:Tree:Closed", "Rewarded:Tree:Shown", "Rewarded:Tree:Taken"];
                break;
            default:
                Application.IsInternetReachable = false;
                _ads.ShowRewarded("Tree", _answers.Add);
                Frame();
                answers = [false];
                events = ["Rewarded:Tree:Triggered", "Rewarded:Tree:Failed"];
                Assert.Empty(_game.Ads.Shows);
                break;
        }
        Assert.Equal(answers, _answers);
        Assert.Equal(events, EventsSince(mark).Where(n => n.StartsWith("Rewarded:")));
        Assert.Equal(1f, _game.Scene.Time.TimeScale);
        // 0.3 s is longer than the 0.25 s of settling after an ad, so the manager must be free
        // again by now.
        Frame(0.3f);
        Assert.False(_ads.IsInAd);
    }

    [Fact]
    public void ARequestWhileShowingOrSettlingGetsNoCall()
    {
        _game.Ads.OnShow = ScriptedAdProvider.Outcome.Hold;
        _ads.ShowRewarded("Tree", _answers.Add);
        // A list of its own for the refused requests: they must get no call at all, not even a
        // false, and _answers could not show which request was answered.
        var ignored = new List<bool>();
        _ads.ShowRewarded("Tree", ignored.Add);
        ScriptedAdProvider.Reward();
        Assert.Equal(new[] { true }, _answers);
        // 0.1 s after the reward the manager is still settling; the 0.2 s further down bring the
        // sum to 0.3 s, past the limit of 0.25 s.
        Frame(0.1f);
        _ads.ShowRewarded("Tree", ignored.Add);
        Assert.Empty(ignored);
        Assert.Single(_game.Ads.Shows);

        // the settling ends 0.25 s of real time after the completion, though the game clock was frozen
        Frame(0.2f);
        // The outcome is still Hold, so this request gets no answer yet either; the second entry
        // in Shows is what proves that it was accepted.
        _ads.ShowRewarded("Tree", ignored.Add);
        Assert.Equal(2, _game.Ads.Shows.Count);
    }

    [Fact]
    public void AnEndlessAdIsTakenDownByTheWatchdogAndTheNextRequestIsAccepted()
    {
        _game.Ads.OnShow = ScriptedAdProvider.Outcome.Hold;
        _ads.ShowRewarded("Tree", _answers.Add);
        // 89 frames of 1 s leave the ad up, and the 1.5 s frame after them reaches 90.5 s, so the
        // watchdog's limit lies between those two times.
        for (int i = 0; i < 89; i++) Frame(1f);
        Assert.Empty(_answers);
        Assert.Equal(0f, _game.Scene.Time.TimeScale);
        Frame(1.5f);
        Assert.Equal(new[] { false }, _answers);
        Assert.Equal(1, _game.Ads.Aborts);
        Assert.Equal(1f, _game.Scene.Time.TimeScale);
        Assert.Contains("Rewarded:Tree:Failed", EventsSince(0));

        _game.Ads.OnShow = ScriptedAdProvider.Outcome.Watch;
        var next = new List<bool>();
        // No frame runs between the abort and this request, so the takedown must leave the manager
        // ready at once. Watch answers within the call, which is why next is checked straight
        // away.
        _ads.ShowRewarded("Fish", next.Add);
        Assert.Equal(new[] { true }, next);
    }

    /// <summary>
    /// The pairs bracket the moment of passing: 30 s at multiplier 1 and 120 s at multiplier 2. The
    /// rows fit first × multiplier + between × (multiplier − 1), for example 30 × 2 + 60 × 1 = 120,
    /// so doubling the multiplier here makes the wait four times as long.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 1f, 29.9, false)]
    [InlineData(30f, 60f, 1f, 30.1, true)]
    [InlineData(30f, 60f, 2f, 119.9, false)]
    [InlineData(30f, 60f, 2f, 120.1, true)]
    [InlineData(100f, 120f, 1f, 100.1, true)]
    public void AResetCooldownPassesAfterTheFirstDelayAndSpacingTimesTheMultiplier(float first, float between, float multiplier,
        double seconds, bool passes)
    {
        (_manager.SecondsBeforeFirstInterstitial, _manager.SecondsBetweenInterstitials, _manager.InterstitalTimingMultiplier) =
            (first, between, multiplier);
        _ads.ResetInterstitialCoolDown(true);
        _game.Clock.Advance(seconds);
        Assert.Equal(passes, _ads.IsInterstitialCooldownElapsed("Rain", true));
    }

    [Fact]
    public void ForceSkipsOnlyTheSpacingAndAnOverrideDelayReplacesIt()
    {
        // Starts the cooldown afresh, so the unforced request below is refused with false and does
        // not reach the provider.
        _ads.ResetInterstitialCoolDown(false);
        _ads.ShowInterstitial("Bonus", _answers.Add, false);
        Assert.Equal(new[] { false }, _answers);
        Assert.Empty(_game.Ads.Shows);

        int mark = TessikNubble.TrackedEvents.Count;
        _game.Ads.OnShow = ScriptedAdProvider.Outcome.Hold;
        _ads.ShowInterstitial("Bonus", _answers.Add, true);
        Assert.Equal(0f, _game.Scene.Time.TimeScale);
        ScriptedAdProvider.InterstitialClosed();
        _game.Ads.OnShow = ScriptedAdProvider.Outcome.Watch;
        Assert.Equal(new[] { false, true }, _answers);
        Assert.Equal(new[] { "Interstitial:bonusInterstitial:Attempt", "Interstitial:bonusInterstitial:Shown" },
            EventsSince(mark).Where(n => n.StartsWith("Interstitial:")));
        // The placement "Bonus" is tracked and counted under the key "bonusInterstitial"; the
        // count goes to the last bucket of the save.
        Assert.Equal(1, _manager.Save!.Buckets.Last().IVPlacement["bonusInterstitial"]);
        Frame(0.3f);

        // Force does not get past a missing ad or switched-off ads: each of the two requests
        // answers false at once, and each condition is restored before the next step.
        _game.Ads.InterstitialAvailable = false;
        _ads.ShowInterstitial("Bonus", _answers.Add, true);
        _game.Ads.InterstitialAvailable = true;
        _manager.Save!.ShowAds = false;
        _ads.ShowInterstitial("Bonus", _answers.Add, true);
        _manager.Save!.ShowAds = true;
        Assert.Equal(new[] { false, true, false, false }, _answers);

        // 11 s is too short for the normal spacing, so the first request is refused, but it
        // exceeds the override delay of 10 s, so the second one shows.
        _game.Clock.Advance(11);
        _ads.ShowInterstitial("Bonus", _answers.Add, false);
        _ads.ShowInterstitial("Bonus", _answers.Add, false, overrideDelay: 10f);
        Assert.Equal(new[] { false, true, false, false, false, true }, _answers);
    }

    /// <summary>
    /// The limit is exclusive: 600 s away keeps the old stamp, 601 s replaces it.
    /// </summary>
    [Theory]
    [InlineData(601, true)]
    [InlineData(600, false)]
    public void ResumingAfterMoreThanTenMinutesRestartsTheCooldown(int away, bool restarts)
    {
        _ads.ResetInterstitialCoolDown(false);
        var stamped = _ads.LastAdSeenDateTime;
        _game.Scene.SetPaused(true);
        _game.Clock.Advance(away);
        _game.Scene.SetPaused(false);
        // The stamp is shifted so that the first delay is what remains of the spacing: with 30 s
        // and 60 s it lies 30 s in the past, leaving 30 s to wait.
        var expected = restarts ? _game.Clock.Now.AddSeconds(_manager.SecondsBeforeFirstInterstitial - _manager.SecondsBetweenInterstitials) : stamped;
        Assert.Equal(expected, _ads.LastAdSeenDateTime);
    }

    [Theory]
    [InlineData(47, "Rewarded:10th_First_48h")]
    [InlineData(49, null)]
    public void TheTenthVideoWithinTwoDaysSendsItsMilestone(int hours, string? milestone)
    {
        // Nine videos are already counted, so the request below makes the tenth; 47 and 49 hours
        // since the install lie on either side of the 48-hour limit.
        _manager.Save!.RewardedAdSeen = 9;
        _manager.Save!.InstallTime = _game.Clock.UtcNow.AddHours(-hours);
        _manager.AdditionalAdsTrackingHierarchy = ":2";
        int mark = TessikNubble.TrackedEvents.Count;
        _ads.ShowRewarded("Tree", _answers.Add);
        var events = EventsSince(mark);
        Assert.Equal(10, _manager.Save!.RewardedAdSeen);
        // SingleOrDefault gives null when no milestone was sent, matching the 49-hour row, and
        // throws if it was sent twice.
        Assert.Equal(milestone, events.SingleOrDefault(n => n.Contains("10th")));
        Assert.Contains("Rewarded:Tree:Shown:2", events);
        Assert.Contains("SaveGame", _manager.Steps);
    }

    [Fact]
    public void TheFirstWatchedVideoOfASaveAndThenOfTheSessionAreReported()
    {
        int mark = TessikNubble.TrackedEvents.Count;
        _ads.ShowRewarded("Tree", _answers.Add);
        // Waits out the settling; without it the next request would be ignored and its event would
        // be missing.
        Frame(0.3f);
        _ads.ShowRewarded("Fish", _answers.Add);
        Frame(0.3f);
        _ads.ShowRewarded("Cow", _answers.Add);
        var firsts = EventsSince(mark).Where(n => n.Contains("FirstWatched")).ToList();
        // The first video reports the save's first and leaves the session's first to the second
        // video; the third reports neither.
        Assert.Equal(new[] { "Rewarded:FirstWatched:Tree", "Rewarded:FirstWatchedSession:Fish" }, firsts);
        Assert.False(Save.NeverSeenRV);
        Assert.False(Save.NotSeenRVThisSession);
    }

    [Fact]
    public void AfterASceneReloadAnAdCompletesOnce()
    {
        var scene = _game.Scene;
        // The reloaded scene gets new components from this builder, so the test goes through
        // AdsManager.Instance instead of _ads, which belongs to the scene before the reload.
        scene.Builder = s =>
        {
            new GameObject("Manager", s).AddComponent<TestGameManager>();
            new GameObject("TessikNubble", s).AddComponent<TessikNubble>();
            new GameObject("AdsManager", s).AddComponent<AdsManager>();
        };
        scene.Reload();
        Frame();
        var completed = new List<bool>();
        int mark = TessikNubble.TrackedEvents.Count;
        AdsManager.Instance!.ShowRewarded("Tree", completed.Add);
        Frame();
        Assert.Equal(new[] { true }, completed);
        // A handler left subscribed by the earlier manager would show up here as a second event,
        // or above as a second answer.
        Assert.Single(EventsSince(mark), n => n == "Rewarded:Tree:Shown");
        Assert.Single(EventsSince(mark), n => n == "Rewarded::Closed");
    }
}
