using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The game's own ads: each kind loads in <see cref="LocalAdSettings.LoadSeconds"/> of real time after the start
/// and after each show; a show opens the full-screen <see cref="AdOverlay"/>, which counts down in real time.
/// A rewarded ad may be closed at any time and grants its reward when its countdown ends (reward and close in
/// one frame); an interstitial may be closed once its countdown has ended.
/// </summary>
public sealed class LocalAdProvider : IAdProvider
{
    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";

    private readonly Slot _rewarded = new(), _interstitial = new();
    private bool _started;
    private string? _pendingFailure;
    private AdOverlay? _overlay;

    public LocalAdProvider(LocalAdSettings settings) => Settings = settings;

    public static LocalAdProvider FromContent() => new(LocalAdSettings.FromContent());

    public LocalAdSettings Settings { get; }

    /// <summary>The ad on screen, if any.</summary>
    public AdOverlay? Overlay => _overlay != null ? _overlay : null;

    public bool IsRewardedAvailable => _rewarded.Loaded && Overlay == null;
    public bool IsInterstitialAvailable => _interstitial.Loaded && Overlay == null;

    public void Start()
    {
        if (_started) return;
        _started = true;
        _rewarded.Wait = _interstitial.Wait = Settings.LoadSeconds;
    }

    public void ShowRewarded() => Show(Rewarded, _rewarded, Settings.RewardedSeconds);

    public void ShowInterstitial() => Show(Interstitial, _interstitial, Settings.InterstitialSeconds);

    private void Show(string kind, Slot slot, float seconds)
    {
        if (!slot.Loaded || Overlay != null)
        {
            RaiseFailed(kind, "no ad loaded");
            return;
        }
        slot.Loaded = false;
        slot.Wait = Settings.LoadSeconds;
        if (Chance(Settings.FailureRate))
        {
            _pendingFailure = kind;
            return;
        }
        _overlay = AdOverlay.Open(kind, seconds, this);
        if (kind == Rewarded) TessikNubble.Events.RaiseRewardedStarted(kind);
        else TessikNubble.Events.RaiseInterstitialShown(kind);
    }

    public void Abort()
    {
        var overlay = Overlay;
        _overlay = null;
        overlay?.Remove();
    }

    public void Tick(float realSeconds)
    {
        if (_pendingFailure is { } failed)
        {
            _pendingFailure = null;
            RaiseFailed(failed, "show failed");
        }
        if (!_started) return;
        Load(_rewarded, realSeconds, null);
        Load(_interstitial, realSeconds, ok =>
        {
            if (ok) TessikNubble.Events.RaiseInterstitialReady();
            else TessikNubble.Events.RaiseInterstitialLoadFailed();
        });
    }

    private void Load(Slot slot, float dt, Action<bool>? loaded)
    {
        if (slot.Loaded || (Overlay != null && slot == SlotOf(Overlay.Kind))) return;
        slot.Wait -= dt;
        if (slot.Wait > 0f) return;
        slot.Wait = Settings.LoadSeconds;
        slot.Loaded = Chance(Settings.FillRate);
        loaded?.Invoke(slot.Loaded);
    }

    private Slot SlotOf(string kind) => kind == Rewarded ? _rewarded : _interstitial;

    /// <summary>From the overlay: the countdown of a rewarded ad ended.</summary>
    internal void OnWatched(AdOverlay overlay)
    {
        if (!ReferenceEquals(overlay, Overlay)) return;
        Abort();
        TessikNubble.Events.RaiseRewarded(new AdReward("reward", 1));
        TessikNubble.Events.RaiseRewardedClosed(Rewarded);
    }

    /// <summary>From the overlay: the player closed the ad.</summary>
    internal void OnClosed(AdOverlay overlay)
    {
        if (!ReferenceEquals(overlay, Overlay)) return;
        Abort();
        if (overlay.Kind == Rewarded) TessikNubble.Events.RaiseRewardedClosed(Rewarded);
        else TessikNubble.Events.RaiseInterstitialClosed();
    }

    private static void RaiseFailed(string kind, string error)
    {
        if (kind == Rewarded) TessikNubble.Events.RaiseRewardedShowFailed(error);
        else TessikNubble.Events.RaiseInterstitialShowFailed(error);
    }

    // whole chances draw nothing, so the game's random sequence stays as it was
    private static bool Chance(float p) => p >= 1f || (p > 0f && Rng.Value < p);

    private sealed class Slot
    {
        public bool Loaded;
        public float Wait;
    }
}
