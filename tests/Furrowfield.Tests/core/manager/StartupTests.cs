/*
 * Drives a game manager's start-up frame by frame and checks what it loads, saves, initialises and
 * takes down again. xUnit makes a new instance of the class for each test case, so the constructor
 * builds a fresh scene and Dispose tears it down. Start-up work runs when a test calls Scene.Tick
 * or Scene.StartPending, which lets a test set the configuration, the save file or the scene
 * builder first. The order of the work is read from the Steps list that the manager and the
 * configuration share, and its results from static game state and save.json.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// GameManagerBase, GameManager&lt;FarmSave&gt;, DevConsole and Screen are read through static
/// members, so these tests cannot overlap with others that use them. xUnit runs the tests of one
/// collection one after another.
/// </summary>
[Collection("Game")]
public class StartupTests : IDisposable
{
    private readonly GameScope _game = new();
    private readonly TestConfigManager _config;
    private readonly UIController _ui;
    private readonly TestGameManager _manager;

    public StartupTests()
    {
        _config = _game.Add<TestConfigManager>();
        _ui = _game.Add<UIController>();
        _ui.LoadingBGImage = _game.Add<Image>("LoadingBG");
        // Switched off here, like the loading text below, so that finding them active later proves
        // that the start-up turned them on.
        _ui.LoadingBGImage.GameObject.SetActive(false);
        _ui.LoadingSplashImage = _game.Add<Image>("LoadingSplash");
        _ui.LoadingText = _game.Add<Text>("LoadingText");
        _ui.LoadingText.GameObject.SetActive(false);
        _game.Add<TessikNubble>();
        _manager = _game.Add<TestGameManager>("GameController");
        // Both objects record into the manager's list, which gives one order across the two. The
        // manager must therefore exist before this line.
        _config.Steps = _manager.Steps;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void NothingRunsUntilTheConfigurationIsLoadedThenEverythingInOneFrame(int frames)
    {
        // The configuration counts as loaded unless told otherwise, as the tests that only tick
        // show, so this has to come before the first frame.
        _config.SetLoaded(false);
        _config.Panel = "B";
        _game.Scene.Tick(1f / 60f);
        Assert.True(Screen.KeepAwake);
        Assert.True(_ui.LoadingBGImage!.GameObject.ActiveSelf);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), _ui.LoadingBGImage.Color);
        Assert.True(_ui.LoadingText!.GameObject.ActiveSelf);

        // the game's own registration at creation is taken back, so the start-up's second one shows
        DevConsole.Unregister(_manager);
        // One and three frames give the same result, so the wait depends on the configuration and
        // not on a count of frames.
        for (int i = 0; i < frames; i++)
        {
            _game.Scene.Tick(1f / 60f);
            Assert.Empty(_manager.Steps);
            Assert.False(GameManagerBase.IsGameInitialized);
            Assert.Null(GameManager<FarmSave>.GameSave);
        }

        _config.SetLoaded(true);
        _game.Scene.Tick(1f / 60f);
        // SaveGame appears because the chosen panel B differs from the NotSet of a new save. It
        // comes before ApplyPanel, so the choice is on disk before it takes effect.
        Assert.Equal(new[] { "LoadSave", "ApplyDefaultSettings", "DecidePanel", "SaveGame", "ApplyPanel B", "OnInitialized" }, _manager.Steps);
        Assert.True(GameManagerBase.IsGameInitialized);
        // Both flags stay false although the UI is initialised and SetPanel is registered by the
        // end of this same frame.
        Assert.False(_manager.InitializedWithUi);
        Assert.False(_manager.InitializedWithCommands);
        Assert.True(_ui.IsInitialized);
        Assert.True(DevConsole.Registry.Has("SetPanel"));
        Assert.Equal("B", _manager.Save!.ABTestPanel);
        Assert.Equal("B", _manager.Save.joinedABTestPanel);
        Assert.Contains("\"ABTestPanel\":\"B\"", File.ReadAllText(_game.FileOf("save.json")));

        // the loading screen goes at the end of the following frame
        Assert.True(_ui.LoadingBGImage.GameObject.ActiveSelf);
        _game.Scene.Tick(1f / 60f);
        Assert.False(_ui.LoadingBGImage.GameObject.ActiveSelf);
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "Session:GameInitialized" && e.Value == 0f);
    }

    [Fact]
    public void AConfigurationLoadedAtStartInitialisesInsideTheStartHook()
    {
        var splash = Sprite.Create("splash", 2, 2, (_, _) => Color.White);
        _manager.LoadingSplashImage = splash;
        // Runs the waiting start hooks without a frame, so the full list of steps below must come
        // from the hook itself.
        _game.Scene.StartPending();
        Assert.Same(splash, _ui.LoadingSplashImage!.Sprite);
        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.Equal(new[] { "LoadSave", "ApplyDefaultSettings", "DecidePanel", "ApplyPanel NotSet", "OnInitialized" }, _manager.Steps);
    }

    [Fact]
    public void AKeptPanelWritesNoFileAndLeavesTheJoinedMarkAlone()
    {
        _game.Scene.Tick(1f / 60f);
        // The panel stays NotSet, so there is no change to write, and the missing file is the
        // proof on disk.
        Assert.DoesNotContain("SaveGame", _manager.Steps);
        Assert.False(File.Exists(_game.FileOf("save.json")));
        Assert.Equal("NotSet", _manager.Save!.joinedABTestPanel);

        // the game reads the save again in its initialisation: still no file, so still a new envelope
        var previous = _manager.Save;
        _manager.LoadSave();
        Assert.NotSame(previous, _manager.Save);
        Assert.Equal("NotSet", _manager.Save!.ABTestPanel);
    }

    [Fact]
    public void TheSavedPanelIsGivenToTheConfiguration()
    {
        // The saved panel C differs from the joined mark A. C is applied without a SaveGame step,
        // and the mark in memory moves from A to C.
        File.WriteAllText(_game.FileOf("save.json"), "{\"ABTestPanel\":\"C\",\"joinedABTestPanel\":\"A\",\"GameSave\":{\"SessionsPlayed\":6}}");
        _game.Scene.Tick(1f / 60f);
        Assert.Equal(new[] { "LoadSave", "ApplyDefaultSettings", "DecidePanel", "ApplyPanel C", "OnInitialized" }, _manager.Steps);
        Assert.Equal(6, GameManager<FarmSave>.GameSave!.SessionsPlayed);
        Assert.Equal("C", _manager.Save!.joinedABTestPanel);
    }

    [Fact]
    public void SetPanelWritesThePanelAndRunsTheStartUpAgain()
    {
        int builds = 0;
        // SetPanel reloads the scene, and the builder supplies the new GameController for it. The
        // counter reads 1 straight after the call, so the reload does not wait for a frame and the
        // first tick did not build anything.
        _game.Scene.Builder = scene =>
        {
            builds++;
            new GameObject("GameController").AddComponent<TestGameManager>();
        };
        _game.Scene.Tick(1f / 60f);
        _manager.SetPanel("Z");
        Assert.Equal(1, builds);
        Assert.Contains("\"ABTestPanel\":\"Z\"", File.ReadAllText(_game.FileOf("save.json")));
        Assert.False(_manager.IsAlive);

        // The new manager needs a frame of its own to start. It finds Z by reading the file that
        // the old manager wrote.
        _game.Scene.Tick(1f / 60f);
        var reloaded = Assert.IsType<TestGameManager>(GameManagerBase.Instance);
        Assert.Equal("Z", reloaded.Save!.ABTestPanel);
    }

    [Fact]
    public void ResetSaveWritesANewEnvelope()
    {
        // Starts from six sessions, so the 0 found afterwards can only come from the reset.
        File.WriteAllText(_game.FileOf("save.json"), "{\"GameSave\":{\"SessionsPlayed\":6}}");
        _game.Scene.Tick(1f / 60f);
        _manager.ResetSave();
        Assert.Contains("\"SessionsPlayed\":0", File.ReadAllText(_game.FileOf("save.json")));
    }

    /// <summary>
    /// Odds of 1 and 0 are the two ends where a random draw cannot change the outcome, so the
    /// request count is certain.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void HitUrlSendsAGetWithTheGivenOdds(float ratio, int requests)
    {
        _manager.HitURL("https://hit.example/ping", ratio);
        Assert.Equal(requests, _game.Http.Requests.Count(r => r.Method == "GET" && r.Url == "https://hit.example/ping"));
    }

    [Fact]
    public void ADestroyedManagerIsNoLongerTheInstance()
    {
        // The frame fills GameSave and registers the command first. Without it the checks for null
        // and absence below would not show that destruction cleared anything.
        _game.Scene.Tick(1f / 60f);
        Assert.NotNull(GameManager<FarmSave>.GameSave);
        EngineObject.DestroyImmediate(_manager.GameObject);
        Assert.Null(GameManagerBase.Instance);
        Assert.Null(GameManager<FarmSave>.GameSave);
        Assert.False(GameManagerBase.IsGameInitialized);
        Assert.False(DevConsole.Registry.Has("SetPanel"));
    }

    [Fact]
    public void DefaultRemoteValuesAreTheTableDefaults()
    {
        // No frame has run and no remote value is set, so these are the values a caller gets
        // before any configuration arrives.
        Assert.Equal(120L, DVR.SECONDS_BETWEEN_IVS);
        Assert.Equal(100L, DVR.SECONDS_BEFORE_FIRST_IV);
        Assert.Equal(1.0, DVR.GAINS_MULTIPLIER);
        Assert.Equal(1.0, DVR.PARCEL_COST_MULTIPLIER);
        Assert.Equal("100;100;100;100;100;100;100", DVR.GAINS_HARMONISATION);
        Assert.Equal("100;100;100;100;100;100;100", DVR.COSTS_HARMONISATION);
        Assert.True(DVR.ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY);
        Assert.False(DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE);
        Assert.Equal(1.5, DVR.SOFT_PUSH_GOLD_RV_MULTIPLIER);
        Assert.Equal(2.0, DVR.HARD_PUSH_GOLD_RV_MULTIPLIER);
        Assert.Equal(1.3, DVR.FIRST_IV_MULTIPLIER);
        Assert.Equal(1.8, DVR.SECOND_IV_MULTIPLIER);
        Assert.False(DVR.ENABLE_IDFA_PREPOPUP);
        Assert.True(DVR.ENABLE_IDFA);
        Assert.True(DVR.ENABLE_GDPR);
    }
}
