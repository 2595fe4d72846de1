/*
 * Runs an ad request from the call that asks for it to the callback that answers it. ShowRewarded
 * and ShowInterstitial check the conditions, store callback and placement, stop the game clock and
 * start the SDK's ad. The listener then brings the outcome back through AdComplete, AdClosed or
 * AdDismissed, each of which sets the clock running again. Both kinds share one callback slot and
 * one placement slot, while a flag per kind marks the ad as running. Update fails an ad whose
 * events stop coming, and a separate retry chain checks rewarded availability at growing
 * intervals.
 */
using System.Collections;
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Rewarded and interstitial ads through the publisher's SDK layer: one pending request per kind with its
/// placement and callback, the game clock frozen while an ad plays, the interstitial cooldown, the ad events
/// and the watched-ad counts. The SDK's events arrive through the <see cref="AdsEventListener"/> on this object.
/// </summary>
public class AdsManager : Behaviour
{
    internal static AdsManager? _instance;

    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";

    public static string STRING_ADFAILEDMSG = "Video failed.";
    public static string STRING_ADSKIPPEDMSG = "You need to watch the video until the end to collect your bonus.";

    public delegate void AdCompleteCallback(bool success);

    /// <summary>An absence longer than this (seconds) restarts the interstitial cooldown.</summary>
    public float PauseTimeToResetIS = 600f;

    /// <summary>A started ad with no SDK event for this many real seconds is taken down as failed.</summary>
    public float AdWatchdogSeconds = 90f;

    private bool _initialized;
    /// <summary>
    /// Stays at the minimum date until the first pause, so a resume without a recorded pause counts
    /// as a very long absence.
    /// </summary>
    private DateTime _lastPause = DateTime.MinValue;
    /// <summary>
    /// Wait in real seconds before the next availability check; it doubles with each scheduled
    /// retry and returns to 2 when the chain ends.
    /// </summary>
    private float _rewardedRequestDelay = 2f;
    [NotCopied] private DelayedCall? _rewardedReloadTween;
    /// <summary>
    /// Reference time for the interstitial spacing, not strictly the time of an ad:
    /// ResetInterstitialCoolDown shifts it so that the first interstitial falls due at a chosen
    /// moment.
    /// </summary>
    private DateTime _lastAdSeen;
    private int _lastAdLevel;
    [NotCopied] private AdCompleteCallback? _currentAdCallback;
    private string? _currentAdPlacement;
    private bool _isInRewarded;
    private bool _isInInterstitial;
    /// <summary>
    /// The short settling time after a completed ad, during which the running flags stay set.
    /// </summary>
    [NotCopied] private DelayedCall? _adsCompleteTween;
    [NotCopied] private AdsEventListener? _adsEventListener;
    private float _lastSdkEvent;

    public static AdsManager? Instance => _instance != null ? _instance : null;

    /// <summary>The ad manager exists.</summary>
    public static bool IsInitialized => Instance != null;

    public bool IsRewardedAdAvailable => TessikNubble.Instance.IsRewardedVideoAdAvailable();

    public bool IsInterstitialAdAvailable => TessikNubble.Instance.IsInterstitialAvailable();

    public bool IsInAd => _isInRewarded || _isInInterstitial;

    public DateTime LastAdSeenDateTime => _lastAdSeen;

    /// <summary>The SDK layer has reported that its ads are ready.</summary>
    public bool AdsReady => _initialized;

    /// <summary>The pending request's placement, if any.</summary>
    public string? CurrentAdPlacement => _currentAdPlacement;

    // ---- lifecycle ----

    protected override void Awake()
    {
        _instance = this;
        // A provisional start for the cooldown, replaced in WaitForGameInitialized once the game
        // is ready.
        _lastAdSeen = Clock.Now;
        DevConsole.Register(this);
        _adsEventListener = GetComponent<AdsEventListener>() ?? GameObject.AddComponent<AdsEventListener>();
    }

    protected override void Start() => StartRoutine(WaitForGameInitialized());

    /// <summary>
    /// The delays and the level come from the game manager and the save. Resetting the cooldown
    /// before they are ready would use the fallback values.
    /// </summary>
    private IEnumerator WaitForGameInitialized()
    {
        while (!GameManagerBase.IsGameInitialized) yield return new WaitForEndOfFrame();
        ResetInterstitialCoolDown(true);
    }

