/*
 * Writes a save, starts the game with a config panel that edits the save in memory, and checks
 * that the loaded world shows those edits.
 */
namespace Furrowfield.Tests;

/// <summary>The game controller's initialisation goes on with the save record the start-up prepared.</summary>
[Collection("Game")]
public class StartupWorldTests : IDisposable
{
    private sealed class PanelThatHidesPets : ConfigManager
    {
        public override string DecidePanel(string previousPanel) => previousPanel;

        public override void ApplyPanel(string panel)
        {
            var save = GameManager<FarmSave>.GameSave!;
            save.SeePets = false;
            save.GetWorldSave(0, true)!.Balance = new HugeNumber(321);
        }
    }

    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void WhatThePanelChangedIsKeptByTheWorldLoad()
    {
        // The panel has to be in the scope before Start, because it is applied during the
        // start-up.
        _game.Scope.Add<PanelThatHidesPets>();
        // Creates the record of world 0 beforehand, so the start finds a save to load.
        _game.WriteSave(save => save.GetWorldSave(0, true));
        _game.Start();
        Assert.False(_game.Save.SeePets);
        Assert.Equal(new HugeNumber(321), _game.Game.CurrencyAmount);
    }
}
