/*
 * Checks two buttons that play ads, using a scripted provider whose availability and outcome each
 * test sets. The constructor wraps that provider in a counting one, installs it, adds the ads
 * manager and runs the world until ads are ready. Helper methods then build a button on the game
 * screen, and tests press it and compare listener calls, shown ads, tracked events and the save
 * file. AdButton is covered first, then RVLoadingButton, which waits for a video that is not
 * loaded yet.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The ad button and the loading video button as components on the game screen, pressed by the pointer.</summary>
[Collection("Game")]
public class AdButtonTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });
    private readonly CountingAdProvider _ads;

    public AdButtonTests()
    {
        // The provider is installed before the manager is added and the world started, so the
        // manager finds it from the beginning.
        _ads = new CountingAdProvider(Scripted);
        TessikNubble.Provider = _ads;
        _game.Scope.Add<AdsManager>();
        _game.Start();
        // the ad layer readies itself
        _game.Run(2f);
    }

    public void Dispose() => _game.Dispose();

    private ScriptedAdProvider Scripted => _game.Scope.Ads;
    private string SaveFile => _game.Scope.FileOf("save.json");

    /// <summary>
    /// Counts exact names, so the placement inside an event name has to match too.
    /// </summary>
    private int Events(string name) => TessikNubble.TrackedEvents.Count(e => e.Name == name);

    private AdButton Button(string placement, bool interstitial = false)
    {
        // The component exists before Init gives it a placement, so its first showing still runs
        // under the default one. The proposed-event test depends on this.
        var button = Hud.AddButton<AdButton>(_game.Ui);
        button.LabelText = RectTransform.Create("Label", button.Transform).GameObject.AddComponent<Text>();
        button.AdImage = RectTransform.Create("AdImage", button.Transform).GameObject.AddComponent<Image>();
        button.ShowIV = interstitial;
        button.Init("Go", placement);
        _game.Scene.Tick(GameWorld.Frame);
        return button;
    }

    // placement, interstitial, online, video loaded, interstitial loaded; clickable, badge shown
    [Theory]
    [InlineData("", false, true, true, false, true, false)]
    [InlineData("", false, false, false, false, true, false)]
    [InlineData("Bonus", false, true, true, false, true, true)]
    [InlineData("Bonus", false, false, true, false, false, true)]
    [InlineData("Bonus", false, true, false, false, false, true)]
    [InlineData("Bonus", true, false, false, true, true, true)]
    [InlineData("Bonus", true, true, true, false, false, true)]
    public void ClickableWhileItsAdCanPlay(string placement, bool iv, bool online, bool video, bool interstitial, bool clickable, bool badge)
    {
        // Availability is set before the button exists, so its first frame already sees it. An
        // empty placement is clickable offline and has no badge. A video needs both a connection
        // and a loaded video, while the interstitial case passes offline and looks only at its own
        // flag.
        Application.IsInternetReachable = online;
        (Scripted.RewardedAvailable, Scripted.InterstitialAvailable) = (video, interstitial);
        var button = Button(placement, iv);
        Assert.Equal(clickable, button.IsClickable);
        Assert.Equal(badge, button.AdImage!.GameObject.ActiveSelf);
        // The pointer trigger is switched together with IsClickable, so a blocked button gets no
        // press at all.
        Assert.Equal(clickable, button.GetComponent<EventTrigger>()!.Enabled);
    }

    [Fact]
    public void APlainButtonPlaysNoAd()
    {
        var button = Button("");
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;
        Assert.True(Hud.Click(button));
        Assert.Equal(1, clicks);
        Assert.Empty(Scripted.Shows);
        // A plain button saves after a click as well, although no ad was shown.
        Assert.True(File.Exists(SaveFile));
    }

    [Fact]
    public void AWatchedVideoRunsTheListenersThenSavesAndTheShowingSendsProposedAndClicked()
    {
        var button = Button("Bonus");
        // Proposed events are spaced by more than a second, so a run of 1.5 seconds lets the one
        // for this placement through.
        _game.Run(1.5f);
        Assert.Equal(1, Events("Rewarded:Bonus:Proposed"));
        var seen = new List<string>();
        button.OnAdTriggered += () => seen.Add("triggered");
        button.OnButtonClicked += () =>
        {
            seen.Add("clicked");
            // Removing the save inside the last listener proves the order: the file can exist
            // afterwards only if saving comes after the listeners.
            if (File.Exists(SaveFile)) File.Delete(SaveFile);
        };

        Assert.True(Hud.Click(button));
        _game.Scene.Tick(GameWorld.Frame);

        Assert.Equal(new[] { "triggered", "clicked" }, seen);
        Assert.Equal(new[] { AdsManager.Rewarded }, Scripted.Shows);
        Assert.True(File.Exists(SaveFile));
        // The clicked event is held back until the button is hidden, so its count is 0 right after
        // the click and 1 once the object is inactive.
        Assert.Equal(0, Events("Rewarded:Bonus:Clicked"));
        button.GameObject.SetActive(false);
        Assert.Equal(1, Events("Rewarded:Bonus:Clicked"));
    }

    [Fact]
    public void ARefusedVideoRunsNoListener()
    {
        // The provider now closes the video without a reward: no listener may run, and the button
        // must be ready for another try.
        Scripted.OnShow = ScriptedAdProvider.Outcome.Close;
        var button = Button("Bonus");
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;
        Hud.Click(button);
        _game.Run(0.5f);
        Assert.Equal(0, clicks);
        Assert.True(button.IsClickable);
    }

    [Fact]
    public void AnInterstitialButtonLogsItsResult()
    {
        Scripted.InterstitialAvailable = true;
        var button = Button("Break", interstitial: true);
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;
        Hud.Click(button);
        _game.Run(0.5f);
        Assert.Equal(new[] { AdsManager.Interstitial }, Scripted.Shows);
        Assert.Equal(1, clicks);
        // The result of an interstitial reaches the log, so this message is the sign that the show
        // reported success.
        Assert.Contains(_game.Scope.Log.Entries, e => e.Message == "Success : True");
    }

    [Fact]
    public void ProposedEventsAreMoreThanASecondApartAcrossShowings()
    {
        // the first showing proposed under the scene's default placement: this one waits a second after it
        var button = Button("Bonus");
        // This first event was sent under the default placement before Init ran, and it starts the
        // one-second spacing for the next.
        Assert.Equal(1, Events("Rewarded:rewardedVideo:Proposed"));
        _game.Run(1.1f);
        Assert.Equal(1, Events("Rewarded:Bonus:Proposed"));
        // A new showing proposes again but keeps the spacing: 0.5 seconds after it nothing is
        // added, and at 1.1 seconds in total the second event arrives.
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        _game.Run(0.5f);
        Assert.Equal(1, Events("Rewarded:Bonus:Proposed"));
        _game.Run(0.6f);
        Assert.Equal(2, Events("Rewarded:Bonus:Proposed"));
    }

    [Fact]
    public void WithoutAnAdManagerItIsAPlainButton()
    {
        EngineObject.Destroy(AdsManager.Instance!.GameObject);
        // Destruction takes effect with the frame, so the manager counts as gone only after this
        // tick.
        _game.Scene.Tick(GameWorld.Frame);
        Assert.False(AdsManager.IsInitialized);
        var button = Button("Bonus");
        Assert.True(button.IsClickable);
        // With no manager the badge is hidden even though the button has a placement.
        Assert.False(button.AdImage!.GameObject.ActiveSelf);
    }

    // ---- the loading video button ----

    private (RVLoadingButton Button, List<bool> Results, List<string> Instant) Loading()
    {
        var rt = RectTransform.Create("Loading", _game.Ui.GameScreen!.Transform);
        rt.SizeDelta = new System.Numerics.Vector2(300f, 140f);
        var image = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<RVLoadingButton>();
        button.ButtonImage = image;
        button.PlayImage = RectTransform.Create("Play", rt.Transform).GameObject;
        button.RVLoader = RectTransform.Create("Loader", rt.Transform).GameObject;
        button.RVLoaderText = button.RVLoader.AddComponent<Text>();
        var results = new List<bool>();
        var instant = new List<string>();
        // Two signals are recorded: the outcome of the ad as a bool, and the press itself, which
        // is reported at once and carries no value.
        button.OnButtonClicked += results.Add;
        button.OnButtonClickedInstant += () => instant.Add("pressed");
        _game.Scene.Tick(GameWorld.Frame);
        return (button, results, instant);
    }

    [Fact]
    public void WithNoVideoTheWaitCountsDownOnRealTimeAndEndsSilently()
    {
        Scripted.RewardedAvailable = false;
        var (button, results, instant) = Loading();
        // Stopping game time shows that the countdown does not depend on it. The scale is static,
        // so it is set back to 1 after the loop.
        Time.TimeScale = 0f;
        Assert.True(Hud.Click(button.ButtonImage!));
        Assert.True(button.IsWaiting);
        Assert.False(button.PlayImage!.ActiveSelf);
        Assert.True(button.RVLoader!.ActiveSelf);
        var shown = new List<string>();
        var steps = 0;
        // The cap of 1000 steps keeps the test from hanging if the wait never ends.
        while (button.IsWaiting && steps++ < 1000)
        {
            _game.Scene.Tick(0.01f);
            // Notes a label only when it changes, so the list holds the sequence of numbers and
            // not one entry per frame.
            if (shown.LastOrDefault() != button.RVLoaderText!.Value) shown.Add(button.RVLoaderText.Value);
            // a second press while waiting is ignored
            if (steps == 50) Hud.Click(button.ButtonImage!);
        }
        Time.TimeScale = 1f;
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        // The labels 5 down to 0 last a second each, so six seconds at 0.01 per tick make 600
        // steps. One step either way allows for float rounding.
        Assert.InRange(steps, 599, 601);
        Assert.True(button.PlayImage.ActiveSelf);
        Assert.False(button.RVLoader.ActiveSelf);
        // Running out of time reports nothing, not even false, and no ad is requested.
        Assert.Empty(results);
        Assert.Equal(new[] { "pressed" }, instant);
        Assert.Empty(Scripted.Shows);
    }

    [Fact]
    public void AVideoThatLoadsWhileWaitingIsAskedForOnce()
    {
        Scripted.RewardedAvailable = false;
        var (button, results, _) = Loading();
        Hud.Click(button.ButtonImage!);
        // Two seconds lie well inside the six-second wait, so the button is still waiting when the
        // video becomes available.
        _game.Run(2f);
        Scripted.RewardedAvailable = true;
        _game.Run(1f);
        Assert.False(button.IsWaiting);
        // One show and one result, although the button keeps running for the rest of the second.
        Assert.Equal(new[] { AdsManager.Rewarded }, Scripted.Shows);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void HidingTheButtonStopsTheWait()
    {
        Scripted.RewardedAvailable = false;
        var (button, results, _) = Loading();
        Hud.Click(button.ButtonImage!);
        button.GameObject.SetActive(false);
        Assert.False(button.IsWaiting);
        // Showing the button again with a video ready must not resume the old wait, so a new press
        // would be needed to play anything.
        button.GameObject.SetActive(true);
        Scripted.RewardedAvailable = true;
        _game.Run(1f);
        Assert.Empty(Scripted.Shows);
        Assert.Empty(results);
    }
}
