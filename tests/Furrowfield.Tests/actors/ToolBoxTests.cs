/*
 * Checks which buttons the ToolBox shows for a thing in reach, when a gold tool is offered or
 * free, and what the seaplane does before and after its bridge is done. Start builds a game, gives
 * it a box with a button root and two prefabs, plays past the intro and hides the box once, since
 * a box never hidden ignores requests. The tests then call the box directly and read its button
 * list, the player's position or the save. Tests on the seaplane swap the default world for a
 * larger one through Restart.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class ToolBoxTests : IDisposable
{
    /// <summary>
    /// The first string is the highest row, so the point (21, 27) used below falls in column 3 of
    /// row 4, the "^*" cell.
    /// </summary>
    private static readonly string[] FinalGrid = { ".. .. .. ^* ..", ".. .. .. =1 ..", "W* C* T* g* m*", "B* g* g* g* g*", "g* W* m* g* f*" };

    private GameWorld _game;
    private ToolBox _box = null!;

    public ToolBoxTests() => _game = Start(new[] { TestLayouts.Build(new[] { "B* W* C*", "m* T* g*" }) });

    public void Dispose() => _game.Dispose();

    private GameWorld Start(World[] worlds)
    {
        var game = new GameWorld(worlds);
        var box = new GameObject("ToolBox");
        _box = box.AddComponent<ToolBox>();
        // The root and the prefabs must be set before the game runs, because the box makes its two
        // buttons from them.
        _box.InteractionButtonsRoot = new GameObject("Buttons", game.Scene, box.Transform).Transform;
        _box.InteractionButtonPrefab = new GameObject("Action", (Scene?)null).AddComponent<InteractionButton>();
        _box.InteractionButtonRVPrefab = new GameObject("Offer", (Scene?)null).AddComponent<InteractionButtonRV>();
        game.Ui.ToolBox = _box;
        game.Start();
        game.Run(3f); // the game start's intro hides the box for a moment
        _box.HideTools(); // the interface's start
        return game;
    }

    /// <summary>
    /// The old game is disposed before the new one is built, and _box is replaced too, so a
    /// reference to the earlier box must not be kept across this call.
    /// </summary>
    private void Restart(World[] worlds)
    {
        _game.Dispose();
        _game = Start(worlds);
    }

    private T Thing<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    private InteractionButtonBase[] Shown => _box.InteractionButtons.ToArray();

    [Fact]
    public void BothButtonsAreMadeUnderTheRootAndHidden()
    {
        Assert.NotNull(_box.ActionButton);
        Assert.NotNull(_box.OfferButton);
        Assert.Same(_box.InteractionButtonsRoot, _box.ActionButton!.Transform.Parent);
        Assert.False(_box.ActionButton.GameObject.ActiveSelf);
        Assert.False(_box.OfferButton!.GameObject.ActiveSelf);
        Assert.False(_box.IsDisplayed);
    }

    [Fact]
    public void ABoxNotYetHiddenByTheInterfaceIgnoresRequests()
    {
        var box = new GameObject("Second").AddComponent<ToolBox>();
        // This box has never had HideTools called. It counts as displayed from the beginning, and
        // so turns the request away.
        box.ShowTools(Thing<FieldCell>(), 0);
        Assert.Empty(box.InteractionButtons);
        Assert.True(box.IsDisplayed);
    }

    [Fact]
    public void AFieldCellShowsTheToolButtonOnceUntilTheBoxIsHidden()
    {
        var cell = Thing<FieldCell>();
        _box.ShowTools(cell, (int)Field.State.Water);
        _box.ShowTools(cell, (int)Field.State.Water);
        // The box keeps to its first request: neither the repeated cell nor another thing adds a
        // button until HideTools clears it.
        _box.ShowTools(Thing<FishingSpot>(), -1);
        Assert.Equal(new InteractionButtonBase[] { _box.ActionButton! }, Shown);
        Assert.True(_box.ActionButton!.GameObject.ActiveSelf);
        Assert.True(_box.IsDisplayed);
        _box.HideTools();
        Assert.Empty(Shown);
        Assert.False(_box.ActionButton.GameObject.ActiveSelf);
        _box.ShowTools(Thing<FishingSpot>(), -1);
        Assert.Equal(new InteractionButtonBase[] { _box.ActionButton }, Shown);
    }

    [Fact]
    public void NoObjectShowsNothing()
    {
        _box.ShowTools(null, 0);
        Assert.Empty(Shown);
        Assert.False(_box.IsDisplayed);
    }

    [Theory]
    [InlineData(60, true)]    // the tree cooldown of 60 s has passed
    [InlineData(30, false)]
    public void ATreeThatCannotBeShakenShowsNoActionButMayShowItsOffer(int goldedSecondsAgo, bool offered)
    {
        // Set back from the current time, so 60 s is the shortest wait that must bring the offer
        // and 30 s falls short of it.
        _game.Game.LastTreeGolded = Clock.Now.AddSeconds(-goldedSecondsAgo);
        _box.ShowTools(Thing<Tree>(), -1);
        // An offer alone does not make the box count as displayed; only the action button does.
        Assert.False(_box.IsDisplayed);
        Assert.Equal(offered ? new InteractionButtonBase[] { _box.OfferButton! } : Array.Empty<InteractionButtonBase>(), Shown);
        _box.HideTools();
        Assert.Empty(Shown);
    }

    [Fact]
    public void NoOfferWhileGoldInteractionsAreOff()
    {
        _game.Game.UseGoldInteractions = false;
        Assert.False(_box.TryShowRVTool(-1, Thing<Tree>()));
        Assert.False(_box.TryShowRVTool(0, Thing<FieldCell>()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACharactersOfferIsRememberedUntilTheBoxHides(bool fromCharacter)
    {
        _box.TryShowRVInteractionButton(null, () => { }, "PNJ_Cowboy", fromCharacter);
        Assert.Equal(fromCharacter, _box.WasContainingPNJ);
        Assert.Equal(new InteractionButtonBase[] { _box.OfferButton! }, Shown);
        // With an offer already up, neither a field cell nor a second offer may add to the list.
        _box.ShowTools(Thing<FieldCell>(), 0);
        _box.TryShowRVInteractionButton(null, () => { }, "Other", false);
        Assert.Single(Shown);
        _box.HideTools();
        Assert.False(_box.WasContainingPNJ);
    }

    [Fact]
    public void TheSeaplaneBeforeTheBridgeIsDoneSendsThePlayerBackToTheStart()
    {
        Restart(new[] { TestLayouts.Build(FinalGrid, "A:0,F:3", final: "F") });
        var plane = _game.World.CurrentWorld!.GetComponentInChildren<Hydravion>()!;
        // Moved away from the start first, so that the position checked below proves the player
        // was sent back.
        _game.Player.Transform.Position = new Vector3(21f, 0f, 27f);
        _box.TryShowHydravion(plane);
        Assert.Empty(Shown);
        Assert.Equal(_game.World.CurrentWorld.PlayerStartPos, _game.Player.Transform.Position);
        Assert.Empty(_game.Save.LandsCompleted);
    }

    [Fact]
    public void TheFirstVisitOfTheSeaplaneCompletesTheWorldOnce()
    {
        Restart(new[] { TestLayouts.Build(FinalGrid, "A:0,F:3", final: "F") });
        foreach (var parcel in _game.World.Parcels.Where(p => p.IsBridge)) parcel.Unlock(true);
        // The parcels were unlocked directly, so the end section is refreshed before the box asks
        // whether the bridge is done.
        _game.World.CurrentWorld!.SectionFinal!.RefreshEndSection();
        var plane = _game.World.CurrentWorld.GetComponentInChildren<Hydravion>()!;
        _box.TryShowHydravion(plane);
        _box.HideTools();
        _box.TryShowHydravion(plane);
        Assert.Equal(new[] { 0 }, _game.Save.LandsCompleted);
        Assert.Single(TessikNubble.TrackedEvents, e => e.Name == "World:Unlock:0");
        Assert.Equal(new InteractionButtonBase[] { _box.ActionButton! }, Shown);
        // Read back from the file, which shows that the completion was written and not only kept
        // in memory.
        Assert.Equal(new[] { 0 }, JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.LandsCompleted);
    }

    [Theory]
    [InlineData("Fishing", 0, false)]
    [InlineData("PNJ_Cowboy", 0, true)]
    [InlineData("PNJ_Cowboy", 1, false)]
    [InlineData("Tree", 0, false)]
    [InlineData("PNJ_Tree", 0, true)]
    [InlineData("Field", 1, false)]
    public void FreeGoldToolsFollowThePlacementsTriggers(string placement, int triggers, bool free)
    {
        // The count is written straight into the save. The cowboy's tool is free at 0 triggers and
        // no longer at 1, while Fishing and Tree are not free even at 0.
        _game.Save.GIPlacementTriggered[placement] = triggers;
        Assert.Equal(free, _box.IsRvToolFree(placement));
    }

    [Fact]
    public void EveryFieldAskRaisesTheEncounterCount()
    {
        // Asking is not free of side effects: each question about "Field" adds one to the saved
        // count, even when the answer is no, so two questions add 2.
        int before = _game.Save.GIFieldEncounter;
        Assert.False(_box.IsRvToolFree("Field"));
        Assert.False(_box.IsRvToolFree("Field"));
        Assert.Equal(before + 2, _game.Save.GIFieldEncounter);
        _game.Save.GIPlacementTriggered["Field2"] = 0;
        Assert.True(_box.IsRvToolFree("Field2"));
    }
}
