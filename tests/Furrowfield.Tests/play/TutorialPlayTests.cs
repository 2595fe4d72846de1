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
    private const float Budget = 45 * 60f;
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
