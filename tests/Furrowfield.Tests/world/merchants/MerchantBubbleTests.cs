/*
 * Checks the single speech bubble that the merchant shares with other speakers. Merchant frames,
 * or the IsShowingBubble setter, open it with a row of crop icons, while Active can show a plain
 * message over another target. The bubble's current target decides who owns it: a new target takes
 * it over, and the former owner must then leave it alone. Each test runs on its own started farm,
 * whose player stays away from the merchant unless moved.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class MerchantBubbleTests : IDisposable
{
    private readonly MerchantFarm _farm = new MerchantFarm().Start();

    public void Dispose() => _farm.Dispose();

    private Merchand Merchant => _farm.Merchant;
    private MerchandBubble Bubble => _farm.Bubble;

    // when the merchant offers its bubble: what the player holds, seconds since its last sale (none: -1), and
    // whether the frame is the merchant's own contact or another seller's pass over it
    [Theory]
    [InlineData("Wheat", -1f, true, false)]
    [InlineData("SmallFish", -1f, true, true)]
    [InlineData("", -1f, true, true)]
    [InlineData("SmallFish", 1f, true, false)]
    [InlineData("SmallFish", 2.4f, true, false)]
    [InlineData("SmallFish", 2.6f, true, true)]
    [InlineData("SmallFish", -1f, false, false)]
    public void TheBubbleIsOfferedOnlyWhenNothingHeldIsBoughtAndNoSaleIsRecent(string held, float sinceSale, bool own, bool shown)
    {
        if (sinceSale >= 0f)
        {
            // A real sale sets the time of the last sale. A stock of 1 is below the smallest batch
            // of 2, so the batch is cut to 1 and leaves nothing behind to be sold later.
            _farm.Give("Wheat", 1);
            Merchant.SellFrame(null, null, 1f);
            Assert.Equal(0, _farm.Stock("Wheat"));
            _farm.Seconds(sinceSale);
        }
        if (held != "") _farm.Give(held, 5);
        var other = new GameObject("SuperMerchant").Transform;
        // Counted as a difference, since start-up and earlier frames may already have run the
        // check.
        int calmChecks = _farm.Controller.CalmMomentChecks;
        // A null second argument makes this the merchant's own contact; a transform makes it
        // another seller's pass.
        Merchant.SellFrame(null, own ? null : other, 1f);
        // the pass opens and closes the bubble at once, and its closing runs the calm-moment check
        Assert.Equal(own ? 0 : 1, _farm.Controller.CalmMomentChecks - calmChecks);
        Assert.Equal(shown, Merchant.IsShowingBubble);
        Assert.Equal(shown, Bubble.GameObject.ActiveSelf);
        Assert.Equal(shown ? Merchant.Transform : null, Bubble.Target);
        if (shown) Assert.Null(Merchant.Sign);
    }

    // slots filled from the crops the merchant buys, in order: price with inflation, produce level (its badge
    // only above 0), the crop's colour; slots beyond them hidden
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "15", "3")]
    [InlineData(3, "15 3 4", "3 0 1")]
    [InlineData(5, "15 3 4 12 20", "3 0 1 0 0")]
    [InlineData(6, "15 3 4 12 20", "3 0 1 0 0")]
    public void TheIconRowShowsTheCropsTheMerchantBuysAndHidesUnusedSlots(int crops, string prices, string levels)
    {
        var buys = new[] { "Wheat", "Corn", "Turnip", "Apple", "Milk", "SmallFish" }.Take(crops).Select(_farm.Crop).ToList();
        // The crops are replaced before the bubble opens, because the slots are filled on opening.
        // The sixth crop, SmallFish, has no slot left and is dropped.
        Merchant.Crops = buys;
        Merchant.IsShowingBubble = true;

        Assert.True(Bubble.StringAndIconRoot!.ActiveSelf);
        Assert.False(Bubble.StringOnlyRoot!.ActiveSelf);
        Assert.False(Bubble.SpecialPNJRoot!.ActiveSelf);
        var used = Bubble.Icons.Where(i => i.GameObject.ActiveSelf).ToList();
        // With no crops the row layout is still the active one, only without a visible slot.
        Assert.Equal(Math.Min(crops, Bubble.Icons.Length), used.Count);
        // The visible slots must be the first ones, without gaps, so slot k belongs to crop k
        // below.
        Assert.Equal(Bubble.Icons.Take(used.Count), used);
        Assert.Equal(prices, string.Join(" ", used.Select(i => i.Text!.Value)));
        Assert.Equal(levels, string.Join(" ", used.Select(i => i.CropLevelText!.Value)));
        // The level text is written even at 0; only the badge around it is hidden.
        Assert.All(used, i => Assert.Equal(i.CropLevelText!.Value != "0", i.CropLevelRoot!.GameObject.ActiveSelf));
        for (int k = 0; k < used.Count; k++)
        {
            Assert.Equal(buys[k].UpgradeBarColor, used[k].BG!.Color);
            Assert.NotNull(used[k].Icon!.Sprite);
        }
    }

    [Fact]
    public void ARowThatShrinksHidesTheSlotsItNoLongerUses()
    {
        Merchant.IsShowingBubble = true;
        Assert.Equal(5, Bubble.Icons.Count(i => i.GameObject.ActiveSelf));
        // The bubble has to close before it reopens, as a second show over the same target is
        // ignored and would leave the five old icons.
        Merchant.IsShowingBubble = false;
        Merchant.Crops = new List<CropData> { _farm.Crop("Corn") };
        Merchant.IsShowingBubble = true;
        Assert.Equal(1, Bubble.Icons.Count(i => i.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheIconsRefreshWhenTheInventoryChanges()
    {
        // The merchant does not buy small fish, so contact opens the bubble instead of making a
        // sale.
        _farm.Give("SmallFish", 2);
        _farm.StandAtMerchant();
        _farm.Frame();
        Assert.True(Merchant.IsShowingBubble);
        Assert.Equal("15", Bubble.Icons[0].Text!.Value);
        // The price doubles from 15 to 30, but the open bubble does not watch the multiplier: it
        // keeps 15 until an inventory change makes it refill its icons.
        GameController.GainsMultiplier = 2.0;
        _farm.Frame();
        Assert.Equal("15", Bubble.Icons[0].Text!.Value);
        _farm.Give("SmallFish", 1);
        _farm.Frame();
        Assert.Equal("30", Bubble.Icons[0].Text!.Value);
    }

    [Fact]
    public void TheTextBubbleShowsItsMessageAloneAndASecondShowOverTheSameTargetChangesNothing()
    {
        var owl = new GameObject("Owl").Transform;
        Bubble.Active("Hello", owl);
        Assert.True(Bubble.GameObject.ActiveSelf);
        Assert.True(Bubble.StringOnlyRoot!.ActiveSelf);
        Assert.False(Bubble.StringAndIconRoot!.ActiveSelf);
        Assert.False(Bubble.SpecialPNJRoot!.ActiveSelf);
        Assert.Equal("Hello", Bubble.MessageText!.Value);
        Bubble.Active("Again", owl);
        // The crop overload obeys the same rule as the text one: the target is unchanged, so
        // neither the layout nor ShownCrops may change.
        Bubble.Active(Merchant.Crops, owl);
        Assert.Equal("Hello", Bubble.MessageText.Value);
        Assert.True(Bubble.StringOnlyRoot.ActiveSelf);
        Assert.Null(Bubble.ShownCrops);
    }

    [Fact]
    public void WhoeverShowsTheBubbleLastTakesItOverAndTheFormerOwnerLeavesItAlone()
    {
        _farm.Give("SmallFish", 2);
        Merchant.IsShowingBubble = true;
        var owl = new GameObject("Owl").Transform;
        Bubble.Active("Hoo", owl);
        Assert.False(Merchant.IsShowingBubble);
        // Closing from the former owner must do nothing, or the merchant would shut the owl's
        // message.
        Merchant.IsShowingBubble = false;
        Assert.Same(owl, Bubble.Target);
        Assert.True(Bubble.GameObject.ActiveSelf);
        // the merchant's own frames leave the owl's bubble alone too
        _farm.Seconds(2f);
        Assert.Same(owl, Bubble.Target);
    }

    [Fact]
    public void TheBubbleFollowsItsTargetFourUnitsAboveItOnScreen()
    {
        var target = new GameObject("Farmhand").Transform;
        target.Position = new Vector3(6f, 0f, 8f);
        Bubble.Active("Hi", target);
        var camera = _farm.Controller.GameCamera!;
        // Recomputed on each call from the target's current position, so the same function serves
        // before and after the move.
        Vector2 Expected() { var p = camera.WorldToScreenPoint(target.Position + new Vector3(0f, 4f, 0f)); return new(p.X, p.Y); }
        // The bubble is placed as soon as it is shown, before any frame runs; after a move it
        // catches up in the next frame.
        Assert.Equal(Expected(), new Vector2(Bubble.Transform.Position.X, Bubble.Transform.Position.Y));
        target.Position = new Vector3(12f, 0f, 10f);
        _farm.Frame();
        var at = Bubble.Transform.Position;
        Assert.Equal(Expected().X, at.X, 2);
        Assert.Equal(Expected().Y, at.Y, 2);
    }

    [Fact]
    public void ABubbleWhoseTargetIsGoneHidesAndADestroyedBubbleStillForgetsItsTarget()
    {
        var target = new GameObject("Farmhand");
        Bubble.Active("Hi", target.Transform);
        EngineObject.Destroy(target);
        // Frames must run for the bubble to notice that its target is gone, hide and clear the
        // reference.
        _farm.Frame();
        _farm.Frame();
        Assert.False(Bubble.GameObject.ActiveSelf);
        Assert.Null(Bubble.Target);

        _farm.Give("SmallFish", 2);
        Merchant.IsShowingBubble = true;
        EngineObject.DestroyImmediate(Bubble.GameObject);
        // The merchant still counts as showing after the bubble object is destroyed, so closing
        // must work on a dead bubble and clear its target without touching the lost object.
        Assert.True(Merchant.IsShowingBubble);
        Merchant.IsShowingBubble = false;
        Assert.False(Merchant.IsShowingBubble);
    }

    [Fact]
    public void ADisabledMerchantClosesItsBubble()
    {
        _farm.Give("SmallFish", 2);
        Merchant.IsShowingBubble = true;
        // Disabling the merchant has to close the bubble itself, since a disabled merchant runs no
        // more frames that could do it.
        Merchant.GameObject.SetActive(false);
        Assert.False(Bubble.GameObject.ActiveSelf);
        Assert.Null(Bubble.Target);
    }
}
