using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tool box of the heads-up display: a box above the bottom bar whose action button (a round button with
/// the tool's picture, the crop beside the seed bag and the unlimited mark) the player presses to take a tool.
/// </summary>
public static class ToolBoxBuilder
{
    public static readonly Vector2 ButtonSize = new(250f, 250f);

    public static ToolBox Build(UIController ui)
    {
        var parent = ui.GameScreen != null ? ui.GameScreen.Transform : ui.Transform;
        var rt = RectTransform.Create("ToolBox", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0f, 330f);
        rt.SizeDelta = ButtonSize;
        var box = rt.GameObject.AddComponent<ToolBox>();
        box.InteractionButtonsRoot = rt.Transform;
        box.FieldToolSprites = ToolPictures.Plain();
        box.GoldFieldToolSprites = ToolPictures.Gold();
        box.InteractionButtonPrefab = BuildButton();
        ui.ToolBox = box;
        return box;
    }

    private static InteractionButton BuildButton()
    {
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
        ringImage.RaycastTarget = false;
        var tool = Child("Tool", root.Transform, Vector2.Zero, ButtonSize * 0.7f);
        button.ToolImage = tool.GameObject.AddComponent<Image>();
        button.ToolImage.RaycastTarget = false;
        var crop = Child("Crop", root.Transform, new Vector2(80f, -80f), new Vector2(100f, 100f));
        button.CropImage = crop.GameObject.AddComponent<Image>();
        button.CropImage.RaycastTarget = false;
        var unlimited = Child("Unlimited", root.Transform, new Vector2(-85f, 85f), new Vector2(80f, 80f));
        var star = unlimited.GameObject.AddComponent<Image>();
        star.Sprite = GameSprites.Get(HudPainter.Coin);
        star.RaycastTarget = false;
        button.UnlimitedRoot = unlimited.GameObject;
        return button;
    }

    private static RectTransform Child(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
