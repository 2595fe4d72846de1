/*
 * Plays the cow milking game through pointer drags and checks what it leaves behind in the farm.
 * StartGame hides the cow behind the game and waits for the bucket; Squeeze is one full downward
 * drag and gives one squirt. Three squirts finish an udder and four udders finish the game, with a
 * bucket change in between during which input does not count, so a test has to call WaitForInput
 * before it squeezes again. The end shows in the tracked events, the cow's state, the milk in the
 * inventory and the pets' saved choice.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CowMilkingTests : IDisposable
{
    private readonly AnimalWorld _w = new();
    private InputState Input => InputState.For(_w.Scene);
    /// <summary>
    /// Pixels per inch. Drags are given in inches, so a squeeze has the same physical length on any
    /// screen density.
    /// </summary>
    private static float Inch => Screen.Dpi;

    public void Dispose() => _w.Dispose();

    private AnimalController Cow => _w.AnimalAt(1);

    private MiniGameCow StartGame()
    {
        _w.Start();
        Cow.StartMiniGame();
        var game = (MiniGameCow)Cow.MiniGameInstance!;
        WaitForInput(game);
        return game;
    }

    private void WaitForInput(MiniGameCow game)
    {
        // Waits at most 600 frames, ten seconds. A game that ends meanwhile also leaves the loop,
        // so callers check IsAlive before they squeeze.
        for (int i = 0; i < 600 && game.IsAlive && game.ChangingMilkBucket; i++) _w.Tick();
        Assert.False(game.ChangingMilkBucket);
    }

    /// <summary>
    /// Evaluated anew at each use, so it shows the events tracked up to that moment.
    /// </summary>
    private IEnumerable<string> Events => TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith("MiniGame"));

    /// <summary>The finger pressed at <paramref name="from"/>, moved by <paramref name="inches"/> (down is positive) in ten frames.</summary>
    private Vector2 Drag(Vector2 from, float inches, bool release = true)
    {
        // The press gets a frame of its own, so the movement that follows is measured from a
        // finger already down.
        Input.PressButton(0, from);
        _w.Tick();
        var p = from;
        for (int i = 0; i < 10; i++)
        {
            // Screen y grows upward, so moving down subtracts. A drag of 1.2 inches goes 0.12 inch
            // per frame.
            p.Y -= inches * Inch / 10f;
            Input.MovePointer(p);
            _w.Tick();
        }
        if (release)
        {
            Input.ReleaseButton(0, p);
            _w.Tick();
        }
        return p;
    }

    /// <summary>
    /// One inch is a full squeeze, so 1.2 inches surely reaches it. The release at the end sets the
    /// ratio back to 0 and arms the next squirt.
    /// </summary>
    private void Squeeze() => Drag(new Vector2(270f, 1200f), 1.2f);

    private void MilkToTheEnd(MiniGameCow game)
    {
        // Twelve squirts are enough; the bound of 40 keeps a stuck game from looping on. IsAlive
        // is asked again after the wait because the game can end during it.
        for (int i = 0; i < 40 && game.IsAlive; i++)
        {
            WaitForInput(game);
            if (game.IsAlive) Squeeze();
        }
    }

    [Fact]
    public void TwelveSquirtsWinTheCowCelebratesAndItsMilkDropsThroughTheFrame()
    {
        var game = StartGame();
        Assert.Equal(0f, game.Progress);
        Squeeze();
        Assert.Equal(1f / 12f, game.Progress, 5);
        Assert.True(_w.Controller.IsInMiniGame);
        Assert.False(Cow.GameObject.ActiveSelf);
        MilkToTheEnd(game);
        _w.Tick();
        Assert.False(game.IsAlive);
        Assert.Equal(12, game.ProgressCounter);
        Assert.Equal(new[] { "MiniGame:Start:Cow", "MiniGame:Completed:Cow" }, Events);
        Assert.True(Cow.GameObject.ActiveSelf);
        Assert.Equal(AnimalController.StateMachine.Celebrating, Cow.State);
        Assert.False(Cow.ReadyToCollect);
        _w.Run(1.5f);
        Assert.Equal(AnimalController.StateMachine.Celebrating, Cow.State);
        // The cow celebrates for more than 1.5 s and less than about 2.1 s after the game.
        _w.Run(0.6f);
        Assert.NotEqual(AnimalController.StateMachine.Celebrating, Cow.State);
        _w.Run(3f);
        Assert.Equal(3, _w.Units("Milk")); // one milk times the loot multiplier
        Assert.True(_w.Game.Save.SeePets);
        Assert.DoesNotContain(_w.Game.Scope.Log.OfLevel(LogLevel.Error), _ => true);
    }

    [Fact]
    public void AnUpwardDragLowersTheSqueezeAndASquirtNeedsReArming()
    {
        var game = StartGame();
        // The finger stays down, and its last position is needed to go on from there.
        var p = Drag(new Vector2(270f, 1200f), 0.5f, release: false);
        Assert.Equal(0.5f, game.Ratio, 2);
        // Five steps of 0.06 inch take 0.3 off the ratio: 0.5 - 0.3 = 0.2.
        for (int i = 0; i < 5; i++) { p.Y += 0.06f * Inch; Input.MovePointer(p); _w.Tick(); }
        Assert.Equal(0.2f, game.Ratio, 2);
        // down to a squirt, then up only to 0.3 and down again: no second squirt
        for (int i = 0; i < 10; i++) { p.Y -= 0.1f * Inch; Input.MovePointer(p); _w.Tick(); }
        Assert.Equal(1, game.SquishCounter);
        // The ratio stops at 1, so seven steps of 0.1 bring it to 0.3. That is above 0.25, and the
        // way back down gives no new squirt.
        for (int i = 0; i < 7; i++) { p.Y += 0.1f * Inch; Input.MovePointer(p); _w.Tick(); }
        for (int i = 0; i < 7; i++) { p.Y -= 0.1f * Inch; Input.MovePointer(p); _w.Tick(); }
        Assert.Equal(1, game.SquishCounter);
        // below 0.25 re-arms it
        for (int i = 0; i < 10; i++) { p.Y += 0.1f * Inch; Input.MovePointer(p); _w.Tick(); }
        for (int i = 0; i < 10; i++) { p.Y -= 0.1f * Inch; Input.MovePointer(p); _w.Tick(); }
        Assert.Equal(2, game.SquishCounter);
        Input.ReleaseButton(0, p);
        _w.Tick();
        Assert.Equal(0f, game.Ratio);
        Assert.False(game.HasSquirted);
    }

    [Fact]
    public void InputDuringABucketChangeIsIgnoredAndBucketsAlternateSlidingOutByUdder()
    {
        var game = StartGame();
        var buckets = game.MilkBuckets;
        Assert.True(buckets[0].ActiveSelf);
        Assert.False(buckets[1].ActiveSelf);
        for (int udder = 1; udder < 4; udder++)
        {
            for (int i = 0; i < 3; i++) Squeeze();
            // The next udder takes over shortly after the third squirt, not in the same frame.
            _w.Run(0.15f);
            Assert.Equal(udder, game.CurrentUdder);
            Assert.True(game.ChangingMilkBucket);
            // a whole drag in the change counts for nothing
            Drag(new Vector2(270f, 1200f), 1.2f);
            Assert.Equal(0, game.SquishCounter);
            Assert.Equal(0f, game.Ratio);
            WaitForInput(game);
            var fresh = buckets[udder % 2];
            // The two buckets take turns: for udder 1 the fresh one is index 1 and the old one 0,
            // for udder 2 the other way round.
            var old = buckets[1 - udder % 2];
            Assert.True(fresh.ActiveSelf);
            Assert.False(old.ActiveSelf);
            // The old bucket leaves to +2 when udder 1 takes over and to -2 for udders 2 and 3.
            float outX = udder % 4 is 0 or 1 ? 2f : -2f;
            Assert.Equal(outX, old.Transform.LocalPosition.X, 3);
            var u = game.Udders[udder].Transform.LocalPosition;
            Assert.Equal(u.X, fresh.Transform.LocalPosition.X, 4);
            Assert.Equal(0.032f, fresh.Transform.LocalPosition.Y, 4);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCloseButtonEndsTheGameClosedWithNothingGivenAndThePetsChoiceKept(bool inTheLastNextUdderWindow)
    {
        var game = StartGame();
        if (inTheLastNextUdderWindow)
        {
            for (int u = 0; u < 4; u++)
            {
                // Leaves out the last squeeze of the last udder, so 3 + 3 + 3 + 2 = 11 squirts are
                // done when the loop ends.
                for (int i = 0; i < 3 && !(u == 3 && i == 2); i++) Squeeze();
                if (u < 3) { _w.Run(0.15f); WaitForInput(game); }
            }
            Squeeze();
            Assert.Equal(12, game.ProgressCounter);
            // The twelfth squirt does not end the game at once. The close click below falls into
            // that gap and must win, so the game counts as closed and gives no milk.
            Assert.True(game.IsAlive);
        }
        else Squeeze();
        Assert.True(Hud.Click(_w.Game.Ui.CloseMiniGameButton!.GetComponent<Image>()!));
        _w.Run(3f);
        Assert.False(game.IsAlive);
        Assert.Equal(new[] { "MiniGame:Start:Cow", "MiniGame:Closed:Cow" }, Events);
        Assert.True(Cow.GameObject.ActiveSelf);
        Assert.NotEqual(AnimalController.StateMachine.Celebrating, Cow.State);
        Assert.Equal(0, _w.Units("Milk"));
        Assert.True(Cow.ReadyToCollect);
        // The game hid the pets for its duration; closing has to undo that hide, or the pets would
        // stay away.
        Assert.False(_w.Controller.PetsHiddenForRun);
        Assert.True(_w.Player.Root.GameObject.ActiveSelf);
        _w.Controller.SaveGame();
        Assert.True(JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.SeePets);
    }

    [Theory]
    [InlineData(10f, 2f)]
    [InlineData(5f, 1f)]
    public void ABounceDiesDownAtFiveDegreesASecond(float intensity, float seconds)
    {
        var game = StartGame();
        var udder = game.Udders[2];
        udder.Bounce(intensity);
        // At 5 degrees a second a bounce of 10 lasts 2 s and one of 5 lasts 1 s. It is checked 0.1
        // s before that and 0.05 s after.
        _w.Run(seconds - 0.1f);
        Assert.True(udder.IsSwinging);
        _w.Run(0.15f);
        Assert.False(udder.IsSwinging);
    }

    [Fact]
    public void TheCowTemplateHasOneToFourUdders()
    {
        var game = TemplateLibrary.Default.Instantiate("MiniGameCow", null, Vector3.Zero).GetComponent<MiniGameCow>()!;
        // Null means the udders are in order; otherwise the method returns a message. The game
        // need not be started for this check.
        Assert.Null(game.CheckUdders());
        Assert.Equal("Cow", game.TrackingID);
        game.Udders = Array.Empty<Udder>();
        Assert.Contains("one to 4 udders", game.CheckUdders());
    }
}
