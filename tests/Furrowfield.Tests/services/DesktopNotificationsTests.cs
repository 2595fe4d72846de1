/*
 * Sends the game's notifications over a real D-Bus session and checks what arrives at the other
 * end. PrivateBus starts a daemon for the test, and its Serve method puts FakeNotificationService
 * there under the name that DesktopNotifications talks to. The tests schedule through
 * NotificationManager, advance the clock, tick the scene and wait for the desktop side to go idle
 * before they look at the results. Clicks travel the other way, from the fake over the bus to the
 * manager. Without a daemon Address stays null and the bus test returns early with the reason in
 * its output.
 */
using System.Diagnostics;
using Furrowfield.Engine;
using Tmds.DBus;
using Xunit.Abstractions;

namespace Furrowfield.Tests;

/// <summary>A private session bus of the test's own, with a notification service that records what it is sent.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process? _daemon;

    public PrivateBus()
    {
        try
        {
            // With --nofork the daemon stays the started process, so Dispose can kill it;
            // --print-address=1 writes the address to standard output, where it is read below.
            var start = new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            _daemon = Process.Start(start);
            var line = _daemon?.StandardOutput.ReadLineAsync();
            // The wait is bounded, so a daemon that stays silent cannot hang the test run; Address
            // then remains null and Reason is set.
            if (line != null && line.Wait(TimeSpan.FromSeconds(5))) Address = line.Result;
            if (string.IsNullOrEmpty(Address)) Reason = "dbus-daemon printed no address";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this exception when the program cannot be started, and the
            // constructor turns it into a reason to skip.
            Reason = "dbus-daemon is not installed (" + e.Message + ")";
        }
    }

    public string? Address { get; }

    /// <summary>Puts the service on the bus; the set-up is waited for here, since the test's scene belongs to its thread.</summary>
    public Connection Serve(IFreedesktopNotifications service)
    {
        // The object is registered before the service name, so whoever finds the name also finds
        // the object behind it. Each step starts after the one before has finished, and the first
        // to time out ends the set-up. The caller disposes the connection.
        var connection = new Connection(Address!);
        var timeout = TimeSpan.FromSeconds(5);
        if (!connection.ConnectAsync().Wait(timeout)
            || !connection.RegisterObjectAsync(service).Wait(timeout)
            || !connection.RegisterServiceAsync(DesktopNotifications.ServiceName).Wait(timeout))
            throw new TimeoutException("the private bus did not answer");
        return connection;
    }
    public string? Reason { get; }

    public void Dispose()
    {
        if (_daemon == null) return;
        try
        {
            if (!_daemon.HasExited) _daemon.Kill();
            // A bounded wait, so that cleaning up cannot block the run for more than about two
            // seconds.
            _daemon.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}

public sealed class FakeNotificationService : IFreedesktopNotifications
{
    private Action<(uint id, string actionKey)>? _action;
    /// <summary>
    /// Raised before use, so the first id is 1.
    /// </summary>
    private uint _last;

    public ObjectPath ObjectPath => DesktopNotifications.ServicePath;
    public List<(uint Id, string App, string Summary, string Body, string[] Actions, DateTime At)> Received { get; } = new();
    public List<uint> Closed { get; } = new();
    /// <summary>
    /// The test sets this to the game's clock, so that At records the game time at which a
    /// notification arrived.
    /// </summary>
    public Func<DateTime> Clock = () => DateTime.MinValue;

    public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body,
        string[] actions, IDictionary<string, object> hints, int expireTimeout)
    {
        // The id is taken and the entry added under one lock, so the list stays in the order of
        // the ids even if calls overlap.
        lock (Received)
        {
            var id = ++_last;
            Received.Add((id, appName, summary, body, actions, Clock()));
            return Task.FromResult(id);
        }
    }

    public Task CloseNotificationAsync(uint id)
    {
        lock (Closed) Closed.Add(id);
        return Task.CompletedTask;
    }

    public Task<IDisposable> WatchActionInvokedAsync(Action<(uint id, string actionKey)> handler, Action<Exception>? onError = null)
    {
        _action = handler;
        return Task.FromResult<IDisposable>(new Unwatch(() => _action = null));
    }

    /// <summary>
    /// Does nothing while no handler is registered, that is before a watch starts or after it is
    /// disposed.
    /// </summary>
    public void Click(uint id) => _action?.Invoke((id, DesktopNotifications.DefaultAction));

    private sealed class Unwatch(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}

/// <summary>The game's notifications through a real bus daemon; skipped, saying why, where dbus-daemon is missing.</summary>
[Collection("Game")]
public class DesktopNotificationsTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly ITestOutputHelper _output;
    private readonly GameScope _game = new();

    public DesktopNotificationsTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs the condition on the calling thread about every 10 ms, so it may tick the scene, but it
    /// must bear being run many times. The last check after the loop still accepts a result that
    /// came just at the deadline.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Wait)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    [Fact]
    public void ADueNotificationReachesTheServiceAndItsClickOpensTheGame()
    {
        using var bus = new PrivateBus();
        if (bus.Address == null)
        {
            _output.WriteLine("Skipped: " + bus.Reason);
            return;
        }
        var fake = new FakeNotificationService { Clock = () => _game.Clock.Now };
        using var server = bus.Serve(fake);

        using var desktop = new DesktopNotifications(bus.Address, "Furrowfield");
        LocalNotifications.Current = desktop;
        _game.Add<NotificationManager>();
        var due = _game.Clock.Now.AddMinutes(5);
        // The text is split at the bars into title, body and the intent that a click hands back to
        // the game.
        NotificationManager.ScheduleNotification("Harvest time|Your fields are ripe|NotifBarn2", due, false);

        _game.Clock.Advance(4 * 60);
        _game.Scene.Tick(0.02f);
        // Sending is asynchronous, so without this wait the empty list could just mean that a
        // message was still on its way.
        Assert.True(desktop.WaitIdle(Wait));
        Assert.Empty(fake.Received);

        // Reaches the due time exactly, 4 + 1 minutes, and the notification must go out on this
        // tick with that time.
        _game.Clock.Advance(60);
        _game.Scene.Tick(0.02f);
        Assert.True(desktop.WaitIdle(Wait));
        var sent = Assert.Single(fake.Received);
        Assert.Equal(("Furrowfield", "Harvest time", "Your fields are ripe", due), (sent.App, sent.Summary, sent.Body, sent.At));
        Assert.Equal(DesktopNotifications.DefaultAction, sent.Actions[0]);

        fake.Click(sent.Id);
        // The click comes back over the bus at some later moment and shows in OpeningIntent after
        // a tick, so the scene is ticked until it does.
        Assert.True(Eventually(() =>
        {
            _game.Scene.Tick(0.02f);
            return NotificationManager.OpeningIntent != null;
        }));
        Assert.Equal("NotifBarn2", NotificationManager.OpeningIntent);

        NotificationManager.CleanOldNotifications();
        Assert.True(desktop.WaitIdle(Wait));
        // Cleaning must close the notification on the desktop by the id the service gave out, not
        // just drop it from the schedule.
        Assert.Equal(new[] { sent.Id }, fake.Closed);
    }

    [Fact]
    public void WithoutABusTheScheduleStillWorks()
    {
        // A socket path inside the game's data folder where nothing listens, so connecting fails
        // even on a machine with a running desktop bus.
        var missing = "unix:path=" + Path.Combine(_game.DataPath, "no-bus");
        using var desktop = new DesktopNotifications(missing, "Furrowfield");
        LocalNotifications.Current = desktop;
        _game.Add<NotificationManager>();
        NotificationManager.ScheduleNotification("Daily|Body", _game.Clock.Now.AddMinutes(1), true);
        _game.Clock.Advance(120);
        // Several ticks past the due time give the connection more than one chance to fail, yet
        // the log below must hold the message once.
        for (int i = 0; i < 3; i++)
        {
            _game.Scene.Tick(0.02f);
            Assert.True(desktop.WaitIdle(Wait));
        }
        _game.Scene.Tick(0.02f);
        Assert.False(desktop.Connected);
        // The daily entry stays scheduled although its time has passed and it could not be shown.
        var n = Assert.Single(NotificationManager.Scheduled);
        Assert.True(n.RepeatEveryDay);
        Assert.Single(_game.Log.Entries, e => e.Message.StartsWith("Notifications: no desktop bus", StringComparison.Ordinal));
        NotificationManager.CleanOldNotifications();
        Assert.Empty(NotificationManager.Scheduled);
    }
}
