using System.Numerics;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>
/// The trip from the first island to the second in the game scene, through the buttons a player taps: a boat
/// from the first dock to the harbour, the walk over the bridge to the seaplane with its skip, the travel hint,
/// ten minutes of farming on the second island, a reload there and the map's world button back to the first.
/// </summary>
[Collection("Game")]
public class TravelPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ff-trip-" + Guid.NewGuid().ToString("N"));

    public TravelPlayTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>The automated farmer walks to <paramref name="at"/> until <paramref name="done"/>, then lets go.</summary>
    private static void WalkUntil(PlaySession session, Vector3 at, Func<bool> done, float limit)
    {
        session.Farmer.Destination = at;
        for (float t = 0f; t < limit && !done(); t += PlaySession.Frame) session.Step();
        session.Farmer.Destination = null;
        InputState.For(session.Scene).ReleaseButton(0, InputState.For(session.Scene).PointerPosition);
        Assert.True(done(), $"the farmer stopped at {GameController.Instance!.Player!.Transform.Position} on the way to {at} ({session.Farmer.Activity}, frozen {GameController.Instance.Player.IsFreeze}, minigame {GameController.Instance.IsInMiniGame})");
    }

    /// <summary>
    /// Taps a widget's centre through the scene's input, as the automated farmer does, and plays the frame; false
    /// when something else is in front of it.
    /// </summary>
    private static bool Tap(PlaySession session, Component widget)
    {
        var ui = UiEvents.Current;
        ui.FollowsInput = true;
        var point = ui.ScreenPointOf(widget.GameObject);
        bool reaches = ui.Raycast(point) is { } hit && hit.GameObject.Transform.IsChildOf(widget.Transform);
        InputState.For(session.Scene).Tap(point);
        session.Step(withFarmer: false);
        return reaches;
    }

    private static void PlayUntil(PlaySession session, Func<bool> done, float limit)
    {
        for (float t = 0f; t < limit && !done(); t += PlaySession.Frame) session.Step(withFarmer: false);
        Assert.True(done());
    }

    private static GameObject Shown(GameObject? widget)
    {
        Assert.NotNull(widget);
        Assert.True(widget!.ActiveInHierarchy, widget.Name + " is not shown");
        return widget;
    }

    [Fact]
    public void TheTripToTheSecondIslandAndBack()
    {
        var session = PlaySession.CreateFresh(_data);
        session.Play(3f, withFarmer: false);
        var world = WorldController.Instance!;
        var game = GameController.Instance!;
        var map = MiniMapController.Instance!;
        var ui = UIController.Instance!;
        world.UnlockAll();
        session.Play(2f, withFarmer: false);
        var first = world.CurrentWorld!;
        var player = game.Player!;

        // onto the meadow's dock: the map opens; the harbour's travel button sails there
        var meadow = world.Parcels.Single(p => p.Dock != null && p.SectionIndex == 0);
        var harbour = world.Parcels.Single(p => p.Dock != null && p.SectionIndex == world.Sections.Length - 1);
        WalkUntil(session, meadow.Transform.Position, () => map.IsActive, 30f);
        Assert.True(Tap(session, Shown(map.Sections[world.Sections.Length - 1].TravelButton).GetComponent<Image>()!));
        PlayUntil(session, () => !map.IsActive, 3f);
        Assert.Equal(harbour.Transform.Position + MiniMapController.LandingOffset, player.Transform.Position);
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "Minimap:TravelTo:" + harbour.TrackingIndex);

        // over the bridge to the seaplane (an offer met on the way is answered): its button flies, the skip is
        // tapped when offered, the hint is answered
        var plane = first.GetComponentInChildren<Hydravion>()!;
        var record = GameController.GameSave!.GetWorldSave(0, false)!;
        var box = ToolBox.Instance!;
        // the way from the harbour to the plane goes over the bridge's parcels
        var way = FarmRoute.Path(FarmRoute.ParcelAt(player.Transform.Position)!, FarmRoute.ParcelAt(plane.Transform.Position)!)!;
        Assert.Contains(way, p => p.IsBridge);
        WalkUntil(session, plane.Transform.Position, () => box.ActionButton is { } b && b.GameObject.ActiveInHierarchy, 60f);
        Assert.True(Tap(session, box.ActionButton!.GetComponent<Image>()!));
        Assert.True(plane.IsFlying);
        PlayUntil(session, () => ui.TapToSkipButton!.GameObject.ActiveInHierarchy, 5f);
        Assert.True(Tap(session, ui.TapToSkipButton!.GetComponent<Image>()!));
        PlayUntil(session, () => world.CurrentWorldIndex == 1 && world.CurrentWorld != null, 2f);
        var left = (record.Balance, record.UnlockedParcels.Count);
        PlayUntil(session, () => ui.PopUpTravel is { IsOpened: true }, 12f);
        // the first trip's owl has landed by the parcel ahead when the hint opens
        Assert.True(GameController.Instance!.CurrentOwl is { Landed: true });
        session.Play(0.2f, withFarmer: false);
        Assert.True(Tap(session, ui.PopUpTravel!.GetComponentsInChildren<Image>(true).First(b => b.GameObject.Name == "Button")));
        session.Play(1f, withFarmer: false);
        Assert.False(player.IsFreeze);
        Assert.Null(GameController.Instance.CurrentOwl);
        Assert.Equal(world.CurrentWorld!.PlayerStartPos, player.Transform.Position);
        Assert.Equal(0f, ui.TravelTransitionImage!.Color.A);
        Assert.False(first.IsAlive);

        // ten minutes of the second island: parcels bought at a pace, never in debt, the first island's record untouched
        var arrival = GameController.CurrentWorldSave!;
        int bought = arrival.UnlockedParcels.Count;
        session.Play(600f);
        Assert.Equal(1, world.CurrentWorldIndex);
        Assert.Same(arrival, GameController.CurrentWorldSave);
        Assert.True(session.Unlocks.Count >= 5, $"{session.Unlocks.Count} parcels: {string.Join(", ", session.Unlocks.Select(u => $"{u.Time:0}s"))}");
        Assert.Equal(bought + session.Unlocks.Count, arrival.UnlockedParcels.Count);
        Assert.True(session.LowestBalance is { } low && low >= new HugeNumber(0), $"the balance fell to {session.LowestBalance}");
        Assert.Equal(left, (record.Balance, record.UnlockedParcels.Count));
        var stay = (arrival.Balance, arrival.UnlockedParcels.Count);

        // a reload resumes on the second island, whose map takes the player back to the first
        session.Quit();
        var again = PlaySession.CreateFresh(_data);
        again.Play(3f, withFarmer: false);
        world = WorldController.Instance!;
        Assert.Equal(1, world.CurrentWorldIndex);
        var saved = GameController.GameSave!.GetWorldSave(0, false)!;
        Assert.Equal(left, (saved.Balance, saved.UnlockedParcels.Count));
        Assert.Equal(stay.Count, GameController.CurrentWorldSave!.UnlockedParcels.Count);
        Assert.Equal(stay.Balance, GameController.CurrentWorldSave.Balance);
        var mapButton = UIController.Instance!.GameScreen!.GetComponentInChildren<MapButton>()!;
        Assert.True(Tap(again, mapButton.GetComponent<Image>()!));
        map = MiniMapController.Instance!;
        Assert.True(map.IsActive);
        var back = map.WorldButtons.Single(b => b.Index == 0);
        Assert.True(Tap(again, back.GetComponent<Image>()!));
        PlayUntil(again, () => world.CurrentWorldIndex == 0 && world.CurrentWorld != null, 2f);
        again.Play(1f, withFarmer: false);
        Assert.Equal(left, (GameController.CurrentWorldSave!.Balance, GameController.CurrentWorldSave.UnlockedParcels.Count));
        again.Quit();
    }

    [Fact]
    public void TenMinutesOnTheSecondIslandUnlockParcelsWithoutDebt()
    {
        ArrivalSave.Write(_data, 1);
        var session = PlaySession.CreateFresh(_data);
        session.Play(600f);
        Assert.Equal(1, WorldController.Instance!.CurrentWorldIndex);
        Assert.True(session.Unlocks.Count >= 5, $"{session.Unlocks.Count} parcels: {string.Join(", ", session.Unlocks.Select(u => $"{u.Time:0}s"))}");
        Assert.True(session.LowestBalance is not { } low || low >= new HugeNumber(0));
        Assert.True(session.Unlocks[0].Time <= 60f, $"first parcel at {session.Unlocks[0].Time:0} s");
        var first = GameController.GameSave!.GetWorldSave(0, false)!;
        Assert.Equal((ArrivalSave.FirstIslandBalance, 0), (first.Balance, first.UnlockedParcels.Count));
        session.Quit();
    }
}
