/*
 * Sends game events to the social-network SDK and the analytics client while UseAnalytics is on.
 * LogAppEvent runs the hooks, adds the A/B panel to the dimensions, then sends to the back ends
 * its channel flags select. Progression and resource events go straight to the analytics client,
 * past hooks and channels. The scene component starts the SDK in Awake, and starts the client once
 * the game is initialised.
 */
using System.Collections;
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The item types of resource events.</summary>
public enum GAResourcePlacement
{
    /// <summary>
    /// Member names are reported as text through ToString, so renaming one changes the data sent.
    /// </summary>
    Offline, OfflineBonus, Shop, ChestRoom, BonusLevel, Gameplay, GameplayBonus, DailyReward, DailyMission,
    Incremental1, Incremental2, CharacterSkins, RampSkins,
}

/// <summary>
/// App events for the social-network SDK and the analytics service client, gated by channel and decorated
/// with the A/B panel. The client starts once the game is initialised.
/// </summary>
public class TrackingManager : Behaviour
{
    private const string NotSentLine = "No Event Data Sent, player chose to not use Analytics";

    internal static TrackingManager? _instance;

    /// <summary>
    /// Checked at every event, so a change applies from the next one. The client's start reads it
    /// once, after the game is initialised.
    /// </summary>
    public static bool UseAnalytics = true;

    /// <summary>
    /// Stays false when the player opted out, which also keeps OnApplicationPause from activating
    /// the social SDK.
    /// </summary>
    public bool _initialized;

    public delegate void LogAppEventDelegate(string eventName, float? value, Dictionary<string, object>? dimensions, TrackingChannel channel);

    /// <summary>Sees every app event first; a failing handler is logged and the event goes on.</summary>
    public static event LogAppEventDelegate? OnLogAppEvent;

    /// <summary>
    /// Null before a manager wakes and after it is destroyed; unlike TessikNubble.Instance, it
    /// creates none.
    /// </summary>
    public static TrackingManager? Instance => _instance != null ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        if (!SocialSdk.IsInitialized) SocialSdk.Init(SocialSdk.ActivateApp);
    }

    protected override void OnDestroy()
    {
        // A manager destroyed after its successor woke must not clear the successor.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start() => StartRoutine(WaitForInitialization());

    private IEnumerator WaitForInitialization()
    {
        while (!GameManagerBase.IsGameInitialized) yield return WaitForEndOfFrame.Instance;
        // Read only after the wait, so a choice made during start-up counts.
        if (!UseAnalytics)
        {
            Log.Info("The player chose not to use Analytics");
            yield break;
        }
        Log.Info("Manual GA init");
        AnalyticsClient.Start();
        _initialized = true;
        GameManagerBase.Instance?.TrackPanel();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the return to the foreground matters, and only once the client has started.
        if (paused || !_initialized) return;
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(SocialSdk.ActivateApp);
    }

    public static void LogAppEvent(string eventName, float? value = null, Dictionary<string, object>? dimensions = null,
        TrackingChannel channel = TrackingChannel.Default)
    {
        if (!UseAnalytics)
        {
            Log.Info(NotSentLine);
            return;
        }
        // Hooks run whatever the channel is, and before the panel is added, so they may receive
        // null dimensions.
        var hook = OnLogAppEvent;
        if (hook != null)
        {
            foreach (LogAppEventDelegate handler in hook.GetInvocationList())
            {
                try { handler(eventName, value, dimensions, channel); }
                catch (Exception e) { Log.Exception(e, "An app event hook failed"); }
            }
        }
        try
        {
            // A dictionary passed in is written to directly, so the caller finds "panel", and
            // perhaps "RPanel", in it afterwards.
            dimensions ??= new Dictionary<string, object>();
            if (GameManagerBase.Instance is { } manager)
            {
                // Falls back to the default panel when there is no save or the save names none.
                dimensions["panel"] = manager.GetSave()?.ABTestPanel ?? GenericSaveBase.DEFAULT_PANEL;
                if (!string.IsNullOrEmpty(manager.ReportedABTestPanel)) dimensions["RPanel"] = manager.ReportedABTestPanel;
            }
            // Only the analytics client gets the short name; the social SDK gets the full name and
            // the dimensions. Default is 1 | 2 = 3 and selects both, while Attribution (4) alone
            // selects neither.
            var name16 = trim16(eventName);
            if (SocialSdk.IsInitialized && (channel & TrackingChannel.SocialNetwork) != 0)
                SocialSdk.LogAppEvent(eventName, value, dimensions);
            if (Instance != null && (channel & TrackingChannel.AnalyticsService) != 0)
            {
                // Has its own catch, so a client failure is logged as a warning rather than as a
                // dropped event.
                try { AnalyticsClient.DesignEvent(name16, value); }
                catch (Exception e) { Log.Warning(e.Message); }
            }
        }
        catch (Exception e) { Log.Exception(e, "An app event was dropped"); }
    }

    /// <summary>At most 16 characters for the analytics client: the name's last dash-separated piece, or its end.</summary>
    public static string trim16(string eventName)
    {
        // "level-complete-bonus_round" (26 characters) becomes "bonus_round".
        // "interstitial_closed" (19) has no dash, so its last 16 characters remain:
        // "erstitial_closed".
        if (eventName.Length <= 16) return eventName;
        // Empty pieces are removed so that a trailing dash does not give an empty name.
        var pieces = eventName.Split('-', StringSplitOptions.RemoveEmptyEntries);
        var last = pieces.Length <= 1 ? eventName : pieces[^1];
        return last.Length > 16 ? last[^16..] : last;
    }

    public static void TrackStartLevelGAProgression(int level) => Progression("Start", level);

    public static void TrackCompleteLevelGAProgression(int level) => Progression("Complete", level);

    public static void TrackFailLevelGAProgression(int level) => Progression("Fail", level);

    /// <summary>
    /// Level 12 is sent as "Level_12"; the invariant culture keeps the text the same on every
    /// device.
    /// </summary>
    private static void Progression(string status, int level)
    {
        if (!UseAnalytics) Log.Info(NotSentLine);
        else AnalyticsClient.ProgressionEvent(status, "Level_" + level.ToString(CultureInfo.InvariantCulture));
    }

    public static void TrackGAResourceEvent(int flowType, GAResourcePlacement placement, int amount)
    {
        if (!UseAnalytics) Log.Info(NotSentLine);
        else AnalyticsClient.ResourceEvent(flowType, "Coins", amount, placement.ToString(), "Coin");
    }

    /// <summary>Forgets the run's hook and switch (tests start each case anew).</summary>
    internal static void ResetState()
    {
        _instance = null;
        UseAnalytics = true;
        OnLogAppEvent = null;
    }

    /// <summary>
    /// Builds a new dictionary and leaves the source as it is. The invariant culture writes 1.5 as
    /// "1.5" in every locale, and a null value becomes an empty string.
    /// </summary>
    public static Dictionary<string, string> ConvertToDicoStringString(Dictionary<string, object> values) =>
        values.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "");
}
