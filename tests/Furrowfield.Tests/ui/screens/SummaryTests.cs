/*
 * Tests the welcome-back summary and the travel hint with clicks and direct calls. Characters are
 * placed on the parcels first, because Init decides from them which collections to offer. Watching
 * a video only notes a collection; closing the summary runs the noted ones, and the tests read
 * them back from the log in order. The hint gives way while the summary is open and returns when
 * it closes, each change showing after a frame.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The welcome-back summary and the travel hint, through pointer clicks.</summary>
[Collection("Game")]
public class SummaryTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(2) });

    public SummaryTests()
    {
        _game.Scope.Add<AdsManager>();
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    private PopUpRecap Summary => _game.Ui.PopUpRecap!;

    /// <summary>Puts special characters on the first parcels, one per entry ("barn", "tree" or "cowboy", locked when it ends in "!").</summary>
    private void Characters(string characters)
    {
        // Entries fill the parcels in order from the first, so there must be at least as many
        // parcels as entries. An empty string places nobody.
        var parcels = _game.World.Parcels;
        int i = 0;
        foreach (var entry in characters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parcel = parcels[i++];
            // Drops the lock mark so that "tree!" still selects the tree, while the lock below is
            // read from the untrimmed entry. Any word other than barn or tree makes a cowboy.
            var kind = entry.TrimEnd('!');
            parcel.SpecialPNJ = kind switch
            {
                "barn" => parcel.GameObject.AddComponent<BarnPNJ>(),
                "tree" => parcel.GameObject.AddComponent<TreePNJ>(),
                _ => parcel.GameObject.AddComponent<CowboyPNJ>(),
            };
            parcel.IsLocked = entry.EndsWith('!');
        }
    }

    /// <summary>
    /// The real button is looked at first: active gives the plain name, otherwise the copy gives
    /// ":fake", and neither showing gives ":none".
    /// </summary>
    private string Offers() =>
        string.Join(" ", new[] { ("barn", Summary.BarnButton!, Summary.BarnFAKEButton!), ("tree", Summary.TreeButton!, Summary.TreeFAKEButton!),
                ("cowboy", Summary.AnimalButton!, Summary.AnimalFAKEButton!) }
            .Select(o => o.Item1 + (o.Item2.GameObject.ActiveSelf ? "" : o.Item3.ActiveSelf ? ":fake" : ":none")));

    // the characters on the first parcels; what the summary offers (":fake" for the inactive copy)
    [Theory]
    [InlineData("barn tree cowboy", "barn tree cowboy")]
    [InlineData("barn tree!", "barn tree:fake cowboy:fake")]
    [InlineData("", "barn:fake tree:fake cowboy:fake")]
    // the last parcel of a kind seen before all three kinds were decides
    [InlineData("cowboy! cowboy", "barn:fake tree:fake cowboy")]
    [InlineData("barn tree cowboy barn!", "barn tree cowboy")]
    public void OffersFollowTheParcelsOfTheSpecialCharacters(string characters, string offers)
    {
        // In "cowboy! cowboy" the second, unlocked parcel replaces the locked one, so the cowboy
        // is offered. In "barn tree cowboy barn!" all three kinds are found by the third parcel,
        // so the locked barn after them changes nothing.
        Characters(characters);
        Summary.Init(0.3f, 0.3f, 0.3f, new HugeNumber(0));
        Assert.True(Summary.VisualRoot!.ActiveSelf);
        Assert.True(Summary.IsOpened);
        Assert.Equal(offers, Offers());
    }

    [Fact]
    public void PercentagesAndBarsCountUpInHalfASecond()
    {
        Summary.Init(0.256f, 1f, 0f, new HugeNumber(0));
        _game.Run(0.25f);
        // Halfway through, only a value strictly between start and end is required, not an exact
        // one. Trees are read because they count all the way to 100.
        int half = int.Parse(Summary.TreesPercentageText!.Value.TrimEnd('%'));
        Assert.InRange(half, 1, 99);
        _game.Run(0.3f);
        Assert.Equal(new[] { "26%", "100%", "0%" },
            new[] { Summary.BarnsPercentageText!, Summary.TreesPercentageText!, Summary.AnimalsPercentageText! }.Select(t => t.Value));
        // The text rounds 0.256 to 26%, but the bar keeps the unrounded share.
        Assert.Equal(0.256f, Summary.BarnsFillImage!.FillAmount, 3);
        Assert.Equal(1f, Summary.TreesFillImage!.FillAmount, 3);
    }

    /// <summary>
    /// Reads the collections from the log by their common prefix, in the order they ran.
    /// </summary>
    private List<string> Collected() =>
        _game.Scope.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Welcome-back summary: collecting all ")).ToList();

    private void Watch(RVLoadingButton offer)
    {
        Assert.True(Hud.Click(offer.ButtonImage!));
        // the video is asked for on the next frame and answers at the end of it
        _game.Run(0.1f);
    }

    [Fact]
    public void WatchedCollectionsRunOnceAtCloseInTheOrderWatched()
    {
        Characters("barn tree cowboy");
        Summary.Init(0.5f, 0.5f, 0.5f, new HugeNumber(0));
        _game.Scene.Tick(GameWorld.Frame);
        Watch(Summary.BarnButton!);
        _game.Run(0.3f);
        Watch(Summary.TreeButton!);
        Assert.False(Summary.BarnButton!.GameObject.ActiveSelf);
        Assert.False(Summary.TreeButton!.GameObject.ActiveSelf);
        // An offer that has been used disappears altogether instead of turning into its inactive
        // copy.
        Assert.False(Summary.BarnFAKEButton!.ActiveSelf);
        Assert.Empty(Collected());

        var close = Summary.VisualRoot!.GetComponentsInChildren<CustomButton>().Single(b => b.GameObject.Name == "CloseButton");
        Assert.True(Hud.Click(close));
        Assert.False(Summary.VisualRoot.ActiveSelf);
        Assert.False(Summary.IsOpened);
        Assert.Equal(new[] { "Welcome-back summary: collecting all barns", "Welcome-back summary: collecting all trees" }, Collected());

        // A second close must not run the noted collections again, so the count stays at two.
        Summary.Close();
        Assert.Equal(2, Collected().Count);
    }

    [Fact]
    public void ARefusedVideoKeepsTheOfferAndClosingCollectsNothing()
    {
        Characters("barn");
        _game.Scope.Ads.OnShow = ScriptedAdProvider.Outcome.Close;
        Summary.Init(0.5f, 0f, 0f, new HugeNumber(0));
        _game.Scene.Tick(GameWorld.Frame);
        Watch(Summary.BarnButton!);
        // A video closed early gives nothing, so the offer stays open for another try, and closing
        // the summary then has nothing to collect.
        Assert.True(Summary.BarnButton!.GameObject.ActiveSelf);
        Summary.OnCloseButtonClicked();
        Assert.Empty(Collected());
    }

    [Fact]
    public void TheHintHidesBehindTheSummaryAndItsButtonRunsTheActionOnce()
    {
        var hint = _game.Ui.PopUpTravel!;
        int runs = 0;
        hint.Show(() => runs++);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(hint.VisualRoot!.ActiveSelf);
        Summary.Init(0.5f, 0f, 0f, new HugeNumber(0));
        _game.Scene.Tick(GameWorld.Frame);
        Assert.False(hint.VisualRoot.ActiveSelf);
        // The hint comes back without another call to Show, so being hidden by the summary must
        // not close it or lose its action.
        Summary.Close();
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(hint.VisualRoot.ActiveSelf);

        var ok = hint.VisualRoot.GetComponentInChildren<CustomButton>()!;
        Assert.True(Hud.Click(ok));
        Assert.Equal(1, runs);
        Assert.False(hint.IsOpened);
        Assert.False(hint.VisualRoot.ActiveSelf);
        // Called directly, since the hidden button can no longer be clicked. The action has been
        // used up, so the count stays at one.
        hint.OnButtonClick();
        Assert.Equal(1, runs);
        // the back key leaves the hint alone
        hint.Show(() => runs++);
        _game.Scene.Tick(GameWorld.Frame);
        Hud.PressBack(_game.Scene);
        Assert.True(hint.VisualRoot.ActiveSelf);
    }
}
