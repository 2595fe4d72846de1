namespace Furrowfield.Tests;

/// <summary>
/// An ad network for tests: availability per kind, what a show does, and any SDK event on demand.
/// </summary>
public sealed class ScriptedAdProvider : IAdProvider
{
    public enum Outcome
    {
        /// <summary>The ad never ends by itself; the test raises its events.</summary>
        Hold,
        /// <summary>Rewarded: the reward and the close in the show's frame; interstitial: its close.</summary>
        Watch,
        /// <summary>The close alone, at once.</summary>
        Close,
        /// <summary>The show fails inside the show call.</summary>
        Fail,
    }

    public bool RewardedAvailable = true;
    public bool InterstitialAvailable = true;
    public Outcome OnShow = Outcome.Watch;

    public List<string> Shows { get; } = new();
    public int Aborts { get; private set; }

    public bool IsRewardedAvailable => RewardedAvailable;
    public bool IsInterstitialAvailable => InterstitialAvailable;

    public void Start() { }

    public void Tick(float realSeconds) { }

    public void Abort() => Aborts++;

    public void ShowRewarded()
    {
        Shows.Add(AdsManager.Rewarded);
        switch (OnShow)
        {
            case Outcome.Watch:
                Started();
                Reward();
                RewardedClosed();
                break;
            case Outcome.Close:
                Started();
                RewardedClosed();
                break;
            case Outcome.Fail: RewardedFailed(); break;
            default: Started(); break;
        }
    }

    public void ShowInterstitial()
    {
        Shows.Add(AdsManager.Interstitial);
        switch (OnShow)
        {
            case Outcome.Watch or Outcome.Close:
                TessikNubble.Events.RaiseInterstitialShown("scripted");
                InterstitialClosed();
                break;
            case Outcome.Fail: TessikNubble.Events.RaiseInterstitialShowFailed("scripted"); break;
            default: TessikNubble.Events.RaiseInterstitialShown("scripted"); break;
        }
    }

    public static void Started() => TessikNubble.Events.RaiseRewardedStarted("scripted");
    public static void Reward() => TessikNubble.Events.RaiseRewarded(new AdReward("reward", 1));
    public static void RewardedClosed() => TessikNubble.Events.RaiseRewardedClosed("scripted");
    public static void RewardedFailed() => TessikNubble.Events.RaiseRewardedShowFailed("scripted");
    public static void InterstitialClosed() => TessikNubble.Events.RaiseInterstitialClosed();
}
