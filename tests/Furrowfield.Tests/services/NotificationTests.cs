/*
 * Checks how notifications are planned, shown, clicked and cancelled, with an in-memory desktop in
 * place of the real one. Time moves only when a test advances the game clock, and a scene tick
 * then lets the manager show what is due. The constructor also subscribes a planner that counts
 * its calls and schedules one notification an hour ahead, so a test can tell whether a resume or a
 * quit asked for a new plan.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class NotificationTests : IDisposable
{
    private readonly GameScope _game = new();
    private readonly MemoryNotifications _desktop = new();
    private readonly NotificationManager _manager;
    private int _plans;

    public NotificationTests()
    {
        LocalNotifications.Current = _desktop;
        _manager = _game.Add<NotificationManager>();
        _manager.OnRefreshPushNotification += () =>
        {
            _plans++;
            NotificationManager.ScheduleNotification("Plan|Come back", _game.Clock.Now.AddHours(1), false);
        };
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A pause followed at once by a resume, with no tick between them.
    /// </summary>
    private void Resume()
    {
        _game.Scene.SetPaused(true);
        _game.Scene.SetPaused(false);
    }

    /// <summary>
    /// The text is split at each bar. An empty or missing title becomes "Furrowfield", a missing
    /// third part becomes "unknown", and a fourth part is dropped. Text without a bar is all body.
    /// </summary>
    [Theory]
    [InlineData("Come back!", "Furrowfield", "Come back!", "unknown")]
    [InlineData("|Ripe", "Furrowfield", "Ripe", "unknown")]
    [InlineData("Title|Body", "Title", "Body", "unknown")]
    [InlineData("|Body|NotifFC1", "Furrowfield", "Body", "NotifFC1")]
    [InlineData("Title|Body|data|more", "Title", "Body", "data")]
    [InlineData("", "Furrowfield", "", "unknown")]
    public void TextsSplitIntoTitleBodyAndIntent(string text, string title, string body, string data)
    {
        NotificationManager.ScheduleNotification(text, _game.Clock.Now.AddHours(3), false);
        var n = Assert.Single(NotificationManager.Scheduled);
        Assert.Equal((title, body, data), (n.Title, n.Body, n.Data));
    }

    [Fact]
    public void DueNotificationsAreShownAtTheirTimeAndDailyOnesReArm()
    {
        var at = _game.Clock.Now.AddMinutes(10);
        NotificationManager.ScheduleNotification("Once|Body", at, false);
        NotificationManager.ScheduleNotification("Daily|Body", at.AddMinutes(1), true);
        // Nine minutes in, nothing is due: the two are set for 10 and 11 minutes.
        _game.Clock.Advance(9 * 60);
        _game.Scene.Tick(0.02f);
        Assert.Empty(_desktop.Open);
        // At 11 minutes both are due, and they are shown in the order of their times. The single
        // one then leaves the schedule, while the daily one stays in it for the next day.
        _game.Clock.Advance(2 * 60);
        _game.Scene.Tick(0.02f);
        Assert.Equal(new[] { "Once", "Daily" }, _desktop.Open.Select(n => n.Title));
        Assert.Equal("Daily", Assert.Single(NotificationManager.Scheduled).Title);
        _game.Clock.Advance(TimeSpan.FromDays(1));
        _game.Scene.Tick(0.02f);
        Assert.Equal(new[] { "Once", "Daily", "Daily" }, _desktop.Open.Select(n => n.Title));
        Assert.Single(NotificationManager.Scheduled);
    }

    [Fact]
    public void WhileMinimisedDueNotificationsStillGoOut()
    {
        NotificationManager.ScheduleNotification("Away|Body", _game.Clock.Now.AddMinutes(1), false);
        _game.Scene.SetPaused(true);
        _game.Clock.Advance(120);
        // No tick runs while the scene is paused, so this call is what sends out the notification
        // that fell due a minute earlier.
        LocalNotifications.RaiseWhilePaused();
        Assert.Equal("Away", Assert.Single(_desktop.Open).Title);
    }

    [Fact]
    public void AClickAfterTheTestCommandOpensTheGameWithItsIntent()
    {
        // Schedules two test notifications, numbered from 0, the first one minute ahead. After 61
        // seconds only the first has been shown.
        Assert.True(DevConsole.Execute("TestNotification 2 1"));
        Assert.True(NotificationManager.TestMode);
        var first = NotificationManager.Scheduled[0];
        Assert.Equal(("Title", "Body #0", "ID0", _game.Clock.Now.AddMinutes(1)), (first.Title, first.Body, first.Data, first.Time));
        _game.Clock.Advance(61);
        _game.Scene.Tick(0.02f);
        var shown = Assert.Single(_desktop.Open);
        // Clears any raise request left from before, so the one found after the click can only
        // come from the click.
        Application.TakeRaiseRequest();
        _desktop.Click(shown.Id);
        _game.Scene.Tick(0.02f);
        Assert.True(Application.TakeRaiseRequest());
        Assert.Equal("ID0", NotificationManager.OpeningIntent);

        // The resume uses up the opening intent: it is tracked as a clicked event and then reset
        // to null, so it can't be counted twice.
        Resume();
        Assert.Contains(TessikNubble.TrackedEvents, e => e is { Kind: "design", Name: "Notification:Clicked:ID0", Value: 0f });
        Assert.Null(NotificationManager.OpeningIntent);
        // test mode: neither the resume nor a quit touch the test notifications
        Assert.Equal(0, _plans);
        Assert.Single(NotificationManager.Scheduled);
        _game.Scene.Quit();
        Assert.Equal(0, _plans);
        Assert.Equal("Body #1", Assert.Single(NotificationManager.Scheduled).Body);
    }

    [Fact]
    public void AResumeDuringAnAdKeepsTheEarlierPlan()
    {
        _game.Add<TestGameManager>();
        var ads = _game.Add<AdsManager>();
        // Hold keeps the ad open, so the resume below happens while the game is still in it. The
        // plan must then be left alone, neither cancelled nor asked for again.
        _game.Ads.OnShow = ScriptedAdProvider.Outcome.Hold;
        _game.Scene.Tick(0.02f);
        NotificationManager.ScheduleNotification("Earlier|Plan", _game.Clock.Now.AddHours(2), false);
        ads.ShowRewarded("Tree", _ => { });
        Assert.True(ads.IsInAd);
        Resume();
        Assert.Equal(0, _plans);
        Assert.Equal("Earlier", Assert.Single(NotificationManager.Scheduled).Title);
        Assert.Contains(_game.Log.Entries, e => e.Message == "Clicked notif not found");
    }

    [Fact]
    public void CancellingClosesTheNotificationsShownAndTheQuitPlanIsOnlyLogged()
    {
        // Due at the current time, so the next tick shows it.
        NotificationManager.ScheduleNotification("Shown|Body", _game.Clock.Now, false);
        _game.Scene.Tick(0.02f);
        Assert.Single(_desktop.Open);
        // Quitting closes what is on the desktop and still asks for one plan, but the result goes
        // to the log and nothing new is opened.
        _game.Scene.Quit();
        Assert.Empty(_desktop.Open);
        Assert.Equal(1, _plans);
        Assert.Contains(_game.Log.Entries, e => e.Message.StartsWith("Planned at quit (not shown once the game is closed)", StringComparison.Ordinal));
    }
}
