/*
 * Assembles the tool box in code: a bottom-centred row, plus two detached button templates that
 * the ToolBox component receives as its prefabs. Build creates the row, fills in the tool pictures
 * and templates, and registers the result on the UIController. BuildButton and BuildOfferButton
 * each make a root with an image and a button component, then attach children and store references
 * to them on that component. Picture, Text and Child are the shared steps beneath them, and they
 * keep children centred and out of pointer hits.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tool box of the heads-up display: a row above the bottom bar with the action button (a round button with
/// the tool's picture, the crop beside the seed bag, the unlimited mark and the seaplane's offline text) and the
/// rewarded offer button (its video or free badge, shine, ad and offline markers).
/// </summary>
public static class ToolBoxBuilder
{
    /// <summary>
    /// Both templates and the row are measured from this size, while the badge offsets and sizes
    /// inside the buttons are fixed numbers that must be adjusted by hand if it changes.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(250f, 250f);
    public const float Spacing = 40f;
    /// <summary>
    /// These four colours are copied into the offer button when its template is built, and the
    /// button keeps them for its two states.
    /// </summary>
    public static readonly Color ActiveOutline = Color.FromBytes(255, 196, 42);
    public static readonly Color ActiveBG = HudStyle.Cream;
    public static readonly Color UnactiveOutline = Color.FromBytes(150, 150, 150);
    public static readonly Color UnactiveBG = Color.FromBytes(200, 200, 200);

    public static ToolBox Build(UIController ui)
    {
        // Without a game screen the row hangs directly under the controller.
        var parent = ui.GameScreen != null ? ui.GameScreen.Transform : ui.Transform;
        var rt = RectTransform.Create("ToolBox", parent);
        // Anchors and pivot sit at the bottom centre, so the offset below puts the row's lower
        // edge 330 units above the parent's bottom edge.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0f, 330f);
        // Room for two buttons and the gap between them: 2 * 250 + 40 = 540 wide.
        rt.SizeDelta = new Vector2(ButtonSize.X * 2f + Spacing, ButtonSize.Y);
        var row = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var box = rt.GameObject.AddComponent<ToolBox>();
        // The row itself is the root for the buttons, so its layout group spaces whatever is
        // placed there.
        box.InteractionButtonsRoot = rt.Transform;
        box.FieldToolSprites = ToolPictures.Plain();
        box.GoldFieldToolSprites = ToolPictures.Gold();
        // The row starts without buttons; only the templates are handed over here.
        box.InteractionButtonPrefab = BuildButton();
        box.InteractionButtonRVPrefab = BuildOfferButton();
        ui.ToolBox = box;
        return box;
    }

    private static InteractionButton BuildButton()
    {
        // Created with neither scene nor parent, because it serves as a template and not as a
        // visible button.
        var root = new GameObject("InteractionButton", (Scene?)null).AddComponent<RectTransform>();
        root.SizeDelta = ButtonSize;
        var back = root.GameObject.AddComponent<Image>();
        back.Sprite = GameSprites.Get(HudPainter.Disc);
        back.Color = HudStyle.Cream;
        var button = root.GameObject.AddComponent<InteractionButton>();
        var ring = Child("Ring", root.Transform, Vector2.Zero, ButtonSize);
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = GameSprites.Get(HudPainter.Ring);
        ringImage.Color = HudStyle.Accept;
        // The images and the text laid over the disc opt out of raycasts, so a press lands on the
        // root's own image, beside the button component.
        ringImage.RaycastTarget = false;
        var tool = Child("Tool", root.Transform, Vector2.Zero, ButtonSize * 0.7f);
        button.ToolImage = tool.GameObject.AddComponent<Image>();
        // The tool and crop images get no sprite here; they are only placed and stored on the
        // button.
        button.ToolImage.RaycastTarget = false;
        var crop = Child("Crop", root.Transform, new Vector2(80f, -80f), new Vector2(100f, 100f));
        button.CropImage = crop.GameObject.AddComponent<Image>();
        button.CropImage.RaycastTarget = false;
        var unlimited = Child("Unlimited", root.Transform, new Vector2(-85f, 85f), new Vector2(80f, 80f));
        var star = unlimited.GameObject.AddComponent<Image>();
        // The unlimited mark is drawn with the coin picture.
        star.Sprite = GameSprites.Get(HudPainter.Coin);
        star.RaycastTarget = false;
        button.UnlimitedRoot = unlimited.GameObject;
        var offline = Child("OfflineTextRoot", root.Transform, new Vector2(0f, -105f), new Vector2(280f, 70f));
        var offlineBack = offline.GameObject.AddComponent<Image>();
        offlineBack.Sprite = GameSprites.Get(HudPainter.Pill);
        offlineBack.Type = ImageType.Sliced;
        offlineBack.Color = HudStyle.Panel;
        offlineBack.RaycastTarget = false;
        button.OfflineText = Text("OfflineText", offline.Transform, new Vector2(270f, 66f), 40f);
        button.OfflineTextRoot = offline.GameObject;
        // The offline label starts hidden, so showing it takes activating OfflineTextRoot as well
        // as setting the text.
        offline.GameObject.SetActive(false);
        return button;
    }

    private static InteractionButtonRV BuildOfferButton()
    {
        var root = new GameObject("InteractionButtonRV", (Scene?)null).AddComponent<RectTransform>();
        root.SizeDelta = ButtonSize;
        // At 1.25 times the button size the shine is 312.5 wide and reaches about 31 units past
        // the disc on each side.
        var shine = Picture("ShineRoot", root.Transform, Vector2.Zero, ButtonSize * 1.25f, ScreenPainter.Star);
        shine.Color = Color.White.WithAlpha(0.7f);
        var back = root.GameObject.AddComponent<Image>();
        back.Sprite = GameSprites.Get(HudPainter.Disc);
        // The root's disc is invisible and only gives the button an area to press. The visible
        // background is the separate Bg picture, which can change colour without touching it.
        back.Color = Color.Clear;
        var button = root.GameObject.AddComponent<InteractionButtonRV>();
        button.ShineRoot = shine.GameObject;
        button.BgImage = Picture("Bg", root.Transform, Vector2.Zero, ButtonSize, HudPainter.Disc);
        button.OutlineImage = Picture("Outline", root.Transform, Vector2.Zero, ButtonSize, HudPainter.Ring);
        // No sprite is given, so the picture stays unset until a tool is chosen.
        button.ToolImage = Picture("Tool", root.Transform, Vector2.Zero, ButtonSize * 0.7f, null);
        button.RVIconRoot = Picture("RVIconRoot", root.Transform, new Vector2(85f, 85f), new Vector2(90f, 90f), ScreenPainter.Video).GameObject;
        // The free badge takes the same corner as the video badge. Both are left active here, so
        // the code that uses the button has to choose between them.
        button.FreeIconRoot = Picture("FreeIconRoot", root.Transform, new Vector2(85f, 85f), new Vector2(100f, 100f), ScreenPainter.Free).GameObject;
        var ad = Child("AdRoot", root.Transform, new Vector2(0f, -110f), new Vector2(130f, 56f));
        var adBack = ad.GameObject.AddComponent<Image>();
        adBack.Sprite = GameSprites.Get(HudPainter.Pill);
        adBack.Type = ImageType.Sliced;
        adBack.Color = Color.FromBytes(220, 60, 50);
        adBack.RaycastTarget = false;
        var adText = Text("Label", ad.Transform, new Vector2(120f, 52f), 36f);
        adText.Value = "AD";
        adText.GameObject.AddComponent<StaticLocalization>().Key = "AdMarker";
        button.AdRoot = ad.GameObject;
        button.InternetNeededRoot = Picture("InternetNeededRoot", root.Transform, new Vector2(-85f, 85f), new Vector2(90f, 90f),
            ScreenPainter.Offline).GameObject;
        button.TimeText = Text("TimeText", root.Transform, new Vector2(240f, 60f), 40f);
        // Hidden at first, unlike the badges above.
        button.TimeText.GameObject.SetActive(false);
        button.Animator = root.GameObject.AddComponent<AttentionPulse>();
        button.ActiveOutlineColor = ActiveOutline;
        button.ActiveBGColor = ActiveBG;
        button.UnactiveOutlineColor = UnactiveOutline;
        button.UnactiveBGColor = UnactiveBG;
        // The template starts in its unactive look. The colours must be set on the images too,
        // since the fields above only store them.
        button.BgImage.Color = UnactiveBG;
        button.OutlineImage.Color = UnactiveOutline;
        return button;
    }

    /// <summary>
    /// A null sprite name skips the lookup and leaves the image's sprite unset.
    /// </summary>
    private static Image Picture(string name, Transform parent, Vector2 position, Vector2 size, string? sprite)
    {
        var image = Child(name, parent, position, size).GameObject.AddComponent<Image>();
        if (sprite != null) image.Sprite = GameSprites.Get(sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Wrapping is off, so a long text stays on one line and is not broken to fit the given width.
    /// </summary>
    private static Text Text(string name, Transform parent, Vector2 size, float fontSize)
    {
        var text = Child(name, parent, Vector2.Zero, size).GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Anchors and pivot are all at the centre, so position is the offset from the parent's centre
    /// to the child's: (80, -80) lies to the lower right.
    /// </summary>
    private static RectTransform Child(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
