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
        root.SizeDelta = new Vector2(PanelWidth, BarHeight * 3 + 24f);
        root.Pivot = new Vector2(0.5f, 0f);
        var hud = root.GameObject.AddComponent<BarnHUD>();
        var column = Place("BarRoot", root.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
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
        var back = Place("Bar", root.Transform, Vector2.Zero, Vector2.One, Centre, new Vector2(BarHeight / 2f, 0f), new Vector2(-BarHeight, 0f));
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.Sprite = s(HudPainter.Pill);
        backImage.Type = ImageType.Sliced;
        backImage.Color = HudStyle.Panel;
        backImage.RaycastTarget = false;
        bar.Bar = back.GameObject;

        var fill = Place("FillBar", back.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-10f, -10f));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = s(HudPainter.Pill);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        bar.FillBar = fillImage;

        var unlocked = Place("UnlockedRoot", back.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        bar.UnlockedRoot = unlocked.GameObject;
        bar.Amount = Label("Amount", unlocked.Transform, "", 38f);
        var locked = Place("LockedRoot", back.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        bar.LockedRoot = locked.GameObject;
        bar.LockedText = Label("LockedText", locked.Transform, "-", 38f);
        locked.GameObject.SetActive(false);

        var picto = Place("Picto", root.Transform, Left, Left, Centre, new Vector2(BarHeight / 2f, 0f), new Vector2(BarHeight + 8f, BarHeight + 8f));
        var pictoImage = picto.GameObject.AddComponent<Image>();
        pictoImage.RaycastTarget = false;
        bar.Picto = pictoImage;
        return bar;
    }

    // ---- building blocks ----

    private static RectTransform Place(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position,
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

    private static Text Label(string name, Transform parent, string value, float size, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Place(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
