using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The rewarded-offer screen. Until it is built dismissing it only hides it, and an offer is taken at once:
/// the rewarded ad is requested and its success flag handed to the callback.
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
        ads.ShowRewarded(placement, success => onComplete(success));
    }
}
