/*
 * Connects the ad SDK's events to the AdsManager on the same object. Awake finds the manager and
 * subscribes, Start catches up on a ready event raised earlier, and OnDestroy unsubscribes.
 * Handlers reach the manager through the Manager property, which also restarts the manager's
 * watchdog, so an event with nothing else to do still reads it. An interstitial is complete when
 * it closes, whereas a rewarded video is complete only on its reward event, and its close is held
 * back to the end of the frame.
 */
using System.Collections;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Turns the SDK's ad events into calls on the ad manager of the same object: the reward and the interstitial
/// close complete the request, the rewarded close closes it at the end of the frame (so a reward raised in the
/// same frame is handled first), the show failures fail it. It unsubscribes when destroyed, so a reloaded scene
/// never drives a destroyed manager.
/// </summary>
public class AdsEventListener : Behaviour
{
    public AdsManager? _adsManager;

    [NotCopied] private bool _subscribed;

    protected override void Awake()
    {
        // A manager already assigned is kept; otherwise it is looked up on this object. That
        // lookup serves the case where AdsManager.Awake adds this component itself.
        if (_adsManager == null) _adsManager = GetComponent<AdsManager>();
        if (_adsManager == null)
        {
            Log.Error("Missing reference to AdsManagerScript.  Please fix in the editor.");
            // Nothing has been subscribed at this point, so the component can go without any
            // cleanup.
            Destroy(this);
            return;
        }
        Subscribe();
    }

    /// <summary>The SDK started before this scene: its ready event has already gone by.</summary>
    protected override void Start()
    {
        // The AdsReady test avoids a second AdsInitialized call when the ready event did reach
        // this component between Awake and Start.
        if (_adsManager != null && TessikNubble.IsInitialized && !_adsManager.AdsReady) _adsManager.AdsInitialized();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Subscribes the handlers (again, if already subscribed nothing changes).</summary>
    public void InitCallbacks() => Subscribe();

    private void Subscribe()
    {
        // A C# event calls a handler once for each time it was added, so a second subscription
        // would run every handler twice for one ad event.
        if (_subscribed) return;
        _subscribed = true;
        TessikNubble.Events.onInitialized += OnAdsInitialized;
        TessikNubble.Events.onRewardedVideoAdRewardedEvent += OnRewardedVideoAdRewardedEvent;
        TessikNubble.Events.onRewardedVideoAdClosedEvent += OnRewardedVideoAdClosedEvent;
        TessikNubble.Events.onRewardedVideoAdShowFailedEvent += OnRewardedVideoFailedEvent;
        TessikNubble.Events.onRewardedVideoAdStartedEvent += OnRewardedVideoStartedEvent;
        TessikNubble.Events.onInterstitialAdReadyEvent += OnInterstitialAdReadyEvent;
        TessikNubble.Events.onInterstitialAdLoadFailedEvent += OnInterstitialAdLoadFailedEvent;
        TessikNubble.Events.onInterstitialAdClosedEvent += OnInterstitialAdClosedEvent;
        TessikNubble.Events.onInterstitialAdShowSucceededEvent += OnInterstitialAdShownEvent;
        TessikNubble.Events.onInterstitialAdShowFailedEvent += OnInterstitialAdfailedEvent;
        TessikNubble.Events.onInterstitialAdClickedEvent += OnInterstitialAdClickedEvent;
    }

    /// <summary>
    /// Mirrors Subscribe line by line. A handler added there must be removed here too, or the SDK
    /// keeps a reference to this component and goes on calling it after its destruction.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        TessikNubble.Events.onInitialized -= OnAdsInitialized;
        TessikNubble.Events.onRewardedVideoAdRewardedEvent -= OnRewardedVideoAdRewardedEvent;
        TessikNubble.Events.onRewardedVideoAdClosedEvent -= OnRewardedVideoAdClosedEvent;
        TessikNubble.Events.onRewardedVideoAdShowFailedEvent -= OnRewardedVideoFailedEvent;
        TessikNubble.Events.onRewardedVideoAdStartedEvent -= OnRewardedVideoStartedEvent;
        TessikNubble.Events.onInterstitialAdReadyEvent -= OnInterstitialAdReadyEvent;
        TessikNubble.Events.onInterstitialAdLoadFailedEvent -= OnInterstitialAdLoadFailedEvent;
        TessikNubble.Events.onInterstitialAdClosedEvent -= OnInterstitialAdClosedEvent;
        TessikNubble.Events.onInterstitialAdShowSucceededEvent -= OnInterstitialAdShownEvent;
        TessikNubble.Events.onInterstitialAdShowFailedEvent -= OnInterstitialAdfailedEvent;
        TessikNubble.Events.onInterstitialAdClickedEvent -= OnInterstitialAdClickedEvent;
    }

