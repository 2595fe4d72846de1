/*
 * Sets the screen to three sizes in turn, builds a game under each, throws one coin sprite from
 * the free chest and compares where it stops with the centre of the coin counter. The layout is
 * refreshed before the throw and again before measuring, as both depend on current positions.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The chest's coins land on the coin counter whatever the window's shape.</summary>
[Collection("Game")]
public class ChestFlightShapeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    public void TheChestsCoinsEndOnTheCoinCounter(int width, int height)
    {
        // The screen size is static, so it is put back in the finally block for the tests that
        // follow.
        var (w, h) = (Screen.Width, Screen.Height);
        try
        {
            Screen.SetSize(width, height);
            using var game = new GameWorld(new[] { StripWorld.Build(1) });
            game.Start();
            game.Scene.Tick(GameWorld.Frame);
            UiEvents.Current.RefreshLayout();
            var chest = game.Ui.ButtonRoot!.GetComponentInChildren<FreeChestButton>()!;
            chest.FlyUISprite(null, 1f, 1f, 0f);
            var fly = chest.GetComponentsInChildren<FlySprite>(true).Single();
            game.Run(0.996f);
            UiEvents.Current.RefreshLayout();
            var landing = RectTransform.Of(fly.GameObject).ScreenCenter;
            var counter = game.Ui.CoinRoot!.ScreenCenter;
            // The tolerance grows with the window: 3% of the height is 28.8 at 960 and 21.6 at
            // 720.
            Assert.True(Vector2.Distance(landing, counter) < height * 0.03f, $"the coin lands at {landing}, the counter is at {counter}");
        }
        finally { Screen.SetSize(w, h); }
    }
}
