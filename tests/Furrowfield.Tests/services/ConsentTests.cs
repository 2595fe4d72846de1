/*
 * Runs the consent scene as the first of two scenes and checks whether it goes on to the next one,
 * which view it shows and which four answers it stores. The constructor points the settings at a
 * test address, and the tests route replies for that address or make the region request
 * impossible. StartFirstScene then loads the scene and lets it run, so stored answers, remote
 * variables and routes must be set before it. The GDPR settings are static, so the earlier ones
 * are kept and put back on disposal. Two further tests check the parsing of a region answer and
 * the consent texts directly.
 */
using Furrowfield.Engine;
using TessikGames.GDPR;

namespace Furrowfield.Tests;

/// <summary>The consent flow of the first scene with fake region answers, and the answers it stores.</summary>
[Collection("Game")]
public class ConsentTests : IDisposable
{
    /// <summary>
    /// A constant, since the attribute data of a test below builds on it.
    /// </summary>
    private const string RegionUrl = "https://region.test/privacy";

    private readonly GameScope _game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// the test replaces them.
    /// </summary>
    private readonly GdprSettings _previous = GdprSettings.Current;

    public ConsentTests()
    {
        GdprSettings.Current = new GdprSettings { PrivacyRegionUrl = RegionUrl };
        var scene = _game.Scene;
        scene.BuildOrder.Add(new SceneEntry(ConsentScene.Name, ConsentScene.Build));
        // The second scene holds a single named object, whose presence tells the tests that the
        // consent scene has moved on.
        scene.BuildOrder.Add(new SceneEntry("Next", s => new GameObject("NextScene", s)));
    }

    public void Dispose()
    {
        GdprSettings.Current = _previous;
        _game.Dispose();
    }

    private static StoredSettings Settings => Application.Settings;

    private void Answer(string json) => _game.Http.Route(RegionUrl, 200, json);

    /// <summary>
    /// The value goes into the JSON as it is, so the caller passes the quotes for a string or
    /// leaves them out for a bare false or null. With the double $ single braces stay literal.
    /// </summary>
    private static string Region(string isProtected) =>
        $$"""{ "res": { "s_country_code": "FR", "s_region": "IDF", "b_protected": {{isProtected}}, "s_law_name": "GDPR" } }""";

    private void StartFirstScene(float seconds = 0.5f)
    {
        _game.Scene.LoadScene(0);
        _game.Scene.RunFor(seconds);
    }

    private bool NextSceneLoaded => _game.Scene.Find("NextScene") != null;

    /// <summary>
    /// The order is age, terms, analytics, ads. An answer that has not been given reads as 0, the
    /// same as a refused one.
    /// </summary>
    private (int Age, int Terms, int Analytics, int Ads) Stored() =>
        (Settings.GetInt(Manager.AboveRequiredAgeKey), Settings.GetInt(Manager.TermsKey), Settings.GetInt(Manager.AnalyticsKey),
            Settings.GetInt(Manager.TailoredAdsKey));

    [Fact]
    public void AcceptedTermsGoOnAtOnceAndShowOpensTheSettingsWithoutARegionRequest()
    {
        // The stored terms alone are enough to skip the screen; the age and the two grants are
        // left unset.
        Settings.SetInt(Manager.TermsKey, 1);
        StartFirstScene();
        Assert.True(NextSceneLoaded);
        Assert.True(TessikNubble.IsInitialized);

        Manager.Instance.Show();
        _game.Scene.RunFor(0.1f);
        Assert.True(GDPRSettingsView.Instance!.IsVisible);
        Assert.False(GDPRWelcomeView.Instance!.IsVisible);
        Assert.Empty(_game.Http.Requests);
        Assert.True(Manager.IsGdprProtectedRegion);

        // The toggle stores its value at once, before the view is closed.
        GDPRSettingsView.Instance.AnalyticsToggle!.Toggle();
        Assert.Equal(1, Settings.GetInt(Manager.AnalyticsKey));
        GDPRSettingsView.Instance.CloseButton!.OnClick.Invoke();
        _game.Scene.RunFor(0.1f);
        Assert.Null(ViewRoot.Current);
    }

    [Theory]
    [InlineData("\"false\"")]
    [InlineData("\"FALSE\"")]
    public void WithTheRemoteFlagOffTheScreenIsSkippedStoringAgeAndTermsButNoGrant(string flag)
    {
        // The file must exist before the scene starts. The flag is a string here, and its case
        // does not matter.
        File.WriteAllText(_game.FileOf(RemoteVariables.FileName), "{ \"ENABLE_GDPR\": " + flag + " }");
        StartFirstScene();
        // Age and terms count as accepted, but both grants stay 0, unlike in an unprotected
        // region, where all four become 1.
        Assert.Equal((1, 1, 0, 0), Stored());
        Assert.Empty(_game.Http.Requests);
        Assert.True(NextSceneLoaded);
    }

    [Fact]
    public void OfflineTheRegionCountsAsProtectedAndTheWelcomeScreenShows()
    {
        Application.IsInternetReachable = false;
        StartFirstScene();
        Assert.Empty(_game.Http.Requests);
        Assert.True(GDPRWelcomeView.Instance!.IsVisible);
        Assert.True(Manager.IsGdprProtectedRegion);
        Assert.False(NextSceneLoaded);
        Assert.Equal((0, 0, 0, 0), Stored());
    }

