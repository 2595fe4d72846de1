using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The barn man played by the automated farmer from a save with his parcel bought and both barns stocked.</summary>
[Collection("Game")]
public class CharacterPlayTests
{
    [Fact]
    public void TheFarmerTapsTheBarnMansOfferAndEveryBarnReachesTheInventoryFreeFirstThenForAVideo()
    {
        using var scope = new GameScope();
        GameEntry.LoadTables();
        GameEntry.Build(scope.Scene);
        var session = new PlaySession(scope.Scene, scope.Clock);
        // the first two sections bought; the Meadow's barn holds wheat, the Orchard's tomatoes and eggplants
        BoughtSave.Write(8, w =>
        {
            w.Barns.Add(new BarnSave("Barn_Meadow") { WorkersUpgradesIndexes = new[] { 0, -1, -1 }, Crops = new[] { 12, 0, 0 } });
            w.Barns.Add(new BarnSave("Barn_Orchard") { WorkersUpgradesIndexes = new[] { 0, 0, -1 }, Crops = new[] { 5, 9, 0 } });
        });
        session.Step(withFarmer: false);
        var game = GameController.Instance!;
        var world = WorldController.Instance!;
        var barnMan = world.Parcels.Select(p => p.SpecialPNJ).OfType<BarnPNJ>().Single();
        Assert.False(barnMan.GetComponentInParent<Parcel>(true)!.IsLocked);
        var barns = world.Sections.Select(s => s.SectionBarn).Where(b => b != null && b.PurseDico != null && b.PurseDico.Values.Sum() > 0).Select(b => b!).ToList();
        Assert.Equal(2, barns.Count);
        Assert.True(game.AreBarnsCollectible());
        // the first use meets crops without an inventory cell, the second their cells

        for (int use = 0; use < 2; use++)
        {
            var expected = new Dictionary<CropData, int>(game.Inventory);
            var seen = barns.ToDictionary(b => b, b => new Dictionary<CropData, int>(b.PurseDico!));
            session.Farmer.VisitPNJ = barnMan;
            int ads = scope.Ads.Shows.Count(s => s == AdsManager.Rewarded);
            var emptied = new HashSet<Barn>();
            var stocked = barns.Where(b => b.PurseDico!.Values.Sum() > 0).ToList();
            Assert.NotEmpty(stocked);
            var ui = UIController.Instance!;
            for (int f = 0; f < 60 * 60 && emptied.Count < stocked.Count; f++)
            {
                var cells = game.Inventory.Keys.Concat(barns.SelectMany(b => b.PurseDico!.Keys)).Where(ui.HasInventoryCell).ToHashSet();
                // once the offer is tapped the farmer stands still, so nothing is sold meanwhile
                session.Play(1f / 60f, withFarmer: session.Farmer.PnjTaps.Count <= use);
                foreach (var barn in stocked)
                {
                    if (emptied.Contains(barn)) continue;
                    var now = barn.PurseDico!;
                    if (session.Farmer.PnjTaps.Count > use && now.Values.Sum() < seen[barn].Values.Sum())
                    {
                        // this barn's transfer ran: its stock as it stood goes to the inventory
                        foreach (var (crop, n) in seen[barn])
                        {
                            if (n <= 0) continue;
                            int gain = cells.Contains(crop) ? (int)Math.Ceiling(1.3 * n) : 1 + (int)Math.Ceiling(1.3 * (n - 1));
                            expected[crop] = expected.GetValueOrDefault(crop) + gain;
                        }
                        emptied.Add(barn);
                    }
                    else seen[barn] = new Dictionary<CropData, int>(now);
                }
            }
            Assert.True(use + 1 == session.Farmer.PnjTaps.Count, $"use {use}: {session.Farmer.Activity}, collectible {game.AreBarnsCollectible()}, current {game.Player!.CurrentPNJ}, offer {ToolBox.Instance!.OfferButton!.GameObject.ActiveInHierarchy} {ToolBox.Instance.OfferButton.IsClickable}");
            Assert.Equal(stocked.Count, emptied.Count);
            session.Play(4f, withFarmer: false);
            foreach (var (crop, count) in expected) Assert.True(count == game.Inventory.GetValueOrDefault(crop), $"use {use}: {crop.cropName} {count} expected, {game.Inventory.GetValueOrDefault(crop)} carried; {string.Join(",", seen.Values.SelectMany(d => d).Select(kv => kv.Key.cropName + "=" + kv.Value))}");
            // the first use is free, the second goes through a watched video
            Assert.Equal(use == 0 ? ads : ads + 1, scope.Ads.Shows.Count(s => s == AdsManager.Rewarded));
            Assert.Equal(use + 1, GameController.GameSave!.GetGIPlacementTriggers(barnMan.RVPlacement));
            // the farmhands fill the barns again
            for (int wait = 0; use == 0 && wait < 600 && !game.AreBarnsCollectible(); wait++) session.Play(1f, withFarmer: false);
        }
        Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
    }
}
