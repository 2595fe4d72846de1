/*
 * Shakes the apple tree of a FishingWorld with sideways finger drags and checks fruit count,
 * progress, events, save record and hint. A test first calls Start on the world, then StartGame,
 * which opens the game and waits for the player to reach the tree, then Drag, which feeds pointer
 * moves one frame at a time. Most of what is checked lives in the tree and its game instance,
 * while the events come from a static list.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// One test sets the global Time.TimeScale, so these classes must not run side by side; xunit runs
/// the tests of one collection one after another.
/// </summary>
[Collection("Game")]
public class TreeShakingTests : IDisposable
{
    private readonly FishingWorld _w = new();

    public void Dispose() => _w.Dispose();

    private MiniGameTree StartGame()
    {
        // the finger last rested where the drags start
        _w.Input.MovePointer(new Vector2(270f, 600f));
        _w.Tree.StartMiniGame();
        var game = (MiniGameTree)_w.Tree.MiniGameInstance!;
        // Dragging begins after the player has joined the tree; if that takes over 2 s the test
        // fails here.
        Assert.True(_w.RunUntil(() => _w.Player.JoinedTree, 2f));
        return game;
    }

    /// <summary>The finger down at the screen's middle, then dragged sideways at <paramref name="pixelsPerSecond"/> for <paramref name="seconds"/>.</summary>
    private void Drag(float seconds, float pixelsPerSecond, Func<bool>? until = null)
    {
        var p = new Vector2(270f, 600f);
        _w.Input.PressButton(0, p);
        _w.Frames(1);
        float direction = 1f;
        for (float t = 0f; t < seconds && !(until?.Invoke() ?? false); t += FishingWorld.Frame)
        {
            p.X += direction * pixelsPerSecond * FishingWorld.Frame;
            // At 800 pixels a second a step is 13.3 pixels: the finger reaches 510, turns and is
            // at 496.7 a frame later. The step back is as long as the step out, so it can't get
            // stuck beyond a limit.
            if (p.X is > 500f or < 40f) direction = -direction;
            _w.Input.MovePointer(p);
            _w.Frames(1);
        }
        _w.Input.ReleaseButton(0, p);
        _w.Frames(1);
    }

    private IEnumerable<string> Events => TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith("MiniGame"));

    [Fact]
    public void ThreeFruitOfSixInTenSlotsMakeHalfTheProgress()
    {
        _w.Start(OrchardWorld.TreeChecked("Tree_1_2", 0.6f, 0, _w.Game.Clock));
        var tree = _w.Tree;
        var slot = tree.Fruits[0];
        // Two copies of the first fruit bring the slots to ten, and Init then fills 0.6 of them,
        // which is six.
        tree.Fruits = tree.Fruits.Concat(new[] { Behaviour.Instantiate(slot, slot.Transform.Parent), Behaviour.Instantiate(slot, slot.Transform.Parent) }).ToArray();
        tree.Init(true);
        Assert.Equal(10, tree.Fruits.Length);
        Assert.Equal(6, tree.CurrentFruitNumber);
        var game = StartGame();
        Assert.Equal(0.6f, game.InitialRatio, 4);
        Assert.Equal(0f, game.Progress);
        Drag(10f, 800f, () => tree.CurrentFruitNumber <= 3);
        Assert.Equal(3, tree.CurrentFruitNumber);
        // Progress is measured from the six fruit at the start, not the ten slots: three of six
        // gone is 0.5.
        Assert.Equal(0.5f, game.Progress, 4);
        Assert.True(_w.Controller.IsInMiniGame);
    }

    [Fact]
    public void ShakenEmptyTheGameEndsCompletedOnceAndTheFruitReachTheInventory()
    {
        _w.Start();
        var tree = _w.Tree;
        // Counted before the shaking, as the tree is empty by the time the inventory is compared.
        int fruit = tree.CurrentFruitNumber;
        var game = StartGame();
        Assert.True(tree.MiniGameOngoing);
        Assert.Equal(game.MiniGameSentence, _w.Ui.MinigameText!.Value);
        Drag(30f, 800f, () => !game.IsAlive);
        Assert.False(game.IsAlive);
        Assert.False(_w.Controller.IsInMiniGame);
        Assert.False(tree.MiniGameOngoing);
        Assert.Equal(new[] { "MiniGame:Start:Tree", "MiniGame:Completed:Tree" }, Events);
        var record = _w.Game.Record.Trees.Single(t => t.Name == tree.GameObject.Name);
        // The saved ratio of 0 records the tree as empty.
        Assert.Equal(0f, record.LastCheckinRatio);
        Assert.Equal(1f, _w.Player.Animator!.Speed);
        _w.Run(3f);
        Assert.Equal(fruit, _w.Units("Apple"));
        Assert.DoesNotContain(_w.Game.Scope.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AStillFingerShakesNothingAndTheSwipeHintShowsAtOnce()
    {
        _w.Start();
        var tree = _w.Tree;
        int fruit = tree.CurrentFruitNumber;
        var game = StartGame();
        // The finger is down for three seconds but covers no distance, so the shake speed stays 0
        // and the horizontal hint is showing.
        Drag(3f, 0f);
        Assert.Equal(fruit, tree.CurrentFruitNumber);
        Assert.False(tree.IsShaking);
        Assert.Equal(0f, game.AnimSpeed);
        Assert.Equal(TutoManager.TutoState.Horizontal, TutoManager.Instance!.CurrentTutoState);
        Assert.True(game.IsAlive);
    }

    [Fact]
    public void FramesWithoutGameTimeWhileDraggingCountNoMoveAndTheTreeStillEmpties()
    {
        _w.Start();
        var tree = _w.Tree;
        var game = StartGame();
        // Frames still tick and the finger still moves, but no game time passes; a speed taken as
        // distance over time would divide by zero and spoil the fruit countdown.
        Time.TimeScale = 0f;
        Drag(1f, 800f);
        Assert.True(float.IsFinite(tree.NextFruitCountdown));
        Assert.Equal(TreeModel.Slots, tree.CurrentFruitNumber);
        // Time has to run again before the second drag; Dispose resets it as well if a check above
        // fails.
        Time.TimeScale = 1f;
        Drag(30f, 800f, () => !game.IsAlive);
        Assert.False(game.IsAlive);
        Assert.Equal(0, tree.CurrentFruitNumber);
        Assert.Single(Events, e => e == "MiniGame:Completed:Tree");
    }
}
