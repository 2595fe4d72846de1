using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>
/// The first barn played by the automated farmer from a new save: the barn's parcel bought, the first farmhand
/// hired by a tap on the worker pop-up, the barn emptied as it fills; the save at quit brings them all back.
/// </summary>
[Collection("Game")]
public class BarnPlayTests
{
    [Fact]
    public void TheFarmerBuysTheBarnHiresItsFirstFarmhandAndEmptiesItAsItFills()
    {
        string save;
        int stock;
        using (var scope = new GameScope())
        {
            var session = Play(scope);
            for (int minute = 0; minute < 40 && session.Farmer.BarnVisits.Count < 2; minute++) session.Play(60f);

            var barn = AutoFarmer.FirstBarn();
            Assert.NotNull(barn);
            Assert.NotNull(session.Farmer.HiredAt);
            Assert.Equal(0, barn!.Save!.WorkersUpgradesIndexes[0]);
            Assert.True(barn.Workers[0].GameObject.ActiveSelf);
            var visits = session.Farmer.BarnVisits;
            Assert.True(visits.Count >= 2, $"the barn was emptied {visits.Count} times");
            Assert.All(visits, v => Assert.True(v.Stock > 0, "the stock rose between visits"));
            Assert.True(session.LowestBalance!.Value >= new HugeNumber(0), $"the balance fell to {session.LowestBalance}");
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));

            session.Play(20f, withFarmer: false);
            stock = barn.PurseDico!.Values.Sum();
            session.Quit();
            save = File.ReadAllText(scope.FileOf("save.json"));
        }

        using (var scope = new GameScope())
        {
            File.WriteAllText(scope.FileOf("save.json"), save);
            var session = Play(scope);
            session.Step(withFarmer: false);
            var barn = AutoFarmer.FirstBarn()!;
            Assert.Equal(0, barn.Save!.WorkersUpgradesIndexes[0]);
            Assert.Equal(0, barn.Workers[0].Level);
            Assert.True(barn.Workers[0].GameObject.ActiveInHierarchy);
            Assert.Equal(stock, barn.PurseDico!.Values.Sum());
        }
    }

    private static PlaySession Play(GameScope scope)
    {
        GameEntry.LoadTables();
        GameEntry.Build(scope.Scene);
        return new PlaySession(scope.Scene, scope.Clock);
    }
}
