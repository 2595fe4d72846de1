using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

// Flying sprites between the world and the counters, and the popping gain texts.
public partial class UIController
{
    public const int FlySpritePoolSize = 30;

    /// <summary>The flying sprites' pool; built at start.</summary>
    public Pool<FlySprite>? FlySpritePool => _flySpritePool;

    private void BuildFlySpritePool()
    {
        var template = FlySpritePrefab;
        var root = SpritesRoot;
        if (template == null || root == null) return;
        _flySpritePool = new Pool<FlySprite>(() => Instantiate(template, root),
            s => s.GameObject.SetActive(true),
            s => s.GameObject.SetActive(false),
            FlySpritePoolSize, "FlySprite", int.MaxValue);
    }

    /// <summary>A world point on the screen, through the game camera (the main camera when the game has none).</summary>
    public static Vector3 WorldToScreen(Vector3 world)
    {
        var camera = GameController.Instance?.GameCamera;
        if (camera == null) camera = Camera.Main;
        return camera != null ? camera.WorldToScreenPoint(world) : world;
    }

    /// <summary>
    /// A pooled sprite flies between the screen point of a world position and a rectangle of the interface, or
    /// back with <paramref name="backWard"/>. Each axis follows its own random power of the progress, which
    /// bends the path.
    /// </summary>
    public void FlySprite(Vector3 startPosWorld, RectTransform EndPosRT, Sprite? sprite, float scale, float duration, float delay,
        bool backWard, bool tweenScaleToOne)
    {
        var pool = _flySpritePool;
        var frame = GameScreen != null ? GameScreen.GetComponent<RectTransform>() : null;
        if (pool == null || frame == null || EndPosRT == null) return;
        var p = WorldToScreen(startPosWorld);
        var fly = pool.Grab();
        if (fly == null) return;
        fly.Init(sprite, new Vector3(p.X, p.Y, 0f), new Vector3(scale));
        var rect = RectTransform.Of(fly.GameObject);
        var a = switchToRectTransform(rect, frame);
        var b = switchToRectTransform(EndPosRT, frame);
        var start = backWard ? b : a;
        var end = backWard ? a : b;
        float px = Rng.Range(0.5f, 2f), py = Rng.Range(0.5f, 2f);
        var s0 = fly.Transform.LocalScale;
        fly.Hide();
        Tween.Value(0f, 1f, duration, f =>
            {
                if (backWard)
                {
                    var q = WorldToScreen(startPosWorld);
                    fly.Transform.Position = new Vector3(q.X, q.Y, 0f);
                    end = switchToRectTransform(rect, frame);
                }
                float t = Math.Clamp(f, 0f, 1f);
                if (tweenScaleToOne) fly.Transform.LocalScale = s0 + t * (Vector3.One - s0);
                rect.AnchoredPosition = new Vector2(start.X + (end.X - start.X) * MathF.Pow(t, px),
                    start.Y + (end.Y - start.Y) * MathF.Pow(t, py));
            })
            .SetEase(Ease.Linear).SetDelay(delay).SetLink(fly.GameObject)
            .OnStart(fly.Show)
            .OnComplete(() => pool.Drop(fly));
    }

    /// <summary>The crop's icon flies into its inventory cell (the column when it has none), or back out of it.</summary>
    public void FlyCrop(CropData type, Vector3 startPosWorld, float duration, float delay, bool toInventory, bool tweenScale)
    {
        var cell = GetInventoryCell(type);
        var target = cell != null && cell.Picto != null ? cell.Picto.GetComponent<RectTransform>()
            : InventoryContent != null ? InventoryContent.GameObject.GetComponent<RectTransform>() : null;
        if (target == null) return;
        FlySprite(startPosWorld, target, GameSprites.IconOf(type), type.DropSpriteScale, duration, delay, !toInventory, tweenScale);
    }

    public void FlyCoin(Vector3 startPosWorld, float scale, float duration, float delay)
    {
        if (CoinRoot != null) FlySprite(startPosWorld, CoinRoot, CoinSprite, scale, duration, delay, false, false);
    }

    public void FlyParcel(Vector3 startPosWorld, Sprite? sprite, float scale, float duration, float delay)
    {
        if (ParcelRoot != null) FlySprite(startPosWorld, ParcelRoot, sprite, scale, duration, delay, false, false);
    }

    /// <summary>
    /// The anchored position, in <paramref name="to"/>'s parent frame, at which <paramref name="from"/>'s pivot
    /// lies on the screen (for an element anchored like <paramref name="to"/>).
    /// </summary>
    public static Vector2 switchToRectTransform(RectTransform from, RectTransform to)
    {
        var fromRect = from.Rect;
        var fromPivot = new Vector2(fromRect.Width * from.Pivot.X + fromRect.XMin, fromRect.Height * from.Pivot.Y + fromRect.YMin);
        var world = from.Transform.Position;
        var screen = new Vector2(world.X, world.Y) + fromPivot;
        to.ScreenPointToLocalPoint(screen, out var local);
        var toRect = to.Rect;
        var toPivot = new Vector2(toRect.Width * to.Pivot.X + toRect.XMin, toRect.Height * to.Pivot.Y + toRect.YMin);
        return local - toPivot + to.AnchoredPosition;
    }

    public void SpawnPoppingText(string amount, Vector3 position) =>
        GameController.Instance?.GainPool?.Grab()?.Init(amount, position);

    public void SpawnPoppingText(string amount, Vector3 position, Color color, float scale, bool useCoinPicto) =>
        GameController.Instance?.GainPool?.Grab()?.Init(amount, position, color, scale, useCoinPicto);

    public void SpawnProduceLevelText(CropData data, Vector3 position) =>
        GameController.Instance?.GainPool?.Grab()?.Init(data, position);
}
