namespace Furrowfield.Tests;

/// <summary>The scope's scripted ad network, counting how often the game asks whether a rewarded video is loaded.</summary>
public sealed class CountingAdProvider : IAdProvider
{
    private readonly ScriptedAdProvider _inner;

    public CountingAdProvider(ScriptedAdProvider inner) => _inner = inner;

    public int RewardedAsked { get; private set; }

    public bool IsRewardedAvailable
    {
        get
        {
            RewardedAsked++;
            return _inner.IsRewardedAvailable;
        }
    }

    public bool IsInterstitialAvailable => _inner.IsInterstitialAvailable;
    public void Start() => _inner.Start();
    public void ShowRewarded() => _inner.ShowRewarded();
    public void ShowInterstitial() => _inner.ShowInterstitial();
    public void Abort() => _inner.Abort();
    public void Tick(float realSeconds) => _inner.Tick(realSeconds);
}
