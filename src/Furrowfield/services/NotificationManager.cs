using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Local notifications. The desktop shows none: scheduled notifications are logged and kept in memory.
/// On every resume (outside an ad) and on quit the plan is cancelled and its handlers rebuild it.
/// </summary>
public class NotificationManager : Behaviour
{
    internal static NotificationManager? _instance;

    private static readonly List<ScheduledNotification> _scheduled = new();

    public delegate void RefreshPushNotificationDelegate();

    public event RefreshPushNotificationDelegate? OnRefreshPushNotification;

    public static NotificationManager? Instance => _instance != null ? _instance : null;

    /// <summary>The notifications scheduled and not yet cancelled.</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    protected override void Awake() => _instance = this;

    /// <summary>Schedules one notification: "body", "title|body" or "title|body|data".</summary>
    public static void ScheduleNotification(string notifText, DateTime time, bool repeatEveryDay)
    {
        var parts = (notifText ?? "").Split('|');
        var n = parts.Length switch
        {
            1 => new ScheduledNotification(Application.Name, parts[0], "unknown", time, repeatEveryDay),
            2 => new ScheduledNotification(parts[0], parts[1], "unknown", time, repeatEveryDay),
            _ => new ScheduledNotification(parts[0], parts[1], parts[2], time, repeatEveryDay),
        };
        lock (_scheduled) _scheduled.Add(n);
        Log.Info($"Notification> \"{n.Title}\" at {time.ToString("s", CultureInfo.InvariantCulture)}{(repeatEveryDay ? " every day" : "")}");
    }

    [ConsoleCommand]
    public static void CleanOldNotifications()
    {
        Log.Info("Cleaning notifications");
        lock (_scheduled) _scheduled.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || (AdsManager.Instance?.IsInAd ?? false)) return;
        Refresh();
    }

    protected override void OnApplicationQuit() => Refresh();

    private void Refresh()
    {
        CleanOldNotifications();
        OnRefreshPushNotification?.Invoke();
    }
}
