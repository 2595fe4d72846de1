using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

/// <summary>A scene with one screen-space canvas of a chosen screen size, for UI tests.</summary>
internal sealed class UiTestKit
{
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public UiEvents Events => Scene.Service<UiEvents>();

    public UiTestKit(int width = 1080, int height = 1920, float match = 0f)
    {
        Scene = new Scene("ui");
        var go = new GameObject("Canvas", Scene);
        Canvas = go.AddComponent<Canvas>();
        Canvas.ScreenSizeOverride = new Vector2(width, height);
        Scaler = go.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        Canvas.UpdateLayout();
    }

    public RectTransform Rect(string name, Transform? parent = null) => RectTransform.Create(name, parent ?? Canvas.Transform);

    /// <summary>An image filling its rectangle, optionally placed by anchored position and size.</summary>
    public Image Image(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null)
    {
        var rt = Rect(name, parent);
        if (position.HasValue) rt.AnchoredPosition = position.Value;
        if (size.HasValue) rt.SizeDelta = size.Value;
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>A full-canvas panel (stretched to the canvas edges).</summary>
    public RectTransform Panel(string name, Transform? parent = null)
    {
        var rt = Rect(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }
}