    /// <summary>
    /// Reading this has a side effect: it tells the manager that an SDK event has just arrived,
    /// which restarts the watchdog time. Use the _adsManager field where that is not wanted, as
    /// Start does.
    /// </summary>
    private AdsManager? Manager
    {
        get
        {
            var m = _adsManager != null ? _adsManager : null;
            m?.NoteSdkEvent();
            return m;
        }
    }

    private void OnAdsInitialized() => Manager?.AdsInitialized();

    private void OnRewardedVideoAdRewardedEvent(AdReward reward)
    {
        Log.Info("RewardedVideoRewardUser");
        Manager?.AdComplete(AdsManager.Rewarded);
    }

    private void OnRewardedVideoAdClosedEvent(string info)
    {
        Log.Info("RewardedVideoClosed" + info);
        // Reading Manager also records the event for the watchdog. The routine is started only
        // while this component is active and enabled.
        if (Manager == null || !IsActiveAndEnabled) return;
        StartRoutine(DismissAdAtNextFrame());
    }

    /// <summary>
    /// With a reward in the same frame, AdComplete has by then paid out and cleared the callback,
    /// so AdClosed has nobody left to tell "false". Without the wait, a close raised before its
    /// reward would report failure first.
    /// </summary>
    private IEnumerator DismissAdAtNextFrame()
    {
        yield return new WaitForEndOfFrame();
        Manager?.AdClosed();
    }

    private void OnRewardedVideoFailedEvent(string error) => Manager?.AdDismissed(AdsManager.Rewarded);

    /// <summary>
    /// Only restarts the watchdog, so its time limit counts from the moment the video really
    /// started.
    /// </summary>
    private void OnRewardedVideoStartedEvent(string info) => _ = Manager;

    private void OnInterstitialAdReadyEvent()
    {
        Log.Info("ADEVENTLISTENER EVENT > OnInterstitialAdReadyEvent > frame: " + Time.FrameCount);
        Manager?.OnInterstitialAdReadyEvent();
    }

    private void OnInterstitialAdLoadFailedEvent()
    {
        Log.Info("ADEVENTLISTENER EVENT > OnInterstitialAdLoadFailedEvent > frame: " + Time.FrameCount);
        Manager?.OnInterstitialAdLoadFailedEvent();
    }

    private void OnInterstitialAdClosedEvent()
    {
        Log.Info("ADEVENTLISTENER EVENT > OnInterstitialAdClosedEvent > frame: " + Time.FrameCount);
        // Reports success to the requester: an interstitial has no reward event, so its close is
        // what ends the request.
        Manager?.AdComplete(AdsManager.Interstitial);
    }

    private void OnInterstitialAdShownEvent(string info)
    {
        Log.Info("ADEVENTLISTENER EVENT > OnInterstitialAdShownEvent > frame: " + Time.FrameCount);
        // Only restarts the watchdog; the impression itself is tracked in AdComplete.
        _ = Manager;
    }

    private void OnInterstitialAdfailedEvent(string error)
    {
        Log.Info("ADEVENTLISTENER EVENT > OnInterstitialAdfailedEvent > frame: " + Time.FrameCount);
        Manager?.AdDismissed(AdsManager.Interstitial);
    }

    private void OnInterstitialAdClickedEvent(string info)
    {
        Log.Info("ADEVENTLISTENER EVENT > OnInterstitialAdClickedEvent > frame: " + Time.FrameCount);
        Manager?.OnInterstitialAdClickedEvent();
    }
}
