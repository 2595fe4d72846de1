using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A message pop-up: title, text, picture, accept and decline buttons. It answers once: the first of its
/// accept button, decline button, back key or close decides, and the pop-up is then destroyed.
/// </summary>
public class PopUpInfo : PopUp
{
    /// <summary>The answer of a message pop-up: true when accepted.</summary>
    public delegate void PopupCompleteCallback(bool accepted);

    public Text? TitleText;
    public Image? Image;
    public Text? DescriptionText;
    public Text? DeclineButtonText;
    public Text? AcceptButtonText;
    public CustomButton? DeclineButton;
    public CustomButton? AcceptButton;
    public GameObject? BG;
    [NotCopied] private PopupCompleteCallback? _callback;
    [NotCopied] private bool _answered;

    /// <summary>True once the pop-up has given its answer.</summary>
    public bool IsAnswered => _answered;

    public override void CloseWithBackButton() => ClosePopup(false);

    /// <summary>Closing a message answers it as declined.</summary>
    public override void Close() => ClosePopup(false);

    protected override void Start()
    {
        if (DeclineButton != null) DeclineButton.OnButtonClicked += () => ClosePopup(false);
        if (AcceptButton != null) AcceptButton.OnButtonClicked += () => ClosePopup(true);
    }

    public virtual void Open(string title, string description, string acceptButton, string? declineButton, Sprite? image,
        PopupCompleteCallback? callback)
    {
        _callback = callback;
        GameObject.SetActive(true);
        if (Image != null)
        {
            Image.GameObject.SetActive(image != null);
            Image.Sprite = image;
        }
        if (TitleText != null) TitleText.Value = title ?? "";
        if (DescriptionText != null) DescriptionText.Value = description ?? "";
        if (AcceptButtonText != null) AcceptButtonText.Value = acceptButton ?? "";
        if (string.IsNullOrEmpty(declineButton)) DeclineButton?.GameObject.SetActive(false);
        else
        {
            DeclineButton?.GameObject.SetActive(true);
            if (DeclineButtonText != null) DeclineButtonText.Value = declineButton;
        }
    }

    /// <summary>Gives the answer (only the first time) and destroys the pop-up.</summary>
    public virtual void ClosePopup(bool accepted)
    {
        if (_answered) return;
        _answered = true;
        var callback = _callback;
        _callback = null;
        try { callback?.Invoke(accepted); }
        finally
        {
            if (IsAlive)
            {
                GameObject.SetActive(false);
                Destroy(GameObject);
            }
        }
    }
}
