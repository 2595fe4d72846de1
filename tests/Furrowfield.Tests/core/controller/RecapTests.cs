using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The welcome-back summary after a long absence, over an orchard of one apple tree.</summary>
[Collection("Game")]
public class RecapTests : IDisposable
{
    private readonly OrchardWorld _w = new(new[] { OrchardWorld.Build(new[] { "B* W* C* T*", "m* Y* g* g*", "g* g* g* g*" }) });

    public void Dispose() => _w.Dispose();

    private GameController Game => _w.Controller;
    private PopUpRecap Recap => _w.Game.Ui.PopUpRecap!;

    /// <summary>The tree refills over 8000 s, a fruit of its eight every 1000 s; the absence starts at the emptying.</summary>
    private void EmptyTheTreeAndWait(double seconds)
    {
        _w.Start(save => save.TutoFinished = true);
        _w.Run(3f);
        _w.Game.World.CurrentWorld!.GetCropDataValue(_w.Game.Crop("Apple"), false)!.DropGenericTime = 8000f;
        _w.TreeAt(1, 1).DropAllFruits();
        Game.SaveGame();
        _w.Clock.Advance(seconds);
        _w.Run(0.2f);
    }

    [Theory]
    [InlineData(2100, false, false)]  // two fruits of eight: a quarter
    [InlineData(3100, false, true)]   // three of eight
    [InlineData(3100, true, false)]   // three of eight, but saved a moment ago
    public void TheSummaryOpensAfterTheAbsenceWithMoreThanAQuarterToCollect(double seconds, bool savedJustNow, bool opens)
    {
        EmptyTheTreeAndWait(seconds);
        if (savedJustNow) Game.SaveGame();
        Game.TryShowRecapPopUp();
        _w.Run(0.3f);
        Assert.Equal(opens, Recap.IsOpened);
    }

    [Fact]
    public void TheSummaryWaitsForNormalPlayAndTwoResumesOpenItOnce()
    {
        EmptyTheTreeAndWait(3100);
        _w.Game.Player.FreezePlayer(false);
        Game.TestOnPause(false);
        Game.TestOnPause(false);
        _w.Run(1f);
        Assert.False(Recap.IsOpened);
        Assert.True(Game.IsRecapPending);

        _w.Game.Player.UnFreeze();
        _w.Run(0.3f);
        Assert.True(Recap.IsOpened);
        Assert.False(Game.IsRecapPending);
        Recap.Close();
        _w.Run(1f);
        Assert.False(Recap.IsOpened);
    }
}
