/*
 * Checks the services that the game calls for ads, analytics, notifications, haptics and
 * configuration, in the form they have without a real SDK behind them. Each test adds just the
 * managers it needs to a fresh game scope, triggers one action and reads the recorded result, such
 * as tracked events, scheduled notifications or vibration requests. The scripted ad provider
 * decides how an ad ends, and time passes only through the scene and the game clock.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class StandInServicesTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Records the ad units reported as completed, so a test can see that a refused reward reports
    /// none.
    /// </summary>
    private sealed class AdCountingManager : GameManager<FarmSave>
    {
        public readonly List<string> Completed = new();
        public override void OnAdCompleted(string adUnitID) => Completed.Add(adUnitID);
    }

    /// <summary>
    /// Watch raises the reward and then the close, which gives true. Close raises the close alone,
    /// which gives false.
    /// </summary>
    [Theory]
    [InlineData(ScriptedAdProvider.Outcome.Watch, true)]
    [InlineData(ScriptedAdProvider.Outcome.Close, false)]
    public void ARewardedAdAnswersThroughTheProvider(ScriptedAdProvider.Outcome outcome, bool granted)
    {
        var manager = _game.Add<AdCountingManager>();
        var ads = _game.Add<AdsManager>();
        _game.Ads.OnShow = outcome;
        var answers = new List<bool>();
        ads.ShowRewarded("Tree", answers.Add);
        // Gives the manager a frame to finish the request before the answer and IsInAd are read.
        _game.Scene.Tick(0.1f);
        Assert.Equal(new[] { granted }, answers);
        Assert.Equal(granted ? new[] { "rewarded" } : Array.Empty<string>(), manager.Completed);
        Assert.False(ads.IsInAd);
    }

    /// <summary>
    /// The first value picks the cooldown. With false, 59 seconds are too few and 61 enough, so it
    /// is about a minute; with true, 29 and 31 bracket half a minute.
    /// </summary>
    [Theory]
    [InlineData(false, 59, false)]
    [InlineData(false, 61, true)]
    [InlineData(true, 29, false)]
    [InlineData(true, 31, true)]
    public void TheInterstitialCooldownPacesTheRain(bool startOrResume, double seconds, bool elapsed)
    {
        var manager = _game.Add<TestGameManager>();
        var ads = _game.Add<AdsManager>();
        // the cooldown starts when the manager is created
        Assert.False(ads.IsInterstitialCooldownElapsed("Rain", true));
        ads.ResetInterstitialCoolDown(startOrResume);
        _game.Clock.Advance(seconds);
        Assert.Equal(elapsed, ads.IsInterstitialCooldownElapsed("Rain", true));
        // Both remaining checks expect false in each row, also where the wait had just been long
        // enough: first with no ad available, then with the multiplier at 2 as well.
        _game.Ads.InterstitialAvailable = false;
        Assert.False(ads.IsInterstitialCooldownElapsed("Rain", false));
        manager.InterstitalTimingMultiplier = 2f;
        Assert.False(ads.IsInterstitialCooldownElapsed("Rain", true));
    }

    [Fact]
    public void AdEventsCarryTheWorldSuffix()
    {
        var manager = _game.Add<TestGameManager>();
        var ads = _game.Add<AdsManager>();
        var sdk = _game.Add<TessikNubble>();
        ads.TrackAdEvent("Rewarded:Tree:Shown", 1f);
        // The suffix carries its own colon and is read when an event is sent: the event before
        // this line keeps its plain name and the one after it ends in ":2".
        manager.AdditionalAdsTrackingHierarchy = ":2";
        ads.TrackAdEvent("Rewarded:Tree:Shown", 1f);
        Assert.Equal(new[] { "Rewarded:Tree:Shown", "Rewarded:Tree:Shown:2" }, TessikNubble.TrackedEvents.Select(e => e.Name));
    }

    [Fact]
    public void TheFacadeIsCreatedWhenTheSceneHasNone()
    {
        _game.Add<AnalyticsManager>();
        // The event must not be lost when no TessikNubble was added. One is created on demand, a
        // warning says so, and the event is recorded as usual.
        AnalyticsManager.Instance!.TrackDesignEvent("Session:1:Started", 12f);
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No TessikNubble"));
        var e = Assert.Single(TessikNubble.TrackedEvents);
        Assert.Equal(("design", "Session:1:Started", 12f), (e.Kind, e.Name, e.Value));
    }

    [Theory]
    [InlineData("Come back!", "Furrowfield", "Come back!", "unknown")]
    [InlineData("Title|Body", "Title", "Body", "unknown")]
    [InlineData("Title|Body|data|more", "Title", "Body", "data")]
    public void NotificationTextsSplitIntoTitleBodyAndData(string text, string title, string body, string data)
    {
        // Empties the schedule first, since Single below would fail on any notification left in
        // it.
        NotificationManager.CleanOldNotifications();
        var at = _game.Clock.Now.AddHours(3);
        NotificationManager.ScheduleNotification(text, at, true);
        // Compares the whole notification, so the time and the daily flag must come through
        // unchanged along with the three text parts.
        Assert.Equal(new ScheduledNotification(title, body, data, at, true), Assert.Single(NotificationManager.Scheduled));
    }

    [Fact]
    public void AResumeAndAQuitCancelThePlanAndAskForANewOne()
    {
        var notifications = _game.Add<NotificationManager>();
        int plans = 0;
        notifications.OnRefreshPushNotification += () =>
        {
            plans++;
            NotificationManager.ScheduleNotification("NotifBarn1", _game.Clock.Now.AddHours(1), false);
        };
        // This one stands for an earlier plan. It must be gone after the resume, leaving just the
        // one the handler schedules.
        NotificationManager.ScheduleNotification("old", _game.Clock.Now, false);
        _game.Scene.SetPaused(true);
        // Pausing alone asks for no plan; the resume does.
        Assert.Equal(0, plans);
        _game.Scene.SetPaused(false);
        Assert.Equal(1, plans);
        Assert.Equal("NotifBarn1", Assert.Single(NotificationManager.Scheduled).Body);
        _game.Scene.Quit();
        Assert.Equal(2, plans);
        // The quit cancels the resume's plan before asking again, so there is still one
        // notification and not two.
        Assert.Single(NotificationManager.Scheduled);
    }

    [Fact]
    public void HapticsAreRecorded()
    {
        // Requests are kept in a static list, so those of earlier tests are cleared before
        // counting.
        AndroidTriggerHaptics.ClearRequests();
        AndroidTriggerHaptics.CreateOneShot(13, 50);
        AndroidTriggerHaptics.CreateWaveform(new long[] { 0, 20, 40 }, new[] { 0, 80, 0 }, -1);
        Assert.Equal(2, AndroidTriggerHaptics.Requests.Count);
        // A single vibration is stored like a pattern with one timing, its length of 13.
        Assert.Equal(new long[] { 13 }, AndroidTriggerHaptics.Requests[0].Timings);
        Assert.Equal(new[] { 0, 80, 0 }, AndroidTriggerHaptics.Requests[1].Amplitudes);
    }

    [Fact]
    public void TheConfigurationWithoutAddressOrCacheIsLoadedAtStartAndKeepsThePanel()
    {
        var config = _game.Add<ConfigManager>();
        Assert.False(config.IsLoaded);
        // Loading happens on the first tick, not when the component is added. With no address and
        // no cache it must still finish, and DecidePanel then returns the panel it was given.
        _game.Scene.Tick(1f / 60f);
        Assert.True(config.IsLoaded);
        Assert.Equal("NotSet", config.DecidePanel("NotSet"));
        Assert.Equal("B", config.DecidePanel("B"));
        Assert.False(CreativeCameraManager.IsEnabled);
    }
}
