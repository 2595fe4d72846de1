/*
 * Covers the controller's helpers around a running world: play time, entering and leaving a
 * mini-game, the choice of the fishing spot that shows a school, and the console commands. The
 * fishing tests share StartFishing, which starts the game, unlocks both bridges and dates the last
 * trip; they then move the player and let engine time run past the 20 s checks. Engine time moves
 * through Run, while the age of the last trip is set against the game's clock.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class WorldHelpersTests : IDisposable
{
    // a final section whose two bridge parcels (3, 3) and (3, 4) lead from the land at (3, 2) to the seaplane at (3, 5)
    private static readonly string[] Grid = { ".. .. .. ^* ..", ".. .. .. =1 ..", ".. .. .. =1 ..", "W* C* T* g* m*", "B* Y* V* g* g*", "g* W* m* g* f*" };

    private readonly GameWorld _game = new(new[] { TestLayouts.Build(Grid, "A:0,F:3", final: "F") });

    public void Dispose()
    {
        // The time scale is static, and one test sets it to 0. Left there, it would stop game time
        // in the tests that follow.
        Time.TimeScale = 1f;
        _game.Dispose();
    }

    private GameController Game => _game.Game;

    private Parcel ParcelAt(int i, int j) => _game.World.Parcels.Single(p => p.Index.x == i && p.Index.y == j);

    /// <summary>The spot at the middle of a bridge parcel, with a side so that it may hold a school.</summary>
    private FishingSpot SpotOn(int i, int j)
    {
        var spot = ParcelAt(i, j).GetComponentInChildren<FishingSpot>(true)!;
        spot.SpotSides = FishingSpot.SpotSide.right;
        return spot;
    }

    /// <summary>Both bridges unlocked, the fisherman too, the last trip <paramref name="tripSecondsAgo"/> s ago.</summary>
    private (FishingSpot Near, FishingSpot Far) StartFishing(float frequency, double tripSecondsAgo)
    {
        // Start has to come first, since the parcels, the record and the save used below belong to
        // the loaded world.
        _game.Start();
        ParcelAt(3, 3).Unlock(true);
        ParcelAt(3, 4).Unlock(true);
        _game.Record.FishermanUnlock = true;
        _game.Save.LastFishingDT = _game.Clock.Now.AddSeconds(-tripSecondsAgo);
        Game.FishingCooldownFrequency = frequency;
        // Here the player is nearer to the first bridge's spot. The two spots are equally far from
        // z = 24, so a smaller z favours Near and a larger one Far.
        Place(new Vector3(21f, 0f, 10f));
        return (SpotOn(3, 3), SpotOn(3, 4));
    }

    private void Place(Vector3 at) => _game.Player.Transform.Position = at;

    [Fact]
    public void PlayTimeGrowsByGameTimeOnly()
    {
        _game.Start();
        float start = _game.Save.PlayTime;
        _game.Run(2f);
        Assert.Equal(start + 2f, _game.Save.PlayTime, 3);
        // With a scale of 0 the engine still runs for 2 s, but no game time passes, so the total
        // must stay where it was.
        Time.TimeScale = 0f;
        _game.Run(2f);
        Assert.Equal(start + 2f, _game.Save.PlayTime, 3);
    }

    [Fact]
    public void AMiniGameKeepsTheBikeStateAndItsEndBringsTheCameraBack()
    {
        _game.Start();
        var player = _game.Player;
        player.UnFreeze();
        player.Bike = new GameObject("Bike");
        player.SetBikeState(true);
        var rig = CameraRig.Instance!;
        rig.YRotation = new GameObject("Yaw", null, rig.Transform).Transform;
        Game.GamePreset = new CameraRig.CameraPreset { HorrizontalRotation = new CameraMovementFloat(40f, 1f) };
        RenderSettings.ShadowDistance = 10f;
        var minigame = new GameObject("Shake").AddComponent<MiniGameTree>();

        Assert.True(GameController.IsInNormalGameplay);
        Game.OnMiniGameStarted(minigame);
        Assert.True(Game.IsInMiniGame);
        Assert.Same(minigame, Game.CurrentMinigame);
        // The bike is hidden for the mini-game, while its earlier state is remembered so that
        // ResetBike can bring it back.
        Assert.False(player.Bike.ActiveSelf);
        Assert.True(player.GetBikePreviousState());
        Assert.False(GameController.IsInNormalGameplay);

        _game.Run(0.5f);
        Game.OnMiniGameEnded();
        Assert.False(Game.IsInMiniGame);
        Assert.Null(Game.CurrentMinigame);
        Assert.True(GameController.IsInNormalGameplay);
        Assert.Equal(Time.Elapsed, player.LastMiniGameCompleted);
        // The camera starts again from a speed limit of 0 and gains speed gradually: between 1 and
        // 24 after half a second, and the full 25 after 2.1 s.
        Assert.Equal(0f, rig.SpeedLimit);
        Assert.Same(player.Transform, rig.Target);
        _game.Run(0.5f);
        Assert.Equal(50f, RenderSettings.ShadowDistance, 3);
        Assert.InRange(rig.SpeedLimit, 1f, 24f);
        _game.Run(1.6f);
        Assert.Equal(25f, rig.SpeedLimit, 3);
        Assert.Equal(40f, rig.YRotation.LocalEulerAngles.Y, 1);
        // The end of the mini-game does not bring the bike back by itself; that takes the call to
        // ResetBike.
        Assert.False(player.Bike.ActiveSelf);
        Game.ResetBike();
        Assert.True(player.Bike.ActiveSelf);
    }

    /// <summary>
    /// The cases bracket a cooldown of 60 s divided by the frequency: 30 s at 2 and 60 s at 1. A
    /// trip 29 s ago still fails after 20.5 s of engine time, so that time does not count towards
    /// the cooldown.
    /// </summary>
    [Theory]
    [InlineData(2f, 31, true)]
    [InlineData(2f, 29, false)]
    [InlineData(1f, 31, false)]
    [InlineData(1f, 61, true)]
    public void ASchoolShowsOnceTheCooldownOverTheFrequencyHasPassed(float frequency, int tripSecondsAgo, bool shown)
    {
        var (near, _) = StartFishing(frequency, tripSecondsAgo);
        // the first rotation waits for 20 s of engine time
        _game.Run(19.5f);
        Assert.False(near.IsReady);
        _game.Run(1f);
        Assert.Equal(shown, near.IsReady);
        Assert.Equal(shown ? near : null, Game.LastFishingSpot);
    }

    [Fact]
    public void TheSchoolFollowsThePlayerAtTheTwentySecondChecks()
    {
        var (near, far) = StartFishing(1f, 100);
        _game.Run(20.5f);
        Assert.True(near.IsReady);
        Place(new Vector3(21f, 0f, 40f));
        // This brings engine time to 35.5 s, still before the second check at 40 s, so the school
        // stays although the player has moved. The next 5.5 s lead past that check, to 41 s.
        _game.Run(15f);
        Assert.True(near.IsReady);
        Assert.False(far.IsReady);
        _game.Run(5.5f);
        Assert.False(near.IsReady);
        Assert.True(far.IsReady);
        Assert.Same(far, Game.LastFishingSpot);
    }

    [Fact]
    public void OnATieTheSpotOfTheEarlierParcelHoldsTheSchool()
    {
        var (near, far) = StartFishing(1f, 100);
        Place(new Vector3(21f, 0f, 24f));
        // Makes sure the distances are exactly equal. Otherwise the near spot could win by being
        // closer, and the tie rule would go untested.
        Assert.Equal(Vector3.DistanceSquared(near.Transform.Position, new Vector3(21f, 0f, 24f)),
            Vector3.DistanceSquared(far.Transform.Position, new Vector3(21f, 0f, 24f)));
        _game.Run(20.5f);
        Assert.True(near.IsReady);
        Assert.False(far.IsReady);
    }

    [Fact]
    public void WithoutAUsableSpotNothingIsStampedAndTheNextFrameTriesAgain()
    {
        var (near, far) = StartFishing(1f, 100);
        near.SpotSides = FishingSpot.SpotSide.none;
        far.SpotSides = FishingSpot.SpotSide.none;
        // The first check at 20 s falls within this time and finds no usable side. Had it stamped
        // the change time, the next try would be 20 s away, and the 0.1 s below would not be
        // enough.
        _game.Run(30f);
        Assert.Null(Game.LastFishingSpot);
        Assert.Equal(0f, Game._lastFishingSpotChangeTime);
        far.SpotSides = FishingSpot.SpotSide.both;
        _game.Run(0.1f);
        Assert.True(far.IsReady);
    }

    [Fact]
    public void WorldCommandsRunFromConsoleText()
    {
        _game.Start();
        var tree = ParcelAt(1, 1).Tree!;
        tree.DropAllFruits();
        Assert.Equal(0, tree.CurrentFruitNumber);
        var animal = ParcelAt(2, 1).Animal!;
        animal.LastCollected = _game.Clock.Now;
        Assert.True(DevConsole.Execute("ResetMiniGamesCountdown"));
        Assert.Equal(DateTime.MinValue, animal.LastCollected);
        Assert.Equal(1f, tree.FruitsRatio);
        Assert.Equal(TreeModel.Slots, tree.CurrentFruitNumber);

        var field = ParcelAt(1, 0).Field!;
        Assert.NotEmpty(field.FieldCells);
        // All cells are put in the harvest state first, so the seed state seen afterwards can only
        // come from the command.
        foreach (var cell in field.FieldCells) cell.ChangeState(Field.State.Harvest, false, false, null, true, false);
        // The command is given no section, so the player is placed on the land before it runs.
        Place(new Vector3(9f, 0f, 3f));
        Assert.True(DevConsole.Execute("CleanSection"));
        Assert.All(field.FieldCells, c => Assert.Equal(Field.State.Seed, c.CurrentState));
        Assert.Equal(GameController.CleanSectionHelp, DevConsole.Registry.Commands.Single(c => c.Name == "CleanSection").Help);

        Assert.True(DevConsole.Execute("EnableMiniGames false"));
        Assert.False(GameController.MiniGamesEnabled);
        // The switch is static, so it is turned on again for the tests that follow.
        GameController.MiniGamesEnabled = true;
        // These commands are only looked up and not run, since some of them, such as ResetSave,
        // would change the game. The name doubles as the failure message.
        foreach (var name in new[] { "SpawnSpecialAnimal", "StartRain", "GrowSection", "TryShowRating", "ComputeStuffETA", "SetPet", "TryShowRecapPopUp",
                     "SetSimpleCharacter", "SetHatVisible", "HideUI", "ToggleSigns", "ResetSuperFarmer", "TriggerHaptics", "ResetSave" })
            Assert.True(DevConsole.Registry.Has(name), name);
    }
}
