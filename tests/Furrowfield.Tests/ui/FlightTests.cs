/*
 * Follows the sprites that fly between world points and HUD counters or inventory cells, checking
 * start, path, timing, scale and landing point. The constructor builds a started world with a
 * fixed camera, since world points reach the screen through it. Each test launches a flight
 * through UIController, picks it up with Flying while it is still active, then advances the scene
 * and compares screen positions. Landed sprites go inactive and return to a pool, which the first
 * and last tests count.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class FlightTests : IDisposable
{
    private readonly GameWorld _game;
    private readonly Camera _camera;

    public FlightTests()
    {
        _game = new GameWorld(new[] { StripWorld.Build(1) });
        _camera = new GameObject("Camera").AddComponent<Camera>();
        // The camera is 14 above and 14 behind the point it looks at, so it looks down at 45
        // degrees. Most flights start or end at that same point, (9, 0, 6), which lies in the
        // middle of the view.
        _camera.Transform.Position = new Vector3(9f, 14f, -8f);
        _camera.Transform.LookAt(new Vector3(9f, 0f, 6f));
        _game.Game.GameCamera = _camera;
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    private UIController Ui => _game.Ui;

    private static Vector2 Screen2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Where a rectangle's pivot is on the screen: the point a flight lands on.</summary>
    private static Vector2 PivotOf(RectTransform rect) => Screen2(rect.Transform.Position);

    /// <summary>
    /// Takes the last active sprite in child order and throws when none is in flight. With several
    /// in the air that need not be the newest, so tests let one land before launching the next.
    /// </summary>
    private FlySprite Flying() =>
        Ui.SpritesRoot!.Children.Select(c => c.GameObject.GetComponent<FlySprite>()).Last(f => f != null && f.GameObject.ActiveSelf)!;

    [Fact]
    public void ThePoolHoldsThirtySpritesUnderTheSpritesRoot()
    {
        var pool = Ui.FlySpritePool!;
        Assert.Equal(30, pool.ObjectCount);
        Assert.Equal(30, pool.Stack.Count);
        Assert.All(pool.Stack, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.All(pool.Stack, s => Assert.Same(Ui.SpritesRoot, s.Transform.Parent));
    }

    [Fact]
    public void ACoinFliesFromItsWorldPointToTheCoinCounterAlongABentPath()
    {
        var world = new Vector3(9f, 0f, 6f);
        // Computed once, before launch; this stays valid because the camera does not move in this
        // test.
        var from = Screen2(_camera.WorldToScreenPoint(world));
        var to = PivotOf(Ui.CoinRoot!);

        Ui.FlyCoin(world, 0.8f, 0.6f, 0f);
        var fly = Flying();
        Assert.Same(Ui.CoinSprite, fly.Image!.Sprite);
        Assert.Equal(new Vector3(0.8f), fly.Transform.LocalScale);

        // the share of the way along each axis is the progress raised to one power per axis, 0.5 to 2
        var ratios = new List<(float F, float U, float V)>();
        float elapsed = 0f;
        // The one-second limit ends the loop if the sprite never lands, and the assertion after it
        // then fails.
        while (fly.GameObject.ActiveSelf && elapsed < 1f)
        {
            _game.Scene.Tick(GameWorld.Frame);
            elapsed += GameWorld.Frame;
            var p = fly.GetComponent<RectTransform>()!.ScreenCenter;
            // Sampling stops at 0.55 of the 0.6 seconds, so the landing itself stays out of the
            // curve check.
            if (elapsed < 0.55f)
                ratios.Add((elapsed / 0.6f, (p.X - from.X) / (to.X - from.X), (p.Y - from.Y) / (to.Y - from.Y)));
            Assert.True(fly.Image.Enabled || !fly.GameObject.ActiveSelf);
        }
        Assert.False(fly.GameObject.ActiveSelf);
        Assert.InRange(elapsed, 0.59f, 0.64f);
        Assert.True(Vector2.Distance(to, fly.GetComponent<RectTransform>()!.ScreenCenter) < 0.5f);

        // If the share is F raised to p, then log U divided by log F gives p: F 0.25 with U 0.5
        // gives 0.5, and U 0.0625 gives 2. The power found from this one sample must then fit the
        // others within 0.02. Different powers on the two axes bend the path.
        float px = MathF.Log(ratios[10].U) / MathF.Log(ratios[10].F);
        float py = MathF.Log(ratios[10].V) / MathF.Log(ratios[10].F);
        Assert.InRange(px, 0.5f, 2f);
        Assert.InRange(py, 0.5f, 2f);
        foreach (var (f, u, v) in ratios.Skip(2))
        {
            Assert.Equal(MathF.Pow(f, px), u, 0.02f);
            Assert.Equal(MathF.Pow(f, py), v, 0.02f);
        }
        Assert.Contains(Ui.FlySpritePool!.Stack, s => s == fly);
    }

    [Fact]
    public void ADelayedFlightStaysHiddenThenStartsWhereTheWorldPointIs()
    {
        var world = new Vector3(9f, 0f, 6f);
        Ui.FlyParcel(world, null, 0.8f, 0.6f, 0.3f);
        var fly = Flying();
        var rect = fly.GetComponent<RectTransform>()!;

        // The delay is 0.3 seconds, so the image is hidden at 0.28 and shown at 0.32.
        _game.Run(0.28f);
        Assert.False(fly.Image!.Enabled);
        _game.Run(0.04f);
        Assert.True(fly.Image.Enabled);
        var start = Screen2(_camera.WorldToScreenPoint(world));
        // About 0.02 of 0.6 seconds has been flown. Even the fastest power, 0.5, gives a share
        // near 0.18, so 0.3 leaves room for frame rounding.
        Assert.True(Vector2.Distance(start, rect.ScreenCenter) < 0.3f * Vector2.Distance(start, PivotOf(Ui.ParcelRoot!)));
        // Now at 0.82 seconds, short of the 0.9 that delay and flight take together; the next run
        // goes past it.
        _game.Run(0.5f);
        Assert.True(fly.GameObject.ActiveSelf);
        _game.Run(0.12f);
        Assert.False(fly.GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(PivotOf(Ui.ParcelRoot!), rect.ScreenCenter) < 0.5f);
    }

    [Fact]
    public void ACropFliesIntoItsCellOrIntoTheColumnWhenItHasNone()
    {
        var wheat = _game.Crop("Wheat");
        var world = new Vector3(9f, 0f, 6f);

        Ui.FlyCrop(wheat, world, 0.6f, 0f, true, false);
        var toColumn = Flying();
        _game.Run(0.7f);
        var column = Ui.InventoryContent!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(Vector2.Distance(PivotOf(column), toColumn.GetComponent<RectTransform>()!.ScreenCenter) < 0.5f);

        // Adding the crop creates its cell, so the same call now lands on the cell's picture and
        // not on the column's pivot.
        _game.Game.AddToInventory(wheat, 3, false);
        Ui.FlyCrop(wheat, world, 0.6f, 0f, true, false);
        var toCell = Flying();
        Assert.Same(GameSprites.IconOf(wheat), toCell.Image!.Sprite);
        _game.Run(0.7f);
        var picto = Ui.GetInventoryCell(wheat)!.Picto!.RectTransform;
        Assert.True(Vector2.Distance(PivotOf(picto), toCell.GetComponent<RectTransform>()!.ScreenCenter) < 0.5f);
    }

    [Fact]
    public void ASoldCropFliesBackToTheMerchantsPresentPlaceWhileTheCameraMoves()
    {
        var wheat = _game.Crop("Wheat");
        _game.Game.AddToInventory(wheat, 3, false);
        var merchant = new Vector3(3f, 0f, 3f);
        // The false flag reverses the flight: it leaves the cell and ends at the world point.
        Ui.FlyCrop(wheat, merchant, 0.6f, 0f, false, false);
        var fly = Flying();
        var cell = Ui.GetInventoryCell(wheat)!.Picto!.RectTransform;

        _game.Scene.Tick(GameWorld.Frame);
        var away = Screen2(_camera.WorldToScreenPoint(merchant));
        Assert.True(Vector2.Distance(PivotOf(cell), fly.GetComponent<RectTransform>()!.ScreenCenter) < 0.3f * Vector2.Distance(PivotOf(cell), away));
        for (int i = 0; i < 60 && fly.GameObject.ActiveSelf; i++)
        {
            // The camera shifts each frame, so the merchant's screen point moves during the
            // flight. The check for more than 50 pixels makes sure that a sprite sent to the old
            // point would miss the 0.5 pixel tolerance.
            _camera.Transform.Position += new Vector3(0.1f, 0f, 0f);
            _game.Scene.Tick(GameWorld.Frame);
        }

        Assert.False(fly.GameObject.ActiveSelf);
        var now = Screen2(_camera.WorldToScreenPoint(merchant));
        Assert.True(Vector2.Distance(away, now) > 50f);
        Assert.True(Vector2.Distance(now, fly.GetComponent<RectTransform>()!.ScreenCenter) < 0.5f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1.5f)]
    public void ABigDropShrinksToOneOnlyWhenAsked(bool tweenScale, float end)
    {
        var big = new CropData { cropName = "Giant", DropSpriteScale = 1.5f };
        Ui.FlyCrop(big, new Vector3(9f, 0f, 6f), 0.6f, 0f, true, tweenScale);
        var fly = Flying();
        Assert.Equal(1.5f, fly.Transform.LocalScale.X);
        _game.Run(0.3f);
        // One comparison covers both cases: half way through, the scale is below 1.45 when
        // shrinking was asked for and still 1.5 when it was not.
        Assert.Equal(tweenScale, fly.Transform.LocalScale.X < 1.45f);
        _game.Run(0.4f);
        Assert.Equal(new Vector3(end), fly.Transform.LocalScale);
    }

    [Fact]
    public void FlightsWaitWhileTheGameClockIsFrozen()
    {
        Ui.FlyCoin(new Vector3(9f, 0f, 6f), 0.8f, 0.6f, 0f);
        var fly = Flying();
        _game.Run(0.2f);
        var at = fly.GetComponent<RectTransform>()!.ScreenCenter;
        _game.Scene.Time.TimeScale = 0f;
        // Two seconds is over three times the flight, yet the sprite must not move. Flights use
        // game time, unlike the button ripple.
        _game.Run(2f);
        Assert.True(fly.GameObject.ActiveSelf);
        Assert.Equal(at, fly.GetComponent<RectTransform>()!.ScreenCenter);
        _game.Scene.Time.TimeScale = 1f;
        // With the 0.2 seconds flown before the freeze this makes 0.7, enough to finish 0.6.
        _game.Run(0.5f);
        Assert.False(fly.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePoolGrowsWhenEverySpriteIsInFlight()
    {
        // Three more than the 30 pooled sprites. The extra ones join the pool on landing, so it
        // ends with 33.
        for (int i = 0; i < 33; i++) Ui.FlyCoin(new Vector3(9f, 0f, 6f), 0.8f, 0.6f, 0f);
        Assert.Equal(33, Ui.FlySpritePool!.ObjectCount);
        _game.Run(0.7f);
        Assert.Equal(33, Ui.FlySpritePool.Stack.Count);
    }
}
