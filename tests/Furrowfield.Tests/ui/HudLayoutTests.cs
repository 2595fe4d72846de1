/*
 * Checks how the HUD adapts to the screen's shape: tablet or phone, which side the canvas scaler
 * matches, the shift of header and column on tall phones, and the camera's field of view. Screen
 * size is global, so tests that change it save the old size and restore it in a finally block. The
 * shared xUnit collection keeps these classes from running in parallel and seeing each other's
 * size.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class HudLayoutTests
{
    // screen pixels; tablet, the scaler's match, and the header and column offset
    [Theory]
    [InlineData(1080, 1920, false, 0f, 0f)]
    [InlineData(1536, 2048, true, 1f, 0f)]
    [InlineData(1000, 1610, true, 1f, 0f)]
    [InlineData(1080, 2340, false, 0f, -50f)]
    [InlineData(1080, 2208, false, 0f, -50f)]
    [InlineData(1080, 2207, false, 0f, 0f)]
    public void TheAspectCheckPlacesTheHeaderAndTheColumn(int width, int height, bool tablet, float match, float offset)
    {
        var (w, h) = (Screen.Width, Screen.Height);
        try
        {
            // The size is set before the world is built, because the aspect check has already run
            // by the time the constructor returns; Start is not called here.
            Screen.SetSize(width, height);
            using var game = new GameWorld(new[] { StripWorld.Build(1) });
            var ui = game.Ui;
            Assert.Equal(tablet, ui.IsTablet);
            Assert.Equal(match, ui.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
            // The shift begins between heights 2207 and 2208 at width 1080, a ratio of about
            // 2.044; the two cases pin both sides of it.
            Assert.Equal(new Vector2(0f, offset), ui.Header!.AnchoredPosition);
            Assert.Equal(new Vector3(0f, offset, 0f), ui.InventoryRoot!.AnchoredPosition3D);
        }
        finally { Screen.SetSize(w, h); }
    }

    [Fact]
    public void AWindowResizedWhilePlayingRunsTheAspectCheckAndTheFieldOfViewAgainInThatFrame()
    {
        var (w, h) = (Screen.Width, Screen.Height);
        try
        {
            Screen.SetSize(540, 960);
            using var game = new GameWorld(new[] { StripWorld.Build(1) });
            var camera = new GameObject("Camera").AddComponent<Camera>();
            game.Game.GameCamera = camera;
            game.Start();
            var scaler = game.Ui.GetComponent<CanvasScaler>()!;
            Assert.Equal((false, 0f), (game.Ui.IsTablet, scaler.MatchWidthOrHeight));

            // landscape: the height is matched and the view keeps its widest-screen angle
            Screen.SetSize(1280, 720);
            // A single tick must be enough for the new size to take effect.
            game.Scene.Tick(GameWorld.Frame);
            Assert.Equal((true, 1f), (game.Ui.IsTablet, scaler.MatchWidthOrHeight));
            Assert.Equal(60f, camera.FieldOfView, 3);
            // With height matched, the canvas scale is 720 / 1920, so the counter's 130 units come
            // out as 48.75 pixels.
            Assert.Equal(720f / 1920f * 130f, game.Ui.CoinRoot!.ScreenRect.Height, 1);

            // a tall phone again: the width is matched and the view widens
            Screen.SetSize(1080, 2340);
            game.Scene.Tick(GameWorld.Frame);
            Assert.Equal((false, 0f), (game.Ui.IsTablet, scaler.MatchWidthOrHeight));
            // 73.125 is 60 times 1.21875, the factor by which 2340 / 1080 exceeds 1920 / 1080.
            Assert.Equal(73.125f, camera.FieldOfView, 3);
            Assert.Equal(new Vector2(0f, -50f), game.Ui.Header!.AnchoredPosition);
        }
        finally { Screen.SetSize(w, h); }
    }

    [Fact]
    public void CountersSitAtTheTopAndTheButtonBarAtTheBottomOfAPortraitScreen()
    {
        using var game = new GameWorld(new[] { StripWorld.Build(1) });
        game.Start();
        var ui = game.Ui;
        // Brings the layout up to date before any screen rectangle is read.
        UiEvents.Current.RefreshLayout();
        float w = Screen.Width, h = Screen.Height;
        var coin = ui.CoinRoot!.ScreenCenter;
        var parcel = ui.ParcelRoot!.ScreenCenter;
        var bar = ui.ButtonRoot!.GetComponent<RectTransform>()!.ScreenRect;
        var column = ui.InventoryContent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

        // Screen Y grows upwards, so the top of the screen is near h and the button bar's YMin is
        // near zero.
        Assert.True(coin.X < w * 0.3f && coin.Y > h * 0.9f, $"coin at {coin}");
        Assert.True(parcel.X > w * 0.7f && parcel.Y > h * 0.9f, $"parcel at {parcel}");
        Assert.True(bar.YMin >= 0f && bar.YMax < h * 0.2f, $"button bar {bar}");
        Assert.True(column.XMin >= 0f && column.XMax < w * 0.3f && column.YMax < coin.Y, $"column {column}");
    }
}
