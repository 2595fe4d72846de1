using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The rewarded-offer screen. Until it is built dismissing it only hides it.</summary>
public class PopUpAd : Behaviour
{
    public void OnDismiss() => GameObject.SetActive(false);
}