    [Fact]
    public void AnUnprotectedRegionSkipsTheScreenWithFourAnswers()
    {
        Answer(Region("\"false\""));
        StartFirstScene();
        Assert.Single(_game.Http.Requests);
        Assert.False(Manager.IsGdprProtectedRegion);
        Assert.Equal((1, 1, 1, 1), Stored());
        Assert.True(NextSceneLoaded);
    }

    [Fact]
    public void TheFirstSceneGoesOnWhenTheWelcomeScreenIsAnswered()
    {
        Answer(Region("\"true\""));
        StartFirstScene();
        var welcome = GDPRWelcomeView.Instance!;
        Assert.True(welcome.IsVisible);
        // Continue stays locked with nothing ticked and with the age alone; it is open once the
        // terms are ticked as well.
        Assert.False(welcome.ContinueButton!.Interactable);
        welcome.AgeCheck!.Toggle();
        Assert.False(welcome.ContinueButton.Interactable);
        welcome.TermsCheck!.Toggle();
        welcome.TailoredAdsToggle!.Toggle();
        Assert.True(welcome.ContinueButton.Interactable);
        Assert.False(NextSceneLoaded);

        var opened = new List<Uri>();
        // The launcher is static, so the link is caught in a list instead of being opened, and the
        // finally block clears it even if the click throws.
        UrlOpener.Launcher = opened.Add;
        try { welcome.PrivacyLink!.OnClick.Invoke(); }
        finally { UrlOpener.Launcher = null; }
        Assert.Equal("https", Assert.Single(opened).Scheme);

        welcome.ContinueButton.OnClick.Invoke();
        _game.Scene.RunFor(0.1f);
        // The analytics toggle was left alone and stores 0, so an optional grant does not hold up
        // the continue button.
        Assert.Equal((1, 1, 0, 1), Stored());
        Assert.True(NextSceneLoaded);
        Assert.Null(ViewRoot.Current);
    }

    /// <summary>
    /// False counts in any of the tested casings, quoted or bare; another word or null falls back
    /// to protected, the stricter reading.
    /// </summary>
    [Theory]
    [InlineData("\"false\"", false)]
    [InlineData("\"False\"", false)]
    [InlineData("false", false)]
    [InlineData("\"true\"", true)]
    [InlineData("\"no\"", true)]
    [InlineData("null", true)]
    public void OnlyAPlainFalseIsAnUnprotectedRegion(string value, bool isProtected) =>
        Assert.Equal(isProtected, PrivacyResponse.Parse(Region(value)).Protected);

    [Theory]
    [InlineData("", 0)]
    [InlineData("http://region.test/privacy", 0)]
    [InlineData(RegionUrl + "-broken", 1)]
    public void WithoutAnHttpsServiceOrWithABadAnswerTheRegionIsProtected(string url, int requests)
    {
        // An empty address and a plain http one must cause no request at all, while the broken
        // route is asked once and answers with text that is not JSON. All three end at the welcome
        // screen.
        GdprSettings.Current.PrivacyRegionUrl = url;
        _game.Http.Route(RegionUrl + "-broken", 200, "{ not json");
        StartFirstScene();
        Assert.Equal(requests, _game.Http.Requests.Count);
        Assert.True(Manager.IsGdprProtectedRegion);
        Assert.True(GDPRWelcomeView.Instance!.IsVisible);
    }

    [Fact]
    public void TheDeviceLanguagesConsentTableLiesOverTheEnglishOne()
    {
        var folder = Directory.CreateTempSubdirectory("ff-consent-loc").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "loc"));
            File.WriteAllText(Path.Combine(folder, "loc", "consent_english.xml"),
                """<resources><string name="CONTINUE">Continue</string><string name="close">Close</string></resources>""");
            File.WriteAllText(Path.Combine(folder, "loc", "consent_french.xml"),
                """<resources><string name="CONTINUE">Continuer</string></resources>""");
            File.WriteAllText(Path.Combine(folder, "loc", "consent_german.xml"), "<resources><string name=");
            string? PathOf(string relative) => Path.Combine(folder, relative);

            var french = Localization.Load(SupportedLanguage.French, PathOf);
            // CONTINUE comes from the French file, while CLOSE is missing there and falls through
            // to English. The English file spells it "close", so the lookup does not depend on the
            // key's case.
            Assert.Equal(("Continuer", "Close"), (french["CONTINUE"], french["CLOSE"]));
            using var cap = Log.Capture();
            var german = Localization.Load(SupportedLanguage.German, PathOf); // not well-formed: English stays whole
            Assert.Equal(("Continue", "Close"), (german["CONTINUE"], german["CLOSE"]));
            Assert.Contains(cap.OfLevel(LogLevel.Warning), e => e.Message.Contains("consent_german.xml", StringComparison.Ordinal));
            var korean = Localization.Load(SupportedLanguage.Korean, PathOf); // none shipped
            // Without a Korean file just the two English entries remain.
            Assert.Equal(2, korean.Count);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
