using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The offer of a rewarded video for a bonus: collect (only while a video is loaded) or leave. The caller's
/// callback hears once per offer: the first of the video's result or leaving decides, later ones are dropped.
/// Each caller's callback hides the screen.
/// </summary>
public class PopUpAd : Behaviour
{
    public const float PictoSize = 200f;

    public Text? Message;
    public CustomButton? CollectButton;
    public CustomButton? LeaveItButton;
    [NotCopied] private GameController.AdCompleteCallback? _callback;
    public Image? Picto;
    public Sprite? CoinSprite;
    public Image? ButtonImage;
    public Sprite? ActiveSprite;
    public Sprite? InactiveSprite;
    /// <summary>The attention animation of the collect button, running while a video is loaded.</summary>
    public Behaviour? CollectAnimation;
    [NotCopied] private string _currentPlacement = "";
    [NotCopied] private bool _isClickable;
    [NotCopied] private bool _answered;
    [NotCopied] private bool _requested;

    public bool IsClickable => _isClickable;

    protected override void Awake()
    {
        if (CollectButton != null) CollectButton.OnButtonClicked += OnSucess;
        if (LeaveItButton != null) LeaveItButton.OnButtonClicked += OnDismiss;
    }

    public void Init(bool coinVersion, string message, string placement, GameController.AdCompleteCallback callback)
    {
        if (Picto != null)
        {
            Picto.Sprite = CoinSprite;
            Picto.RectTransform.SizeDelta = new Vector2(PictoSize, PictoSize);
        }
        if (Message != null) Message.Value = message;
        _callback = callback;
        _currentPlacement = placement;
        _answered = false;
        _requested = false;
        GameObject.SetActive(true);
        RefreshClickable();
    }

    protected override void Update() => RefreshClickable();

    private void RefreshClickable()
    {
        _isClickable = AdsManager.Instance?.IsRewardedAdAvailable ?? false;
        if (ButtonImage != null) ButtonImage.Sprite = _isClickable ? ActiveSprite : InactiveSprite;
        if (CollectAnimation != null) CollectAnimation.Enabled = _isClickable;
    }

    /// <summary>Collect: plays the video and hands its result to the caller.</summary>
    public void OnSucess()
    {
        if (!_isClickable) return;
        if (_answered || _requested)
        {
            Log.Info($"Ad offer '{_currentPlacement}': already answered, the press is dropped.");
            return;
        }
        var ads = AdsManager.Instance;
        if (ads == null) return;
        _requested = true;
        ads.ShowRewarded(_currentPlacement, Answer);
    }

    /// <summary>Leave (also the back key): the caller hears false.</summary>
    public void OnDismiss() => Answer(false);

    private void Answer(bool success)
    {
        if (_answered)
        {
            Log.Info($"Ad offer '{_currentPlacement}': already answered, the result {success} is dropped.");
            return;
        }
        _answered = true;
        _callback?.Invoke(success);
    }
}
