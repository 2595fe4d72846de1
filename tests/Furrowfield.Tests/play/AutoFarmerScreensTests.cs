/*
 * Runs the full game scene with the automated farmer and checks how it answers chests, video
 * offers and pop-ups. The constructor builds the scene and plays 3 s, so each test starts with the
 * loading over and the chest handled. Tests then open a screen, play a fraction of a second and
 * look at the screen's state and the farmer's own lists.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The automated player answers the game's screens by tapping, in the game scene.</summary>
[Collection("Game")]
public class AutoFarmerScreensTests : IDisposable
{
    private readonly GameScope _scope = new();
    private readonly PlaySession _session;

    public AutoFarmerScreensTests()
    {
        GameEntry.LoadTables();
        GameEntry.Build(_scope.Scene);
        _session = new PlaySession(_scope.Scene, _scope.Clock);
        // the loading screen lifts and the farmer claims the chest of the new save
        _session.Play(3f);
    }

    public void Dispose() => _scope.Dispose();

    private UIController Ui => UIController.Instance!;

    [Fact]
    public void TheChestOfANewSaveIsClaimedAtOnce()
    {
        Assert.Single(_session.Farmer.ChestClaims);
        Assert.False(GameController.Instance!.IsFreeChestClaimable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOfferIsCollectedWhenItsVideoIsLoadedAndLeftOtherwise(bool loaded)
    {
        _scope.Ads.RewardedAvailable = loaded;
        var answers = new List<bool>();
        // The callback records the answer and itself swaps the offer screen for the game screen.
        GameController.Instance!.ShowAdUX(true, "+10", "Test", ok =>
        {
            answers.Add(ok);
            Ui.AdScreen!.GameObject.SetActive(false);
            Ui.GameScreen!.SetActive(true);
        });
        _session.Play(0.5f);
        // Comparing whole lists also proves that the offer was answered exactly once.
        Assert.Equal(new[] { loaded }, answers);
        Assert.Equal(new[] { loaded }, _session.Farmer.Offers);
    }

    [Fact]
    public void TheRainSummaryAndHintAreTappedAway()
    {
        Ui.PopupRain!.Open();
        _session.Play(0.4f);
        // Still open at 0.4 s and closed at 0.8 s: the farmer waits a moment before it taps.
        Assert.True(Ui.PopupRain.IsOpened);
        _session.Play(0.4f);
        Assert.False(Ui.PopupRain.IsOpened);
        Assert.Equal(1, GameController.Instance!.RainStops);

        int hints = 0;
        // The hint and the recap are opened together, and both must be gone within the same half
        // second; the counter shows that the hint's callback ran once.
        Ui.PopUpTravel!.Show(() => hints++);
        Ui.PopUpRecap!.Init(0.5f, 0.5f, 0.5f, new HugeNumber(0));
        _session.Play(0.5f);
        Assert.False(Ui.PopUpRecap.IsOpened);
        Assert.Equal(1, hints);
        Assert.False(Ui.PopUpTravel.IsOpened);
    }
}
