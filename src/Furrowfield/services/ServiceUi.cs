/*
 * Creates UI objects in code for screens that have no prepared layout. Canvas gives a root, and
 * Place adds a rectangle under a parent; Stretch, Fill, Label and Button build on Place and then
 * add their components. No state is kept here, so the caller holds on to whatever it wants to
 * change later.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Small builders for the service screens drawn in code (the ad overlay, the consent screens).</summary>
public static class ServiceUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A root canvas for a portrait 1080 x 1920 reference, drawn above the game's interface.</summary>
    public static GameObject Canvas(string name, int sortingOrder, Scene? scene = null)
    {
        var root = new GameObject(name, scene ?? Scene.Active);
        RectTransform.Of(root);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = HudBuilder.ReferenceResolution;
        return root;
    }

    /// <summary>
    /// The anchors are fractions of the parent, and the pivot is the centre, so position moves the
    /// middle of the element. With both anchors at (0.5, 1) and position (0, -330), the centre lies
    /// 330 units below the parent's top edge.
    /// </summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero size delta make the rectangle match its parent and
    /// follow its size.
    /// </summary>
    public static RectTransform Stretch(string name, Transform parent) => Place(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Fill(string name, Transform parent, Color color, bool takesPointer = true)
    {
        var image = Stretch(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Place(name, parent, anchor, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        // Text takes no pointer, so a press on a button's label reaches the button.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label; the label is returned through <paramref name="label"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, Color color,
        out Text label, Action? onClick = null)
    {
        var rt = Place(name, parent, anchor, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = GameSprites.Get(HudPainter.Round);
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        // Without onClick the button starts with no listener; the consent views add theirs to
        // OnClick later.
        if (onClick != null) button.OnClick.AddListener(onClick);
        label = Label("Label", rt.Transform, Centre, Vector2.Zero, size, value, 56f, Color.White);
        return button;
    }

    /// <summary>The localised text of a key; the key itself when the scene has no localisation.</summary>
    public static string Loc(string key)
    {
        // Only InvalidOperationException falls back to the key; other exceptions reach the caller.
        try { return LocalizationManager.Instance.Localize(key); }
        catch (InvalidOperationException) { return key; }
    }
}
