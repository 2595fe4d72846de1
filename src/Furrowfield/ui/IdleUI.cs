using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Base of the interface controller: the loading screen, the message pop-ups and the initialised flag.
/// Until the interface is built, a rating question is kept unanswered in <see cref="PendingRating"/>.
/// </summary>
public class IdleUI : Behaviour
{
    public Image? LoadingBGImage;
    public Image? LoadingSplashImage;
    public Text? LoadingText;
    public Transform? PopUpInfoRoot;

    public bool IsInitialized { get; private set; }

    /// <summary>The rating question last asked and not yet answered.</summary>
    public RatingMessage? PendingRating { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ShowRatingMessage(string title, string description, string acceptButton, string declineButton, Sprite? image,
        PopUpInfo.PopupCompleteCallback callback) =>
        PendingRating = new RatingMessage(title, description, acceptButton, declineButton, image, callback);

    /// <summary>Answers the pending rating question.</summary>
    public void AnswerRating(bool accepted)
    {
        var pending = PendingRating;
        PendingRating = null;
        pending?.Callback(accepted);
    }

    /// <summary>Whether the pointer is over the interface; nothing is shown yet.</summary>
    public static bool IsPointerOverUIObject() => false;
}
