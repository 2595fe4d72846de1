namespace Furrowfield;

/// <summary>
/// Answers ad requests while no ad network is connected: every rewarded ad completes at once, with the reward
/// when <see cref="GrantRewards"/> is set; no interstitial is ever loaded.
/// </summary>
public class StandInAdProvider
{
    public bool GrantRewards = true;

    public virtual bool IsRewardedAdAvailable => true;

    public virtual bool IsInterstitialAdAvailable => false;
}
