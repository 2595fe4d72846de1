/*
 * Checks the two walking pets and the flying one that accompany the player. PetTests switches the
 * player's own controller off, places the player by hand and watches the pets' state, speed and
 * celebrations frame by frame. PetOwnershipTests looks at which pets exist, as decided by the ids
 * in the save, the player's SeePets choice and the temporary hiding during a run. Both use a
 * pasture of grass and a merchant, with the pet prefabs loaded.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class PetTests : IDisposable
{
    private readonly AnimalWorld _w = new("g* g* g* m* g*", pets: true);

    public PetTests()
    {
        _w.Game.Scope.Add<LocalizationManager>();
        _w.Start();
        // the test moves the farmer itself
        _w.Player.Enabled = false;
        _w.Run(0.5f);
    }

    public void Dispose() => _w.Dispose();

    private PlayerController Player => _w.Player;
    private PetController Cat => _w.Controller.Pet1!;

    /// <summary>
    /// Moves the player in one jump and sets the moving flag by hand. With the controller disabled,
    /// its update does not overwrite the flag between frames.
    /// </summary>
    private void MovePlayer(Vector3 by, bool moving)
    {
        Player.Transform.Position += by;
        Player._isMoving = moving;
    }

    [Fact]
    public void AStillPlayerIsNeverFollowed()
    {
        // Eight units is farther than the five that set off a follow in the next test, so only the
        // moving flag can hold the cat back.
        MovePlayer(new Vector3(-8f, 0f, 0f), false);
        // Checked on each of 180 frames, three seconds in all, because a short follow would not
        // show at the end.
        for (int f = 0; f < 180; f++)
        {
            _w.Tick();
            Assert.NotEqual(PetController.State.Following, Cat.CurrentState);
        }
        Assert.True(Vector3.Distance(Cat.Transform.Position, Player.Transform.Position) > 4f);
    }

    [Fact]
    public void AMovingPlayerFiveUnitsAwayIsFollowedSlowingDownToRoamingNextToIt()
    {
        MovePlayer(new Vector3(-5f, 0f, 0f), true);
        _w.Tick();
        Assert.Equal(PetController.State.Following, Cat.CurrentState);
        var slowing = new List<(float Dist, float Mult)>();
        // Stops when the cat gives up following, or after 120 frames, which is two seconds.
        for (int f = 0; f < 120 && Cat.CurrentState == PetController.State.Following; f++)
        {
            _w.Tick();
            slowing.Add((Cat.DistToHooman, Cat.SpeedMultiplier));
        }
        Assert.Equal(PetController.State.Roaming, Cat.CurrentState);
        Assert.Contains(slowing, s => s.Dist >= 2f && s.Mult == 1f);
        // Between two units and one the multiplier may fall to 0.1. At 1.5 units the upper bound
        // is 1 - 0.9 * 0.5 = 0.55, and the extra 0.001 absorbs rounding.
        Assert.All(slowing.Where(s => s.Dist < 2f && s.Dist > 1f), s => Assert.InRange(s.Mult, 0.1f, 1f - 0.9f * (2f - s.Dist) + 1e-3f));
        Assert.True(Vector3.Distance(Cat.Transform.Position, Player.Transform.Position) <= 2f);
    }

    [Fact]
    public void APetOverTenUnitsBehindPopsNextToThePlayer()
    {
        // The first jump gets the cat following. The second adds twelve units, which puts it well
        // over ten behind, and one frame has to bring it back and end the follow.
        MovePlayer(new Vector3(-5f, 0f, 0f), true);
        _w.Tick();
        MovePlayer(new Vector3(-12f, 0f, 0f), true);
        _w.Tick();
        Assert.Equal(PetController.State.Roaming, Cat.CurrentState);
        Assert.True(Vector3.Distance(Cat.Transform.Position, Player.Transform.Position) <= Cat.DistToPlayer + 1e-3f);
    }

    [Fact]
    public void CelebrationsPopTheirBonusOnceAndOutlastATrick()
    {
        var dog = _w.Controller.Pet2!;
        Cat.Celebrate();
        dog.Celebrate();
        _w.Tick();
        var texts = _w.PoppedTexts();
        Assert.Contains(texts, t => t.Contains("25%"));
        Assert.Contains(texts, t => t.Contains("30%"));
        // The cat is still celebrating here, so this second call must not pop its 25% text again.
        Cat.Celebrate();
        _w.Tick();
        Assert.Single(_w.PoppedTexts(), t => t.Contains("25%"));
        _w.Run(1.7f);
        Assert.Equal(PetController.State.Roaming, Cat.CurrentState);

        // MakeDecision may pick another state, so it is called until a trick comes up; 500 calls
        // bound the loop and the assertion below catches a run without one.
        for (int k = 0; k < 500 && Cat.CurrentState != PetController.State.DoingStuff; k++) Cat.MakeDecision();
        Assert.Equal(PetController.State.DoingStuff, Cat.CurrentState);
        Cat.Celebrate();
        // The celebration starts in the middle of a trick and must last its own time, between 1.6
        // and 1.7 s. The end of the trick may not cut it short.
        _w.Run(1.6f);
        Assert.Equal(PetController.State.Celebrating, Cat.CurrentState);
        _w.Run(0.1f);
        Assert.Equal(PetController.State.Roaming, Cat.CurrentState);
    }

    [Fact]
    public void TheParrotFliesTwiceAsFastByBikeAndLandsOnTheGround()
    {
        var parrot = _w.Controller.FlyingPet!;
        float walking = Cat.BaseSpeed;
        Player._onBike = true;
        // The speed is taken over on the next frame. The cat's value was read beforehand to show
        // that the bike leaves walking pets alone.
        _w.Tick();
        Assert.Equal(30f, parrot.BaseSpeed);
        Assert.Equal(walking, Cat.BaseSpeed);
        Player._onBike = false;

        MovePlayer(new Vector3(-6f, 0f, 0f), true);
        bool flew = false;
        for (int f = 0; f < 300; f++)
        {
            _w.Tick();
            // Latched, because by the time the loop ends the parrot has landed and IsFlying is
            // false again.
            flew |= parrot.IsFlying;
            // Roaming is also the state before the parrot sets off, so the first 31 frames cannot
            // end the loop.
            if (f > 30 && parrot.CurrentState == PetController.State.Roaming) break;
        }
        Assert.True(flew);
        Assert.Equal(PetController.State.Roaming, parrot.CurrentState);
        Assert.False(parrot.IsFlying);
        Assert.True(parrot.CanLand);
        Assert.Equal(0f, parrot.FloorHeight, 3);
    }
}

/// <summary>
/// Each test calls Start itself, since one of them must put its own ids in the save beforehand.
/// </summary>
[Collection("Game")]
public class PetOwnershipTests : IDisposable
{
    private readonly AnimalWorld _w = new("g* g* g* m* g*", pets: true);

    public void Dispose() => _w.Dispose();

    private GameController Game => _w.Controller;

    /// <summary>
    /// Reads the file back from disk, so it shows what SaveGame wrote and not what the game holds
    /// in memory. It needs a save to have been written first.
    /// </summary>
    private FarmSave WrittenSave() => JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave;

    [Fact]
    public void ShowingPetsAgainRecreatesThreeBoundRoamingPetsAndTheSameValueDoesNothing()
    {
        _w.Start();
        var cat = Game.Pet1;
        Game.SeePets = true;
        Assert.Same(cat, Game.Pet1);
        Game.SeePets = false;
        _w.Tick();
        Assert.Null(Game.Pet1);
        Assert.Null(Game.FlyingPet);
        Assert.False(Game.TryGetPet("Dog", out var none));
        Assert.Null(none);
        // Hiding removes the pets but keeps their ids in the save, and those ids let the same
        // three come back.
        Assert.Equal("Cat", _w.Game.Save.Pet1);
        Game.SeePets = true;
        var pets = new PetController?[] { Game.Pet1, Game.Pet2, Game.FlyingPet };
        Assert.Equal(new[] { "Cat", "Dog", "Parrot" }, pets.Select(p => p!.ID));
        Assert.All(pets, p =>
        {
            Assert.True(p!.Initialized);
            Assert.Equal(PetController.State.Roaming, p.CurrentState);
            // They reappear within one unit of the player; 0.01 is slack for rounding.
            Assert.True(Vector3.Distance(p.Transform.Position, _w.Player.Transform.Position) <= 1.01f);
        });
        Assert.NotSame(cat, Game.Pet1);
    }

    [Fact]
    public void AWalkingPetAsTheFlyingPetRemovesTheParrotAndTeleportsUseThePlayersAxes()
    {
        _w.Start();
        // "Cat" is a known id but not a flying pet. The parrot has to go all the same, and the
        // place stays empty.
        Game.SetFlyingPet("Cat");
        _w.Tick();
        Assert.Null(Game.FlyingPet);
        Assert.Null(Game.GetPet("Parrot"));
        Game.SetFlyingPet("Parrot");

        var t = _w.Player.Transform;
        t.Position = new Vector3(20f, 0f, 4f);
        Game.TPPets();
        // Offsets follow the player's own axes: Pet1 lands ahead and to the left, while Pet2 and
        // the flying pet share the spot ahead and to the right.
        Assert.Equal(t.Position + t.Forward - t.Right, Game.Pet1!.Transform.Position);
        Assert.Equal(t.Position + t.Forward + t.Right, Game.Pet2!.Transform.Position);
        Assert.Equal(t.Position + t.Forward + t.Right, Game.FlyingPet!.Transform.Position);
    }

    [Fact]
    public void UnknownOrMisplacedIDsInTheSavePlaceNothing()
    {
        // Three ways for an id to fail: a name no pet has, a text that is no pet, and a walking
        // pet in the flying place.
        _w.Start(save =>
        {
            save.Pet1 = "Llama";
            save.Pet2 = "n/a";
            save.FlyingPet = "Dog";
        });
        Assert.Null(Game.Pet1);
        Assert.Null(Game.Pet2);
        Assert.Null(Game.FlyingPet);
    }

    [Fact]
    public void ARunTimeHideInAnyOrderLeavesTheSavedChoiceAlone()
    {
        _w.Start();
        // Hides are counted. After two of them the first show brings nothing back and the second
        // does.
        Game.HidePetsForRun();
        Game.HidePetsForRun();
        _w.Tick();
        Assert.Null(Game.Pet1);
        // Saving while the pets are hidden for a run must write the player's choice, true, and not
        // what is visible at the moment.
        Game.SaveGame();
        Assert.True(WrittenSave().SeePets);
        Assert.True(Game.SeePets);
        Game.ShowPetsForRun();
        Assert.Null(Game.Pet1);
        Game.ShowPetsForRun();
        Assert.NotNull(Game.Pet1);
        // One show too many: there is no hide left to undo, and the choice stays true.
        Game.ShowPetsForRun();
        Assert.True(Game.SeePets);

        // the player's choice made meanwhile is the one kept
        Game.HidePetsForRun();
        // Changed while hidden, so the matching show has to respect the new choice and leave the
        // pets away.
        Game.SeePets = false;
        Game.ShowPetsForRun();
        Assert.Null(Game.Pet1);
        Game.SaveGame();
        Assert.False(WrittenSave().SeePets);
    }
}
