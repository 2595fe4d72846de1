/*
 * Checks the four helper characters: the contact that opens their bubble, the chore that follows a
 * watched video, and the rest before they can be used again. Most tests call Interact or
 * OnRVWatched directly and then step time just short of a limit and just past it. The last one
 * goes the whole way through the offer button and a scripted ad provider. Managers and the tool
 * box have to be in place before the farm starts, so the constructor adds them first.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The helper characters: their bubble, their chores after a video and the rests that follow.</summary>
[Collection("Game")]
public class SpecialCharacterTests : IDisposable
{
    // two merchants: the first buys the field crops, the fisherman only fish
    private static readonly string[] Grid =
    {
        "B* W* C* T* #* $*",
        "g* m* f* Y* %* &*",
    };

    private readonly ParcelFarm _farm = new(Grid);
    private readonly ToolBox _box;

    public SpecialCharacterTests()
    {
        _farm.Game.Scope.Add<LocalizationManager>();
        _farm.Game.Scope.Add<AdsManager>();
        _box = ToolBoxBuilder.Build(_farm.Game.Ui);
        _farm.Start();
    }

    public void Dispose() => _farm.Dispose();

    private GameController Game => _farm.Controller;
    private MerchandBubble Bubble => _farm.Game.Ui.Bubble!;
    /// <summary>
    /// Single throws unless the layout holds exactly one character of the type, so a changed Grid
    /// fails here and not in a later check.
    /// </summary>
    private T Pnj<T>() where T : SpecialPNJ => _farm.Game.World.Parcels.Select(p => p.SpecialPNJ).OfType<T>().Single();

    private static string Loc(string key) => LocalizationManager.Instance!.Localize(key);

    /// <summary>
    /// A barn takes stock for hired crops alone, so the first worker is hired before anything is
    /// added; the crop has to be that worker's, as wheat is.
    /// </summary>
    private void StockBarn(string crop, int amount)
    {
        var barn = _farm.Game.World.Sections[0].SectionBarn!;
        barn.Save!.WorkersUpgradesIndexes[0] = 0;
        barn.UpgradeBought(0);
        barn.AddToBarn(_farm.Game.Crop(crop), amount);
    }

    [Fact]
    public void TheLayoutStandsEachCharacterOnItsParcelWithBothVolumes()
    {
        foreach (var pnj in new SpecialPNJ[] { Pnj<BarnPNJ>(), Pnj<TreePNJ>(), Pnj<CowboyPNJ>(), Pnj<SuperMerchandPNJ>() })
        {
            // The character itself lies on the detection layer with its sphere, and a child object
            // carries the contact volume on the other layer.
            Assert.Equal(Layers.IndexOf("Detection"), pnj.GameObject.Layer);
            Assert.NotNull(pnj.GetComponent<SphereCollider>());
            var contact = pnj.Transform.Find("Interaction")!;
            Assert.Equal(Layers.IndexOf("Interaction"), contact.GameObject.Layer);
            Assert.NotNull(pnj.RVPicto);
            Assert.True(pnj.Animator!.HasState(0, "Happy") && pnj.Animator.HasState(0, "Idle"));
        }
        // the tree man's placement is free on first use only when it names both
        Assert.Contains("PNJ", Pnj<TreePNJ>().RVPlacement);
    }

    [Fact]
    public void APlayerContactShowsTheBubbleUntilASecondAfterTheLastAndOthersShowNothing()
    {
        var barnMan = Pnj<BarnPNJ>();
        // A farmhand comes through the same Interact call as the player and must not open the
        // bubble.
        var farmhand = new GameObject("Farmhand").AddComponent<WorkerController>();
        barnMan.Interact(farmhand);
        Assert.Null(Bubble.Target);

        barnMan.Interact(Game.Player!);
        Assert.Same(barnMan.Transform, Bubble.Target);
        Assert.True(Bubble.SpecialPNJRoot!.ActiveSelf);
        Assert.Equal(Loc("ICollectAllYourBarns"), Bubble.SpecialPNJMessageText!.Value);
        _farm.Seconds(0.5f);
        // This second contact restarts the one-second wait. At 0.9 seconds after it, 1.4 after the
        // first, the bubble still shows; at 1.1 seconds it is gone.
        barnMan.Interact(Game.Player!);
        _farm.Seconds(0.9f);
        Assert.True(barnMan.IsShowingBubble);
        _farm.Seconds(0.2f);
        Assert.False(barnMan.IsShowingBubble);
        Assert.Null(Bubble.Target);
    }

    [Fact]
    public void AfterItsVideoTheBarnManIgnoresContactForTheCollectionsDelay()
    {
        StockBarn("Wheat", 5);
        var barnMan = Pnj<BarnPNJ>();
        barnMan.Interact(Game.Player!);
        barnMan.OnRVWatched();
        // The rest lasts one transfer interval for each barn in the world, worked out here as the
        // game is expected to do it.
        float delay = _farm.Game.World.Sections.Count(s => s.SectionBarn != null) * GameController.BarnTransferInterval;
        float hideAt = barnMan._hideBubbleAfter;
        // The wait must outlast the bubble's one second, or the later check that it closed under
        // steady contact would prove nothing.
        Assert.True(delay >= 1f);
        Assert.False(barnMan.CanInterract);
        // the player keeps touching him: no contact counts, so the bubble's closing time stays
        for (float t = 0f; t < delay - 0.05f; t += GameWorld.Frame)
        {
            barnMan.Interact(Game.Player!);
            _farm.Frames(1);
        }
        Assert.False(barnMan.CanInterract);
        Assert.Equal(hideAt, barnMan._hideBubbleAfter);
        _farm.Seconds(0.1f);
        Assert.True(barnMan.CanInterract);
        Assert.Null(Bubble.Target);
        barnMan.Interact(Game.Player!);
        Assert.True(barnMan.IsShowingBubble);
        // Gives the transfer, about a second and a half long, time to land before the inventory is
        // read.
        _farm.Seconds(3f);
        // a crop new to the inventory: 1 + ceil(1.3 x 4)
        Assert.Equal(7, Game.Inventory[_farm.Game.Crop("Wheat")]);
    }

    [Fact]
    public void AfterItsVideoTheTreeManIgnoresContactForTheTreesDelay()
    {
        var treeMan = Pnj<TreePNJ>();
        var tree = _farm.Game.World.Parcels.Select(p => p.Tree).Single(t => t != null)!;
        // Three hours on the scripted clock let the tree bear fruit; without fruit the plan would
        // be empty and there would be no delay to measure.
        _farm.Game.Clock.Advance(TimeSpan.FromHours(3));
        Assert.True(Game.AreTreesReady());
        // Read before the video, because the chore picks the fruit and the plan has to start from
        // the same count.
        int fruits = tree.TheoricalNbFruits;
        // The same planner the game uses gives the expected delay, so the test holds no copy of
        // its timing. The checks then sit 0.05 seconds on either side of it.
        var schedule = GameController.PlanTreeDrops(new[] { (tree.Data!, fruits) }, out float delay);
        Assert.NotEmpty(schedule);
        treeMan.OnRVWatched();
        Assert.False(treeMan.CanInterract);
        _farm.Seconds(delay - 0.05f);
        Assert.False(treeMan.CanInterract);
        _farm.Seconds(0.1f);
        Assert.True(treeMan.CanInterract);
    }

    /// <summary>
    /// The rows fit 1 plus a thousandth of the units, held at 6: 3000 carried gives 4, and both
    /// 5000 and 10000 give 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1000, 2f)]
    [InlineData(3000, 4f)]
    [InlineData(5000, 6f)]
    [InlineData(10000, 6f)]
    public void TheSuperMerchantSellsFasterTheMoreIsCarried(int units, float speed) =>
        Assert.Equal(speed, SuperMerchandPNJ.SaleSpeed(units));

    [Fact]
    public void TheSuperMerchantSellsToTheFirstMerchantUntilItIsDoneThenTheNextAndPopsTheSum()
    {
        var wheat = _farm.Game.Crop("Wheat");
        var fish = _farm.Game.Crop("SmallFish");
        Game.AddToInventory(wheat, 40, false);
        Game.AddToInventory(fish, 40, false);
        var merchants = _farm.Game.World.CurrentWorld!.Merchants;
        // The order of sale rests on this: the field-crop merchant comes first in the list and the
        // fisherman after it.
        Assert.IsNotType<FishemanPNJ>(merchants[0]);
        var seller = Pnj<SuperMerchandPNJ>();
        var coins = Game.CurrencyAmount;

        seller.OnRVWatched();
        bool fishBeforeWheatDone = false;
        // Runs until both crops are gone, with 600 frames as a limit so that a stalled sale fails
        // below instead of hanging. Any fish sold while wheat remains sets the flag.
        for (int i = 0; i < 600 && (Game.Inventory.ContainsKey(wheat) || Game.Inventory.ContainsKey(fish)); i++)
        {
            if (Game.Inventory.ContainsKey(wheat) && (!Game.Inventory.TryGetValue(fish, out var f) || f < 40)) fishBeforeWheatDone = true;
            _farm.Frames(1);
        }
        Assert.False(fishBeforeWheatDone);
        Assert.Empty(Game.Inventory);
        _farm.Frames(2);
        // An empty inventory does not end the rest; he stays unavailable while the sum pops.
        Assert.False(seller.CanInterract);
        _farm.Seconds(4f);
        // The popped text is compared with the coins that really arrived since the snapshot, so a
        // wrong total or a missed payment shows.
        var earned = Game.CurrencyAmount - coins;
        var text = _farm.Game.Ui.SpritesRoot!.Children.Select(c => c.GameObject.GetComponent<PoppingTextGain>())
            .Where(t => t != null).Select(t => t!.TextAmount!.Value).ToList();
        Assert.Contains("+" + earned.ToString(1, true), text);
    }

    [Fact]
    public void TheSuperMerchantWithNothingToSellRestsAfterPoppingZero()
    {
        var seller = Pnj<SuperMerchandPNJ>();
        seller.OnRVWatched();
        _farm.Frames(1);
        Assert.False(seller.CanInterract);
        // The rest ends between 1.4 and 1.6 seconds, even though nothing was sold.
        _farm.Seconds(1.4f);
        Assert.False(seller.CanInterract);
        _farm.Seconds(0.2f);
        Assert.True(seller.CanInterract);
    }

    /// <summary>
    /// 0.456 rounds to 46. NaN, the result of dividing zero by zero, has to read as 0% and not
    /// reach the player.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46% full")]
    [InlineData(float.NaN, "0% full")]
    [InlineData(1f, "100% full")]
    [InlineData(0f, "0% full")]
    public void RatiosShowAsWholePercentages(float ratio, string text) =>
        Assert.Equal(text, MerchandBubble.RatioToPercentageText(ratio));

    [Fact]
    public void TheBubbleFormsFillTheRow()
    {
        var target = Pnj<CowboyPNJ>().Transform;
        Bubble.ActivateCowBoyBubble(new Dictionary<string, int>(), target);
        var only = Assert.Single(Row());
        Assert.Equal(Loc("AllAnimalsAreOK"), only.GetComponent<Text>()!.Value);
        Assert.Equal(MerchandBubble.AllClearColor, only.GetComponent<Text>()!.Color);

        // Each entry fills two places in the row, an icon and then its count, so two entries make
        // four. A name that is no crop keeps its count but gets no sprite.
        Bubble.ActivateCowBoyBubble(new Dictionary<string, int> { ["Milk"] = 3, ["Nothing"] = 2 }, target);
        var row = Row();
        Assert.Equal(4, row.Count);
        Assert.Contains("Milk", row[0].GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("3 ", row[1].GetComponent<Text>()!.Value);
        Assert.Null(row[2].GetComponent<Image>()!.Sprite);
        Assert.Equal("2 ", row[3].GetComponent<Text>()!.Value);

        // Clears the target first. The next bubble is for the same character, and a kept target
        // would also keep the cowboy's message, which the last check would catch.
        Bubble.Desactive();
        Bubble.ActivateBarnManBubble(0.5f, target);
        row = Row();
        Assert.Same(Bubble.BarnSprite, row[0].GetComponent<Image>()!.Sprite);
        Assert.Equal(" 50% full", row[1].GetComponent<Text>()!.Value);

        // the offer shows what the sale pays, with the cat's factor
        Game.CatCoinMultiplier = 2f;
        // 100 coins at the cat's factor of 2 have to show as +200.
        Bubble.ActivateSuperMerchandBubble(new HugeNumber(100), target);
        row = Row();
        Assert.Same(Bubble.CoinSprite, row[0].GetComponent<Image>()!.Sprite);
        Assert.Equal("+200", row[1].GetComponent<Text>()!.Value);
        // the same target keeps the message but refills the row
        Assert.Equal(Loc("ICollectAllYourBarns"), Bubble.SpecialPNJMessageText!.Value);
    }

    /// <summary>
    /// Plays one frame before reading, so a caller sees the row as it stands after the frame's work
    /// and not halfway through a refill.
    /// </summary>
    private List<GameObject> Row()
    {
        _farm.Frames(1);
        return Bubble.StuffRoot!.Children.Select(c => c.GameObject).ToList();
    }

    [Theory]
    [InlineData("fail", false)]
    [InlineData("close", false)]
    [InlineData("watch", true)]
    public void OnlyAWatchedVideoRunsTheChore(string outcome, bool collected)
    {
        // A placement's first use can be free, which could run the chore without any video;
        // raising the count beforehand makes the scripted outcome decide.
        _farm.Game.Save.IncreaseGIPlacementTriggers("BarnPNJ");
        Application.IsInternetReachable = true;
        _farm.Game.Scope.Ads.OnShow = outcome switch
        {
            "close" => ScriptedAdProvider.Outcome.Close,
            "fail" => ScriptedAdProvider.Outcome.Fail,
            _ => ScriptedAdProvider.Outcome.Watch,
        };
        _farm.Seconds(3f);
        _box.HideTools();
        StockBarn("Wheat", 5);
        _farm.Game.Ui.TryProposePNJButton(Pnj<BarnPNJ>());
        _farm.Frames(1);
        // The click's own result is checked, so an offer that is missing or covered fails here and
        // is not mistaken for an unwatched video.
        Assert.True(Hud.Click(_box.OfferButton!.GetComponent<Image>()!));
        _farm.Seconds(3f);
        // A failed or closed video must leave the wheat in the barn, so the inventory has no entry
        // for it at all.
        Assert.Equal(collected, Game.Inventory.ContainsKey(_farm.Game.Crop("Wheat")));
    }
}
