/*
 * Follows the floating gain texts from the pool to the screen and back. SpawnPoppingText takes a
 * text from the game's pool and places it where the camera sees the given world point; it then
 * pops, rises and fades on the game clock and returns to the pool by itself. The tests drive this
 * with Run, which advances the frames, and read the text through Newest. The constructor must set
 * the camera before Start, and all tests share the world point (9, 0, 6) that it looks at.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class PoppingTextTests : IDisposable
{
    // wheat on two parcels (level 2), corn on one (level 1)
    private readonly GameWorld _game = new(new[] { TestLayouts.Build(new[] { "B* W* W*", "m* C* T*" }) });

    public PoppingTextTests()
    {
        _game.Scope.Add<LocalizationManager>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(9f, 14f, -8f);
        camera.Transform.LookAt(new Vector3(9f, 0f, 6f));
        _game.Game.GameCamera = camera;
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    private Pool<PoppingTextGain> Pool => _game.Game.GainPool!;


    /// <summary>
    /// Takes the last active child that carries the component, so texts waiting in the pool are
    /// skipped; it throws when none is active. The tests call it with one text showing, so the
    /// order among several does not matter.
    /// </summary>
    private PoppingTextGain Newest() =>
        _game.Ui.SpritesRoot!.Children.Select(c => c.GameObject.GetComponent<PoppingTextGain>()).Last(t => t != null && t.GameObject.ActiveSelf)!;

    [Fact]
    public void TenTextsWaitInThePoolUnderTheSpritesRoot()
    {
        Assert.Equal(10, Pool.ObjectCount);
        Assert.Equal(10, Pool.Stack.Count);
        Assert.All(Pool.Stack, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.All(Pool.Stack, t => Assert.Same(_game.Ui.SpritesRoot, t.Transform.Parent));
    }

    [Fact]
    public void AGainTextPopsRisesFadesAndIsBackInThePoolAfterOnePointOneSeconds()
    {
        var world = new Vector3(9f, 0f, 6f);
        _game.Ui.SpawnPoppingText("+12", world);
        var text = Newest();
        var rect = text.GetComponent<RectTransform>()!;
        var start = rect.AnchoredPosition;
        Assert.Equal(new Vector2(text.Transform.Position.X, text.Transform.Position.Y),
            new Vector2(_game.Game.GameCamera!.WorldToScreenPoint(world).X, _game.Game.GameCamera.WorldToScreenPoint(world).Y));
        Assert.Equal(("+12", Color.Black, 60f), (text.TextAmount!.Value, text.TextAmount.Color, text.TextAmount.FontSize));
        Assert.Same(text.CoinPicto, text.Icon!.Sprite);
        Assert.True(text.Icon.GameObject.ActiveSelf);
        // The text starts invisible at 0.7 of its final size: 0.7 * 1.4 = 0.98.
        Assert.Equal((0f, 0.7f * 1.4f), (text.Group!.Alpha, text.Transform.LocalScale.X));
        Assert.Equal(9, Pool.Stack.Count);

        // The runs add up to 0.2, 0.42, 0.72, 0.93 and 1.13 seconds. The text is opaque by the
        // first, fully risen and grown by the second, still opaque at the third, half faded at the
        // fourth and back in the pool at the last.
        _game.Run(0.2f);
        Assert.Equal(1f, text.Group.Alpha);
        _game.Run(0.22f);
        Assert.Equal(start + new Vector2(0f, 170f), rect.AnchoredPosition);
        Assert.Equal(1.4f, text.Transform.LocalScale.X, 4);
        _game.Run(0.3f);
        Assert.Equal(1f, text.Group.Alpha);
        Assert.True(text.GameObject.ActiveSelf);
        _game.Run(0.21f);
        Assert.InRange(text.Group.Alpha, 0.1f, 0.9f);
        _game.Run(0.2f);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.Equal(10, Pool.Stack.Count);
    }

    [Fact]
    public void TwelveTextsAtOnceGrowThePoolToTwelveAndAllComeBack()
    {
        // No frame runs between the spawns, so none can return early: ten come from the pool and
        // two have to be created.
        for (int i = 0; i < 12; i++) _game.Ui.SpawnPoppingText("+" + i, new Vector3(9f, 0f, 6f));
        Assert.Equal(12, Pool.ObjectCount);
        Assert.Empty(Pool.Stack);
        _game.Run(1.2f);
        Assert.Equal(12, Pool.Stack.Count);

        _game.Ui.SpawnPoppingText("+again", new Vector3(9f, 0f, 6f));
        // The count stays at twelve because the thirteenth text reuses a returned one.
        Assert.Equal(12, Pool.ObjectCount);
    }

    /// <summary>
    /// The limit lies between ten characters, which keep size 60, and eleven, which drop to 40; an
    /// empty text counts as short.
    /// </summary>
    [Theory]
    [InlineData("1234567890", 60f)]
    [InlineData("12345678901", 40f)]
    [InlineData("", 60f)]
    public void LongTextsUseTheSmallerFont(string text, float size)
    {
        _game.Ui.SpawnPoppingText(text, new Vector3(9f, 0f, 6f));
        Assert.Equal(size, Newest().TextAmount!.FontSize);
    }

    [Fact]
    public void APetsCelebrationUsesItsColourAndScaleWithoutTheCoin()
    {
        _game.Ui.SpawnPoppingText("Yay", new Vector3(9f, 0f, 6f), Color.Gray, 0.7f, false);
        var text = Newest();
        Assert.Equal(Color.Gray, text.TextAmount!.Color);
        Assert.False(text.Icon!.GameObject.ActiveSelf);
        // Half a second is past the growing phase, so the scale has settled on the 0.7 that was
        // passed instead of the usual 1.4.
        _game.Run(0.5f);
        Assert.Equal(0.7f, text.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("Corn", "New!")]
    [InlineData("Wheat", "Level up!")]
    public void ACropsLevelTextSaysNewAtTheFirstLevel(string crop, string expected)
    {
        var data = _game.Crop(crop);
        _game.Ui.SpawnProduceLevelText(data, new Vector3(9f, 0f, 6f));
        var text = Newest();
        Assert.Equal(expected, text.TextAmount!.Value);
        Assert.True(text.Icon!.GameObject.ActiveSelf);
        // No frame has run yet, so the scale is still the starting one, 0.98.
        Assert.Equal(1.4f * 0.7f, text.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void TextsWaitWhileTheGameClockIsFrozen()
    {
        _game.Ui.SpawnPoppingText("+1", new Vector3(9f, 0f, 6f));
        var text = Newest();
        _game.Scene.Time.TimeScale = 0f;
        // Three seconds of frames would be more than a whole life of 1.1 seconds, yet at time
        // scale 0 the text stays at its first moment. The 1.2 seconds after the release then play
        // all of it.
        _game.Run(3f);
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal(0f, text.Group!.Alpha);
        _game.Scene.Time.TimeScale = 1f;
        _game.Run(1.2f);
        Assert.False(text.GameObject.ActiveSelf);
    }
}
