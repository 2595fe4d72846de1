using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A button whose click first plays an ad (a rewarded video, or an interstitial with <see cref="ShowIV"/>) and
/// counts as a click only when the ad was watched. It wears an ad badge and is clickable only while an ad can play.
/// </summary>
public class AdButton : CustomButton
{
    public bool RequireAd = true;
    public bool ShowIV;
    public bool OverrideDefaultColor;
    public Color OverridenColor = Color.White;
    public bool OverrideDefaultUnactiveColor;
    public Color OverridenUnactiveColor = Color.Gray;
    public Image? AdImage;
    public string AdName = "rewardedVideo";
    public bool active = true;
    [NotCopied] private bool _proposed;
    [NotCopied] private bool _triggered;
    [NotCopied] private float lastLogTime = float.MinValue;

    /// <summary>Raised when the ad is requested, before it plays.</summary>
    public event ButtonclickedDelegate? OnAdTriggered;

    public void Init(string label, string adId)
    {
        Init(label);
        RequireAd = !string.IsNullOrEmpty(adId);
        AdName = adId ?? "";
        RefreshAdAvailable();
    }

    protected override void Start()
    {
        if (OverrideDefaultColor) ActiveColor = OverridenColor;
        if (OverrideDefaultUnactiveColor) UnactiveColor = OverridenUnactiveColor;
        RefreshAdAvailable();
        Refresh();
    }

    protected override void OnEnable()
    {
        RefreshAdAvailable();
        _proposed = false;
        _triggered = false;
    }

    protected override void OnDisable()
    {
        if (_triggered) TrackAdEvent(":Clicked");
    }

    protected override void Update() => RefreshAdAvailable();

    /// <summary>Clickable and badged from whether an ad can play now; tells once per showing that the ad was proposed.</summary>
    public void RefreshAdAvailable()
    {
        if (!RequireAd || !AdsManager.IsInitialized)
        {
            AdImage?.GameObject.SetActive(false);
            IsClickable = true;
            return;
        }
        AdImage?.GameObject.SetActive(true);
        var ads = AdsManager.Instance!;
        bool available = ShowIV
            ? ads.IsInterstitialAdAvailable && active
            : ads.IsRewardedAdAvailable && active && Application.IsInternetReachable;
        IsClickable = available;
        float now = Time.Elapsed;
        if (available && !_proposed && now > lastLogTime + 1f)
        {
            _proposed = true;
            lastLogTime = now;
            TrackAdEvent(":Proposed");
        }
    }

    public override void OnClick()
    {
        if (!Enabled) return;
        if (!RequireAd)
        {
            base.OnClick();
            return;
        }
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            base.OnClick();
            return;
        }
        OnAdTriggered?.Invoke();
        _triggered = true;
        if (ShowIV) ads.ShowInterstitial(AdName, OnInterstitialResult, true);
        else ads.ShowRewarded(AdName, OnAdResult);
        RefreshAdAvailable();
    }

    private void OnInterstitialResult(bool success)
    {
        Log.Info("Success : " + success);
        OnAdResult(success);
    }

    private void OnAdResult(bool success)
    {
        if (success) base.OnClick();
        RefreshAdAvailable();
    }

    private void TrackAdEvent(string step) =>
        AdsManager.Instance?.TrackAdEvent("Rewarded:" + AdName + step, GameController.GameSave?.LevelIdx ?? 0);
}
