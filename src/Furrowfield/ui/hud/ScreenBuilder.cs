/*
 * Assembles the pop-ups and the free chest from the HudBuilder helpers, then gives each controller
 * component the objects it has to drive and returns it. Sprites are looked up by name while
 * building, and colours come from HudStyle or the three below. Each pop-up starts hidden, in one
 * of two ways. Settings, rain and the rewarded offer switch off their root, while the recap and
 * the travel hint keep the root active and switch off a VisualRoot child. The private helpers at
 * the end and beside their callers make the repeated labels, rows and buttons.
 */
using System.Numerics;
using Furrowfield.Engine;
using static Furrowfield.HudBuilder;

namespace Furrowfield;

/// <summary>
/// Lays out the game's pop-ups in the heads-up display's portrait style: the settings, the welcome-back summary,
/// the rain pop-up, the rewarded offer and the travel hint, and the free chest of the button bar.
/// </summary>
public static class ScreenBuilder
{
    public static readonly Color Blue = Color.FromBytes(70, 150, 220);
    /// <summary>
    /// Used here for buttons that should stand back: the fake collect buttons and the offer's leave
    /// button.
    /// </summary>
    public static readonly Color Muted = Color.FromBytes(176, 170, 160);
    public static readonly Color Faint = Color.FromBytes(150, 140, 130);

    private static Sprite? S(string name) => GameSprites.Get(name);

    // ---- settings ----

