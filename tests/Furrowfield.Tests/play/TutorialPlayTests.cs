using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>
/// The tutorial played from a new save by the automated farmer in its guided mode, which does only what the arrow
/// and the tap hand show. A watchdog fails the run with a trace when the arrow keeps one target for five minutes.
/// </summary>
[Collection("Game")]
public class TutorialPlayTests
{
    /// <summary>Game time the guided farmer may take for the whole first chain and the first hire.</summary>
    private const float Budget = 30 * 60f;
    private const float Watchdog = 5 * 60f;
    private const float MidTutorial = 8 * 60f;

    [Fact]
    public void GuidedFromANewSaveTheFarmerEndsTheTutorialAReloadMidwayResumesItsStepAndAfterTheEndItNeverStartsAgain()
    {
        string save;
        int step;
        string target;
        float played;
        var trace = new Queue<string>();
        using (var scope = new GameScope())
        {
            var session = Play(scope);
            played = Guide(session, MidTutorial, trace);
            var tuto = TutoManager.Instance!;
            Assert.True(tuto.IsInTutorial, "the tutorial ended within eight minutes");
            Assert.False(UIController.Instance!.BikeButton!.GameObject.ActiveSelf);
            target = tuto.TutoTargetParcel!.GameObject.Name;
            step = GameController.GameSave!.LastTutoStep;
            session.Quit();
            save = File.ReadAllText(scope.FileOf("save.json"));
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
        }

        using (var scope = new GameScope())
        {
            File.WriteAllText(scope.FileOf("save.json"), save);
            var session = Play(scope);
            session.Step(withFarmer: false);
            var tuto = TutoManager.Instance!;
            Assert.Equal(target, tuto.TutoTargetParcel?.GameObject.Name);
            Assert.Equal(step, GameController.GameSave!.LastTutoStep);

            played += Guide(session, Budget - played, trace);
            var game = GameController.GameSave!;
            Assert.True(game.TutoFinished, $"the tutorial did not end in {played / 60f:F0} minutes:\n{string.Join("\n", trace)}");
            Assert.False(tuto.IsInTutorial);
            Assert.True(game.UnlockedWorker);
            Assert.True(UIController.Instance!.BikeButton!.GameObject.ActiveSelf);
            Assert.True(session.Farmer.HandTaps > 0, "the farmer never tapped the tap hand");
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
            session.Quit();
            Assert.True(JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.TutoFinished);
            save = File.ReadAllText(scope.FileOf("save.json"));
        }

        using (var scope = new GameScope())
        {
            File.WriteAllText(scope.FileOf("save.json"), save);
            var session = Play(scope);
            session.Play(5f);
            Assert.False(TutoManager.Instance!.IsInTutorial);
            Assert.Null(TutoManager.Instance.TutoArrow!.Target);
            Assert.True(UIController.Instance!.BikeButton!.GameObject.ActiveSelf);
        }
    }

    /// <summary>Parcels of the first island: the tutorial's chain is (2, -3), (1, -2), (2, -2), (1, -1), (2, -1), (3, -2), (1, 0), (0, 0), (2, 0), (3, -1) and the barn (0, -1).</summary>
    public static TheoryData<string> BoughtOutOfOrder => new()
    {
        // chain parcels from the middle, and the dock beside the chain, bought before the first one
        "1,-2 2,-2 1,-1 2,-1 3,-2 0,0 2,0 3,-1 3,-3",
        // the barn bought before the chain reached it, its first farmhand not hired, and a corn field past the chain
        "2,-3 1,-2 2,-2 1,-1 2,-1 3,-2 1,0 3,-1 0,-1 3,0",
    };

