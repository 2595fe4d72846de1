using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Local notifications. The game keeps the schedule and hands each notification to the desktop's service when
/// it falls due (daily ones re-arm). On every resume (outside an ad) and on quit the plan is cancelled and its
/// handlers rebuild it; a clicked notification raises the window and becomes the intent that opened the game.
/// </summary>
public class NotificationManager : Behaviour
{
    public const string ChannelId = "default";
    public const string SmallIcon = "icon_small";
    public const string PushTokenKey = "PushToken";

    internal static NotificationManager? _instance;

    private static readonly List<Entry> _scheduled = new();
    private static readonly Dictionary<int, string> _shown = new();
    private static int _nextId;
    private static string? _openingIntent;

    /// <summary>Set by the test command: every later refresh of the run does nothing.</summary>
    public static bool TestMode;

    public NotificationChannel _androidNotifChannel = new(ChannelId, "Default Channel", "Game Notifications");
    private readonly Random _rnd = new();

    public delegate void RefreshPushNotificationDelegate();

    public event RefreshPushNotificationDelegate? OnRefreshPushNotification;

    public static NotificationManager? Instance => _instance != null ? _instance : null;

    /// <summary>The notifications scheduled and not yet cancelled.</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { lock (_scheduled) return _scheduled.Select(e => e.Notification).ToArray(); }
    }

    /// <summary>The intent data of the notification that opened the game, until a resume reads it.</summary>
    public static string? OpeningIntent => _openingIntent;

    private static ILocalNotifications Service => LocalNotifications.Current;

    protected override void Awake()
    {
        DevConsole.Register(this);
        _instance = this;
        _androidNotifChannel = new NotificationChannel(ChannelId, "Default Channel", "Game Notifications");
        LocalNotifications.WhilePaused += DeliverDue;
    }

    protected override void OnDestroy()
    {
        LocalNotifications.WhilePaused -= DeliverDue;
        DevConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update() => DeliverDue();

    /// <summary>Schedules one notification: "body", "title|body" or "title|body|data"; an empty title is the game's name.</summary>
    public static void ScheduleNotification(string notifText, DateTime time, bool repeatEveryDay)
    {
        var parts = (notifText ?? "").Split('|');
        if (parts.Length == 0)
        {
            Log.Error("Invalid Push Notification text");
            return;
        }
        string title = parts.Length >= 2 ? parts[0] : "";
        string text = parts.Length >= 2 ? parts[1] : parts[0];
        string data = parts.Length >= 3 ? parts[2] : "unknown";
        if (title.Length == 0) title = Application.Name;
        var n = new ScheduledNotification(title, text, data, time, repeatEveryDay);
        lock (_scheduled) _scheduled.Add(new Entry(++_nextId, n, time));
        Log.Info("Next notif : " + time.ToString(CultureInfo.InvariantCulture) + " (UTC) with text : " + text);
    }

    /// <summary>Cancels every scheduled notification and closes those already shown.</summary>
    [ConsoleCommand]
    public static void CleanOldNotifications()
    {
        Log.Info("Cleaning notifications");
        lock (_scheduled)
        {
            _scheduled.Clear();
            _shown.Clear();
        }
        Service.CloseAll();
    }

    /// <summary>Schedules <paramref name="number"/> test notifications, <paramref name="delay"/> minutes apart; no refresh after it.</summary>
    [ConsoleCommand]
    public void TestNotification(int number, float delay)
    {
        for (int i = 0; i < number; i++)
        {
            TestMode = true;
            ScheduleNotification("Title|Body #" + i.ToString(CultureInfo.InvariantCulture) + "|ID" + i.ToString(CultureInfo.InvariantCulture),
                Clock.Now.AddMinutes((i + 1) * (double)delay), false);
        }
    }

    [ConsoleCommand]
    public void RegisterForNotif() { }

    /// <summary>Within the coming hour, or strictly between 08:30 and 21:30 of today.</summary>
    public bool IsReasonableHour(DateTime date)
    {
        var now = Clock.Now;
        if (date < now.AddHours(1)) return true;
        return date > now.Date.AddHours(8.5) && date < now.Date.AddHours(21.5);
    }

    public bool IsRegisteredForNotifs => false;

    /// <summary>The push service's token, when one was stored.</summary>
    public string? NotificationID
    {
        get => Application.Settings.HasKey(PushTokenKey) ? Application.Settings.GetString(PushTokenKey) : null;
        set { }
    }

    public int GetNextNotificationID() => _rnd.Next();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var intent = Interlocked.Exchange(ref _openingIntent, null);
        if (intent != null)
        {
            TessikNubble.Instance.TrackDesignEvent("Notification:Clicked:" + intent, 0f);
            Log.Info("AND Clicked notif: " + intent);
        }
        else Log.Info("Clicked notif not found");
        Refresh();
    }

    // nothing can fire once the game has quit: the plan made now is only logged
    protected override void OnApplicationQuit()
    {
        if (!Refresh()) return;
        foreach (var n in Scheduled)
            Log.Info("Planned at quit (not shown once the game is closed): " + n.Time.ToString("s", CultureInfo.InvariantCulture) + " " + n.Title);
    }

    private bool Refresh()
    {
        if (TestMode || (AdsManager.Instance?.IsInAd ?? false)) return false;
        CleanOldNotifications();
        OnRefreshPushNotification?.Invoke();
        return true;
    }

    /// <summary>Shows what is due, re-arms daily ones and takes the clicks the desktop reported.</summary>
    private void DeliverDue()
    {
        var now = Clock.Now;
        List<Entry>? due = null;
        lock (_scheduled)
        {
            for (int i = 0; i < _scheduled.Count; i++)
            {
                var e = _scheduled[i];
                if (e.Due > now) continue;
                (due ??= new()).Add(e);
                if (e.Notification.RepeatEveryDay)
                {
                    var next = e.Due;
                    while (next <= now) next = next.AddDays(1);
                    _scheduled[i] = e with { Due = next };
                }
                else _scheduled.RemoveAt(i--);
            }
            if (due != null)
                foreach (var e in due) _shown[e.Id] = e.Notification.Data;
        }
        if (due != null)
            foreach (var e in due) Service.Show(e.Id, e.Notification.Title, e.Notification.Body);
        foreach (var id in Service.TakeClicked())
        {
            string? data;
            lock (_scheduled) _shown.TryGetValue(id, out data);
            if (data == null) continue;
            _openingIntent = data;
            Application.RaiseWindow();
        }
    }

    /// <summary>Forgets the run's schedule and test mode (tests start each case anew).</summary>
    internal static void ResetState()
    {
        lock (_scheduled)
        {
            _scheduled.Clear();
            _shown.Clear();
        }
        _openingIntent = null;
        TestMode = false;
    }

    private sealed record Entry(int Id, ScheduledNotification Notification, DateTime Due);
}

/// <summary>The notification channel: high importance, no badge, lights or vibration, private on the lock screen.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public const string ImportanceHigh = "High";
    public string Importance { get; init; } = ImportanceHigh;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }
    public string LockScreenVisibility { get; init; } = "Private";
}
