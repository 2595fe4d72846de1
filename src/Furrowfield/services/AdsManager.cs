using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Rewarded and interstitial ads. While no ad network is connected, ads complete through
/// <see cref="Provider"/>; the interstitial cooldown is kept as the game relies on it.
/// </summary>
public class AdsManager : Behaviour
{
    internal static AdsManager? _instance;

    public delegate void AdCompleteCallback(bool success);

    public StandInAdProvider Provider = new();

    private DateTime _lastAdSeen = DateTime.MinValue;
    private int _levelAtLastAd;

    public static AdsManager? Instance => _instance != null ? _instance : null;

    public bool IsInAd { get; private set; }

    public DateTime LastAdSeenDateTime => _lastAdSeen;

    protected override void Awake() => _instance = this;

    /// <summary>Requests a rewarded ad; the callback gets one success flag. Ignored while an ad plays.</summary>
    public void ShowRewarded(string placement, AdCompleteCallback callback)
    {
        if (IsInAd) return;
        bool rewarded = Provider.IsRewardedAdAvailable && Provider.GrantRewards;
        if (rewarded)
        {
            _lastAdSeen = Clock.Now;
            _levelAtLastAd = CurrentLevel();
        }
        callback?.Invoke(rewarded);
        if (rewarded) GameManagerBase.Instance?.OnAdCompleted("rewarded");
    }

    /// <summary>Whether an interstitial may show now: spacing elapsed since the last ad, or enough levels gained.</summary>
    public bool IsInterstitialCooldownElapsed(string placement, bool ignoreAvailabality)
    {
        var manager = GameManagerBase.Instance;
        if (!ignoreAvailabality)
        {
            if (manager?.GetSave() is not { ShowAds: true }) return false;
            if (manager == null || !manager.ShouldISBeDisplayed(placement)) return false;
            if (!Provider.IsInterstitialAdAvailable) return false;
        }
        float spacing = manager != null ? manager.SecondsBetweenInterstitials * manager.InterstitalTimingMultiplier : 60f;
        int levels = manager?.LevelsBetweenInterstitials ?? 100;
        return (Clock.Now - _lastAdSeen).TotalSeconds > spacing || CurrentLevel() - _levelAtLastAd >= levels;
    }

    /// <summary>false: the cooldown starts now; true: the first interstitial comes after the first delay.</summary>
    public void ResetInterstitialCoolDown(bool startOrResume)
    {
        var now = Clock.Now;
        if (!startOrResume)
        {
            _lastAdSeen = now;
            return;
        }
        var manager = GameManagerBase.Instance;
        float multiplier = manager?.InterstitalTimingMultiplier ?? 1f;
        float before = (manager?.SecondsBeforeFirstInterstitial ?? 30f) * multiplier;
        float between = (manager?.SecondsBetweenInterstitials ?? 60f) * multiplier;
        _lastAdSeen = now.AddSeconds(before - between);
        _levelAtLastAd = CurrentLevel();
    }

    public void TrackAdEvent(string eventName, float eventValue)
    {
        var suffix = GameManagerBase.Instance?.AdditionalAdsTrackingHierarchy;
        TessikNubble.Instance.TrackDesignEvent(string.IsNullOrEmpty(suffix) ? eventName : eventName + suffix, eventValue);
    }

    private static int CurrentLevel() => GameManagerBase.Instance?.GetSave()?.GetSave().LevelForAds ?? 0;
}
