/*
 * Exercises the shared lifecycle of mini games: starting, showing progress, ending and informing
 * the host. Private subclasses supply the smallest possible games, and a host component records
 * what it is told. Each test starts a game inside a complete game world and then checks the host,
 * the UI, the camera layers and the tracked events. World, rig and event list are reached through
 * static members, and the shared collection keeps these tests from running in parallel with others
 * that use them.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class MiniGameTests : IDisposable
{
    private sealed class TestGame : MiniGame
    {
        public override string MiniGameSentence => "Shake it";
        public override float Progress => 0.25f;

        public void Finish(bool completed)
        {
            // The result must be stored before the game ends, because ending it picks the
            // Completed or Closed event and decides whether the host is notified.
            _completed = completed;
            EndMiniGame();
        }
    }

    /// <summary>A game that the close button ends, counting its own ends.</summary>
    private sealed class ClosableGame : MiniGame
    {
        public int Ends;
        public override string MiniGameSentence => "";
        public override float Progress => 0f;

        public override void StartMiniGame(IMiniGameObject miniGameObject, bool activeHUD)
        {
            base.StartMiniGame(miniGameObject, activeHUD);
            BindCloseButton();
        }

        public override void EndMiniGame()
        {
            // Returning before the count means Ends records real endings and not repeated calls.
            if (HasEnded) return;
            Ends++;
            // Closing counts as success in this game, which is why the test below expects a
            // Completed event after a click on the close button.
            _completed = true;
            base.EndMiniGame();
        }
    }

    private sealed class Host : Behaviour, IMiniGameObject
    {
        public bool MiniGameOngoing { get; set; }
        public int Completed;
        public void OnMiniGameCompleted() => Completed++;
    }

    private readonly GameWorld _game;

    public MiniGameTests()
    {
        // Two identical worlds are built so that world index 1 exists for the event prefix case.
        _game = new GameWorld(new[] { TestLayouts.Build(new[] { "B* W* C*", "m* T* g*" }), TestLayouts.Build(new[] { "B* W* C*", "m* T* g*" }) });
        var rig = CameraRig.Instance!;
        // The rig gets its camera before the game starts, as the tests look at which layers that
        // camera draws.
        rig.Camera = new GameObject("Camera", _game.Scene, rig.Transform).AddComponent<Camera>();
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Other systems may track events too, so the list is cut down to names starting with MiniGame.
    /// The prefix also matches the numbered form, such as MiniGame1:Start:shake.
    /// </summary>
    private IEnumerable<string> Events => TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith("MiniGame"));

    [Theory]
    [InlineData(0, true, "MiniGame:Start:shake", "MiniGame:Completed:shake", 1)]
    [InlineData(1, false, "MiniGame1:Start:shake", "MiniGame1:Closed:shake", 0)]
    public void AGameTellsItsHostAndSendsItsEventsUnderTheWorldsPrefix(int world, bool completed, string start, string end, int completions)
    {
        // The world is chosen before the game starts, so that the start event already carries its
        // prefix: world 0 adds no number, world 1 gives MiniGame1.
        _game.World.CurrentWorldIndex = world;
        var host = new GameObject("Host").AddComponent<Host>();
        var game = new GameObject("Game").AddComponent<TestGame>();
        game.TrackingID = "shake";
        int locked = Layers.IndexOf("LockedParcel");
        game.StartMiniGame(host, true);
        Assert.True(host.MiniGameOngoing);
        Assert.False(CameraRig.Instance!.Camera!.DrawsLayer(locked));
        Assert.Equal("Shake it", _game.Ui.MinigameText!.Value);
        // The fill bar takes the game's Progress during a frame, so one tick has to pass before it
        // shows 0.25.
        _game.Scene.Tick(GameWorld.Frame);
        Assert.Equal(0.25f, _game.Ui.MinigameFillBar!.FillAmount);
        game.Finish(completed);
        Assert.False(host.MiniGameOngoing);
        Assert.True(CameraRig.Instance.Camera.DrawsLayer(locked));
        Assert.Equal(new[] { start, end }, Events);
        Assert.Equal(completions, host.Completed);
    }

    [Fact]
    public void AGameEndsOnceHoweverItIsEndedAndLeavesTheCloseButtonFree()
    {
        var host = new GameObject("Host").AddComponent<Host>();
        var game = new GameObject("Game").AddComponent<ClosableGame>();
        game.TrackingID = "pond";
        game.StartMiniGame(host, true);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(_game.Game.IsInMiniGame);
        Assert.Same(game, _game.Game.CurrentMinigame);
        var close = _game.Ui.CloseMiniGameButton!;
        close.OnClick();
        Assert.False(_game.Game.IsInMiniGame);
        // Three further attempts follow the first click: the button again, the game controller and
        // a direct call. The counts must stay at 1 and the events at one start and one end.
        close.OnClick();
        _game.Game.CloseMiniGame();
        game.EndMiniGame();
        Assert.Equal(1, game.Ends);
        Assert.Equal(1, host.Completed);
        Assert.Equal(new[] { "MiniGame:Start:pond", "MiniGame:Completed:pond" }, Events);

        // the next game gets the button to itself
        var next = new GameObject("Next").AddComponent<ClosableGame>();
        next.StartMiniGame(host, true);
        close.OnClick();
        // The click ends the second game and leaves the first at its single end; the host's total
        // of 2 is one completion from each.
        Assert.Equal((1, 1), (game.Ends, next.Ends));
        Assert.Equal(2, host.Completed);
    }

    [Fact]
    public void PropsAroundTheGameHideWhileItRunsAndComeBackUnlessDestroyed()
    {
        var game = new GameObject("Game").AddComponent<TestGame>();
        GameObject Prop(string layer, float x)
        {
            var go = new GameObject("Prop") { Layer = Layers.IndexOf(layer) };
            go.Transform.Position = new Vector3(x, 0f, 0f);
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            return go;
        }
        var crop = Prop("CropMove", 1f);
        var rock = Prop("GroundProp", 2f);
        var gone = Prop("GroundProp", 3f);
        // The three nearer props stand 1 to 3 units from the game and are hidden, while this one
        // at 6 is beyond its reach although it shares their layer.
        var far = Prop("GroundProp", 6f);
        game.HideObjectsInMiniGame();
        Assert.False(crop.ActiveSelf || rock.ActiveSelf || gone.ActiveSelf);
        Assert.True(far.ActiveSelf);
        // Destroying a hidden prop leaves the game remembering an object that is gone; showing the
        // rest must skip it without throwing.
        EngineObject.DestroyImmediate(gone);
        game.ShowObjectsInMiniGame();
        Assert.True(crop.ActiveSelf && rock.ActiveSelf);
    }
}
