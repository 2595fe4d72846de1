/*
 * Checks the barn's worker popup from opening to closing: what each row offers, what a purchase
 * changes and how the tutorial limits it. Each test starts a small one-barn world, opens the popup
 * by letting the player interact with the barn, then buys through a row and reads back the barn's
 * save and the row's texts, colours and visibility. Rows 0 to 2 stand for the three workers and
 * row 3 for the barn itself. Saved levels count from zero, with -1 for a worker not yet hired.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that use the same static
/// game state do not overlap.
/// </summary>
[Collection("Game")]
public class PopupWorkerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in another layout. Dispose releases whichever world is
    /// held at the end.
    /// </summary>
    private GameWorld _game;

    public PopupWorkerTests() => _game = Make(new[] { "B* W* C*", "m* T* g*" });

    public void Dispose() => _game.Dispose();

    private static GameWorld Make(string[] grid)
    {
        var game = new GameWorld(new[] { TestLayouts.Build(grid) });
        // Localization is added before Start so that it is there when the world starts. The player
        // is unfrozen only afterwards.
        game.Scope.Add<LocalizationManager>();
        game.Start();
        game.Player.UnFreeze();
        return game;
    }

    /// <summary>
    /// Read through _game each time, as is Popup, so both follow a replaced world.
    /// </summary>
    private Barn Barn => _game.World.Sections[0].SectionBarn!;

    private PopupWorker Popup => _game.Ui.PopupWorker!;

    private BarnUpgradeLine Line(int i) => Popup.Lines[i];

    /// <summary>
    /// Uses the whole hierarchy, so a row under a hidden parent counts as hidden, and so does a
    /// missing component.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    private void Open()
    {
        Barn.Interact(_game.Player);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(Popup.IsOpened);
    }

    private void Buy(int row)
    {
        // Adds the row's full cost on top of the balance, so the purchase is affordable whatever
        // the player had.
        _game.Game.AddMoney(Line(row).Cost);
        Line(row).OnButtonClicked();
    }

    [Fact]
    public void ATapOnTheFirstRowHiresTheFarmhandWhoGoesToWork()
    {
        _game.Game.AddMoney(new HugeNumber(1000));
        Open();
        var balance = _game.Game.CurrencyAmount;
        // The price is asked for by current level: -1 gives the cost of hiring, and 0 gives the
        // cost of the first upgrade, which the row shows after the hire.
        var price = Barn.GetWorkerPriceAtLevel(0, -1);
        Assert.Equal(price, Line(0).Cost);
        Assert.Equal("Hire", Line(0).ButtonText!.Value);
        Assert.Equal("Farmhand 1", Line(0).Title!.Value);
        Assert.False(_game.Ui.InventoryRoot!.GameObject.ActiveSelf);
        Assert.False(_game.Ui.ButtonRoot!.ActiveSelf);

        _game.Scene.Tick(GameWorld.Frame);
        // Goes through the pointer at the button's centre, so hit testing is covered too, unlike
        // Buy, which calls the row directly.
        Hud.Tap(_game.Scene, Line(0).UpgradeButton!.GetComponent<RectTransform>()!.ScreenCenter);

        Assert.Equal(0, Barn.Save!.WorkersUpgradesIndexes[0]);
        Assert.Equal(balance - price, _game.Game.CurrencyAmount);
        Assert.True(_game.Save.UnlockedWorker);
        Assert.True(Barn.Workers[0].GameObject.ActiveSelf);
        Assert.Equal("Upgrade", Line(0).ButtonText!.Value);
        // The label is the saved index plus one, so index 0 reads "Lvl 1".
        Assert.Equal("Lvl 1", Line(0).LevelText!.Value);
        Assert.Equal(Barn.GetWorkerPriceAtLevel(0, 0), Line(0).Cost);
        // The hire itself must write the save, as nothing else in the test asks for one.
        Assert.True(File.Exists(_game.Scope.FileOf("save.json")));

        Popup.OnCloseButtonClicked();
        Assert.True(_game.Ui.InventoryRoot.GameObject.ActiveSelf);
        _game.Run(3f);
        Assert.NotEqual(WorkerController.StateMachine.Idle, Barn.Workers[0].State);
    }

    [Fact]
    public void RowsShowWhatCanBeBoughtAndWhatItGives()
    {
        Open();
        // nothing bought: three worker rows, the small panel, every hire greyed while the balance is short
        Assert.All(new[] { 0, 1, 2 }, i => Assert.True(Shown(Line(i))));
        Assert.False(Shown(Line(3)));
        Assert.Equal(PopupWorker.SmallSize, Popup.Panel!.SizeDelta);
        Assert.Equal("", Line(0).CropUpgradeText[0]!.Value);
        Assert.Equal("", Line(0).LevelText!.Value);
        Assert.Equal(Popup.GrayedButtonColor, Line(0).UpgradeButton!.ButtonImage!.Color);

        Buy(0);
        Assert.True(Shown(Line(3)));
        Assert.Equal(PopupWorker.LargeSize, Popup.Panel.SizeDelta);
        // Each level adds 2.5 points to a base of 100%, so index 19 gives 100 + 19 × 2.5 = 147.5%,
        // the value expected at the last level.
        Assert.Equal("Speed 100.0%<color=#279C4C>(+2.5%)</color>", Line(0).CropUpgradeText[0]!.Value);
        // The displayed gain is a whole number, but the steps are not a flat 148: that would give
        // 150 + 99 × 148 = 14802 at index 99, where 14851 is expected.
        Assert.Equal("150<color=#279C4C>(+148)</color>", Line(3).CropUpgradeText[0]!.Value);
        Assert.Equal("Lvl 1", Line(3).LevelText!.Value);

        // the balance grows: the next redraw gives the buttons their colour back
        _game.Game.AddMoney(new HugeNumber(1e9));
        Popup.RefreshLinesVisuals();
        // An affordable row has one of two colours: row 1 is not hired and takes the unlock
        // colour, row 0 is hired and takes the upgrade colour.
        Assert.Equal(Line(1).UnlockColor, Line(1).UpgradeButton!.ButtonImage!.Color);
        Assert.Equal(Line(0).UpgradeColor, Line(0).UpgradeButton!.ButtonImage!.Color);

        // the last level: maxed, no button, no gain
        Barn.Save!.WorkersUpgradesIndexes[0] = 18;
        Buy(0);
        Assert.Equal(19, Barn.Save.WorkersUpgradesIndexes[0]);
        Assert.True(Shown(Line(0).MaxedText));
        Assert.False(Shown(Line(0).UpgradeButton));
        Assert.Equal("Speed 147.5%", Line(0).CropUpgradeText[0]!.Value);
        Barn.Save.BarnUpgrade = 98;
        Buy(3);
        Assert.Equal(99, Barn.Save.BarnUpgrade);
        Assert.True(Shown(Line(3).MaxedText));
        Assert.False(Shown(Line(3).UpgradeButton));
        Assert.Equal("14851", Line(3).CropUpgradeText[0]!.Value);
    }

    [Fact]
    public void AFarmhandWhoseFieldCannotBeReachedIsNotOffered()
    {
        // The constructor's world is released before another is made. The new grid differs only in
        // the last cell of its first row, C1 for C*.
        _game.Dispose();
        _game = Make(new[] { "B* W* C1", "m* T* g*" });
        Open();
        Assert.Equal("Unlock a field this farmhand can reach first", Line(1).CropUpgradeText[0]!.Value);
        Assert.False(Shown(Line(1).UpgradeButton));
        Assert.Equal(Popup.PopupLockedBackgroundColor, Line(1).Background!.Color);
        Assert.Equal(Popup.PictoLockedColor, Line(1).UpgradeLineIcon!.Color);
        // Only the farmhand that cannot reach its field is locked, and the first row stays on
        // offer.
        Assert.True(Shown(Line(0).UpgradeButton));
        Assert.Equal(Popup.PopupBackgroundColor, Line(0).Background!.Color);
    }

    [Fact]
    public void DuringTheTutorialOnlyTheFirstHireIsOffered()
    {
        var tuto = _game.Scope.Add<TutoManager>();
        // A target parcel is what puts the popup in tutorial mode, and clearing it further down
        // ends that mode.
        tuto.TutoTargetParcel = _game.World.Parcels[0];
        Open();
        Assert.True(Shown(Line(0).UpgradeButton));
        Assert.False(Shown(Line(1).UpgradeButton));
        Assert.False(Shown(Line(2).UpgradeButton));
        Buy(0);
        Assert.Equal(0, Barn.Save!.WorkersUpgradesIndexes[0]);
        Assert.False(Shown(Line(0).UpgradeButton));
        Assert.True(Shown(Line(3)));
        Assert.False(Shown(Line(3).UpgradeButton));
        // In tutorial mode the barn row shows its maxed text in place of a button although it is
        // still at its first level.
        Assert.True(Shown(Line(3).MaxedText));

        tuto.TutoTargetParcel = null;
        // The rows are redrawn explicitly after the target is cleared, and then offer their normal
        // buttons again.
        Popup.RefreshLinesVisuals();
        Assert.True(Shown(Line(0).UpgradeButton));
        Assert.True(Shown(Line(1).UpgradeButton));
        Assert.True(Shown(Line(3).UpgradeButton));
    }

    [Fact]
    public void ARowRefusesToBuyWithoutTheCoins()
    {
        Open();
        var balance = _game.Game.CurrencyAmount;
        Line(0).OnButtonClicked();
        // The opening balance is below the hire price, so the click must leave both the level and
        // the coins untouched.
        Assert.Equal(-1, Barn.Save!.WorkersUpgradesIndexes[0]);
        Assert.Equal(balance, _game.Game.CurrencyAmount);
    }

    [Fact]
    public void ClosingPutsTheCameraBackAndTheBackKeyClosesLikeTheCross()
    {
        Open();
        Hud.PressBack(_game.Scene);
        Assert.False(Popup.IsOpened);
        // The back key sets the same flag as the cross and also lets go of the barn, so the popup
        // holds no reference once closed.
        Assert.True(Barn.PopupHasBeenClosedByCross);
        Assert.Null(Popup.Barn);
        Assert.True(_game.Ui.ButtonRoot!.ActiveSelf);
    }
}