    public static PopUpSettings BuildSettings(Transform parent)
    {
        var root = Stretch("PopUpSettings", parent);
        // Switched off before any component or child is added, so the tree is put together under
        // an inactive root and nothing shows until that root is activated.
        root.GameObject.SetActive(false);
        // The backdrop is black at 55 % opacity, stretched with the root, so the game stays
        // visible but dimmed around the panel.
        root.GameObject.AddComponent<Image>().Color = HudStyle.Backdrop;
        var settings = root.GameObject.AddComponent<PopUpSettings>();
        var panel = Panel("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(900f, 1360f), S(HudPainter.Round), HudStyle.Cream);
        // Root is the cream panel, not the stretched object that carries this component and the
        // backdrop.
        settings.Root = panel.GameObject;
        settings.TitleText = LocLabel("Title", panel.Transform, new Vector2(0f, 590f), new Vector2(800f, 110f), "Settings", 76f, HudStyle.Ink)
            .GameObject;
        // The cross is 120 wide and its centre is 30 inside the corner, so it sticks out of the
        // panel by 30 at the top and at the right.
        var cross = Place("Close", panel.Transform, TopRight, TopRight, Centre, new Vector2(-30f, -30f), new Vector2(120f, 120f));
        cross.GameObject.AddComponent<Image>().Sprite = S(HudPainter.Cross);
        cross.GameObject.AddComponent<Button>().OnClick.AddListener(settings.OnCloseButtonClicked);
        settings.CrossButton = cross.GameObject;
        // One pair of pictures and one pair of colours serves the four switches; the settings
        // component holds them, not the single buttons.
        settings.ActiveSprite = S(ScreenPainter.SwitchOn);
        settings.UnactiveSprite = S(ScreenPainter.SwitchOff);
        settings.ActiveColor = Color.White;
        settings.UnactiveColor = Color.FromBytes(235, 235, 235);

        // The rows are 160 apart and 140 high, which leaves 20 between them. A further row at the
        // same step would run into the bonus line and the privacy button below.
        settings.SoundButton = SwitchRow("Sound", panel.Transform, 400f, ScreenPainter.Sound, "Sound");
        settings.MusicButton = SwitchRow("Music", panel.Transform, 240f, ScreenPainter.Music, "Music");
        settings.HapticsButton = SwitchRow("Haptics", panel.Transform, 80f, ScreenPainter.Haptics, "Haptics");
        settings.PetsButton = SwitchRow("Pets", panel.Transform, -80f, ScreenPainter.Pets, "Pets");
        settings.PassiveBonusText = LocLabel("PassiveBonusText", panel.Transform, new Vector2(0f, -185f), new Vector2(800f, 80f), "PetsPassiveBonus",
            40f, Faint);
        // The bonus line has its place between the pets row and the privacy button, but stays
        // hidden until something activates it.
        settings.PassiveBonusText.GameObject.SetActive(false);

        var privacy = TextButton("PrivacyButton", panel.Transform, new Vector2(0f, -300f), new Vector2(560f, 120f), Blue, "PrivacyPolicy", 48f);
        // A CustomButton reports taps through its OnButtonClicked event, a plain Button through
        // OnClick.AddListener; this screen uses both kinds.
        privacy.OnButtonClicked += settings.GoToPrivacyPolicyURL;
        // The consent button gets a root of its own, the same size as itself, so the whole entry
        // can be switched on or off through PrivacySettingsRoot while GDPRHotzone still points at
        // the button inside.
        var consentRoot = Place("PrivacySettingsRoot", panel.Transform, Centre, Centre, Centre, new Vector2(0f, -440f), new Vector2(560f, 120f));
        settings.PrivacySettingsRoot = consentRoot.GameObject;
        var consent = Panel("GDPRHotzone", consentRoot.Transform, Centre, Centre, Vector2.Zero, new Vector2(560f, 120f), S(HudPainter.Pill), Blue);
        consent.GameObject.AddComponent<Button>().OnClick.AddListener(settings.GoToGDPRSettings);
        // The label is 440 wide and moved 40 to the right, so it spans -180 to 260 in a button
        // reaching from -280 to 280. That leaves 100 free at the left, enough for the 90 wide
        // shield.
        LocLabel("Label", consent.Transform, new Vector2(40f, 0f), new Vector2(440f, 110f), "PrivacySettings", 48f, Color.White);
        Icon("Shield", consent.Transform, new Vector2(16f, 0f), 90f, S(ScreenPainter.Shield));
        settings.GDPRHotzone = consent.Transform;

        var version = Label("VersionInfo", panel.Transform, Centre, Centre, Centre, new Vector2(0f, -610f), "", 34f, Faint, TextAnchor.MiddleCenter,
            new Vector2(820f, 60f));
        // One label is handed over twice, as the Text to write into and as the object to switch;
        // hiding BottomText therefore hides the version too.
        settings.VersionInfo = version;
        settings.BottomText = version.GameObject;
        return settings;
    }

    /// <summary>
    /// Builds a row with its icon at the left, its label in the middle and its switch at the right,
    /// and returns only the switch. The row itself is not reported back, so hiding the returned
    /// button leaves the icon and label standing.
    /// </summary>
    private static CustomButton SwitchRow(string name, Transform panel, float y, string icon, string key)
    {
        var row = Place(name + "Row", panel, Centre, Centre, Centre, new Vector2(0f, y), new Vector2(800f, 140f));
        var picture = Place("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(70f, 0f), new Vector2(110f, 110f));
        var pictureImage = picture.GameObject.AddComponent<Image>();
        pictureImage.Sprite = S(icon);
        pictureImage.RaycastTarget = false;
        // Measured from the row's centre, the icon ends at -275, this label runs from -270 to 90
        // and the switch starts at 170, so the three keep clear of each other.
        var label = LocLabel("Label", row.Transform, new Vector2(-90f, 0f), new Vector2(360f, 110f), key, 56f, HudStyle.Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        // The switch picture fills only 60 of its 128 pixels in height, so a square of 220 shows a
        // switch about 103 high, which fits the row's 140.
        var knob = Place(name + "Button", row.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Centre, new Vector2(-120f, 0f),
            new Vector2(220f, 220f));
        var image = knob.GameObject.AddComponent<Image>();
        image.Sprite = S(ScreenPainter.SwitchOn);
        var button = knob.GameObject.AddComponent<CustomButton>();
        button.ButtonImage = image;
        // This button is given none of the active and inactive colours that TextButton sets, so
        // colour refreshing is turned off; the settings component has the colours instead.
        button.RefreshColors = false;
        return button;
    }

    // ---- welcome-back summary ----

    public static PopUpRecap BuildRecap(Transform parent)
    {
        var root = Stretch("PopUpRecap", parent);
        // What the player sees hangs under this child. The root, which carries PopUpRecap, can so
        // remain active while the summary is hidden.
        var visual = Stretch("VisualRoot", root.Transform);
        visual.GameObject.AddComponent<Image>().Color = HudStyle.Backdrop;
        var panel = Panel("Panel", visual.Transform, Centre, Centre, Vector2.Zero, new Vector2(920f, 1300f), S(HudPainter.Round), HudStyle.Cream);
        LocLabel("Title", panel.Transform, new Vector2(0f, 560f), new Vector2(820f, 110f), "WelcomeBack", 76f, HudStyle.Ink);
        LocLabel("Message", panel.Transform, new Vector2(0f, 450f), new Vector2(820f, 110f), "RecapMsg", 44f, Faint);
        // The order matters: barns, trees and animals become indexes 0, 1 and 2 in the arrays
        // below, and the assignments at the end of the method pick them by index. Moving a row
        // here without changing those would wire a button to the wrong bar.
        var rows = new (string Name, float Y, string Icon, string Key)[]
        {
            ("Barns", 250f, ScreenPainter.Barn, "RecapBarns"),
            ("Trees", 0f, ScreenPainter.Orchard, "RecapTrees"),
            ("Animals", -250f, ScreenPainter.Animals, "RecapAnimals"),
        };
        // The four arrays have a fixed length of 3, so a fourth row would overrun them in the
        // loop.
        var texts = new Text[3];
        var bars = new Image[3];
        var offers = new RVLoadingButton[3];
        var fakes = new GameObject[3];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, y, icon, key) = rows[i];
            var row = Place(name + "Row", panel.Transform, Centre, Centre, Centre, new Vector2(0f, y), new Vector2(860f, 220f));
            Icon("Icon", row.Transform, new Vector2(0f, 0f), 150f, S(icon));
            LocLabel("Label", row.Transform, new Vector2(-30f, 55f), new Vector2(340f, 70f), key, 48f, HudStyle.Ink).Alignment = TextAnchor.MiddleLeft;
            // The bar shares the label's centre and width, so the two line up at the left edge,
            // 200 left of the row's middle.
            var track = Panel("Bar", row.Transform, Centre, Centre, new Vector2(-30f, -20f), new Vector2(340f, 64f), S(HudPainter.Pill),
                HudStyle.Ink.WithAlpha(0.25f));
            bars[i] = Bar("Fill", track.Transform, S(HudPainter.Pill), HudStyle.Accept);
            // An empty bar matches the "0%" written next, so the row is consistent before real
            // figures arrive.
            bars[i].FillAmount = 0f;
            // Anchors from zero to one stretch the text over the whole track, so the figure stays
            // centred however far the bar is filled.
            texts[i] = Label("Percentage", track.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, "0%", 40f, Color.White,
                TextAnchor.MiddleCenter);
            // The real button and its fake share a place and a size. The fake starts inactive, and
            // exchanging which of them is active changes the look without moving anything.
            offers[i] = LoadingButton(name + "Button", row.Transform, new Vector2(280f, 0f));
            fakes[i] = FakeButton(name + "FAKEButton", row.Transform, new Vector2(280f, 0f));
        }
        var close = TextButton("CloseButton", panel.Transform, new Vector2(0f, -520f), new Vector2(420f, 130f), HudStyle.Decline, "Close", 56f);

        visual.GameObject.SetActive(false);
        // Added once the tree is complete, because its fields point at objects made above.
        var recap = root.GameObject.AddComponent<PopUpRecap>();
        recap.VisualRoot = visual.GameObject;
        (recap.BarnsPercentageText, recap.TreesPercentageText, recap.AnimalsPercentageText) = (texts[0], texts[1], texts[2]);
        (recap.BarnsFillImage, recap.TreesFillImage, recap.AnimalsFillImage) = (bars[0], bars[1], bars[2]);
        (recap.BarnButton, recap.TreeButton, recap.AnimalButton) = (offers[0], offers[1], offers[2]);
        (recap.BarnFAKEButton, recap.TreeFAKEButton, recap.AnimalFAKEButton) = (fakes[0], fakes[1], fakes[2]);
        // These equal the label keys in the row table but are separate strings, so renaming a
        // translation key there does not rename a placement here.
        offers[0].Placement = "RecapBarns";
        offers[1].Placement = "RecapTrees";
        offers[2].Placement = "RecapAnimals";
        close.OnButtonClicked += recap.OnCloseButtonClicked;
        return recap;
    }

    /// <summary>
    /// The play picture and the loader ring occupy the same spot at the left of the pill, and the
    /// loader starts inactive. RVLoadingButton receives both objects, so it can exchange them
    /// without any layout work.
    /// </summary>
    private static RVLoadingButton LoadingButton(string name, Transform parent, Vector2 position)
    {
        var rt = Place(name, parent, Centre, Centre, Centre, position, new Vector2(260f, 120f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = S(HudPainter.Pill);
        // Sliced drawing keeps the pill's round ends undistorted while its middle stretches to the
        // button's width.
        image.Type = ImageType.Sliced;
        image.Color = HudStyle.Accept;
        var button = rt.GameObject.AddComponent<RVLoadingButton>();
        button.ButtonImage = image;
        var play = Place("PlayImage", rt.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(56f, 0f), new Vector2(80f, 80f));
        var playImage = play.GameObject.AddComponent<Image>();
        playImage.Sprite = S(ScreenPainter.Video);
        playImage.RaycastTarget = false;
        button.PlayImage = play.GameObject;
        var loader = Place("RVLoader", rt.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(56f, 0f), new Vector2(80f, 80f));
        var ring = loader.GameObject.AddComponent<Image>();
        ring.Sprite = S(HudPainter.Ring);
        ring.RaycastTarget = false;
        // The count is a child of the ring, so it appears and disappears with it; "5" is only the
        // text it starts with.
        button.RVLoaderText = Label("Count", loader.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, "5", 44f, Color.White,
            TextAnchor.MiddleCenter);
        loader.GameObject.SetActive(false);
        button.RVLoader = loader.GameObject;
        var label = LocLabel("Label", rt.Transform, new Vector2(40f, 0f), new Vector2(160f, 100f), "Collect", 44f, Color.White);
        button.LabelText = label;
        return button;
    }

    /// <summary>
    /// A greyed twin of LoadingButton with no button component, so it can do nothing when tapped.
    /// Size, icon place and label place repeat the numbers used there and must change together with
    /// them, or the button will jump when the two are exchanged.
    /// </summary>
    private static GameObject FakeButton(string name, Transform parent, Vector2 position)
    {
        var rt = Place(name, parent, Centre, Centre, Centre, position, new Vector2(260f, 120f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = S(HudPainter.Pill);
        image.Type = ImageType.Sliced;
        image.Color = Muted;
        image.RaycastTarget = false;
        var play = Place("PlayImage", rt.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(56f, 0f), new Vector2(80f, 80f));
        var playImage = play.GameObject.AddComponent<Image>();
        playImage.Sprite = S(ScreenPainter.VideoOff);
        playImage.RaycastTarget = false;
        LocLabel("Label", rt.Transform, new Vector2(40f, 0f), new Vector2(160f, 100f), "Collect", 44f, Color.White.WithAlpha(0.7f));
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    // ---- rain ----

    public static PopupRain BuildRain(Transform parent)
    {
        var root = Stretch("PopupRain", parent);
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<Image>().Color = HudStyle.Backdrop;
        var rain = root.GameObject.AddComponent<PopupRain>();
        var panel = Panel("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(860f, 980f), S(HudPainter.Round), HudStyle.Cream);
        LocLabel("Title", panel.Transform, new Vector2(0f, 400f), new Vector2(800f, 110f), "RainTitle", 76f, HudStyle.Ink);
        var picture = Place("Picture", panel.Transform, Centre, Centre, Centre, new Vector2(0f, 160f), new Vector2(340f, 340f));
        var pictureImage = picture.GameObject.AddComponent<Image>();
        pictureImage.Sprite = S(ScreenPainter.Rain);
        pictureImage.RaycastTarget = false;
        // Left blank and without a localisation key, because the text is written through the
        // Message field.
        rain.Message = Label("Message", panel.Transform, Centre, Centre, Centre, new Vector2(0f, -130f), "", 48f, HudStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(780f, 220f));
        // The only button built for this pop-up, so its handler is the way out that the player is
        // offered.
        var grow = TextButton("LetsGrowButton", panel.Transform, new Vector2(0f, -370f), new Vector2(480f, 140f), HudStyle.Accept, "LetsGrow", 60f);
        grow.OnButtonClicked += rain.OnLetsGrowButtonClicked;
        return rain;
    }

    // ---- rewarded offer ----

    public static PopUpAd BuildAdScreen(Transform parent)
    {
        var root = Stretch("AdScreen", parent);
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<Image>().Color = HudStyle.Backdrop;
        var panel = Panel("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(860f, 980f), S(HudPainter.Round), HudStyle.Cream);
        LocLabel("Title", panel.Transform, new Vector2(0f, 400f), new Vector2(800f, 110f), "AdOfferTitle", 72f, HudStyle.Ink);
        var picto = Place("Picto", panel.Transform, Centre, Centre, Centre, new Vector2(0f, 170f), new Vector2(200f, 200f));
        // No sprite is set here; the component gets this image and, separately, the coin picture
        // it can put in it.
        var pictoImage = picto.GameObject.AddComponent<Image>();
        pictoImage.RaycastTarget = false;
        var message = Label("Message", panel.Transform, Centre, Centre, Centre, new Vector2(0f, -10f), "", 84f, HudStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(780f, 130f));
        var collect = TextButton("CollectButton", panel.Transform, new Vector2(0f, -200f), new Vector2(520f, 150f), HudStyle.Accept, "Collect", 60f);
        // A child of the collect button, so it moves and scales with it. Its raycast is off, which
        // lets a tap on the picture count as a tap on the button.
        var video = Place("VideoImage", collect.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(80f, 0f),
            new Vector2(100f, 100f));
        var videoImage = video.GameObject.AddComponent<Image>();
        videoImage.RaycastTarget = false;
        var pulse = collect.GameObject.AddComponent<AttentionPulse>();
        var leave = TextButton("LeaveItButton", panel.Transform, new Vector2(0f, -380f), new Vector2(360f, 100f), Muted, "LeaveIt", 44f);

        var ad = root.GameObject.AddComponent<PopUpAd>();
        ad.Picto = pictoImage;
        ad.CoinSprite = S(HudPainter.Coin);
        ad.Message = message;
        // No handlers are attached in this method, unlike in the other pop-ups: both buttons are
        // handed over as fields, and reacting to them is left to PopUpAd.
        ad.CollectButton = collect;
        ad.LeaveItButton = leave;
        // Here ButtonImage means the small video picture, whereas on a CustomButton the same name
        // holds the pill. It has no sprite yet; the active and inactive pictures that follow are
        // the ones meant for it.
        ad.ButtonImage = videoImage;
        ad.ActiveSprite = S(ScreenPainter.Video);
        ad.InactiveSprite = S(ScreenPainter.VideoOff);
        ad.CollectAnimation = pulse;
        return ad;
    }

    // ---- travel hint ----

    public static PopUpTravelInfo BuildTravelInfo(Transform parent)
    {
        var root = Stretch("PopUpTravel", parent);
        // The hint is a bubble hung 420 below the top edge, and the root has no backdrop, so the
        // game behind it is not dimmed.
        var bubble = Panel("VisualRoot", root.Transform, TopCentre, TopCentre, new Vector2(0f, -420f), new Vector2(860f, 380f), S(HudPainter.Round),
            HudStyle.Cream);
        // Sits on the root, which stays active, while only the bubble is switched off below.
        var hint = root.GameObject.AddComponent<PopUpTravelInfo>();
        hint.VisualRoot = bubble.GameObject;
        hint.MessageText = LocLabel("MessageText", bubble.Transform, new Vector2(0f, 60f), new Vector2(800f, 200f), "TravelInfoMsg", 46f, HudStyle.Ink);
        var ok = TextButton("Button", bubble.Transform, new Vector2(0f, -110f), new Vector2(300f, 110f), HudStyle.Accept, "Ok", 52f);
        ok.OnButtonClicked += hint.OnButtonClick;
        bubble.GameObject.SetActive(false);
        return hint;
    }

    // ---- free chest ----

    /// <summary>The chest on the left of the button bar, its coins flying to the coin counter at the top left.</summary>
    public static FreeChestButton BuildFreeChest(Transform bar, Vector2 position, Vector2 coinCounterOffset)
    {
        // No icon is passed, because the chest brings its own two faces further down.
        var rt = RoundButton("FreeChestButton", bar, BottomLeft, position, S(HudPainter.Disc), null);
        var bg = rt.GameObject.GetComponent<Image>()!;
        // White tints nothing, so the gold and the plain background both show in their painted
        // colours when they are exchanged.
        bg.Color = Color.White;
        var chest = rt.GameObject.AddComponent<FreeChestButton>();
        chest.BG = bg;
        chest.ClaimableBGSprite = S(ScreenPainter.ChestReady);
        chest.NonClaimableBGSprite = S(HudPainter.Disc);
        // Both faces hang under this one object, so moving or scaling it moves the closed and the
        // open chest alike; only the closed one is active at first.
        var chestRoot = Place("ChestRoot", rt.Transform, Centre, Centre, Centre, new Vector2(0f, 10f), new Vector2(130f, 130f));
        chest.ChestRoot = chestRoot;
        chest.ChestClosed = Face("ChestClosed", chestRoot.Transform, S(HudPainter.Chest)).GameObject;
        chest.ChestOpened = Face("ChestOpened", chestRoot.Transform, S(ScreenPainter.ChestOpen)).GameObject;
        chest.ChestOpened.SetActive(false);

        var burst = Place("Burst", rt.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(60f, 60f));
        // The component is added before its sparks exist, so it cannot have gathered them at that
        // moment; anything that needs the children has to look for them later.
        chest.System = burst.GameObject.AddComponent<UiBurst>();
        for (int i = 0; i < 10; i++)
        {
            var spark = Place("Spark" + i, burst.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(56f, 56f));
            var image = spark.GameObject.AddComponent<Image>();
            image.Sprite = S(ScreenPainter.Star);
            image.RaycastTarget = false;
            // The ten stars wait inactive, stacked on the burst's centre.
            spark.GameObject.SetActive(false);
        }

        // The claim label and the timer share the spot 72 below the centre. The claim label starts
        // active and the timer hidden, and normally just one should show, since they would cover
        // each other.
        var claim = Panel("ClaimButton", rt.Transform, Centre, Centre, new Vector2(0f, -72f), new Vector2(170f, 60f), S(HudPainter.Pill), HudStyle.Accept);
        claim.GetComponent<Image>()!.RaycastTarget = false;
        LocLabel("Label", claim.Transform, Vector2.Zero, new Vector2(160f, 56f), "Claim", 40f, Color.White);
        chest.ClaimButton = claim.GameObject;
        var timer = Panel("TimerRoot", rt.Transform, Centre, Centre, new Vector2(0f, -72f), new Vector2(200f, 60f), S(HudPainter.Pill), HudStyle.Panel);
        timer.GetComponent<Image>()!.RaycastTarget = false;
        chest.TimerRoot = timer.GameObject;
        chest.TimerText = Label("TimerText", timer.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, "", 40f, Color.White,
            TextAnchor.MiddleCenter);
        // Keeps the remaining time on one line even if it is wider than its pill.
        chest.TimerText.Wrap = false;
        timer.GameObject.SetActive(false);
        var bonus = Panel("BonusCoinsRoot", rt.Transform, Centre, Centre, new Vector2(0f, 130f), new Vector2(230f, 70f), S(HudPainter.Pill),
            HudStyle.Panel);
        bonus.GetComponent<Image>()!.RaycastTarget = false;
        Icon("Coin", bonus.Transform, new Vector2(-10f, 0f), 70f, S(HudPainter.Coin));
        // Stretched over the pill and then moved 24 to the right, to leave room for the coin at
        // the left.
        chest.BonusCoinText = Label("BonusCoinText", bonus.Transform, Vector2.Zero, Vector2.One, Centre, new Vector2(24f, 0f), "", 44f, Color.White,
            TextAnchor.MiddleCenter);
        chest.BonusCoinText.Wrap = false;
        chest.BonusCoinsRoot = bonus.GameObject;
        bonus.GameObject.SetActive(false);

        // The start is zero, so the end is an offset and not a screen position. The caller works
        // it out, and must do so again if the chest or the coin counter is moved.
        chest.StartPos = Vector2.Zero;
        chest.EndPos = coinCounterOffset;
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(chest.OnClick);
        return chest;
    }

    // ---- building blocks ----

    /// <summary>A centred label whose text is the key's, localised when the label starts.</summary>
    private static Text LocLabel(string name, Transform parent, Vector2 position, Vector2 size, string key, float fontSize, Color color)
    {
        // The key doubles as the first text, so the raw key is what the label holds until
        // StaticLocalization replaces it.
        var text = Label(name, parent, Centre, Centre, Centre, position, key, fontSize, color, TextAnchor.MiddleCenter, size);
        text.GameObject.AddComponent<StaticLocalization>().Key = key;
        return text;
    }

    /// <summary>A pill-shaped <see cref="CustomButton"/> with a localised label.</summary>
    private static CustomButton TextButton(string name, Transform parent, Vector2 position, Vector2 size, Color color, string key, float fontSize)
    {
        var rt = Place(name, parent, Centre, Centre, Centre, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = S(HudPainter.Pill);
        image.Type = ImageType.Sliced;
        image.Color = color;
        rt.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -6f);
        var button = rt.GameObject.AddComponent<CustomButton>();
        button.ButtonImage = image;
        // The same colour is already on the image, so a refresh to the active state leaves the
        // button looking as it was built.
        button.ActiveColor = color;
        // Seven tenths of the way to grey: enough of the colour remains to tell a disabled accept
        // button from a disabled decline one.
        button.UnactiveColor = Color.Lerp(color, Color.Gray, 0.7f);
        button.ButtonTextActiveColor = Color.White;
        button.ButtonTextInactiveColor = new Color(1f, 1f, 1f, 0.6f);
        // The label is as large as the button itself, so its text is centred in the pill and long
        // translations have the full width.
        button.LabelText = LocLabel("Label", rt.Transform, Vector2.Zero, size, key, fontSize, Color.White);
        return button;
    }
}
