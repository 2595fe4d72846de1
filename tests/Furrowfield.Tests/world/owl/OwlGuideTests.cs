/*
 * Follows the owl guide from the summons to its end: when a summons is accepted, where the owl
 * lands and appears, how it shows its message, and when it leaves. Each test runs on a small farm
 * whose controller is given an owl prefab before the start, and most summon the owl to the Target
 * parcel. Two kinds of time matter: the cooldown reads the game clock, while flights advance with
 * the scene, so a test moves one or both as it needs. Landing and spawn points are also checked
 * directly, through the controller's own computing methods.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The owl's summons, its landing point, its flight in, its stay by the player and its flight away.</summary>
[Collection("Game")]
public class OwlGuideTests : IDisposable
{
    private static readonly string[] Grid =
    {
        "B* W* C* T* g* g* g* g*",
        "g* m* g* g* g* g* g* g*",
        "g* g* g* g* g* g* g* g*",
        "g* g* g* g* g* g* g* g*",
    };

    private readonly ParcelFarm _farm = new(Grid);

    public OwlGuideTests()
    {
        _farm.Controller.OwlPrefab = CharacterModels.BuildOwl();
        _farm.Start();
    }

    public void Dispose() => _farm.Dispose();

    private GameController Game => _farm.Controller;
    private MerchandBubble Bubble => _farm.Game.Ui.Bubble!;
    private Parcel Target => _farm.At(6, 2);
    private Vector3 P => Target.Transform.Position;

    /// <summary>A grass parcel taken for a bridge: only the flag matters to the owl.</summary>
    private Parcel Bridge()
    {
        var bridge = _farm.At(5, 1);
        bridge.IsBridge = true;
        return bridge;
    }

    /// <summary>
    /// Asserts that the summons is accepted, so a test that summons twice must first let the ten
    /// seconds pass on the clock.
    /// </summary>
    private OwlGuide Summon(string message = "Hello", Action? landed = null)
    {
        Assert.True(Game.SummonOwlGuide(message, Target, landed));
        return Game.CurrentOwl!;
    }

    /// <summary>
    /// Moves the clock for the cooldown and the scene for the flight. Seconds alone does not carry
    /// the cooldown along.
    /// </summary>
    private void Wait(float seconds)
    {
        _farm.Game.Clock.Advance(seconds);
        _farm.Seconds(seconds);
    }

    [Fact]
    public void SummonsAreTenSecondsApartAndARefusalKeepsTheCooldown()
    {
        _farm.StandOn(Target);
        var first = Summon();
        var next = Game._nextInvocationTime;
        Assert.Equal(_farm.Game.Clock.Now.AddSeconds(10), next);
        Wait(9f);
        Assert.True(first.Landed);

        Assert.False(Game.SummonOwlGuide("Again", Target, null));
        // The refusal leaves the time as it was, so repeated requests cannot push the next owl
        // further away.
        Assert.Equal(next, Game._nextInvocationTime);
        Assert.Same(first, Game.CurrentOwl);

        // 9 + 1 brings the clock exactly to the stored time, which already counts as allowed.
        Wait(1f);
        var second = Summon("Again");
        Assert.NotSame(first, second);
        // The first owl gives up its parcel as soon as the second is summoned, but its object
        // lives on until it has flown off.
        Assert.Null(first.Parcel);
        Assert.False(first.Landed);
        _farm.Seconds(2.6f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void NoParcelOrAnotherOwlFlyingInElsewhereIsRefused()
    {
        Assert.False(Game.SummonOwlGuide("x", null, null));
        var next = Game._nextInvocationTime;
        Summon();
        // Only the clock moves, not the scene. The cooldown is over while the first owl is still
        // in the air, so the refusal comes from that owl.
        _farm.Game.Clock.Advance(20);
        Assert.False(Game.SummonOwlGuide("x", _farm.At(0, 0), null));
        Assert.NotEqual(next, Game._nextInvocationTime);
    }

    /// <summary>
    /// The number says how many candidates are blocked, counted from the front. With 16 only the
    /// last is free, and with 17 the search falls back to the parcel itself.
    /// </summary>
    public static TheoryData<string, int> SearchCases => new()
    {
        { "none blocked", 0 },
        { "first blocked", 1 },
        { "first five blocked", 5 },
        { "all but the last", 16 },
        { "all blocked", 17 },
    };

    [Theory]
    [MemberData(nameof(SearchCases))]
    public void TheSearchTakesTheFirstFreeCandidateElseTheParcel(string _, int blocked)
    {
        // player west of the parcel, on grass: neither the straight nor the bridge case
        var player = P + new Vector3(-10f, 0f, 0f);
        _farm.PutPlayer(player);
        // Flat unit direction from the parcel to the player, here (-1, 0, 0). The candidates
        // checked below are then P + (-6, 0, 6), P + (-8, 0, 6) and, as the last, P + (-14, 0, 0).
        var d = Vector3.Normalize(new Vector3(player.X - P.X, 0f, player.Z - P.Z));
        var candidates = GameController.OwlLandingCandidates(P, d).ToList();
        Assert.Equal(17, candidates.Count);
        Assert.Equal(P + 6f * d + new Vector3(0f, 0f, 6f), candidates[0]);
        Assert.Equal(P + 8f * d - 6f * new Vector3(-d.Z, 0f, d.X), candidates[1]);
        Assert.Equal(P + 14f * d, candidates[16]);
        foreach (var c in candidates.Take(blocked))
        {
            // The posts are thin, so each blocks its own candidate without reaching the next. They
            // stand from the candidate's height to 2 above it.
            var post = new GameObject("Post");
            post.Transform.Position = c + new Vector3(0f, 1f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);
        }
        // The posts were just moved, so the colliders must be brought up to date before the search
        // queries them.
        Physics.SyncTransforms();
        var expected = blocked < candidates.Count ? candidates[blocked] : P;
        Assert.Equal(expected, Game.ComputeOwlLandingPos(Target));
    }

    [Fact]
    public void GroundAndMiniMapShapesDoNotBlockALanding()
    {
        var spot = P + new Vector3(1f, 0f, 1f);
        // Default must come last: the posts stay in place, so a blocking one would spoil the
        // rounds after it.
        foreach (var layer in new[] { "Ground", "MiniMap", "Default" })
        {
            var post = new GameObject("Post") { Layer = Layers.IndexOf(layer) };
            post.Transform.Position = spot;
            post.AddComponent<BoxCollider>().Size = new Vector3(1f);
            Physics.SyncTransforms();
            Assert.Equal(layer != "Default", Game.IsOwlLandingSpot(spot));
        }
    }

    // a spot turned across the bridge (horizontal) puts the owl along z, else along x
    [Theory]
    [InlineData(0f, 1.8f, 0f)]
    [InlineData(90f, 0f, 1.8f)]
    public void OnABridgeWithASpotTheOwlLandsBesideTheBridge(float spotYaw, float ax, float az)
    {
        var bridge = Bridge();
        var spotObject = new GameObject("FishingSpot", null, bridge.Transform);
        spotObject.Transform.EulerAngles = new Vector3(0f, spotYaw, 0f);
        spotObject.AddComponent<FishingSpot>();
        // The player stands on the bridge while the owl is meant for Target. The landing is
        // measured from the bridge, 1.8 to one side and 1.2 up.
        _farm.StandOn(bridge);
        Assert.Equal(bridge.Transform.Position + new Vector3(ax, 1.2f, az), Game.ComputeOwlLandingPos(Target));
    }

    [Fact]
    public void ABridgeWithoutASpotGoesOnToTheSearchAndTheStraightCaseIsFixed()
    {
        var bridge = Bridge();
        _farm.StandOn(bridge);
        var q = bridge.Transform.Position;
        // The bridge lies diagonally from Target, so the straight case does not apply and the
        // first candidate is expected.
        var d = Vector3.Normalize(new Vector3(q.X - P.X, 0f, q.Z - P.Z));
        Assert.Equal(GameController.OwlLandingCandidates(P, d).First(), Game.ComputeOwlLandingPos(Target));

        // almost straight on the parcel's negative-z side: no test, even where the point is blocked
        _farm.PutPlayer(P + new Vector3(0.5f, 0f, -6f));
        var post = new GameObject("Post");
        post.Transform.Position = P + new Vector3(0f, 0f, 1.5f);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f);
        Physics.SyncTransforms();
        Assert.Equal(P + new Vector3(0f, 0f, 1.5f), Game.ComputeOwlLandingPos(Target));
    }

    [Theory]
    [InlineData(-3f, 6.5f)]
    [InlineData(3f, -6.5f)]
    [InlineData(0f, -6.5f)]
    public void TheOwlComesInFromAboveOnTheSideAwayFromThePlayer(float playerDx, float side)
    {
        var landing = new Vector3(10f, 0.5f, 20f);
        _farm.PutPlayer(landing + new Vector3(playerDx, 0f, 4f));
        // Only the player's x decides the side. With the player at x 7 and the landing at 10, the
        // owl starts at (16.5, 5.5, 20), and a player level with the landing counts as being on
        // the positive side.
        Assert.Equal(landing + new Vector3(side, 5f, 0f), Game.ComputeOwlSpawnPos(landing));
    }

    [Fact]
    public void ItLandsAfterItsFlightCallsBackOnceAndShowsItsMessage()
    {
        _farm.StandOn(Target);
        int landed = 0;
        var owl = Summon("Cheaper land to the west", () => landed++);
        // Gives the same point the summons used, because the player has not moved since.
        var landing = Game.ComputeOwlLandingPos(Target);
        Assert.Equal(Game.ComputeOwlSpawnPos(landing), owl.Transform.Position);
        Assert.True(owl.IsJoiningPlayer);
        // Stops 0.1 s before the end of the flight. The next 0.2 s then cross it, which pins the
        // landing to the set duration.
        _farm.Seconds(owl.flyDuration - 0.1f);
        Assert.Equal(0, landed);
        Assert.False(owl.Landed);
        _farm.Seconds(0.2f);
        Assert.Equal(1, landed);
        Assert.True(owl.Landed);
        Assert.False(owl.IsJoiningPlayer);
        Assert.Equal(landing.X, owl.Transform.Position.X, 3);
        Assert.Equal(landing.Z, owl.Transform.Position.Z, 3);
        Assert.Same(owl.Transform, Bubble.Target);
        Assert.Equal("Cheaper land to the west", Bubble.MessageText!.Value);
        // Keeps running after the landing to show that the callback is not repeated in later
        // frames.
        _farm.Seconds(2f);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void AnEmptyMessageShowsNoBubbleButTheOwlStillLands()
    {
        _farm.StandOn(Target);
        var owl = Summon("");
        _farm.Seconds(owl.flyDuration + 0.1f);
        Assert.True(owl.Landed);
        Assert.Null(Bubble.Target);
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(12.01f, true)]
    public void ItStaysWithinTwelveUnitsAndFleesBeyond(float distance, bool flees)
    {
        _farm.StandOn(Target);
        var owl = Summon();
        _farm.Seconds(owl.flyDuration + 0.1f);
        // Placed at the owl's own height and straight along z, so the offset is the whole
        // distance. Exactly 12 still counts as near.
        _farm.PutPlayer(owl.Transform.Position + new Vector3(0f, 0f, -distance));
        _farm.Frames(1);
        // One frame is enough for the controller to let go of the owl, although its object stays
        // alive until the flee duration has passed.
        Assert.Equal(flees, Game.CurrentOwl == null);
        Assert.Equal(!flees, owl.Landed);
        _farm.Seconds(owl.fleeDuration - 0.1f);
        Assert.True(owl.IsAlive);
        _farm.Seconds(0.2f);
        Assert.Equal(!flees, owl.IsAlive);
    }

    [Theory]
    [InlineData(5f, -15f)]
    [InlineData(0f, -15f)]
    [InlineData(-5f, 15f)]
    public void ItFleesAwayFromThePlayersSideOfTheParcel(float playerDx, float dx)
    {
        _farm.PutPlayer(P + new Vector3(playerDx, 0f, 2f));
        var owl = Summon();
        // The owl goes 15 to the side opposite the player and 10 up, measured from the parcel. A
        // player level with the centre sends it to negative x.
        Assert.Equal(P + new Vector3(dx, 10f, 0f), owl.ComputeOwlFleePos(Target));
        owl.Parcel = null;
        // Without a parcel the owl's own position is the base, and the side is negative x.
        Assert.Equal(owl.Transform.Position + new Vector3(-15f, 10f, 0f), owl.ComputeOwlFleePos(null));
    }

    [Fact]
    public void ItTakesTheBubbleBackInTheNextFrame()
    {
        _farm.StandOn(Target);
        var owl = Summon();
        _farm.Seconds(owl.flyDuration + 0.1f);
        var other = new GameObject("Merchant").Transform;
        Bubble.Active("Mine now", other);
        Assert.Same(other, Bubble.Target);
        // A landed owl claims the bubble again by itself, so another speaker holds it for a frame
        // at most.
        _farm.Frames(1);
        Assert.Same(owl.Transform, Bubble.Target);
    }

    [Fact]
    public void ARevokeDuringTheFlightKillsItAndAWorldLoadDestroysAtOnce()
    {
        _farm.StandOn(Target);
        int landed = 0;
        var owl = Summon("Hi", () => landed++);
        _farm.Seconds(1f);
        Game.RevokeOwlGuide(false);
        Assert.Null(Game.CurrentOwl);
        Assert.False(owl.IsJoiningPlayer);
        // Runs for a full flight duration after the revoke, so a landing that was still pending
        // would have called back by now.
        _farm.Seconds(owl.flyDuration);
        Assert.Equal(0, landed);
        Assert.False(owl.IsAlive);

        // One second more than the cooldown, so that the second summons is accepted.
        _farm.Game.Clock.Advance(11);
        var second = Summon();
        Game.OnWorldLoaded(_farm.Game.World.CurrentWorld!);
        // A single frame is far less than a flight away, so the owl must be destroyed and not sent
        // off.
        _farm.Frames(1);
        Assert.Null(Game.CurrentOwl);
        Assert.False(second.IsAlive);
    }

    // the first trip: with no parcel 6 ahead, or the cooldown still running, nothing calls back, so the
    // travel information must open at once; with an owl it opens on the landing
    [Theory]
    [InlineData("owl", 3f)]
    [InlineData("no parcel ahead", 0f)]
    [InlineData("cooldown", 0f)]
    public void TheFirstTripNeverLeavesThePlayerFrozen(string situation, float opensAfter)
    {
        var world = _farm.Game.World.CurrentWorld!;
        // The top row of the farm, 2.9 further along z: the point 6 ahead lies beyond the grid, so
        // no parcel can be found.
        if (situation == "no parcel ahead") world.PlayerStartPos = At(0, 3) + new Vector3(0f, 0f, 2.9f);
        if (situation == "cooldown") Game._nextInvocationTime = _farm.Game.Clock.Now.AddSeconds(5);
        _farm.Game.Save.EverTraveled = false;
        Game.TweenCameraWhenLoaded = true;
        // Frozen before the load, because the test is about this freeze being lifted again by
        // closing the travel information.
        Game.Player!.FreezePlayer(true);
        Game.OnWorldLoaded(world);
        Assert.True(Game.Player.IsFreeze);
        var popup = _farm.Game.Ui.PopUpTravel!;
        // The window opens 0.5 s after the load, plus the flight when an owl comes. It is checked
        // 0.05 s before that moment and 0.1 s after, so at 3.45 s and 3.6 s with the owl.
        _farm.Seconds(0.5f + opensAfter - 0.05f);
        Assert.False(popup.IsOpened);
        _farm.Seconds(0.15f);
        Assert.True(popup.IsOpened);
        Assert.Equal(situation == "owl", Game.CurrentOwl is { Landed: true });
        // Closing the window both frees the player and dismisses the owl.
        popup.OnButtonClick();
        Assert.False(Game.Player.IsFreeze);
        Assert.Null(Game.CurrentOwl);
    }

    private Vector3 At(int x, int y) => _farm.At(x, y).Transform.Position;
}
