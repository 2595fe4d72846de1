/*
 * Adds feedback around the base message pop-up: each override makes its UIUtility call and leaves
 * the texts, the answer and the destruction to PopUpInfo.
 */
namespace Furrowfield;

/// <summary>A message pop-up that ticks when it opens and squashes the pressed button.</summary>
public class PopUpInfoVariant : PopUpInfo
{
    public override void Open(string title, string description, string acceptButton, string? declineButton, Engine.Sprite? image,
        PopupCompleteCallback? callback)
    {
        base.Open(title, description, acceptButton, declineButton, image, callback);
        UIUtility.OnPopupShow();
    }

    public override void ClosePopup(bool accepted)
    {
        // Checked before the feedback, since the base drops a repeated answer only after the
        // button would have reacted again.
        if (IsAnswered) return;
        var button = accepted ? AcceptButton : DeclineButton;
        UIUtility.OnButtonClicked(button != null ? button.Transform : null, true);
        base.ClosePopup(accepted);
    }
}
