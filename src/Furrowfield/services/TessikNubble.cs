using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The publisher's SDK facade: ads through an <see cref="IAdProvider"/>, design and attribution events, and the
/// remote variables. Its state is static and lives for the run; the scene object only pumps the ad provider.
/// </summary>
public partial class TessikNubble : Behaviour
{
    internal static TessikNubble? _instance;

    public const int KeptEvents = 1000;

    private static readonly List<TrackedEvent> _tracked = new();
    private static IAdProvider? _provider;
    private static bool _initialized;

    /// <summary>The facade; when the scene holds none, one is created.</summary>
    public static TessikNubble Instance
    {
        get
        {
            if (_instance != null) return _instance;
            Log.Warning("No TessikNubble in the scene; creating one.");
            return new GameObject("TessikNubble").AddComponent<TessikNubble>();
        }
    }

    /// <summary>The ad network behind the facade; the game's own local provider unless one is set first.</summary>
    public static IAdProvider Provider
    {
        get => _provider ??= LocalAdProvider.FromContent();
        set
        {
            _provider?.Abort();
            _provider = value;
            // the SDK already runs: the new network starts loading at once
            if (_initialized) value.Start();
        }
    }

    /// <summary>Whether <see cref="InitializationHelper.InitializeTessikNubble"/> has run.</summary>
    public static bool IsInitialized => _initialized;

    /// <summary>The latest events sent, oldest first (at most <see cref="KeptEvents"/>).</summary>
    public static IReadOnlyList<TrackedEvent> TrackedEvents => _tracked;

    protected override void Awake()
    {
        _instance = this;
        // the game scene started first: the SDK starts with it
        if (!_initialized) InitializationHelper.InitializeTessikNubble();
    }

    // only the facade in use drives the ads, so a second one never doubles their clock
    protected override void Update()
    {
        if (ReferenceEquals(_instance, this)) Provider.Tick(Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    internal static void MarkInitialized()
    {
        _initialized = true;
        Provider.Start();
        Events.RaiseInitialized();
    }

    // ---- ads ----

    public void ShowRewardedVideoAd(string? placementId = null)
    {
        if (!Application.IsInternetReachable)
        {
            Events.RaiseRewardedShowFailed("offline");
            return;
        }
        Provider.ShowRewarded();
    }

    public void ShowInsterstitial(string? placementId = null)
    {
        if (!Application.IsInternetReachable)
        {
            Events.RaiseInterstitialShowFailed("offline");
            return;
        }
        Provider.ShowInterstitial();
    }

    public bool IsRewardedVideoAdAvailable(string? placementId = null) => _initialized && Provider.IsRewardedAvailable;

    public bool IsInterstitialAvailable(string? placementId = null) => _initialized && Provider.IsInterstitialAvailable;

    /// <summary>Takes down the ad on screen without raising its events (the ad manager's watchdog).</summary>
    public void AbortAd() => Provider.Abort();

    // ---- analytics ----

    public void TrackDesignEvent(string eventName, float value) => Record(new TrackedEvent("design", eventName, value));

    public void TrackAppEvent(string eventName, float value) => Record(new TrackedEvent("app", eventName, value));

    public void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) =>
        Record(new TrackedEvent("attribution", eventName, 0f, parameters));

    private static void Record(TrackedEvent e)
    {
        if (_tracked.Count >= KeptEvents) _tracked.RemoveAt(0);
        _tracked.Add(e);
        Log.Info($"Analytics> {e.Kind} {e.Name} {e.Value.ToString(CultureInfo.InvariantCulture)}");
        AnalyticsFile.Append(e, Clock.UtcNow);
    }

    /// <summary>Forgets the run's state: provider, handlers, events, remote table (tests start each case anew).</summary>
    internal static void ResetState()
    {
        _instance = null;
        _provider?.Abort();
        _provider = null;
        _initialized = false;
        _tracked.Clear();
        Events.Clear();
        RemoteVariables.Clear();
    }
}
