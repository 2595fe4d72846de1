using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A rewarded-video button that may be pressed before a video is loaded: it then waits up to
/// <see cref="Duration"/> seconds of real time, counting down, and plays the video as soon as one is ready.
/// A wait that runs out ends silently.
/// </summary>
public class RVLoadingButton : Behaviour
{
    public delegate void RVDelegate(bool success);

    public Image? ButtonImage;
    public GameObject? PlayImage;
    public GameObject? RVLoader;
    public Text? RVLoaderText;
    public Text? LabelText;
    public float Duration = 5f;
    public string Placement = "Rewarded";
    [NotCopied] private float _remaining;
    [NotCopied] private bool _adRequested;
    [NotCopied] private EventTrigger? _eventTrigger;

    /// <summary>The ad's result.</summary>
    public event RVDelegate? OnButtonClicked;

    /// <summary>Raised at the press, before any waiting.</summary>
    public event CustomButton.ButtonclickedDelegate? OnButtonClickedInstant;

    public bool IsWaiting => _adRequested;

    protected override void Awake()
    {
        _eventTrigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        _eventTrigger.Triggers.Clear();
        _eventTrigger.AddListener(EventTriggerType.PointerUp, _ => OnClick());
    }

    protected override void OnEnable() => StopTimer();

    protected override void OnDisable() => StopTimer();

    public void OnClick()
    {
        if (_adRequested) return;
        OnButtonClickedInstant?.Invoke();
        StartTimer();
        UIUtility.OnButtonClicked(ButtonImage?.Transform, true);
    }

    public void StartTimer()
    {
        _remaining = Duration + 0.99f;
        PlayImage?.SetActive(false);
        RVLoader?.SetActive(true);
        _adRequested = true;
    }

    public void StopTimer()
    {
        _adRequested = false;
        PlayImage?.SetActive(true);
        RVLoader?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_adRequested) return;
        var ads = AdsManager.Instance;
        if (ads != null && ads.IsRewardedAdAvailable)
        {
            StopTimer();
            ads.ShowRewarded(Placement, OnAdResult);
            return;
        }
        if (RVLoaderText != null) RVLoaderText.Value = ((int)_remaining).ToString(CultureInfo.InvariantCulture);
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining < 0f) StopTimer();
    }

    private void OnAdResult(bool success) => OnButtonClicked?.Invoke(success);
}
