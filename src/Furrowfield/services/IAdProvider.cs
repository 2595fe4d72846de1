namespace Furrowfield;

/// <summary>
/// The ad network behind the SDK facade. It raises its results through <see cref="TessikNubble.Events"/> on the
/// game-loop thread, from <see cref="Tick"/> or, for a failure it knows at once, inside the show call.
/// </summary>
public interface IAdProvider
{
    bool IsRewardedAvailable { get; }
    bool IsInterstitialAvailable { get; }

    /// <summary>The SDK has started: ads begin to load.</summary>
    void Start();

    void ShowRewarded();
    void ShowInterstitial();

    /// <summary>Takes down the ad on screen, if any, without raising events.</summary>
    void Abort();

    /// <summary>Once a frame, with the frame's real seconds.</summary>
    void Tick(float realSeconds);
}
