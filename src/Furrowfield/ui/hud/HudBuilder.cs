/*
 * Builds the whole interface as one object tree and wires it to the UIController it returns. Build
 * looks pictures up by name in GameSprites.Registry, so they must be registered before it runs. It
 * keeps the root inactive while it adds the layers in stacking order and stores the parts the
 * controller needs, then activates the root last. The templates come from separate methods as
 * objects without a scene or parent, for the controller to hold as prefabs. The layout helpers at
 * the end go through Place, except Detached, and ScreenBuilder and BarnHudBuilder supply the
 * larger panels.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Lays out the game screen's interface for a portrait screen (1080 x 1920 reference): the coin and parcel
/// counters at the top, the inventory column on the left, the button bar at the bottom, the mini-game screen,
/// the pop-up roots, the ripple and the loading screen, with the templates of the message pop-up, the
/// inventory cell, the flying sprite and the popping gain text.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Sizes and positions here are in units of this resolution, which Build hands to the
    /// CanvasScaler. Some are worked out from it, such as the 1680 that the chest's coins fly
    /// upward, so a change here means going over those too.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>
    /// These serve as anchors and as pivots, as fractions of a rectangle with x to the right and y
    /// upward. Offsets follow the same axes, so a part hung from the top needs a negative y to move
    /// down.
    /// </summary>
    internal static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);
    internal static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f), TopCentre = new(0.5f, 1f);

    /// <summary>Builds the interface in <paramref name="scene"/> and returns its controller.</summary>
    public static UIController Build(Scene scene)
    {
        var sprites = GameSprites.Registry;
        // Yields null for a name that is not registered, so a missing picture leaves an Image
        // without a sprite instead of stopping the build.
        Sprite? S(string name) => sprites.TryGet(name, out var s) ? s : null;

        var root = new GameObject("UI", scene);
        // Kept inactive while the tree is incomplete, so that the components added below do not go
        // live before the controller's references are filled in.
        root.SetActive(false);
        RectTransform.Of(root);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        var group = root.AddComponent<CanvasGroup>();
        var ui = root.AddComponent<UIController>();
        root.AddComponent<UIRaycaster>();
        ui.CanvasGroup = group;
        ui.CoinSprite = S(HudPainter.Coin);
        var t = root.Transform;

        // The order of creation is the stacking order among the root's children, later ones over
        // earlier ones. Moving a block therefore changes what covers what: the pop-ups have to
        // come after the game screen, and the loading screen after the pop-ups.
        ui.FXBack = Stretch("FXBack", t).Transform;
        ui.SignRoot = Stretch("SignRoot", t).Transform;
        ui.BarnHUDRoot = Stretch("BarnHUDRoot", t).Transform;
        ui.BarnHUDPrefab = BarnHudBuilder.BuildBarnPanel(S);

        // ---- the game screen ----
        var screen = Stretch("GameScreen", t);
        ui.GameScreen = screen.GameObject;
        // the speech bubble over the world, below the display
        ui.Bubble = FarmTemplates.Instantiate("MerchandBubble", screen.Transform)?.GetComponent<MerchandBubble>();

        var header = Place("Header", screen.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), TopCentre, Vector2.Zero,
            new Vector2(0f, HudStyle.HeaderHeight));
        ui.Header = header;
        var coinPanel = Panel("CoinPanel", header.Transform, TopLeft, TopLeft, new Vector2(40f, -40f), new Vector2(420f, 120f), S(HudPainter.Pill));
        // The icon's centre lies 40 + 10 + 65 = 115 from the screen's left edge and 40 + 60 = 100
        // below its top. The flight of the chest's coins is computed from these two figures, so
        // moving the panel or resizing the icon calls for a new offset there.
        ui.CoinRoot = Icon("CoinRoot", coinPanel.Transform, new Vector2(10f, 0f), 130f, S(HudPainter.Coin));
        ui.CoinText = CounterText("CoinText", coinPanel.Transform, "0");
        var parcelPanel = Panel("ParcelPanel", header.Transform, TopRight, TopRight, new Vector2(-40f, -40f), new Vector2(300f, 120f),
            S(HudPainter.Pill));
        ui.ParcelRoot = Icon("ParcelRoot", parcelPanel.Transform, new Vector2(10f, 0f), 120f, S(HudPainter.Parcel));
        ui.ParcelText = CounterText("ParcelText", parcelPanel.Transform, "0");

        var sf = Panel("SuperFarmer", screen.Transform, TopRight, TopRight, new Vector2(-40f, -HudStyle.HeaderHeight), new Vector2(300f, 80f),
            S(HudPainter.Pill));
        // The half-transparent bar is made first so that SFFillBar1 lies over it, and the timer's
        // text over both.
        ui.SFFillBar2 = Bar("SFFillBar2", sf.Transform, S(HudPainter.Pill), HudStyle.SuperFarmer.WithAlpha(0.5f));
        ui.SFFillBar1 = Bar("SFFillBar1", sf.Transform, S(HudPainter.Pill), HudStyle.SuperFarmer);
        ui.SFTimer = Label("SFTimer", sf.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "", 48f, HudStyle.CounterText,
            TextAnchor.MiddleCenter);
        sf.GameObject.SetActive(false);

        // the inventory column: the swap button above the frame, the cells in a scaled vertical layout
        var area = Place("InventoryArea", screen.Transform, TopLeft, TopLeft, TopLeft, new Vector2(24f, -HudStyle.HeaderHeight),
            new Vector2(HudStyle.InventoryWidth, HudStyle.InventoryHeight + 130f));
        var column = Place("InventoryRoot", area.Transform, TopLeft, TopLeft, TopLeft, Vector2.Zero, area.SizeDelta);
        ui.InventoryRoot = column;
        var swap = Place("InventorySwapButton", column.Transform, TopLeft, TopLeft, TopLeft, new Vector2(16f, 0f), new Vector2(100f, 100f));
        var swapButton = swap.GameObject.AddComponent<Button>();
        // Both faces below turn their raycasts off, so this transparent image is what gives the
        // button an area to hit.
        swap.GameObject.AddComponent<Image>().Color = Color.Clear;
        ui.InventorySwapButton = swap.GameObject;
        ui.InventorySwapButtonBaseRoot = Face("Base", swap.Transform, S(HudPainter.Swap)).GameObject;
        ui.InventorySwapButtonBackRoot = Face("Back", swap.Transform, S(HudPainter.Coin)).GameObject;
        swapButton.OnClick.AddListener(ui.ToggleInventoryGains);
        swap.GameObject.SetActive(false);
        // The swap button takes the top 100 and the frame starts at 115, which leaves 15 between
        // them. The frame ends at 115 + InventoryHeight, 15 short of the area's own height of
        // InventoryHeight + 130.
        var frame = Place("InventoryScaleRoot", column.Transform, TopLeft, TopLeft, TopLeft, new Vector2(0f, -115f),
            new Vector2(HudStyle.InventoryWidth, HudStyle.InventoryHeight));
        ui.InventoryScaleRoot = frame;
        var viewport = Place("Viewport", frame.Transform, TopLeft, TopLeft, TopLeft, Vector2.Zero, frame.SizeDelta);
        var content = Place("InventoryContent", viewport.Transform, TopLeft, TopLeft, TopLeft, Vector2.Zero, frame.SizeDelta);
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = HudStyle.InventorySpacing;
        ui.InventoryContent = content.Transform;

        // the button bar
        var bar = Place("ButtonRoot", screen.Transform, BottomLeft, BottomRight, BottomCentre, new Vector2(0f, 40f), new Vector2(0f, 200f));
        ui.ButtonRoot = bar.GameObject;
        // the chest's coins fly to the coin icon: 15 to the left, 1920 - 100 - 140 up
        var chestButton = ScreenBuilder.BuildFreeChest(bar.Transform, new Vector2(130f, 100f), new Vector2(-15f, 1680f));
        // Centred 22 in from the button's corner, the 52-wide disc sticks out 4 beyond both edges.
        // It takes no raycasts, so a tap on it goes to the chest button beneath.
        var badge = Place("Pastille", chestButton.Transform, TopRight, TopRight, Centre, new Vector2(-22f, -22f), new Vector2(52f, 52f));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = S(HudPainter.Disc);
        badgeImage.Color = HudStyle.Badge;
        badgeImage.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        ui.Pastille = badge.GameObject;
        var bike = RoundButton("BikeButton", bar.Transform, BottomCentre, new Vector2(0f, 100f), S(HudPainter.Disc), S(HudPainter.Bike));
        // shown from the start; the tutorial hides it while it guides
        ui.BikeButton = bike.GameObject.AddComponent<ButtonBike>();
        var settings = RoundButton("SettingsButton", bar.Transform, BottomRight, new Vector2(-130f, 100f), S(HudPainter.Disc), S(HudPainter.Gear));
        settings.GameObject.AddComponent<Button>().OnClick.AddListener(ui.OpenPopUpSettings);

        // ---- the mini-game screen ----
        var mini = Stretch("MiniGameScreen", t);
        ui.MiniGameScreen = mini.GameObject;
        var progress = Panel("MiniGameProgressBar", mini.Transform, TopCentre, TopCentre, new Vector2(0f, -80f), new Vector2(700f, 70f),
            S(HudPainter.Pill));
        ui.MiniGameProgressBar = progress.GameObject;
        ui.MinigameFillBar = Bar("MinigameFillBar", progress.Transform, S(HudPainter.Pill), HudStyle.Accept);
        ui.MinigameText = Label("MinigameText", mini.Transform, TopCentre, TopCentre, TopCentre, new Vector2(0f, -170f), "", 56f, Color.White,
            TextAnchor.UpperCenter, new Vector2(900f, 140f));
        var miniButtons = Place("MiniGameButtonsRoot", mini.Transform, BottomCentre, BottomCentre, BottomCentre, new Vector2(0f, 140f),
            new Vector2(260f, 260f));
        ui.MiniGameButtonsRoot = miniButtons.GameObject;
        var rv = RoundButton("MiniGameInteractionRVButton", miniButtons.Transform, Centre, Vector2.Zero, S(HudPainter.Disc), null);
        ui.MiniGameInteractionRVButton = rv.GameObject.AddComponent<InteractionButtonRV>();
        var close = Place("CloseMiniGameButton", mini.Transform, TopRight, TopRight, TopRight, new Vector2(-40f, -60f), new Vector2(120f, 120f));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Sprite = S(HudPainter.Cross);
        var closeButton = close.GameObject.AddComponent<CustomButton>();
        closeButton.ButtonImage = closeImage;
        ui.CloseMiniGameButton = closeButton;
        // The cross is hidden separately from its screen, so switching MiniGameScreen on does not
        // bring it up until it is activated too.
        close.GameObject.SetActive(false);
        mini.GameObject.SetActive(false);

        // ---- effects, screens and pop-ups ----
        ui.SpritesRoot = Stretch("SpritesRoot", t).Transform;
        ui.ParentPoppingTexts = Stretch("PoppingTexts", t).Transform;
        ui.FXFront = Stretch("FXFront", t).Transform;

        var skip = Place("TapToSkipButton", t, BottomCentre, BottomCentre, BottomCentre, new Vector2(0f, 160f), new Vector2(520f, 120f));
        var skipImage = skip.GameObject.AddComponent<Image>();
        skipImage.Sprite = S(HudPainter.Pill);
        skipImage.Type = ImageType.Sliced;
        skipImage.Color = HudStyle.Panel;
        Label("Label", skip.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "TapToSkip", 52f, Color.White, TextAnchor.MiddleCenter)
            .GameObject.AddComponent<StaticLocalization>().Key = "TapToSkip";
        ui.TapToSkipButton = skip.GameObject.AddComponent<Button>();

        var screens = Stretch("Screens", t);
        ui.PopupWorker = BarnHudBuilder.BuildPopupWorker(screens.Transform, S);
        ui.AdScreen = ScreenBuilder.BuildAdScreen(screens.Transform);
        ui.PopupRain = ScreenBuilder.BuildRain(screens.Transform);
        ui.PopUpRecap = ScreenBuilder.BuildRecap(screens.Transform);
        ui.PopUpTravel = ScreenBuilder.BuildTravelInfo(screens.Transform);

        var popups = Stretch("PopUpRoot", t);
        ui.PopUpRoot = popups.GameObject;
        ui.PopUpSettings = ScreenBuilder.BuildSettings(popups.Transform);
        ui.PopUpInfoRoot = Stretch("PopUpInfoRoot", t).Transform;
        ui.PopUpInfoPrefab = BuildMessageTemplate(S);

        // Transparent at the start and without raycasts, so it can stay active over the whole
        // screen without hiding anything or catching taps.
        var transition = Stretch("TravelTransitionImage", t).GameObject.AddComponent<Image>();
        transition.Color = Color.Black.WithAlpha(0f);
        transition.RaycastTarget = false;
        ui.TravelTransitionImage = transition;

        // Made after the pop-ups and the transition so that it covers them when shown. Its
        // background does not give up raycasts as the transition image does, so it also keeps taps
        // from what lies beneath.
        var loading = Stretch("LoadingBG", t);
        ui.LoadingBGImage = loading.GameObject.AddComponent<Image>();
        ui.LoadingBGImage.Color = HudStyle.Loading;
        var splash = Place("LoadingSplash", loading.Transform, Centre, Centre, Centre, new Vector2(0f, 120f), new Vector2(420f, 420f));
        ui.LoadingSplashImage = splash.GameObject.AddComponent<Image>();
        ui.LoadingSplashImage.Sprite = S(HudPainter.Parcel);
        ui.LoadingText = Label("LoadingText", loading.Transform, BottomCentre, BottomCentre, BottomCentre, new Vector2(0f, 260f), "Loading",
            64f, Color.White, TextAnchor.MiddleCenter, new Vector2(800f, 100f));
        ui.LoadingText.GameObject.AddComponent<StaticLocalization>().Key = "Loading";
        // The pivot is the centre, unlike the text's, because the gear turns about its pivot; with
        // BottomCentre it would swing round its lower edge.
        var spinner = Place("Spinner", loading.Transform, BottomCentre, BottomCentre, Centre, new Vector2(0f, 460f), new Vector2(110f, 110f));
        var spinnerImage = spinner.GameObject.AddComponent<Image>();
        spinnerImage.Sprite = S(HudPainter.Gear);
        spinnerImage.Color = Color.White.WithAlpha(0.8f);
        spinner.GameObject.AddComponent<LoadingSpinner>().RotSpeed = 180f;
        loading.GameObject.SetActive(false);

        // The last child of the root, so it shows over the rest, the loading screen included. It
        // starts both inactive and transparent, so showing it takes an activation and a raised
        // alpha.
        var ripple = Place("Riddle", t, Centre, Centre, Centre, Vector2.Zero, new Vector2(110f, 110f));
        var rippleImage = ripple.GameObject.AddComponent<Image>();
        rippleImage.Sprite = S(HudPainter.Ring);
        rippleImage.Color = Color.White.WithAlpha(0f);
        rippleImage.RaycastTarget = false;
        ripple.GameObject.SetActive(false);
        ui.RiddleImage = rippleImage;

        // ---- templates ----
        ui.InventoryCellPrefab = BuildCellTemplate(S);
        ui.FlySpritePrefab = BuildFlySpriteTemplate();
        // The chest button is built before the template exists, so it gets its reference only
        // here. It shares the one template with the controller.
        chestButton.FlySpritePrefab = ui.FlySpritePrefab;
        ui.MarchandGainPrefab = BuildGainTemplate(S);

        // The controller's references are assigned by now, templates included, so the tree can go
        // live. Further assignments belong above this line.
        root.SetActive(true);
        return ui;
    }

    // ---- templates ----

    private static PopUpInfo BuildMessageTemplate(Func<string, Sprite?> s)
    {
        // The root itself is the backdrop: anchors at opposite corners with no extra size make it
        // fill the parent it is put under.
        var root = Detached("PopUpInfo");
        (root.AnchorMin, root.AnchorMax, root.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        // Switched off before PopUpInfo is added, so that the component does not start on the
        // template while its fields are still empty.
        root.GameObject.SetActive(false);
        var backdrop = root.GameObject.AddComponent<Image>();
        backdrop.Color = HudStyle.Backdrop;
        var popup = root.GameObject.AddComponent<PopUpInfo>();
        // BG is the root and not a child, so hiding BG hides the whole pop-up with its panel and
        // buttons.
        popup.BG = root.GameObject;
        var panel = Panel("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(880f, 640f), s(HudPainter.Round), HudStyle.Cream);
        popup.TitleText = Label("Title", panel.Transform, TopCentre, TopCentre, TopCentre, new Vector2(0f, -40f), "", 64f, HudStyle.Ink,
            TextAnchor.MiddleCenter, new Vector2(800f, 90f));
        var image = Place("Image", panel.Transform, TopCentre, TopCentre, TopCentre, new Vector2(0f, -140f), new Vector2(160f, 160f));
        popup.Image = image.GameObject.AddComponent<Image>();
        popup.DescriptionText = Label("Description", panel.Transform, Centre, Centre, Centre, new Vector2(0f, 40f), "", 54f, HudStyle.Ink,
            TextAnchor.MiddleCenter, new Vector2(780f, 300f));
        // The buttons are centred 200 either side of the middle and are 340 wide, which leaves 60
        // between them and 70 to each edge of the 880-wide panel.
        popup.DeclineButton = PillButton("DeclineButton", panel.Transform, new Vector2(-200f, 50f), s(HudPainter.Pill), HudStyle.Decline,
            out var declineText);
        popup.DeclineButtonText = declineText;
        popup.AcceptButton = PillButton("AcceptButton", panel.Transform, new Vector2(200f, 50f), s(HudPainter.Pill), HudStyle.Accept,
            out var acceptText);
        popup.AcceptButtonText = acceptText;
        return popup;
    }

    /// <summary>
    /// The cell has two faces in one rectangle: Base with the picture and amount, and Gains with
    /// the two gain texts, which starts hidden. The height is UIController's constant, so the
    /// template and the controller cannot disagree about it.
    /// </summary>
    private static InventoryCell BuildCellTemplate(Func<string, Sprite?> s)
    {
        var root = Detached("InventoryCell");
        root.SizeDelta = new Vector2(HudStyle.InventoryWidth - 20f, UIController.InventoryCellHeight);
        var bg = root.GameObject.AddComponent<Image>();
        bg.Sprite = s(HudPainter.Round);
        bg.Type = ImageType.Sliced;
        bg.Color = HudStyle.Cream.WithAlpha(0.92f);
        var cell = root.GameObject.AddComponent<InventoryCell>();
        var plain = Stretch("Base", root.Transform);
        cell.BaseRoot = plain.GameObject;
        // Centred at 52 and 84 wide, the picture spans 10 to 94, so the amount's left inset of 104
        // keeps it 10 clear.
        var picto = Place("Picto", plain.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(52f, 0f), new Vector2(84f, 84f));
        cell.Picto = picto.GameObject.AddComponent<Image>();
        cell.Picto.RaycastTarget = false;
        cell.AmountText = Label("Amount", plain.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, "0",
            52f, HudStyle.Ink, TextAnchor.MiddleLeft);
        // Label sets size and position, so the insets have to come after it. They are measured
        // from the parent's lower left and upper right corners, hence the negative 8 for a gap on
        // the right.
        var amount = cell.AmountText.RectTransform;
        amount.OffsetMin = new Vector2(104f, 0f);
        amount.OffsetMax = new Vector2(-8f, 0f);
        var gains = Stretch("Gains", root.Transform);
        gains.GameObject.SetActive(false);
        cell.GainRoot = gains.GameObject;
        // Made before the two texts so that it lies behind them: the unit gain in the upper half,
        // the total in the lower.
        cell.TotalBG = Stretch("TotalBG", gains.Transform).GameObject.AddComponent<Image>();
        cell.TotalBG.Sprite = s(HudPainter.Round);
        cell.TotalBG.Type = ImageType.Sliced;
        cell.TotalBG.RaycastTarget = false;
        cell.UnitGainText = Label("UnitGain", gains.Transform, new Vector2(0f, 0.5f), Vector2.One, Centre, Vector2.Zero, "", 36f, HudStyle.Ink,
            TextAnchor.MiddleCenter);
        cell.TotalGainText = Label("TotalGain", gains.Transform, Vector2.Zero, new Vector2(1f, 0.5f), Centre, Vector2.Zero, "", 44f, HudStyle.Ink,
            TextAnchor.MiddleCenter);
        return cell;
    }

    private static FlySprite BuildFlySpriteTemplate()
    {
        var root = Detached("FlySprite");
        root.SizeDelta = new Vector2(110f, 110f);
        var image = root.GameObject.AddComponent<Image>();
        // A sprite flying across a button must not swallow the tap meant for it.
        image.RaycastTarget = false;
        var fly = root.GameObject.AddComponent<FlySprite>();
        fly.Image = image;
        return fly;
    }

    private static PoppingTextGain BuildGainTemplate(Func<string, Sprite?> s)
    {
        var root = Detached("GainPoppingText");
        root.SizeDelta = new Vector2(460f, 110f);
        var gain = root.GameObject.AddComponent<PoppingTextGain>();
        gain.Group = root.GameObject.AddComponent<CanvasGroup>();
        // The group turns raycasts off for the whole template, so the icon needs no setting of its
        // own.
        gain.Group.BlocksRaycasts = false;
        gain.CoinPicto = s(HudPainter.Coin);
        var icon = Place("Icon", root.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(55f, 0f), new Vector2(90f, 90f));
        gain.Icon = icon.GameObject.AddComponent<Image>();
        gain.TextAmount = Label("Amount", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, "", 60f, Color.Black,
            TextAnchor.MiddleLeft);
        // The amount has 350 of the 460 width, starting at 110, just past the icon that ends at
        // 100. Without wrapping, a longer text stays on one line.
        gain.TextAmount.Wrap = false;
        gain.TextAmount.RectTransform.OffsetMin = new Vector2(110f, 0f);
        var outline = gain.TextAmount.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.White.WithAlpha(0.8f);
        outline.EffectDistance = new Vector2(3f, -3f);
        return gain;
    }

    // ---- building blocks ----

    internal static RectTransform Detached(string name)
    {
        // The null scene keeps the template out of the running game, and it has no parent either,
        // so it is there only to be copied.
        var go = new GameObject(name, (Scene?)null);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Anchors at opposite corners with no extra size give the child exactly its parent's
    /// rectangle.
    /// </summary>
    internal static RectTransform Stretch(string name, Transform parent) =>
        Place(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// On an axis where both anchors agree, sizeDelta is the size itself; where they differ, it is
    /// added to the span between them, so 0 means the full span and -16 across a 700-wide parent
    /// gives 684. position runs from the anchors to the pivot, so the pivot decides which point of
    /// the rectangle lands there.
    /// </summary>
    internal static RectTransform Place(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position,
        Vector2 sizeDelta)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// One point serves as both anchors, so size is the real size. The sliced type keeps the
    /// corners unstretched, which relies on a sprite with a border, such as HudPainter's Round and
    /// Pill.
    /// </summary>
    internal static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Sprite? sprite, Color? color = null)
    {
        var rt = Place(name, parent, anchor, anchor, pivot, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color ?? HudStyle.Panel;
        return rt;
    }

    /// <summary>An icon on the left of a counter panel, standing a little out of it.</summary>
    internal static RectTransform Icon(string name, Transform panel, Vector2 position, float size, Sprite? sprite)
    {
        // position gives the icon's left edge but the pivot is its centre, so half the size is
        // added: 10 with a size of 130 puts the centre at 75.
        var rt = Place(name, panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, position + new Vector2(size / 2f, 0f),
            new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return rt;
    }

    private static Text CounterText(string name, Transform panel, string value)
    {
        var text = Label(name, panel, Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, value, HudStyle.CounterFont,
            HudStyle.CounterText, TextAnchor.MiddleLeft);
        text.Wrap = false;
        // The inset has to clear the icon, whose right edge is at 140 for the coin and 130 for the
        // parcel. A larger icon needs a larger inset.
        text.RectTransform.OffsetMin = new Vector2(160f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-24f, 0f);
        text.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(3f, -4f);
        return text;
    }

    /// <summary>
    /// size is the font size, while sizeDelta is the rectangle's. Leaving sizeDelta out makes the
    /// text fill the span of its anchors, so with a single anchor point it must be given or the
    /// rectangle has no extent.
    /// </summary>
    internal static Text Label(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, string value,
        float size, Color color, TextAnchor alignment, Vector2? sizeDelta = null)
    {
        var rt = Place(name, parent, anchorMin, anchorMax, pivot, position, sizeDelta ?? Vector2.Zero);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The bar is 16 smaller than its parent on each axis, 8 on every side, so the panel shows as a
    /// rim. The filled type lets a fill amount cut the bar off horizontally, which spares the
    /// pill's rounded end the squashing that a resize would cause.
    /// </summary>
    internal static Image Bar(string name, Transform parent, Sprite? sprite, Color color)
    {
        var rt = Place(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-16f, -16f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    internal static RectTransform Face(string name, Transform parent, Sprite? sprite)
    {
        var rt = Stretch(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Makes only the look and the area to hit; the caller adds the component that reacts. The disc
    /// keeps its raycasts while the icon gives them up, so a tap in the middle still lands on the
    /// button itself.
    /// </summary>
    internal static RectTransform RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, Sprite? disc, Sprite? icon)
    {
        var rt = Place(name, parent, anchor, anchor, Centre, position, new Vector2(HudStyle.RoundButton, HudStyle.RoundButton));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = disc;
        image.Color = HudStyle.Cream;
        rt.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -8f);
        // A null icon, whether by choice or because its picture is not registered, leaves the bare
        // disc.
        if (icon != null)
        {
            var face = Place("Icon", rt.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(120f, 120f));
            var iconImage = face.GameObject.AddComponent<Image>();
            iconImage.Sprite = icon;
            iconImage.RaycastTarget = false;
        }
        return rt;
    }

    /// <summary>
    /// position runs from the parent's bottom centre to the button's own. The same Text goes to the
    /// caller, who supplies the words, and to the button, which holds it beside its two text
    /// colours.
    /// </summary>
    internal static CustomButton PillButton(string name, Transform parent, Vector2 position, Sprite? pill, Color color, out Text label)
    {
        var rt = Place(name, parent, BottomCentre, BottomCentre, BottomCentre, position, new Vector2(340f, 130f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = pill;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rt.GameObject.AddComponent<CustomButton>();
        button.ButtonImage = image;
        button.ActiveColor = color;
        // Seven tenths of the way to grey, so three tenths of the button's own colour remain and
        // accept and decline still differ when inactive.
        button.UnactiveColor = Color.Lerp(color, Color.Gray, 0.7f);
        button.ButtonTextActiveColor = Color.White;
        button.ButtonTextInactiveColor = new Color(1f, 1f, 1f, 0.6f);
        label = Label("Label", rt.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, "", 58f, Color.White, TextAnchor.MiddleCenter);
        button.LabelText = label;
        return button;
    }

    private static T Hidden<T>(string name, Transform parent) where T : Behaviour, new()
    {
        var rt = Stretch(name, parent);
        rt.GameObject.SetActive(false);
        return rt.GameObject.AddComponent<T>();
    }
}
