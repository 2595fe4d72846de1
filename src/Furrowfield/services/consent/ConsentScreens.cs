/*
 * Builds the consent interface under one canvas: a dark blocker, the welcome panel and the
 * settings panel, all inactive when Build returns. Build stores each control in a field of its
 * panel's view, and the views attach the press handlers when they wake. Panel, Title, Toggle and
 * LinkButton make the parts, and Keyed ties each text to a localisation key with an English
 * fallback. The caller gets the root; showing a screen is left to the views.
 */
using System.Numerics;
using Furrowfield;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>The screen template "Tessik Games GDPR" in code: a blocker, the welcome screen and the settings screen.</summary>
public static class ConsentScreens
{
    public const int SortingOrder = 20000;

    private static readonly Color Paper = Color.FromBytes(255, 248, 230);
    private static readonly Color Ink = Color.FromBytes(60, 44, 34);
    private static readonly Color Link = Color.FromBytes(40, 110, 200);
    /// <summary>
    /// Offsets from Top must be negative to move down into the panel, and offsets from Bottom
    /// positive to move up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static GameObject Build(Scene scene)
    {
        var root = ServiceUi.Canvas(ViewRoot.TemplateName, SortingOrder, scene);
        // Black at 60 per cent over the whole canvas. It takes the pointer, so presses beside a
        // panel do not reach what lies beneath. Both views share this one object.
        var blocker = ServiceUi.Fill("Blocker", root.Transform, new Color(0f, 0f, 0f, 0.6f)).GameObject;
        blocker.SetActive(false);

        var welcome = Panel("Welcome", root.Transform, 1500f);
        var w = welcome.AddComponent<GDPRWelcomeView>();
        w.BackgroundBlocker = blocker;
        var t = welcome.Transform;
        Title(t, ("WELCOME_TITLE", "Welcome to <game_name>!"));
        // The label is created empty because Keyed supplies its text.
        Keyed(ServiceUi.Label("Body", t, Top, new Vector2(0f, -330f), new Vector2(860f, 220f), "", 44f, Ink), "WELCOME_BODY",
            "Before you start, please confirm your age and accept our terms.");
        // Rows are 120 high and 140 apart, which leaves a gap of 20: this one spans -460 to -580
        // and the next -600 to -720. A new row means moving those below it and checking the
        // panel's height.
        w.AgeCheck = Toggle("AgeCheck", t, -520f, ("AGE_CHECK", "I am 16 years or older"));
        w.TermsCheck = Toggle("TermsCheck", t, -660f, ("TERMS_CHECK", "I accept the terms of use and the privacy policy"));
        w.PrivacyLink = LinkButton(t, -790f);
        // Both optional grants start off, so Continue stores false for them unless the player
        // turns them on.
        w.AnalyticsToggle = Toggle("AnalyticsToggle", t, -930f, ("ANALYTICS_TOGGLE", "Share anonymous play statistics (optional)"));
        w.TailoredAdsToggle = Toggle("TailoredAdsToggle", t, -1070f, ("ADS_TOGGLE", "Show ads tailored to me (optional)"));
        w.ContinueButton = ServiceUi.Button("Continue", t, Bottom, new Vector2(0f, 150f), new Vector2(560f, 150f), "",
            HudStyle.Accept, out var continueLabel);
        Keyed(continueLabel, "CONTINUE", "Continue");

        var settings = Panel("Settings", root.Transform, 1100f);
        var s = settings.AddComponent<GDPRSettingsView>();
        s.BackgroundBlocker = blocker;
        // From here t is the settings panel, so welcome controls must be built above this line.
        t = settings.Transform;
        Title(t, ("SETTINGS_TITLE", "Privacy settings"));
        // Uses the same keys as the welcome screen, so one translation serves both.
        s.AnalyticsToggle = Toggle("AnalyticsToggle", t, -360f, ("ANALYTICS_TOGGLE", "Share anonymous play statistics (optional)"));
        s.TailoredAdsToggle = Toggle("TailoredAdsToggle", t, -500f, ("ADS_TOGGLE", "Show ads tailored to me (optional)"));
        s.PrivacyLink = LinkButton(t, -640f);
        s.CloseButton = ServiceUi.Button("Close", t, Bottom, new Vector2(0f, 140f), new Vector2(480f, 140f), "",
            HudStyle.Accept, out var closeLabel);
        Keyed(closeLabel, "CLOSE", "Close");
        return root;
    }

