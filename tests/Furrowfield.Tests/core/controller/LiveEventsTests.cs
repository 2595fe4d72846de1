/*
 * Runs a small field world under a fake clock and checks when the periodic event check starts a
 * rating request, a rain offer or a passing animal, and what rain and animals then do.
 * StartedWithADueAnimal brings the game to a point where an animal is due, with rating and rain
 * due on request; a test then calls CheckAdEvents or the single action and looks at the popup, the
 * placed animals and the next spawn time. Copies are recognised by the name of the inactive
 * template pig. Scene ticks stand between an action and its delayed effects.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The calm-moment check, the rain's ripening and passing-by animal placement.</summary>
[Collection("Game")]
public class LiveEventsTests : IDisposable
{
    private readonly FieldWorld _w = new("W* g* g* g*", "B* C* T* m*", "g* g* g* g*");
    private readonly GameObject _pig = new("TestPig");

    public LiveEventsTests()
    {
        _pig.AddComponent<AnimalController>();
        // The template itself stays inactive. It has no parent, so Placed, which looks only below
        // the sections, does not count it.
        _pig.SetActive(false);
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _w.Dispose();
    }

    private GameController Game => _w.Controller;
    private FakeClock Clock => _w.Game.Clock;
    /// <summary>
    /// Rows count from the bottom line of the layout, so W* in the top line is column 0, row 2.
    /// </summary>
    private Field Wheat => _w.FieldAt(0, 2);

    /// <summary>
    /// The argument true includes inactive objects, which matters as the template is inactive;
    /// matching the start of the name allows for a suffix on the copies.
    /// </summary>
    private List<AnimalController> Placed() =>
        _w.Game.World.Sections.SelectMany(s => s.GetComponentsInChildren<AnimalController>(true))
            .Where(a => a.GameObject.Name.StartsWith("TestPig", StringComparison.Ordinal)).ToList();

    private void StartedWithADueAnimal(bool ratingDue, bool rainDue)
    {
        _w.Start(save => { });
        _w.WaitForIntro();
        Game.PigPrefab = _pig;
        Game.UnicornPrefab = _pig;
        // Marking the running version as already reviewed is what takes the rating out of the
        // running.
        if (!ratingDue) Game.Save!.LastReviewedVersion = Application.Version;
        // Twenty minutes make the rain due. Otherwise one second passes and the interstitial
        // cooldown starts anew, which holds the rain back while the animal is still due.
        Clock.Advance(rainDue ? 20 * 60 : 1);
        if (!rainDue) _w.Ads.ResetInterstitialCoolDown(false);
        _w.Tick();
    }

    public enum Moment { Calm, MiniGame, Frozen }

    /// <summary>
    /// The order is rating, then rain, then animal, and only the first that is possible starts. A
    /// mini game rules out rating and rain, a frozen player the rain; neither keeps the animal
    /// away.
    /// </summary>
    [Theory]
    [InlineData(Moment.Calm, true, true, "rating")]
    [InlineData(Moment.Calm, false, true, "rain")]
    [InlineData(Moment.Calm, false, false, "animal")]
    [InlineData(Moment.MiniGame, true, true, "animal")]
    [InlineData(Moment.Frozen, false, true, "animal")]
    public void TheCalmMomentCheckStartsOneThing(Moment moment, bool ratingDue, bool rainDue, string expected)
    {
        StartedWithADueAnimal(ratingDue, rainDue);
        if (moment == Moment.MiniGame) Game.IsInMiniGame = true;
        if (moment == Moment.Frozen) _w.Player.FreezePlayer(false);
        var reviews = Game.Save!.LastReviewTime;
        Game.CheckAdEvents();
        Assert.Equal(expected == "rating", Game.Save.LastReviewTime != reviews);
        Assert.Equal(expected == "rain", _w.Game.Ui.PopupRain!.IsOpened);
        Assert.Equal(expected == "animal" ? 1 : 0, Placed().Count);
        // A placed animal moves its own next time past now, or each following check would place
        // another.
        if (expected == "animal") Assert.True(Game._nextPigSpawn > Clock.Now);
    }

    [Fact]
    public void DuringTheTutorialTheCheckDoesNothingAtAll()
    {
        // All three events are due, so an empty result can only come from the tutorial.
        StartedWithADueAnimal(true, true);
        var tuto = new GameObject("Tuto").AddComponent<TutoManager>();
        tuto.TutoTargetParcel = _w.ParcelAt(1, 2);
        var reviews = Game.Save!.LastReviewTime;
        Game.CheckAdEvents();
        Assert.Equal(reviews, Game.Save.LastReviewTime);
        Assert.False(_w.Game.Ui.PopupRain!.IsOpened);
        Assert.Empty(Placed());
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    public void FourPassingByAnimalsBlockAFifth(int present, int after)
    {
        StartedWithADueAnimal(false, false);
        var pig = FarmTemplates.Prototype<GameObject>("animals/Pig")!;
        // Uses the packaged pig because its copies enter PassingByAnimalCount, the number the
        // limit is held against.
        Game.PigPrefab = Game.UnicornPrefab = pig;
        _w.Player.Transform.Position = new Vector3(8f, 0f, 8f);
        for (int i = 0; i < present; i++) Assert.True(Game.SpawnSpecialAnimal(false));
        _w.Tick();
        Assert.Equal(present, AnimalController.PassingByAnimalCount);
        // The placements above pushed the next time forward, so it is set back to make an animal
        // due again. The mini game below keeps the check to animals.
        Game._nextPigSpawn = Clock.Now.AddSeconds(-1);
        Game.IsInMiniGame = true;
        Game.CheckAdEvents();
        _w.Tick();
        Assert.Equal(after, AnimalController.PassingByAnimalCount);
    }

    [Fact]
    public void TheRainFreezesThePlayerUntilItsButtonGrowsTheSection()
    {
        StartedWithADueAnimal(false, true);
        Game.RainPS = FarmTemplates.Instantiate("fx/RainPS", null)!.GetComponent<ParticleSystem>();
        Game.StartRain();
        Assert.True(Game.RainPS!.IsPlaying);
        Assert.Equal(GameController.RainEmission, Game.RainPS.RateOverTime);
        Assert.True(_w.Player.IsFreeze);
        _w.Run(0.5f);
        var rain = Game.RainPS;
        Assert.True(rain.ParticleCount > 20);
        foreach (var drop in rain.Particles)
        {
            Assert.True(drop.Velocity.Y < -5f, $"a drop moves at {drop.Velocity}");
            // The rain follows the player: each drop lies within 14 units of him along X.
            Assert.InRange(rain.WorldPosition(drop).X, _w.Player.Transform.Position.X - 14f, _w.Player.Transform.Position.X + 14f);
        }
        // a second check while it rains starts nothing
        Game.CheckAdEvents();
        _w.Run(0.6f);
        Assert.True(Hud.Click(_w.Game.Ui.PopupRain!.GetComponentInChildren<CustomButton>()!));
        // Leaves time for the ripening and for the release of the player after the click.
        _w.Run(2.5f);
        Assert.False(_w.Player.IsFreeze);
        Assert.All(Wheat.FieldCells, c => Assert.Equal(Field.State.Harvest, c.CurrentState));
        // The rain offer uses up the interstitial cooldown, so the next one has to wait.
        Assert.False(_w.Ads.IsInterstitialCooldownElapsed("Rain", true));
    }

    [Fact]
    public void TheSectionRipensInThreeWavesAtTimeScaleZeroWithoutProduceAndLeavesRipeCellsAlone()
    {
        _w.Start();
        var ripe = Wheat.FieldCells[0];
        ripe.ChangeState(Field.State.Harvest, false, false, null, true, false);
        // The rotations of the crop parts serve as a fingerprint: growing a ripe cell again would
        // turn them anew.
        var ripeYaw = ripe.Transform.Children.Select(c => c.LocalRotation).ToArray();
        int inventory = _w.Inventory("Wheat") + _w.Inventory("Corn") + _w.Inventory("Turnip");
        Time.TimeScale = 0f;
        Game.GrowSection(false);
        var counts = new List<int>();
        // Eight ticks of 0.05 s make 0.4 s, enough for waves spread over 0.3 s even though the
        // time scale is zero.
        for (int i = 0; i < 8; i++)
        {
            _w.Scene.Tick(0.05f);
            counts.Add(_w.Game.World.Sections[0].UnlockedParcels.Where(p => p.Field != null)
                .Sum(p => p.Field!.FieldCells.Count(c => c.CurrentState == Field.State.Harvest)));
        }
        int all = _w.Game.World.Sections[0].UnlockedParcels.Where(p => p.Field != null).Sum(p => p.Field!.FieldCells.Count);
        Assert.Equal(all, counts[^1]);
        Assert.True(counts[0] < all, "the waves are spread over 0.3 s");
        // Growth cell by cell would show more levels than this; two are allowed because two waves
        // can fall into the same sample.
        Assert.True(counts.Distinct().Count() is >= 2 and <= 3);
        Assert.Equal(ripeYaw, ripe.Transform.Children.Select(c => c.LocalRotation).ToArray());
        // Ripening must not harvest, so the sum of the three crops stays the same.
        Assert.Equal(inventory, _w.Inventory("Wheat") + _w.Inventory("Corn") + _w.Inventory("Turnip"));
    }

    [Fact]
    public void AnimalsAreNeverPlacedNearTheOriginAndTheSeaGivesACleanFalse()
    {
        _w.Start();
        Game.PigPrefab = _pig;
        // Only about 2.8 units from the origin, so spots near the player would often fall inside
        // the forbidden radius of 4. Single tries may fail, which is why only some of the 60 have
        // to succeed.
        _w.Player.Transform.Position = new Vector3(2f, 0f, 2f);
        int placed = 0;
        for (int i = 0; i < 60; i++)
            if (Game.SpawnSpecialAnimal(false)) placed++;
        Assert.True(placed > 0);
        Assert.All(Placed(), a => Assert.True(new Vector2(a.Transform.Position.X, a.Transform.Position.Z).Length() > 4f));

        int before = Placed().Count;
        var next = Game._nextPigSpawn;
        // Far off the land no spot can be found. The failed try leaves neither an object nor a
        // later spawn time, so the animal stays due.
        _w.Player.Transform.Position = new Vector3(500f, 0f, 500f);
        Assert.False(Game.SpawnSpecialAnimal(false));
        Assert.Equal(before, Placed().Count);
        Assert.Equal(next, Game._nextPigSpawn);
    }

    [Fact]
    public void AMissingTemplateWarnsOnceAndPlacesNothing()
    {
        _w.Start();
        Game.UnicornPrefab = null;
        Assert.False(Game.SpawnSpecialAnimal(true));
        // The second call fails in the same way but stays silent, so a repeated check does not
        // fill the log.
        Assert.False(Game.SpawnSpecialAnimal(true));
        Assert.Single(_w.Game.Scope.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("UnicornPrefab", StringComparison.Ordinal));
    }
}
