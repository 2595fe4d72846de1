/*
 * Tests when the game manager asks for a rating, what each answer does, and two smaller manager
 * decisions: interstitial placements and the joined test panel. The constructor builds a scene
 * with HUD, services and manager for each test, and Dispose takes it down. Tests set times in the
 * save and advance the scope's clock instead of waiting, then call TryShowingRating and look at
 * the HUD message, the save file, the tracked events and the opened addresses.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// The launcher, the reachability flag and the tracked events are static, so classes sharing this
/// collection must not run at the same time.
/// </summary>
[Collection("Game")]
public class RatingPromptTests : IDisposable
{
    private readonly GameScope _game = new();
    private readonly UIController _ui;
    private readonly TestGameManager _manager;
    private readonly List<Uri> _opened = new();

    public RatingPromptTests()
    {
        // The HUD and services are added before the manager, and the store address is set before
        // the first tick.
        _ui = HudBuilder.Build(_game.Scene);
        _game.Add<TessikNubble>();
        _game.Add<AdsManager>();
        _manager = _game.Add<TestGameManager>("GameController");
        _manager.AndroidPlayStoreURL = "https://store.example/furrowfield";
        _game.Scene.Tick(1f / 60f);
        // Addresses the game opens are collected in the list, so no browser is started.
        UrlOpener.Launcher = _opened.Add;
    }

    public void Dispose()
    {
        // The launcher is static and would otherwise keep pointing at this test's list.
        UrlOpener.Launcher = null;
        _game.Dispose();
    }

    // defaults: 15 minutes after install, 3 minutes of session, 24 hours between prompts
    [Theory]
    [InlineData(false, 16, 4, true, false, true)]
    [InlineData(false, 15, 4, true, false, false)]
    [InlineData(false, 16, 3, true, false, false)]
    [InlineData(false, 16, 4, false, false, false)]
    [InlineData(true, 16, 4, true, false, false)]
    [InlineData(false, 1, 0, true, true, true)]
    public void ThePromptOpensOnlyWhenItsTimeHasCome(bool sameVersionAccepted, double minutesSinceInstall, double sessionMinutes,
        bool reachable, bool force, bool expected)
    {
        // The install time is shifted by the session length, because the clock is advanced by it
        // afterwards. With 16 and 4 the install lies 12 minutes before the start and so 16 minutes
        // before the check. The last prompt is 30 hours old and does not block. Exactly 15 or
        // exactly 3 minutes is still too early, and force skips both waits.
        var save = _manager.Save!;
        save.InstallTime = GameScope.Start.AddMinutes(sessionMinutes - minutesSinceInstall);
        save.LastReviewTime = GameScope.Start.AddHours(-30);
        if (sameVersionAccepted) save.LastReviewedVersion = Application.Version;
        _game.Clock.Advance(TimeSpan.FromMinutes(sessionMinutes));
        Application.IsInternetReachable = reachable;

        Assert.Equal(expected, _manager.TryShowingRating(force));
        Assert.Equal(expected, Hud.Message(_ui) != null);
        // The review time is stamped when the prompt opens, before any answer, and the next line
        // checks that only then is the save written.
        Assert.Equal(expected ? _game.Clock.UtcNow : GameScope.Start.AddHours(-30), save.LastReviewTime);
        Assert.Equal(expected, File.Exists(_game.FileOf("save.json")));
    }

    [Theory]
    [InlineData(23.9, false)]
    [InlineData(24.1, true)]
    public void ADeclinedPromptComesBackAfterTheInterval(double hours, bool expected)
    {
        var save = _manager.Save!;
        save.InstallTime = GameScope.Start.AddDays(-3);
        _game.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.True(_manager.TryShowingRating(false));
        Hud.Answer(_game.Scene, _ui, false);
        Assert.Null(save.LastReviewedVersion);
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "Rating:Declined");

        // The interval runs from the first prompt, since declining records no version. 23.9 hours
        // falls just short of 24 and 24.1 just passes.
        _game.Clock.Advance(TimeSpan.FromHours(hours));
        Assert.Equal(expected, _manager.TryShowingRating(false));
    }

    [Fact]
    public void ThePromptAsksWithTheGameName()
    {
        Assert.True(_manager.TryShowingRating(true));
        var message = Hud.Message(_ui)!;
        Assert.Equal("", message.TitleText!.Value);
        Assert.Equal("Do you like Furrowfield?", message.DescriptionText!.Value);
        Assert.Equal("Yes", message.AcceptButtonText!.Value);
        Assert.Equal("No", message.DeclineButtonText!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AcceptingRecordsTheVersionAndOpensTheStorePage(bool nativeReview)
    {
        // Native review reports PlayStoreNotFound in this setup, and the store page must then open
        // as it does without native review.
        _manager.UseAndroidNativeReview = nativeReview;
        Assert.True(_manager.TryShowingRating(true));
        Hud.Answer(_game.Scene, _ui, true);
        Assert.Equal(Application.Version, _manager.Save!.LastReviewedVersion);
        Assert.Equal("https://store.example/furrowfield", Assert.Single(_opened).AbsoluteUri);
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "Rating:Accepted");
        Assert.Contains(Application.Version, File.ReadAllText(_game.FileOf("save.json")));
        Assert.Equal(nativeReview, _game.Log.Entries.Any(e => e.Message == "Android Native Review Request Flow Operation Error Code : PlayStoreNotFound"));
        // After 30 days all the waits are over, so only the accepted version can still hold the
        // prompt back.
        _game.Clock.Advance(TimeSpan.FromDays(30));
        _manager.Save.InstallTime = GameScope.Start.AddDays(-60);
        Assert.False(_manager.TryShowingRating(false));
    }

    [Fact]
    public void AResumeRestartsTheSessionClock()
    {
        _manager.Save!.InstallTime = GameScope.Start.AddDays(-3);
        // Ten minutes would be enough session time, but the pause and resume set it back to zero.
        // The prompt is allowed again only after a further 3.1 minutes.
        _game.Clock.Advance(TimeSpan.FromMinutes(10));
        _game.Scene.SetPaused(true);
        _game.Scene.SetPaused(false);
        Assert.False(_manager.TryShowingRating(false));
        _game.Clock.Advance(TimeSpan.FromMinutes(3.1));
        Assert.True(_manager.TryShowingRating(false));
    }

    [Theory]
    [InlineData(@"[\w]*", "", true)]
    [InlineData(@"[\w]*", "Rain", true)]
    [InlineData(@"[\w]*", "Inter-But 1", true)]
    [InlineData("^Rain$", "Rain", true)]
    [InlineData("^Rain$", "Fishing", false)]
    [InlineData("[", "Rain", false)]
    public void InterstitialPlacementsFollowThePattern(string pattern, string placement, bool expected)
    {
        // OnInitialized has to run after the pattern is set for it to take effect. The
        // default-like pattern can match an empty string, so it accepts any placement, even one
        // with a hyphen and a space. The invalid pattern "[" must answer false and not throw.
        _manager.ISRegexPattern = pattern;
        _manager.OnInitialized();
        Assert.Equal(expected, _manager.ShouldISBeDisplayed(placement));
    }

    /// <summary>
    /// A chosen panel replaces the joined one, so "B" over "A" gives "B". "NotSet" means no choice
    /// and leaves the joined panel alone.
    /// </summary>
    [Theory]
    [InlineData("NotSet", "NotSet", "NotSet")]
    [InlineData("NotSet", "A", "A")]
    [InlineData("B", "A", "B")]
    [InlineData("B", "B", "B")]
    public void TrackPanelMarksTheChosenPanelAsJoined(string panel, string joined, string expected)
    {
        _manager.Save!.ABTestPanel = panel;
        _manager.Save.joinedABTestPanel = joined;
        _manager.TrackPanel();
        Assert.Equal(expected, _manager.Save.joinedABTestPanel);
    }
}