    /// <summary>Opens the privacy policy in the browser (http and https addresses only).</summary>
    public static void OpenPrivacyPolicy()
    {
        // The address comes from the localisation table; when it is missing or empty, the press
        // does nothing.
        var url = Text("PRIVACYURL", "");
        if (!string.IsNullOrEmpty(url)) UrlOpener.Open(url);
    }

    private static string Text(string key, string fallback) => Localization.GetLocalizedValueForKey(key, fallback);

    /// <summary>Puts the text of <paramref name="label"/> on a key of the consent table.</summary>
    private static Text Keyed(Text label, string key, string fallback)
    {
        var loc = label.GameObject.AddComponent<LocalizationComponent>();
        // The fallback is set first, so it is already in place when the key is assigned.
        loc.DefaultText = fallback;
        loc.SetLocalizationKey(key);
        return label;
    }

    private static GameObject Panel(string name, Transform parent, float height)
    {
        // At the reference width of 1080, a panel 980 wide leaves 50 on each side.
        var rt = ServiceUi.Place(name, parent, ServiceUi.Centre, ServiceUi.Centre, Vector2.Zero, new Vector2(980f, height));
        // inactive while it is put together: its screen and toggles wake once their fields are set
        rt.GameObject.SetActive(false);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = GameSprites.Get(HudPainter.Round);
        image.Type = ImageType.Sliced;
        image.Color = Paper;
        return rt.GameObject;
    }

    private static void Title(Transform panel, (string Key, string Fallback) text) =>
        Keyed(ServiceUi.Label("Title", panel, Top, new Vector2(0f, -140f), new Vector2(900f, 160f), "", 72f, Ink), text.Key, text.Fallback);

    /// <summary>
    /// Builds one check-box row, with y as the offset of its centre from the panel's top. In the
    /// 880-wide row the box spans 12 to 108 and the label 130 to 850.
    /// </summary>
    private static ConsentToggle Toggle(string name, Transform panel, float y, (string Key, string Fallback) label)
    {
        var row = ServiceUi.Place(name, panel, Top, Top, new Vector2(0f, y), new Vector2(880f, 120f));
        // Invisible, but it makes the whole row a press target; the box, tick and label let the
        // pointer through to it.
        row.GameObject.AddComponent<Image>().Color = Color.Clear;
        var button = row.GameObject.AddComponent<Button>();
        var box = ServiceUi.Place("Box", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(96f, 96f));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Sprite = GameSprites.Get(HudPainter.Round);
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = Ink;
        boxImage.RaycastTarget = false;
        var tick = ServiceUi.Place("Tick", box.Transform, ServiceUi.Centre, ServiceUi.Centre, Vector2.Zero, new Vector2(60f, 60f));
        var tickImage = tick.GameObject.AddComponent<Image>();
        tickImage.Color = HudStyle.Accept;
        tickImage.RaycastTarget = false;
        var text = ServiceUi.Label("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(490f, 0f), new Vector2(720f, 120f), "", 40f, Ink,
            TextAnchor.MiddleLeft);
        Keyed(text, label.Key, label.Fallback);
        // the tick starts hidden: the toggle starts off
        tick.GameObject.SetActive(false);
        // The panel must still be inactive here. ConsentToggle adds its press listener in Awake,
        // and if that ran before Button is set below, presses would do nothing.
        var toggle = row.GameObject.AddComponent<ConsentToggle>();
        toggle.Tick = tick.GameObject;
        toggle.Button = button;
        return toggle;
    }

    /// <summary>
    /// Adds no handler: each view connects its own link to OpenPrivacyPolicy.
    /// </summary>
    private static Button LinkButton(Transform panel, float y)
    {
        var rt = ServiceUi.Place("PrivacyLink", panel, Top, Top, new Vector2(0f, y), new Vector2(700f, 90f));
        // The clear image gives the text-only link an area to press.
        rt.GameObject.AddComponent<Image>().Color = Color.Clear;
        var button = rt.GameObject.AddComponent<Button>();
        Keyed(ServiceUi.Label("Label", rt.Transform, ServiceUi.Centre, Vector2.Zero, new Vector2(700f, 90f), "", 40f, Link), "PRIVACY_LINK",
            "Read the privacy policy");
        return button;
    }
}
