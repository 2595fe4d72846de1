using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The social-network SDK of this platform: its app events go to the analytics file (back end "social"),
/// under the player's analytics consent. The latest events are kept for the console and tests.
/// </summary>
public static class SocialSdk
{
    public const int KeptEvents = 200;
    private static readonly List<TrackedEvent> _sent = new();

    public static bool IsInitialized { get; private set; }

    public static int Activations { get; private set; }

    public static IReadOnlyList<TrackedEvent> Sent => _sent;

    public static void Init(Action? onInitialized = null)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public static void ActivateApp() => Activations++;

    public static void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object>? dimensions) =>
        Keep(_sent, new TrackedEvent("social", name, value ?? float.NaN, dimensions is null ? null : new Dictionary<string, object>(dimensions)));

    internal static void Keep(List<TrackedEvent> kept, TrackedEvent e)
    {
        if (kept.Count >= KeptEvents) kept.RemoveAt(0);
        kept.Add(e);
        Log.Debug($"Analytics> {e.Kind} {e.Name}");
        AnalyticsFile.Append(e, Clock.UtcNow);
    }

    internal static void ResetState()
    {
        IsInitialized = false;
        Activations = 0;
        _sent.Clear();
    }
}

/// <summary>
/// The analytics service client of this platform: design, progression and resource events to the analytics
/// file (back end "analytics"). It drops every event until it is started.
/// </summary>
public static class AnalyticsClient
{
    private static readonly List<TrackedEvent> _sent = new();

    public static bool IsStarted { get; private set; }

    /// <summary>How often the client was started (once per run).</summary>
    public static int Starts { get; private set; }

    public static IReadOnlyList<TrackedEvent> Sent => _sent;

    public static void Start()
    {
        IsStarted = true;
        Starts++;
    }

    public static void DesignEvent(string name, float? value = null)
    {
        if (IsStarted) SocialSdk.Keep(_sent, new TrackedEvent("analytics", name, value ?? float.NaN));
    }

    public static void ProgressionEvent(string status, string progression)
    {
        if (IsStarted)
            SocialSdk.Keep(_sent, new TrackedEvent("analytics", "Progression:" + status + ":" + progression, float.NaN));
    }

    public static void ResourceEvent(int flowType, string currency, int amount, string itemType, string itemId)
    {
        if (!IsStarted) return;
        SocialSdk.Keep(_sent, new TrackedEvent("analytics", "Resource:" + itemType, amount, new Dictionary<string, object>
        {
            ["flowType"] = flowType, ["currency"] = currency, ["itemType"] = itemType, ["itemId"] = itemId,
        }));
    }

    internal static void ResetState()
    {
        IsStarted = false;
        Starts = 0;
        _sent.Clear();
    }
}
