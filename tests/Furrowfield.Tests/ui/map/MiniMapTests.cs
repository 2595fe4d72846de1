/*
 * Runs the mini-map against a live game world, and checks it through the map's own state, the
 * tracked event names and the game screen's visibility. xUnit makes a new instance per test, so
 * the constructor builds and starts a fresh world with the map attached, and Dispose tears it
 * down. Tests then drive the map by direct calls, by dock trigger callbacks or by simulated
 * pointer input. Anything that takes time needs the scene ticked or run before it is asserted.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The mini-map over an island of two sections with a dock each: opening, travel buttons, boat travel, blinking, scrolling, world changes.</summary>
[Collection("Game")]
public class MiniMapTests : IDisposable
{
    /// <summary>
    /// Five rows of five two-character cells, with one dock expected in each of the two sections.
    /// SecondDock and the boat test use Single, so a second dock in either section would make them
    /// throw.
    /// </summary>
    private static readonly string[] Island =
    {
        ".. .. .. ^* ..",
        ".. .. .. =1 ..",
        "W* C* T* g* D1",
        "B* g* g* g* g*",
        "D* W* m* g* f*",
    };

    private readonly GameWorld _game;
    private readonly MiniMapController _map;

    public MiniMapTests()
    {
        // Two worlds from the same layout: most tests stay in the first, and the world change test
        // needs index 1 to move to.
        _game = new GameWorld(new[]
        {
            TestLayouts.Build(Island, "A:0,F:3", final: "F"),
            TestLayouts.Build(Island, "A:0,F:3", final: "F"),
        });
        // The map is attached before Start, and the half second of running lets start-up settle
        // before a test looks at cells or buttons.
        _map = MiniMapBuilder.Build(_game.Ui, new GameObject("MiniMapController").AddComponent<MiniMapController>());
        _game.Start();
        _game.Run(0.5f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searched anew on each access, so it follows the world's current parcels and throws unless
    /// exactly one dock lies in section 1.
    /// </summary>
    private Parcel SecondDock => _game.World.Parcels.Single(p => p.Dock != null && p.SectionIndex == 1);

    /// <summary>
    /// A plain ordinal prefix match in tracking order, so "Minimap" also picks up names such as
    /// "Minimap1:Open:Button".
    /// </summary>
    private IEnumerable<string> Events(string prefix) => TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// One flag per section, in section order, so index 1 belongs to the section of SecondDock.
    /// </summary>
    private bool[] TravelButtons => _map.Sections.Select(s => s.TravelButton!.ActiveSelf).ToArray();

    [Fact]
    public void OpeningTwiceCountsOnceAndTheRainBlocksOnlyTheOpening()
    {
        _game.Ui.GameScreen!.GetComponentInChildren<MapButton>()!.OnClick_OpenMap();
        // The map is already open from the button press, so this call must leave the single open
        // event below as the only one.
        _map.SetVisible(true, "Button");
        Assert.True(_map.IsActive);
        Assert.True(_map.HUD!.ActiveSelf);
        Assert.False(_game.Ui.GameScreen.ActiveSelf);
        Assert.Equal(new[] { "Minimap:Open:Button" }, Events("Minimap"));
        Assert.Equal(_game.World.Worlds.Length, _map.WorldButtons.Count);

        // The rain popup opens while the map is up: closing still works and brings the game screen
        // back, but the next opening is refused.
        var rain = _game.Ui.PopupRain!;
        rain.Open();
        _map.OnClick_Close();
        Assert.False(_map.IsActive);
        Assert.True(_game.Ui.GameScreen.ActiveSelf);
        _map.SetVisible(true, "Button");
        Assert.False(_map.IsActive);
    }

    [Fact]
    public void TravelButtonsNeedTwoUnlockedDocks()
    {
        _map.SetVisible(true, "Button");
        // With the second dock locked there is nowhere to travel, so the first section's button is
        // hidden as well.
        Assert.Equal(new[] { false, false }, TravelButtons);
        // The map is closed around the unlock, so the buttons are checked on a fresh opening.
        _map.SetVisible(false, "");
        SecondDock.Unlock(true);
        _game.Run(0.1f);
        _map.SetVisible(true, "Button");
        Assert.Equal(new[] { true, true }, TravelButtons);
        Assert.Same(SecondDock, _map.Sections[1].DockParcel);
    }

    [Fact]
    public void ABoatTravelLandsByTheDockAndEndsWithTheMapClosed()
    {
        SecondDock.Unlock(false);
        _game.Run(1f);
        // The trigger callbacks are called by hand with this collider, and the tag is what marks
        // it as the player's.
        var body = _game.Player.GameObject.AddComponent<SphereCollider>();
        _game.Player.GameObject.Tag = Parcel.PlayerTag;
        var first = _game.World.Parcels.Single(p => p.Dock != null && p.SectionIndex == 0);
        ((Behaviour)first.Dock!).OnTriggerEnter(body);
        Assert.True(_map.IsActive);
        // An opening from a dock logs the parcel's tracking index where an opening from the button
        // logs "Button".
        Assert.Equal(new[] { "Minimap:Open:" + first.TrackingIndex }, Events("Minimap"));

        _map.Travel(1);
        _map.Travel(0); // ignored: a travel runs
        ((Behaviour)first.Dock).OnTriggerExit(body); // the player is moved off the dock
        // Closing is refused while a travel runs, so the map must still be active on the next
        // line.
        _map.OnClick_Close(); // the back key
        Assert.True(_map.IsActive);
        ((Behaviour)SecondDock.Dock!).OnTriggerEnter(body);

        _game.Run(1f);
        // The player lands at a fixed offset from the dock parcel, 0.8 back along X and 3 forward
        // along Z, not on the parcel's own position.
        Assert.Equal(SecondDock.Transform.Position + new Vector3(-0.8f, 0f, 3f), _game.Player.Transform.Position);
        Assert.Contains("Minimap:TravelTo:" + SecondDock.TrackingIndex, Events("Minimap"));
        // Shows that the second Travel call was dropped and not queued behind the first.
        Assert.DoesNotContain(Events("Minimap"), e => e.Contains("TravelTo:" + first.TrackingIndex));
        Assert.False(_map.IsActive);
        Assert.False(_map.IsTravelling);
        Assert.True(_game.Ui.GameScreen!.ActiveSelf);
        // The transition image must have faded out completely by the end, or it would stay over
        // the game screen.
        Assert.Equal(0f, _game.Ui.TravelTransitionImage!.Color.A);

        // the map opens again only by stepping off the dock and back on
        ((Behaviour)SecondDock.Dock).OnTriggerExit(body);
        ((Behaviour)SecondDock.Dock).OnTriggerEnter(body);
        Assert.True(_map.IsActive);
    }

    /// <summary>
    /// The limit is exclusive: 0.99 stays still and 0.991 blinks. A negative fullness never blinks.
    /// </summary>
    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(0.991f, true)]
    [InlineData(-1f, false)]
    public void ABarnBlinksAboveNinetyNinePercent(float fullness, bool blinks) => Assert.Equal(blinks, MiniMapCell.BarnBlinks(fullness));

    [Fact]
    public void AMerchantBlinksWhileThePlayerCarriesWhatItBuys()
    {
        var cell = _game.World.Parcels.First(p => p.Merchant != null).MiniMapCell!;
        Assert.False(cell.ShouldBlink);
        _game.Game.AddToInventory(_game.Crop("Wheat"), 3, false);
        // No frame runs between the two checks, so the answer comes from the inventory as it
        // stands when asked.
        Assert.True(cell.ShouldBlink);
    }

    [Fact]
    public void CellsShowTheirParcelsContent()
    {
        MiniMapCell Cell(Func<Parcel, bool> which) => _game.World.Parcels.First(which).MiniMapCell!;
        Assert.Same(Cell(p => p.Dock != null).BoatSprite, Cell(p => p.Dock != null).IconSprite!.Sprite);
        Assert.Same(Cell(p => p.Barn != null).BarnSprite, Cell(p => p.Barn != null).IconSprite!.Sprite);
        Assert.Equal(MiniMapCell.FieldColor, Cell(p => p.Field != null).BGRenderer!.Color);
        // A parcel with no dock, field, barn or merchant has its icon object switched off.
        Assert.False(Cell(p => p.Dock == null && p.Field == null && p.Barn == null && p.Merchant == null).IconSprite!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADragScrollsAlongXWithinTheBoundsAndNotFromAScreenElement()
    {
        _map.SetVisible(true, "Button");
        var input = InputState.For(_game.Scene);
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.PressButton(0, middle);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(_map.isOverMiniMap);
        // Twenty moves of 40 pixels take the pointer 800 pixels left, one frame each so that every
        // step is seen. The camera goes the other way and stops at Bounds.Y, the upper X limit,
        // while its height and depth stay at 24 and -14.
        for (int i = 0; i < 20; i++)
        {
            input.MovePointer(middle - new Vector2(40f * (i + 1), 0f));
            _game.Scene.Tick(GameWorld.Frame);
        }
        var at = _map.MiniMapCam!.Transform.Position;
        Assert.Equal(_map.Bounds.Y, at.X);
        Assert.Equal(24f, at.Y);
        Assert.Equal(-14f, at.Z);
        input.ReleaseButton(0, middle);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.False(_map.isOverMiniMap);

        // a press on the close button starts no drag
        var close = _map.HUD!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "CloseButton");
        input.PressButton(0, UiEvents.Current.ScreenPointOf(close.GameObject));
        _game.Scene.Tick(GameWorld.Frame);
        Assert.False(_map.isOverMiniMap);
    }

    [Fact]
    public void AWorldChangeRemovesTheOldCellsAndKeepsTheWorldButtons()
    {
        _map.SetVisible(true, "Button");
        var buttons = _map.WorldButtons.ToArray();
        // The array holds the old cells across the change so that they can be asked afterwards
        // whether they are alive. Passing true includes inactive cells.
        var oldCells = _map.Sections.SelectMany(s => s.Cells!.GetComponentsInChildren<MiniMapCell>(true)).ToArray();
        Assert.NotEmpty(oldCells);
        _map.CloseInstant();
        _game.World.ChangeWorld(1);
        _game.Run(0.5f);
        Assert.All(oldCells, c => Assert.False(c.IsAlive));
        var cells = _map.Sections.SelectMany(s => s.Cells!.GetComponentsInChildren<MiniMapCell>(true)).ToArray();
        Assert.NotEmpty(cells);
        // Each new cell must point at a parcel under the current world, which rules out cells
        // still tied to the old one.
        Assert.All(cells, c => Assert.True(c.Parcel!.Transform.IsChildOf(_game.World.CurrentWorld!.Transform)));
        _map.SetVisible(true, "Button");
        Assert.Equal(buttons, _map.WorldButtons.ToArray());
        // The second world's opening carries its index in the event prefix, while the first
        // world's prefix has no number.
        Assert.Equal(new[] { "Minimap:Open:Button", "Minimap1:Open:Button" }, Events("Minimap"));
    }
}
