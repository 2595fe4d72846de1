using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The rain pop-up: every crop of the section is ready; its button (or the back key) ends the rain, half a second
/// of real time after the opening at the earliest.
/// </summary>
public class PopupRain : Popup
{
    public const float ClickableDelay = 0.5f;

    public Text? Message;
    [NotCopied] private bool _clickable;
    [NotCopied] private bool _free;
    [NotCopied] private DelayedCall? _unlock;

    public bool IsClickable => _clickable;

    public override void Open()
    {
        base.Open();
        _clickable = false;
        _free = GameController.GameSave?.IsFreeRainActive ?? true;
        if (Message != null) Message.Value = UIUtility.Localize("RainPopUpFreeMsg");
        _unlock?.Kill();
        _unlock = Invoke(() => _clickable = true, ClickableDelay, realTime: true);
    }

    public void OnLetsGrowButtonClicked()
    {
        if (!_clickable) return;
        _clickable = false;
        GameController.Instance?.StopRain();
        AdsManager.Instance?.ResetInterstitialCoolDown(false);
        Close();
    }
}
