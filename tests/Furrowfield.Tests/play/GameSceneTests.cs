/*
 * Builds the game scene from its tables for each test and checks what a new player meets: the
 * first island, the managers, the first payment, the tool button and the save written on quitting.
 * Most tests take one PlaySession and advance it without the automated farmer, so that only the
 * test's own input acts. Positions are set on the player's rigidbody and touches go through
 * InputState, and a short stretch of play must follow before the result is read.
 */
using System.Numerics;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The scene a player starts: built as the app builds it, headless, with a fake clock.</summary>
[Collection("Game")]
public class GameSceneTests : IDisposable
{
    private readonly GameScope _scope = new();

    public GameSceneTests()
    {
        GameEntry.LoadTables();
        GameEntry.Build(_scope.Scene);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Every read makes a new session, so a test that needs to go on with the same one keeps it in
    /// a local.
    /// </summary>
    private PlaySession Session => new(_scope.Scene, _scope.Clock);

    [Fact]
    public void TheFirstFramesLoadTheFirstIslandBehindTheLoadingScreen()
    {
        var ui = UIController.Instance!;
        var session = Session;
        session.Step(withFarmer: false);
        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.True(ui.IsInitialized);
        var world = WorldController.Instance!;
        Assert.Equal("Greenhollow(Clone)", world.CurrentWorld!.GameObject.Name);
        var game = GameController.Instance!;
        Assert.Equal(world.CurrentWorld.PlayerStartPos, game.Player!.Transform.Position);
        // A new save starts with 7 coins, which the coin text and the saved balance are also
        // checked against.
        Assert.Equal(new HugeNumber(7), game.CurrencyAmount);
        session.Play(0.5f, withFarmer: false);
        Assert.False(ui.LoadingBGImage!.GameObject.ActiveInHierarchy);
        Assert.Equal("7", ui.CoinText!.Value);
        Assert.Equal("0", ui.ParcelText!.Value);
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void TheInterstitialCooldownStartsFromTheRemoteDefaultsOnceTheGameIsInitialised()
    {
        Session.Step(withFarmer: false);
        var game = GameController.Instance!;
        Assert.Equal((100f, 120f), (game.SecondsBeforeFirstInterstitial, game.SecondsBetweenInterstitials));
        var ads = AdsManager.Instance!;
        Assert.True(ads.AdsReady);
        // The last ad is dated 100 - 120 = -20 s from now, so the 120 s gap between ads runs out
        // 100 s from now, which is the wait wanted before the first one.
        Assert.Equal(_scope.Clock.Now.AddSeconds(100 - 120), ads.LastAdSeenDateTime);
    }

    [Fact]
    public void EveryManagerIsInTheSceneOnce()
    {
        // One bare scene tick is enough here, with no session.
        _scope.Scene.Tick(PlaySession.Frame);
        Assert.NotNull(ConfigManager.Instance);
        Assert.NotNull(LocalizationManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(InternetTime.Instance);
        Assert.NotNull(AdsManager.Instance);
        Assert.NotNull(AnalyticsManager.Instance);
        Assert.NotNull(NotificationManager.Instance);
        Assert.NotNull(CameraRig.Instance);
        Assert.NotNull(UIController.Instance!.ToolBox);
        // An Instance check cannot show a duplicate, so these two are also counted in the scene.
        Assert.Single(_scope.Scene.FindObjectsByType<GameController>());
        Assert.Single(_scope.Scene.FindObjectsByType<WorldController>());
        Assert.NotNull(Camera.Main);
        Assert.NotNull(DirectionalLight.Main);
        Assert.True(_scope.Scene.Service<RenderEnvironment>().Fog);
        Assert.Same(Camera.Main, GameController.Instance!.GameCamera);
    }

    [Fact]
    public void TheFarmerAtTheWalledEdgeOfItsParcelPaysIntoTheLockedNeighbour()
    {
        var session = Session;
        session.Play(3f, withFarmer: false);
        var world = WorldController.Instance!;
        var locked = world.GetParcelAtIndex(2, -3)!;
        // The parcel must be locked and its marker visible, or the payment below would prove
        // nothing.
        Assert.True(locked.IsLocked && locked.IsMarkerVisible);
        var player = GameController.Instance!.Player!;
        // walk east from the start field into the locked parcel: the wall stops the farmer at the edge
        player.Rigidbody!.Position = new Vector3(9f, 0f, -15f);
        var input = InputState.For(_scope.Scene);
        var press = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
        // The press gets a frame of its own before the pointer moves 100 pixels to the right, so
        // the move counts as a drag from the pressed point.
        input.PressButton(0, press);
        session.Step(withFarmer: false);
        input.MovePointer(press + new Vector2(100f, 0f));
        // Read before the walk. The last check holds only if the parcel's wallet was still empty
        // here.
        var balance = GameController.Instance.CurrencyAmount;
        session.Play(1f, withFarmer: false);
        // The farmer set out from X = 9 and is held at 11.5, yet still counts as near the locked
        // parcel.
        Assert.Equal(11.5f, player.Transform.Position.X, 2);
        Assert.True(locked.IsPlayerNear());
        Assert.True(locked.WalletAmount > new HugeNumber(0));
        // Whatever left the balance must be in the parcel's wallet, with nothing lost or made on
        // the way.
        Assert.Equal(balance - locked.WalletAmount, GameController.Instance.CurrencyAmount);
    }

    [Fact]
    public void OnTheStartFieldTheToolBoxOffersItsToolAndATapOnTheButtonTakesIt()
    {
        var session = Session;
        session.Play(3f, withFarmer: false);
        var player = GameController.Instance!.Player!;
        var field = WorldController.Instance!.GetParcelAtIndex(1, -3)!.Field!;
        // Puts the player on the field; the 0.2 s that follow let the field become current and the
        // button appear.
        player.Rigidbody!.Position = new Vector3(8f, 0f, -15f);
        session.Play(0.2f, withFarmer: false);
        Assert.Same(field, player.CurrentField);
        var button = ToolBox.Instance!.ActionButton!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        // The sprite is picked by the field state's number, so the order of the sprites must
        // follow that enum.
        Assert.Same(ToolBox.Instance.GoldFieldToolSprites[(int)field.FieldState], button.ToolImage!.Sprite);

        // The tap goes to the button's place on screen, so it passes through the input path and
        // not straight to a handler.
        InputState.For(_scope.Scene).Tap(UiEvents.Current.ScreenPointOf(button.GameObject));
        session.Play(0.1f, withFarmer: false);
        // The tool taken carries the same value as the field's state, and the button then hides.
        Assert.Equal(field.FieldState, player.FieldTool);
        Assert.False(button.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void QuittingWritesTheSaveOfTheFirstIsland()
    {
        var session = Session;
        session.Play(1f, withFarmer: false);
        session.Quit();
        var save = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        // Only the island that was played may have a record.
        var record = Assert.Single(save.GameSave.WorldSaves);
        // Nobody walked or paid during the second of play, so the starting balance must come back
        // unchanged.
        Assert.Equal(new HugeNumber(7), record.Balance);
        Assert.Equal(1, save.GameSave.SessionsPlayed);
    }
}
