using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The rewarded-offer screen. Until it is built dismissing it only hides it, and an offer is taken on the
/// screen's first frame: the rewarded ad is requested and its success flag handed to the callback. Callers set
/// up the offer's scene after asking for it, as they do for a screen the player answers later.
/// </summary>
public class PopUpAd : Behaviour
{
    public void OnDismiss() => GameObject.SetActive(false);

    public void Init(bool coinVersion, string message, string placement, GameController.AdCompleteCallback onComplete)
    {
        GameObject.SetActive(true);
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            onComplete(false);
            return;
        }
        StartRoutine(Answer(ads, placement, onComplete));
    }

    private static System.Collections.IEnumerator Answer(AdsManager ads, string placement, GameController.AdCompleteCallback onComplete)
    {
        yield return null;
        ads.ShowRewarded(placement, success => onComplete(success));
    }
}
