/*
 * Builds two pieces of interface in code, from nested rectangles, images and texts, and hands the
 * finished parts to the components that drive them. BuildBarnPanel returns a detached panel whose
 * column is still empty, with a single bar from BuildBar as the prefab to fill it.
 * BuildPopupWorker builds a hidden pop-up under a given parent and adds its four rows through
 * BuildLine. Label makes a text that fills its parent, and Pin then gives it a fixed box where one
 * is needed. Sprites come from the lookup function passed in, by name.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The barn's floating panel template and the worker pop-up's layout.</summary>
public static class BarnHudBuilder
{
    public const float PanelWidth = 300f;
    public const float BarHeight = 64f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Left = new(0f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>The panel over a barn: a column of bars, each with the crop icon, a fill and the stock text or the locked look.</summary>
    public static BarnHUD BuildBarnPanel(Func<string, Sprite?> s)
    {
        var root = new GameObject("BarnHUD", (Scene?)null).AddComponent<RectTransform>();
        // 64 × 3 + 24 = 216 high: three bars take 192 and the two gaps of 8 between them 16, which
        // leaves 8 spare.
        root.SizeDelta = new Vector2(PanelWidth, BarHeight * 3 + 24f);
        // The pivot is the middle of the bottom edge, so placing the panel at a point makes it
        // stand on that point and extend upwards.
        root.Pivot = new Vector2(0.5f, 0f);
        var hud = root.GameObject.AddComponent<BarnHUD>();
        var column = HudBuilder.Place("BarRoot", root.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        hud.BarRoot = column.Transform;
        hud.BarPrefab = BuildBar(s);
        return hud;
    }

    private static BarnHUDBar BuildBar(Func<string, Sprite?> s)
    {
        var root = new GameObject("BarnHUDBar", (Scene?)null).AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(PanelWidth, BarHeight);
        var bar = root.GameObject.AddComponent<BarnHUDBar>();
        // Stretched over the root but 64 narrower and moved 32 right, so the pill runs from x = 64
        // to 300 and leaves the left square to the crop icon.
        var back = HudBuilder.Place("Bar", root.Transform, Vector2.Zero, Vector2.One, Centre, new Vector2(BarHeight / 2f, 0f), new Vector2(-BarHeight, 0f));
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.Sprite = s(HudPainter.Pill);
        backImage.Type = ImageType.Sliced;
        backImage.Color = HudStyle.Panel;
        backImage.RaycastTarget = false;
        bar.Bar = back.GameObject;

        // Ten less in both directions around the centre leaves a rim of 5 on each side of the
        // fill.
        var fill = HudBuilder.Place("FillBar", back.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-10f, -10f));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = s(HudPainter.Pill);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // Starts empty; the picture is uncovered horizontally as FillAmount goes from 0 to 1.
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        bar.FillBar = fillImage;

        var unlocked = HudBuilder.Place("UnlockedRoot", back.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        bar.UnlockedRoot = unlocked.GameObject;
        bar.Amount = Label("Amount", unlocked.Transform, "", 38f);
        var locked = HudBuilder.Place("LockedRoot", back.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        bar.LockedRoot = locked.GameObject;
        bar.LockedText = Label("LockedText", locked.Transform, "-", 38f);
        // The locked and unlocked roots cover the same area, so only one should show at a time;
        // the template starts with the unlocked one.
        locked.GameObject.SetActive(false);

        // A child of the root and not of the pill, so it stays visible when Bar is switched off.
        // At 72 wide around x = 32 it reaches 68 and overlaps the pill's end by 4.
        var picto = HudBuilder.Place("Picto", root.Transform, Left, Left, Centre, new Vector2(BarHeight / 2f, 0f), new Vector2(BarHeight + 8f, BarHeight + 8f));
        var pictoImage = picto.GameObject.AddComponent<Image>();
        pictoImage.RaycastTarget = false;
        bar.Picto = pictoImage;
        return bar;
    }

    public const float WorkerRowHeight = 150f;
    public const float CapacityRowHeight = 240f;
    /// <summary>
    /// With the header, the four rows and their three gaps of 10, the content needs 100 + 3 × 150 +
    /// 240 + 30 = 820 in height. Check that sum against the panel when changing any of these
    /// heights.
    /// </summary>
    public const float HeaderHeight = 100f;
    public static readonly Color RowColor = Color.FromBytes(255, 248, 230);
    public static readonly Color LockedRowColor = Color.FromBytes(205, 196, 180);
    public static readonly Color LockedPictoColor = new(0.55f, 0.55f, 0.55f, 1f);
    public static readonly Color GreyedButton = Color.FromBytes(150, 150, 150);
    public static readonly Color HireColor = Color.FromBytes(92, 184, 72);
    public static readonly Color UpgradeColor = Color.FromBytes(66, 148, 214);

    /// <summary>The worker pop-up: a framed panel with its cross, three farmhand rows and the capacity row.</summary>
    public static PopupWorker BuildPopupWorker(Transform parent, Func<string, Sprite?> s)
    {
        var root = HudBuilder.Place("PopupWorker", parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        // Switched off before anything is attached, so the pop-up is put together out of sight and
        // stays closed until it is activated.
        root.GameObject.SetActive(false);
        var popup = root.GameObject.AddComponent<PopupWorker>();
        // The same colours that BuildLine paints on a new row and its button, so the first look
        // agrees with what the pop-up is given to work with.
        popup.PopupBackgroundColor = RowColor;
        popup.PopupLockedBackgroundColor = LockedRowColor;
        popup.PictoLockedColor = LockedPictoColor;
        popup.ButtonColor = HireColor;
        popup.GrayedButtonColor = GreyedButton;

        // the panel stands in the lower half, below the framed barn
        var panel = HudBuilder.Place("Panel", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f),
            PopupWorker.SmallSize);
        var frame = panel.GameObject.AddComponent<Image>();
        frame.Sprite = s(HudPainter.Round);
        frame.Type = ImageType.Sliced;
        frame.Color = HudStyle.Panel.WithAlpha(0.92f);
        popup.Panel = panel;

        var cross = HudBuilder.Place("CloseButton", panel.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), Centre, new Vector2(-20f, -20f),
            new Vector2(90f, 90f));
        var crossImage = cross.GameObject.AddComponent<Image>();
        crossImage.Sprite = s(HudPainter.Cross);
        var crossButton = cross.GameObject.AddComponent<CustomButton>();
        crossButton.ButtonImage = crossImage;
        crossButton.RefreshColors = false;
        // The handler is a click listener of a CustomButton, so closing the pop-up also writes the
        // save.
        crossButton.OnButtonClicked += popup.OnCloseButtonClicked;

        // Hangs from the panel's top, 100 down and 100 shorter than the panel, so the header stays
        // free and the bottom edges meet; 20 less in width leaves 10 at each side.
        var rows = HudBuilder.Place("Lines", panel.Transform, Vector2.Zero, Vector2.One, Top, new Vector2(0f, -HeaderHeight), new Vector2(-20f, -HeaderHeight));
        rows.AnchorMin = Vector2.Zero;
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        // Lines holds the three worker rows at 0 to 2 and the capacity row at 3; code that reads
        // the list by index depends on this order.
        for (int i = 0; i < 4; i++) popup.Lines.Add(BuildLine(rows.Transform, i == 3, s));
        return popup;
    }

    private static BarnUpgradeLine BuildLine(Transform parent, bool capacity, Func<string, Sprite?> s)
    {
        float height = capacity ? CapacityRowHeight : WorkerRowHeight;
        var rt = RectTransform.Create(capacity ? "CapacityLine" : "WorkerLine", parent);
        // The width is the panel's small width less the same 20 that the row container gives up.
        rt.SizeDelta = new Vector2(PopupWorker.SmallSize.X - 20f, height);
        var line = rt.GameObject.AddComponent<BarnUpgradeLine>();
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = s(HudPainter.Round);
        back.Type = ImageType.Sliced;
        back.Color = RowColor;
        back.RaycastTarget = false;
        line.Background = back;
        line.UnlockColor = HireColor;
        line.UpgradeColor = UpgradeColor;

        // Centred 60 in from the left and top at 90 across, the icon ends at x = 105, clear of the
        // texts that begin at 120.
        var icon = HudBuilder.Place("UpgradeLineIcon", rt.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), Centre, new Vector2(60f, -60f), new Vector2(90f, 90f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = s(capacity ? HudPainter.Parcel : HudPainter.Disc);
        iconImage.RaycastTarget = false;
        line.UpgradeLineIcon = iconImage;

        line.Title = Label("Title", rt.Transform, "", 40f, HudStyle.Ink, TextAnchor.UpperLeft);
        Pin(line.Title, new Vector2(120f, -14f), new Vector2(300f, 50f));
        line.LevelText = Label("LevelText", rt.Transform, "", 32f, HudStyle.Ink, TextAnchor.UpperLeft);
        Pin(line.LevelText, new Vector2(120f, -62f), new Vector2(200f, 40f));

        // A worker row deals with one crop, the capacity row with three; both arrays get this
        // length and are filled completely below.
        int crops = capacity ? 3 : 1;
        line.CropIcon = new Image?[crops];
        line.CropUpgradeText = new Text?[crops];
        for (int j = 0; j < crops; j++)
        {
            // Capacity crops are stacked 42 apart, at -110, -152 and -194; the last icon ends at
            // -214, inside the 240 high row. A worker's single icon is centred at -104 in its 150.
            float y = capacity ? -110f - 42f * j : -104f;
            var crop = HudBuilder.Place("CropIcon" + j, rt.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), Centre, new Vector2(140f, y), new Vector2(40f, 40f));
            var cropImage = crop.GameObject.AddComponent<Image>();
            cropImage.RaycastTarget = false;
            line.CropIcon[j] = cropImage;
            var text = Label("CropUpgradeText" + j, rt.Transform, "", 28f, HudStyle.Ink, TextAnchor.MiddleLeft);
            text.SupportRichText = true;
            // The icon is placed by its centre and the text by its top left corner, so 20, half
            // the height of 40, is added to line them up: for y = -110 both span -90 to -130.
            Pin(text, new Vector2(168f, y + 20f), new Vector2(260f, 40f));
            line.CropUpgradeText[j] = text;
        }

        var button = HudBuilder.Place("UpgradeButton", rt.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, -8f),
            new Vector2(170f, 110f));
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.Sprite = s(HudPainter.Pill);
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = HireColor;
        var custom = button.GameObject.AddComponent<CustomButton>();
        custom.ButtonImage = buttonImage;
        // Keeps CustomButton.Refresh from painting the image with its own ActiveColor, white by
        // default, over the colour set for this row.
        custom.RefreshColors = false;
        line.UpgradeButton = custom;
        line.ButtonText = Label("ButtonText", button.Transform, "", 34f, Color.White, TextAnchor.UpperCenter);
        Pin(line.ButtonText, new Vector2(0f, -10f), new Vector2(170f, 44f), Top);
        line.CostText = Label("CostText", button.Transform, "", 34f, Color.White, TextAnchor.LowerCenter);
        // The two captions share the 110 high button: the upper runs from 10 to 54 below its top,
        // the cost from 58 to 102.
        Pin(line.CostText, new Vector2(0f, -58f), new Vector2(170f, 44f), Top);

        line.MaxedText = Label("MaxedText", rt.Transform, "MAX", 40f, HudStyle.Ink, TextAnchor.MiddleCenter);
        Pin(line.MaxedText, new Vector2(-100f, 0f), new Vector2(170f, 60f), new Vector2(1f, 0.5f));
        line.MaxedText.GameObject.AddComponent<StaticLocalization>().Key = "MaxLevel";
        // A new row shows its button and hides this text.
        line.MaxedText.GameObject.SetActive(false);
        return line;
    }

    /// <summary>Puts a text at a fixed offset from a corner of its row.</summary>
    private static void Pin(Text text, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = text.RectTransform;
        var a = anchor ?? new Vector2(0f, 1f);
        // Label stretches a text over its parent; bringing both anchors to one point ends that, so
        // SizeDelta becomes the real size. As the pivot is the same point, position runs from the
        // parent's corner to the text's own corner. By default that is the top left, where a
        // negative y goes down.
        rt.AnchorMin = rt.AnchorMax = a;
        rt.Pivot = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    // ---- building blocks ----

    private static Text Label(string name, Transform parent, string value, float size, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = HudBuilder.Place(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        // Texts do not catch the pointer, so a press on a caption reaches the button under it.
        text.RaycastTarget = false;
        return text;
    }
}