    protected override void Update()
    {
        // An ad that has completed and is only settling needs no more events, so the watchdog
        // leaves it alone.
        if (!IsInAd || (_adsCompleteTween?.IsPending ?? false)) return;
        // Measured in unscaled time, since the game clock stands still during an ad and scaled
        // time would never reach the limit.
        if (Time.UnscaledElapsed - _lastSdkEvent <= AdWatchdogSeconds) return;
        string kind = _isInRewarded ? Rewarded : Interstitial;
        Log.Warning($"No event from the ad for {AdWatchdogSeconds.ToString(CultureInfo.InvariantCulture)} s; the {kind} ad is closed as failed.");
        TessikNubble.Instance.AbortAd();
        AdDismissed(kind);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _lastPause = Clock.UtcNow;
            return;
        }
        // A resume during an ad changes nothing, so the cooldown and the retry chain are not
        // disturbed by a pause the ad itself may cause.
        if (!_initialized || IsInAd) return;
        // With afterError false this drops a waiting retry and sets the delay back to 2 s, so the
        // next failure starts a fresh chain.
        RequestRewardedVideo(false, true);
        if ((Clock.UtcNow - _lastPause).TotalSeconds > PauseTimeToResetIS) ResetInterstitialCoolDown(true);
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>From the bridge: an SDK event for the ad on screen arrived (the watchdog's clock).</summary>
    internal void NoteSdkEvent() => _lastSdkEvent = Time.UnscaledElapsed;

    // ---- requests ----

    /// <summary>Requests a rewarded video; ignored while one plays or settles.</summary>
    public void ShowRewarded(string placement, AdCompleteCallback? callback)
    {
        // The flag also stays set for 0.25 s after completion and while a failure message is open.
        // A request in that time is dropped without calling its callback.
        if (_isInRewarded) return;
        Log.Info("Show RV");
        var sdk = TessikNubble.Instance;
        if (!sdk.IsRewardedVideoAdAvailable())
        {
            callback?.Invoke(false);
            return;
        }
        // A settling timer left over from an interstitial would otherwise fire during this video
        // and clear its running flag.
        _adsCompleteTween?.Kill();
        _adsCompleteTween = null;
        // Callback, placement and flag are set before the SDK call, so an event raised from within
        // that call already finds the request.
        _currentAdCallback = callback;
        _currentAdPlacement = placement;
        _isInRewarded = true;
        TrackAdEvent("Rewarded:" + placement + ":Triggered", LevelIdx);
        Log.Info("Start RV video at frame " + Time.FrameCount);
        // Starts the watchdog time here, so an SDK that never answers at all is caught too.
        NoteSdkEvent();
        Time.TimeScale = 0f;
        sdk.ShowRewardedVideoAd();
        Envelope?.AddRVPlacementToCurrentBucket(placement);
    }

    /// <summary>Requests an interstitial; <paramref name="force"/> skips the spacing, <paramref name="overrideDelay"/> replaces it.</summary>
    public void ShowInterstitial(string placement, AdCompleteCallback? callback, bool force, float? overrideDelay = null)
    {
        if (_isInInterstitial) return;
        Log.Info("Show Interstitial : " + placement);
        var manager = GameManagerBase.Instance;
        // A missing save envelope fails the pattern just as ShowAds false does. These conditions
        // hold for forced requests as well.
        if (Envelope is not { ShowAds: true } || manager == null || !manager.ShouldISBeDisplayed(placement))
        {
            callback?.Invoke(false);
            return;
        }
        // The override replaces only the time condition; the level condition below still applies.
        float spacing = overrideDelay ?? manager.SecondsBetweenInterstitials;
        double elapsed = (Clock.Now - _lastAdSeen).TotalSeconds;
        int level = LevelForAds;
        int gap = level - _lastAdLevel;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $">>> Should show IS ? elpased : {elapsed}, _lastAdSeen : {_lastAdSeen} ({Time.FrameCount}), elapsedlevel : {gap}"));
        // Refused only when the request is not forced, the time is not up and too few levels were
        // gained. With a spacing of 60 s and 3 levels, 40 s and 3 levels gained passes, while 40 s
        // and 2 levels is refused.
        if (!force && !(elapsed > spacing) && gap < manager.LevelsBetweenInterstitials)
        {
            Log.Info("Interstitial cooldown " + _lastAdSeen.ToString("F", CultureInfo.InvariantCulture));
            callback?.Invoke(false);
            return;
        }
        var sdk = TessikNubble.Instance;
        if (!sdk.IsInterstitialAvailable())
        {
            Log.Info("Interstitial not loaded");
            callback?.Invoke(false);
            return;
        }
        string isPlacement = InterstitialPlacement(placement);
        _currentAdCallback = callback;
        _currentAdPlacement = isPlacement;
        _isInInterstitial = true;
        Log.Info("Start IS video at frame " + Time.FrameCount);
        NoteSdkEvent();
        Time.TimeScale = 0f;
        sdk.ShowInsterstitial();
        Envelope?.AddIVPlacementToCurrentBucket(isPlacement);
        TrackAdEvent("Interstitial:" + isPlacement + ":Attempt", 0f);
        // The cooldown restarts with the attempt, so an interstitial that then fails still uses up
        // its turn. AdComplete sets both values again when the ad ends.
        _lastAdSeen = Clock.Now;
        _lastAdLevel = level;
    }

    /// <summary>"Bonus" becomes "bonusInterstitial".</summary>
    public static string InterstitialPlacement(string placement) =>
        string.IsNullOrEmpty(placement) ? "Interstitial" : char.ToLowerInvariant(placement[0]) + placement[1..] + "Interstitial";

    /// <summary>The cooldown test; the rain asks it with <paramref name="ignoreAvailabality"/> set.</summary>
    public bool IsInterstitialCooldownElapsed(string placement, bool ignoreAvailabality)
    {
        var manager = GameManagerBase.Instance;
        // With ignoreAvailabality set, the save's ad switch, the placement and the SDK are all
        // left out, and only time and levels decide.
        if (!ignoreAvailabality)
        {
            if (Envelope is not { ShowAds: true }) return false;
            if (manager == null || !manager.ShouldISBeDisplayed(placement)) return false;
            if (!TessikNubble.Instance.IsInterstitialAvailable()) return false;
        }
        // Without a game manager, the test falls back to 60 s or 100 levels.
        float spacing = manager != null ? manager.SecondsBetweenInterstitials * manager.InterstitalTimingMultiplier : 60f;
        int levels = manager?.LevelsBetweenInterstitials ?? 100;
        // Either condition is enough. The time must exceed the spacing, whereas the level gain may
        // equal its limit.
        return (Clock.Now - _lastAdSeen).TotalSeconds > spacing || LevelForAds - _lastAdLevel >= levels;
    }

    /// <summary>true: the first interstitial comes after the first delay (F·m − B before now); false: the cooldown starts now.</summary>
    public void ResetInterstitialCoolDown(bool startOrResume)
    {
        var now = Clock.Now;
        // This branch restarts the time only; the level count goes on from where it was.
        if (!startOrResume)
        {
            _lastAdSeen = now;
            return;
        }
        var manager = GameManagerBase.Instance;
        float multiplier = manager?.InterstitalTimingMultiplier ?? 1f;
        float first = manager?.SecondsBeforeFirstInterstitial ?? 30f;
        float between = manager?.SecondsBetweenInterstitials ?? 60f;
        // Back-dates the reference so that the normal spacing runs out after the first delay. With
        // first 30, multiplier 1 and between 60, it lies 30 s in the past, so more than 60 s have
        // elapsed once 30 s more have gone by. A first delay longer than the spacing puts it in
        // the future, which makes the elapsed time negative at first.
        _lastAdSeen = now.AddSeconds(first * multiplier - between);
        _lastAdLevel = LevelForAds;
    }

    public void TrackAdEvent(string eventName, float eventValue)
    {
        var suffix = GameManagerBase.Instance?.AdditionalAdsTrackingHierarchy;
        // The suffix is appended as it stands, so it must bring its own separator.
        TessikNubble.Instance.TrackDesignEvent(string.IsNullOrEmpty(suffix) ? eventName : eventName + suffix, eventValue);
    }

    // ---- the rewarded retry chain ----

    public void RequestRewardedVideo(bool afterError, bool forceReload)
    {
        // A waiting retry absorbs further errors, so several failures in a row neither shorten the
        // wait nor double the delay more than once. A call that does not come from an error
        // cancels the retry instead.
        if (_rewardedReloadTween is { IsPending: true })
        {
            if (afterError) return;
            _rewardedReloadTween.Kill();
        }
        _rewardedReloadTween = null;
        bool available = TessikNubble.Instance.IsRewardedVideoAdAvailable();
        // Only an error schedules a retry. This method asks whether a video is available and sends
        // no load request of its own.
        if (afterError && (!available || forceReload))
        {
            _rewardedReloadTween = Invoke(() =>
            {
                // Cleared before the nested call, so that call does not take the retry now running
                // for one still waiting. Repeated failures give waits of 2, 4 and 8 s, until a
                // check finds a video available and resets the delay.
                _rewardedReloadTween = null;
                RequestRewardedVideo(true, false);
            }, _rewardedRequestDelay, realTime: true);
            _rewardedRequestDelay *= 2f;
        }
        else _rewardedRequestDelay = 2f;
    }

    public void RVFailedToLoad() => RequestRewardedVideo(true, false);

    // ---- from the bridge ----

    public void AdsInitialized()
    {
        _initialized = true;
        // Ends any retry chain begun before the SDK was ready and resets its delay.
        RequestRewardedVideo(false, false);
    }

    /// <summary>The ad of that kind was watched.</summary>
    public void AdComplete(string adUnitId)
    {
        // Comes before the early return below, so the clock also recovers when no request is
        // pending.
        Time.TimeScale = 1f;
        // A completion without a pending placement, such as a second event for an ad already
        // settled, pays nothing and tracks nothing; only the game manager is told.
        if (string.IsNullOrEmpty(_currentAdPlacement))
        {
            Log.Info("Don't Trigger AdComplete, must be a fake call from a close callback");
            GameManagerBase.Instance?.OnAdCompleted(adUnitId);
            return;
        }
        string placement = _currentAdPlacement;
        // Rewarded videos restart the interstitial cooldown as well, so an interstitial does not
        // follow closely on a watched video.
        _lastAdSeen = Clock.Now;
        _lastAdLevel = LevelForAds;
        Log.Info($"Ad complete >>> {adUnitId}, _lastAdSeen:{_lastAdSeen.ToString(CultureInfo.InvariantCulture)}, _lastAdLevel:{_lastAdLevel}");
        var game = GameSave;
        if (adUnitId == Rewarded)
        {
            TrackAdEvent("Rewarded:" + placement + ":Shown", LevelIdx);
            TrackAdEvent("Rewarded:" + placement + ":Taken", LevelIdx);
            // At most one of the two "first" events is sent per video, and the first video ever
            // takes precedence over the first of the session.
            if (game is { NeverSeenRV: true })
            {
                TrackAdEvent("Rewarded:FirstWatched:" + placement, LevelIdx);
                game.NeverSeenRV = false;
            }
            else if (game is { NotSeenRVThisSession: true })
            {
                TrackAdEvent("Rewarded:FirstWatchedSession:" + placement, 0f);
                game.NotSeenRVThisSession = false;
            }
            // Called after the flags above have changed, because it ends by saving the game.
            CountWatched();
        }
        else
        {
            Log.Info(">>> IS Tracking Event Ad, placement : " + placement);
            TrackAdEvent("Interstitial:" + placement + ":Shown", LevelIdx);
        }
        var callback = _currentAdCallback;
        // Both slots are emptied before the callback runs. A repeated event or the delayed
        // AdClosed then finds no callback, so the requester hears "true" once and no "false" after
        // it.
        _currentAdCallback = null;
        _currentAdPlacement = null;
        callback?.Invoke(true);
        _adsCompleteTween?.Kill();
        // The flags stay set for 0.25 s of real time, in which ShowRewarded ignores new requests.
        // AdClosed cuts this short when the rewarded screen's close arrives.
        _adsCompleteTween = Invoke(() =>
        {
            _isInRewarded = false;
            _isInInterstitial = false;
        }, 0.25f, realTime: true);
        GameManagerBase.Instance?.OnAdCompleted(adUnitId);
    }

    private void CountWatched()
    {
        var envelope = Envelope;
        if (envelope != null)
        {
            envelope.RewardedAdSeen++;
            // The milestones match exact counts, using the number that includes this video. The
            // 10th video counts only within 48 hours of the install: at 50 hours it sends nothing,
            // and the 11th never does.
            int count = envelope.RewardedAdSeen;
            double hours = (Clock.UtcNow - envelope.InstallTime).TotalHours;
            string? milestone = count switch
            {
                10 when hours <= 48 => "Rewarded:10th_First_48h",
                15 when hours <= 72 => "Rewarded:15th_First_72h",
                20 => "Rewarded:20th",
                30 => "Rewarded:30th",
                _ => null,
            };
            if (milestone != null) TessikNubble.Instance.TrackDesignEvent(milestone, LevelIdx);
        }
        Log.Info("Rewarded not ready anymore");
        GameManagerBase.Instance?.SaveGame();
    }

    /// <summary>At the end of the frame in which a rewarded screen closed. The callback stays pending.</summary>
    public void AdClosed()
    {
        // Reaches the requester only if no reward came first, as AdComplete empties the slot. This
        // is how a video closed early is answered with "false".
        _currentAdCallback?.Invoke(false);
        TrackAdEvent("Rewarded:" + _currentAdPlacement + ":Closed", LevelIdx);
        // The flags are cleared right here, so the settling timer has nothing left to do and must
        // not fire into a later ad.
        _adsCompleteTween?.Kill();
        _adsCompleteTween = null;
        _isInRewarded = false;
        _isInInterstitial = false;
        Time.TimeScale = 1f;
    }

    /// <summary>The ad of that kind failed. The callback stays pending.</summary>
    public void AdDismissed(string adUnitId)
    {
        TrackAdEvent(adUnitId == Rewarded ? "Rewarded:" + _currentAdPlacement + ":Failed" : "Interstitial:Fail", LevelIdx);
        // Runs when the message is answered, whichever button was used, as the argument is
        // ignored. Until then the running flags stay set, which keeps a new request of the same
        // kind out.
        void Completion(bool _)
        {
            _currentAdCallback?.Invoke(false);
            IdleUI.Instance?.HandleAfterPopUps();
            _adsCompleteTween?.Kill();
            _adsCompleteTween = null;
            _isInRewarded = false;
            _isInInterstitial = false;
        }
        var ui = UIController.Instance;
        // Without a UI there is no message to wait for, so the request is answered at once.
        if (ui != null) ui.ShowLocMessage("VideoFailed", "Ok", "", Completion);
        else Completion(true);
        // The game clock runs again while the message may still be open; only the answer to the
        // requester waits for the player.
        Time.TimeScale = 1f;
    }

    public void OnInterstitialAdReadyEvent() => TrackAdEvent("Interstitial:Ready", LevelIdx);

    public void OnInterstitialAdLoadFailedEvent() => TrackAdEvent("Interstitial:LoadFailed", LevelIdx);

    public void OnInterstitialAdClickedEvent() => TrackAdEvent("Interstitial:Clicked", LevelIdx);

    public void ShowErrorPopup(string message) => IdleUI.Instance?.ShowMessage("", message, "Ok", null, null, _ => { });

    // no banner is ever shown
    public void RefreshBannerDisplay() { }

    public void StopBanner() { }

    // ---- console ----

    [ConsoleCommand]
    public void TestRewarded() => ShowRewarded("star", s => Log.Info("Callback: " + (s ? "True" : "False")));

    /// <summary>
    /// Passes force, which skips the spacing and level test; the ad switch, the placement check and
    /// the availability check still apply.
    /// </summary>
    [ConsoleCommand]
    public void TestInterstitial() => ShowInterstitial("star", s => Log.Info("Callback: " + (s ? "True" : "False")), true);

    [ConsoleCommand]
    public void DumpPlacementIds() { }

    // ---- save values ----

    private static GenericSaveBase? Envelope => GameManagerBase.Instance?.GetSave();

    /// <summary>
    /// Null when there is no game manager or save, or when the save is of another type; LevelIdx
    /// then reports 0.
    /// </summary>
    private static FarmSave? GameSave => Envelope?.GetSave() as FarmSave;

    private static int LevelIdx => GameSave?.LevelIdx ?? 0;

    /// <summary>
    /// Read through the general save type, so unlike LevelIdx it does not depend on the save being
    /// a FarmSave.
    /// </summary>
    private static int LevelForAds => Envelope?.GetSave().LevelForAds ?? 0;
}