    [Theory]
    [MemberData(nameof(BoughtOutOfOrder))]
    public void ParcelsBoughtOutOfOrderNeverStallTheGuidedFarmer(string bought)
    {
        using var scope = new GameScope();
        var session = Play(scope);
        var parcels = bought.Split(' ').Select(p => p.Split(',')).Select(p => new ParcelPosition(int.Parse(p[0]), int.Parse(p[1]))).ToList();
        WriteTutorialSave(parcels);
        session.Step(withFarmer: false);
        var tuto = TutoManager.Instance!;
        Assert.True(tuto.IsInTutorial);
        var chain = tuto.Plug!.TutoParcels;
        var first = chain.First(p => p!.IsLocked)!;
        Assert.Same(first, tuto.TutoTargetParcel);

        var trace = new Queue<string>();
        float played = Guide(session, 20 * 60f, trace);
        Assert.True(GameController.GameSave!.TutoFinished, $"the tutorial did not end in {played / 60f:F0} minutes:\n{string.Join("\n", trace)}");
        Assert.All(chain, p => Assert.False(p!.IsLocked));
        Assert.True(GameController.GameSave.UnlockedWorker);
        Assert.True(UIController.Instance!.BikeButton!.GameObject.ActiveSelf);
        Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void WhileTheTutorialRunsAFieldShowsNoSignAForcedRareDropThrowsNoBonusItemAndATreeOffersNoGoldToolAfterItAllComeBack()
    {
        using var scope = new GameScope();
        var session = Play(scope);
        // the tutorial tree's parcel bought early
        WriteTutorialSave(new[] { new ParcelPosition(3, -1) }, w => w.Trees.Add(new TreeSave("Tree_3_-1", 0f, scope.Clock.Now)));
        session.Play(1f, withFarmer: false);
        var game = GameController.Instance!;
        var world = WorldController.Instance!;
        var tuto = TutoManager.Instance!;
        Assert.True(tuto.IsInTutorial);
        var start = world.GetParcelAtIndex(1, -3)!.Field!;
        var tree = world.GetParcelAtIndex(3, -1)!.Tree!;
        game.DropBonusMultiplier = 30f; // every roll throws a bonus item when one may fall

        var (signs, bonus, harvests) = WorkAField(session, start);
        Assert.True(harvests > 0, "the farmer harvested nothing");
        Assert.Equal((0, 0), (signs, bonus));
        Assert.False(OfferedAtTree(session, tree), "the tool box offered a gold tool at the tree during the tutorial");

        // the end: every chain parcel bought, the first farmhand hired
        foreach (var parcel in tuto.Plug!.TutoParcels) parcel!.Unlock(false);
        GameController.GameSave!.UnlockedWorker = true;
        session.Play(1f, withFarmer: false);
        Assert.False(tuto.IsInTutorial);
        Assert.True(GameController.GameSave.TutoFinished);

        Assert.True(OfferedAtTree(session, tree), "the tool box offered no gold tool at the tree after the tutorial");
        (signs, bonus, harvests) = WorkAField(session, start);
        Assert.True(harvests > 0, "the farmer harvested nothing after the tutorial");
        Assert.True(signs > 0, "the field beside the farmer showed no sign after the tutorial");
        Assert.True(bonus > 0, "a forced rare drop threw no bonus item after the tutorial");
        Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
    }

    /// <summary>
    /// Stands the farmer beside <paramref name="field"/> for two seconds, then lets it play until a harvest: the frames in
    /// which the field showed its sign while the farmer was off it, the frames with a bonus item about, the harvests made.
    /// </summary>
    private static (int Signs, int Bonus, int Harvests) WorkAField(PlaySession session, Field field)
    {
        var player = GameController.Instance!.Player!;
        Place(player, field.ParentParcel!.Transform.Position + new System.Numerics.Vector3(-5f, 0f, 0f));
        int signs = 0, bonus = 0, harvests = session.Farmer.Harvests;
        for (int frame = 0; frame < 90 * 60 && session.Farmer.Harvests == harvests; frame++)
        {
            bool still = frame < 120;
            session.Step(withFarmer: !still);
            if (player.CurrentField != field && field.Sign != null) signs++;
            if (frame % 5 == 0 && session.Scene.FindObjectsByType<BonusItemDrop>().Count > 0) bonus++;
        }
        // the bonus item lands a moment after the harvest's last throw
        for (int frame = 0; frame < 120; frame++)
        {
            session.Step(withFarmer: false);
            if (frame % 5 == 0 && session.Scene.FindObjectsByType<BonusItemDrop>().Count > 0) bonus++;
        }
        return (signs, bonus, session.Farmer.Harvests - harvests);
    }

    /// <summary>Stands the farmer before <paramref name="tree"/> and tells whether the tool box shows its gold offer (the same stand shows it once the tutorial is over).</summary>
    private static bool OfferedAtTree(PlaySession session, Tree tree)
    {
        var game = GameController.Instance!;
        var player = game.Player!;
        // picked bare first: a tree near full is shaken, not offered a gold tool
        session.Play(game.CollectAllTrees(player.Transform) + 0.5f, withFarmer: false);
        Assert.True(tree.Fillratio < 0.5f);
        Place(player, tree.Transform.Position + new System.Numerics.Vector3(0f, 0f, -1f));
        session.Play(1f, withFarmer: false);
        bool offered = ToolBox.Instance!.OfferButton!.GameObject.ActiveInHierarchy;
        Place(player, tree.Transform.Position + new System.Numerics.Vector3(0f, 0f, -5f));
        session.Play(0.5f, withFarmer: false);
        return offered;
    }

    private static void Place(PlayerController player, System.Numerics.Vector3 at)
    {
        if (player.Rigidbody != null) player.Rigidbody.Position = at;
        else player.Transform.Position = at;
    }

    /// <summary>A save of the first island in the tutorial with <paramref name="bought"/> unlocked, written before the first frame.</summary>
    private static void WriteTutorialSave(IEnumerable<ParcelPosition> bought, Action<WorldSave>? fill = null)
    {
        var envelope = new GenericGameSave<FarmSave>();
        var world = envelope.GameSave.GetWorldSave(0, true)!;
        world.UnlockedParcels.AddRange(bought);
        fill?.Invoke(world);
        JSONUtils.SaveJson(envelope, "save.json");
    }

    /// <summary>Plays guided until the tutorial ends or the time is up; the game time played.</summary>
    private static float Guide(PlaySession session, float seconds, Queue<string> trace)
    {
        session.Farmer.Guided = true;
        Transform? last = null;
        float since = 0f, played = 0f;
        for (; played < seconds; played += 1f)
        {
            session.Play(1f);
            trace.Enqueue(Program.Trace(session));
            if (trace.Count > 40) trace.Dequeue();
            var tuto = TutoManager.Instance;
            if (tuto == null || !tuto.IsInTutorial) break;
            var now = tuto.TutoArrow?.Target;
            if (!ReferenceEquals(now, last))
            {
                last = now;
                since = 0f;
            }
            else if ((since += 1f) >= Watchdog)
                Assert.Fail($"the arrow kept {now?.GameObject.Name} for five minutes:\n{string.Join("\n", trace)}");
        }
        return played;
    }

    private static PlaySession Play(GameScope scope)
    {
        GameEntry.LoadTables();
        GameEntry.Build(scope.Scene);
        return new PlaySession(scope.Scene, scope.Clock);
    }
}
