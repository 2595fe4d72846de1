/*
 * Builds the tool box and presses its two buttons: the action button, which is initialised again
 * for each tool, tree, plane or fishing spot, and the offer button, which gives a bonus free or
 * after a rewarded video. The constructor installs the counting ad provider, adds the managers,
 * builds the box, and only then starts the game, runs it for three seconds and hides the tools.
 * The scripted provider inside the counting one decides how a video ends, while the wrapper
 * records how often availability is read.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The tool box's action and offer buttons as the game builds them, pressed by the pointer.</summary>
[Collection("Game")]
public class InteractionButtonTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });
    private readonly CountingAdProvider _ads;
    private readonly ToolBox _box;

    public InteractionButtonTests()
    {
        _ads = new CountingAdProvider(_game.Scope.Ads);
        // Installed before the ads manager is added, so the questions asked about loaded videos
        // pass through the counter.
        TessikNubble.Provider = _ads;
        _game.Scope.Add<LocalizationManager>();
        _game.Scope.Add<AdsManager>();
        _box = ToolBoxBuilder.Build(_game.Ui);
        _game.Start();
        _game.Run(3f);
        _box.HideTools();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a bare object holding only the component, which is enough for Init and keeps the
    /// world's own objects out of the test.
    /// </summary>
    private T Thing<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Reading this also shows the button, which the constructor has hidden. A test that checks
    /// whether the button is hidden must therefore read it from the box instead.
    /// </summary>
    private InteractionButton Action
    {
        get
        {
            var button = _box.ActionButton!;
            button.GameObject.SetActive(true);
            return button;
        }
    }

    private bool Logged(string text) => _game.Scope.Log.Entries.Any(e => e.Message.Contains(text));

    /// <summary>
    /// The plane made last by Serve. It stays null when no plane was served, and the pattern in the
    /// assertion then counts as not flying.
    /// </summary>
    private Hydravion? _plane;

    /// <summary>
    /// The assertion proves only that the click landed on the button, not that the button acted: an
    /// offer that is not clickable passes it too.
    /// </summary>
    private static void Press(InteractionButtonBase button) => Assert.True(Hud.Click(button.GetComponent<Image>()!));

    // the form the button last served as, then the form it serves now; the look and what a press starts
    [Theory]
    [InlineData("tree", "seaplane off", "Coming soon", "")]
    [InlineData("tool", "seaplane off", "Coming soon", "")]
    [InlineData("tree", "seaplane", "", "travel")]
    [InlineData("seaplane off", "fishing", "", "fishing")]
    [InlineData("fishing", "tree", "", "")]
    public void EachInitialisationReplacesTheLookAndTheAction(string before, string now, string offline, string starts)
    {
        // Both forms go onto the same button, so anything the second Init fails to reset shows up.
        // After "seaplane off" then "fishing", for example, the offline text must be gone and the
        // action back.
        Serve(Action, before);
        Serve(Action, now);
        var button = Action;
        Assert.Equal(offline != "", button.OfflineTextRoot!.ActiveSelf);
        if (offline != "") Assert.Equal(offline, button.OfflineText!.Value);
        Assert.False(button.UnlimitedRoot!.ActiveSelf);
        Assert.Equal(now == "tree", button.CropImage!.GameObject.ActiveSelf);
        Assert.Equal(now != "seaplane off", button.HasAction);
        Assert.NotNull(button.ToolImage!.Sprite);

        Press(button);

        // Both outcomes are checked in each case, so the press on a tree also proves that neither
        // a flight nor a fishing game starts.
        Assert.Equal(starts == "travel", _plane is { IsFlying: true });
        Assert.Equal(starts == "fishing", _game.Game.CurrentMinigame is MiniGameFishing);
    }

    private void Serve(InteractionButton button, string form)
    {
        switch (form)
        {
            case "tree": button.Init(Thing<Tree>()); break;
            case "seaplane": button.Init(_plane = Thing<Hydravion>(), true); break;
            case "seaplane off": button.Init(_plane = Thing<Hydravion>(), false); break;
            case "fishing":
                var spot = Thing<FishingSpot>();
                // The bare spot is given the fishing prototype before Init, so that the press has
                // a game to start.
                spot.MiniGame = FarmTemplates.Prototype<MiniGame>(FishingSpotModel.GameTemplate);
                button.Init(spot);
                break;
            default: button.Init(0, _game.World.Fields[0].FieldCells[0], true, true); break;
        }
    }

    [Fact]
    public void TheFieldToolIsAskedForItsFreeBonusOncePerShowing()
    {
        var cell = _game.World.Fields[0].FieldCells[0];
        int before = _game.Save.GIFieldEncounter;
        // Showing the tools again for the same cell without hiding them is one showing: five calls
        // add one encounter, and only the hide and show below adds the second.
        for (int i = 0; i < 5; i++)
        {
            _box.ShowTools(cell, 1);
            _game.Scene.Tick(GameWorld.Frame);
        }
        Assert.Equal(before + 1, _game.Save.GIFieldEncounter);
        Assert.Same(_box.GoldFieldToolSprites[1], _box.ActionButton!.ToolImage!.Sprite);
        _box.HideTools();
        _box.ShowTools(cell, 1);
        Assert.Equal(before + 2, _game.Save.GIFieldEncounter);

        Press(_box.ActionButton);
        // The press hands the tool over to the player and takes the button away.
        Assert.Equal(Field.State.Water, _game.Player.FieldTool);
        Assert.False(_box.ActionButton.GameObject.ActiveSelf);
    }

    // ---- the offer button ----

    private (InteractionButtonRV Button, List<string> Ran) Offer(string placement)
    {
        // Each run of the bonus adds an entry, so a bonus given twice would show as two. The frame
        // after the call lets the button settle its look before it is read.
        var ran = new List<string>();
        _box.TryShowRVInteractionButton(GameSprites.Get(HudPainter.Coin), () => ran.Add(placement), placement, true);
        _game.Scene.Tick(GameWorld.Frame);
        return (_box.OfferButton!, ran);
    }

    // placement (a character's is free until first taken), online, the video's outcome; clickable, markers, bonus given
    [Theory]
    [InlineData("PNJ_Barn", false, "watch", true, "free", true)]
    [InlineData("Tree", false, "watch", false, "offline", false)]
    [InlineData("Tree", true, "watch", true, "ad", true)]
    [InlineData("Tree", true, "close", true, "ad", false)]
    [InlineData("Tree", true, "fail", true, "ad", false)]
    public void APressGivesTheBonusWhenFreeOrWatchedAndAlwaysHidesTheToolBox(string placement, bool online, string outcome, bool clickable,
        string markers, bool given)
    {
        // The connection matters only when a video is needed: the barn character's first bonus is
        // clickable offline, while the tree's is not.
        Application.IsInternetReachable = online;
        _game.Scope.Ads.OnShow = outcome switch
        {
            "close" => ScriptedAdProvider.Outcome.Close,
            "fail" => ScriptedAdProvider.Outcome.Fail,
            _ => ScriptedAdProvider.Outcome.Watch,
        };
        var (button, ran) = Offer(placement);
        Assert.Equal(clickable, button.IsClickable);
        Assert.Equal(markers == "free", button.FreeIconRoot!.ActiveSelf);
        Assert.Equal(markers != "free", button.RVIconRoot!.ActiveSelf);
        Assert.Equal(markers == "ad", button.AdRoot!.ActiveSelf);
        Assert.Equal(markers == "offline", button.InternetNeededRoot!.ActiveSelf);
        Assert.Equal(clickable, button.ShineRoot!.ActiveSelf);
        Assert.Equal(clickable, button.Animator!.Enabled);
        Assert.Equal(clickable ? ToolBoxBuilder.ActiveOutline : ToolBoxBuilder.UnactiveOutline, button.OutlineImage!.Color);

        Press(button);
        // The video is asked for and answered in the frames after the press, so the results are
        // read only after this run.
        _game.Run(0.1f);

        Assert.Equal(given ? new[] { placement } : Array.Empty<string>(), ran);
        // The trigger is counted for the press and not for the bonus: a closed or failed video
        // still counts one.
        Assert.Equal(clickable ? 1 : 0, _game.Save.GetGIPlacementTriggers(placement));
        // An accepted press hides the button whatever the video's outcome, while a refused press
        // leaves it showing.
        Assert.Equal(!clickable, button.GameObject.ActiveSelf);
        Assert.Equal(markers == "ad" ? new[] { AdsManager.Rewarded } : Array.Empty<string>(), _game.Scope.Ads.Shows);
    }

    [Fact]
    public void AvailabilityIsReadAtMostOncePerGameSecond()
    {
        Offer("Tree");
        // The first frame of the offer has already read availability, so the checks below compare
        // with this count instead of with zero.
        int asked = _ads.RewardedAsked;
        Assert.True(asked >= 1);
        _game.Run(0.9f);
        Assert.Equal(asked, _ads.RewardedAsked);
        // 0.9 and 0.2 seconds make 1.1, which crosses one second once and allows exactly one more
        // read.
        _game.Run(0.2f);
        Assert.Equal(asked + 1, _ads.RewardedAsked);
        // while an ad plays the game clock stands still
        Time.TimeScale = 0f;
        _game.Run(3f);
        // The time scale is static, so it is restored before the assertion, where a failure would
        // otherwise leave time stopped for later tests.
        Time.TimeScale = 1f;
        Assert.Equal(asked + 1, _ads.RewardedAsked);
    }

    [Fact]
    public void TheGoldenTreeOfferStampsTheTreesGoldTime()
    {
        var tree = Thing<Tree>();
        var button = _box.OfferButton!;
        button.GameObject.SetActive(true);
        // Initialised directly from a tree, without the tool box, so the placement checked below
        // comes from this Init.
        button.Init(tree);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.Equal("Tree", button.Placement);
        Assert.False(button.IsFree);
        Assert.NotNull(button.ToolImage!.Sprite);
        Assert.False(button.TimeText!.GameObject.ActiveSelf);
        Press(button);
        _game.Run(0.1f);
        // The stamp is made somewhere within the 0.1 second run after the press, hence the
        // tolerance.
        Assert.Equal(_game.Clock.Now, _game.Game.LastTreeGolded, TimeSpan.FromSeconds(0.2));
    }
}
