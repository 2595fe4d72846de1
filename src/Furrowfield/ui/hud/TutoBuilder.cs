using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Builds the tutorial: its manager on top of the interface with the gesture hand, the tap hand and the tap ripple
/// (painted in code, animated by the manager's one animator), and the ground arrow of procedural meshes.
/// </summary>
public static class TutoBuilder
{
    public const string HandSprite = "ui/tuto-hand";
    public const string AnimatorPath = "animators/tuto.json";
    public const float HandSize = 190f;
    /// <summary>Where the gesture hand plays, above the bottom of the screen: the joystick's area.</summary>
    public static readonly Vector2 GestureAt = new(0f, 560f);

    public static TutoManager Build(UIController ui, Transform worldParent)
    {
        var registry = GameSprites.Registry;
        if (!registry.Contains(HandSprite)) registry.Register(PaintHand());
        registry.TryGet(HandSprite, out var hand);
        registry.TryGet(HudPainter.Ring, out var ring);

        var rt = HudBuilder.Stretch("TutoManager", ui.Transform);
        var go = rt.GameObject;
        var animator = go.AddComponent<Animator>();
        animator.Controller = VisualContent.Controller(AnimatorPath);
        animator.UseUnscaledTime = true;

        var gesture = HudBuilder.Place("TutoHandRoot", rt.Transform, HudBuilder.BottomCentre, HudBuilder.BottomCentre, HudBuilder.Centre, GestureAt,
            new Vector2(HandSize, HandSize));
        Art(gesture.Transform, hand);
        var tap = HudBuilder.Place("Hand", rt.Transform, HudBuilder.Centre, HudBuilder.Centre, HudBuilder.Centre, Vector2.Zero,
            new Vector2(HandSize, HandSize));
        var ripple = HudBuilder.Place("TapFeedback", tap.Transform, HudBuilder.Centre, HudBuilder.Centre, HudBuilder.Centre, Vector2.Zero,
            new Vector2(HandSize * 0.8f, HandSize * 0.8f));
        var rippleImage = ripple.GameObject.AddComponent<Image>();
        rippleImage.Sprite = ring;
        rippleImage.Color = HudStyle.Accent.WithAlpha(0.85f);
        rippleImage.RaycastTarget = false;
        ripple.Transform.SetAsFirstSibling();
        Art(tap.Transform, hand);

        var manager = go.AddComponent<TutoManager>();
        manager.TutoHandRoot = gesture.GameObject;
        manager.Hand = tap.GameObject;
        manager.TapFeedback = ripple.GameObject;
        manager.TutoArrow = BuildArrow(worldParent);
        gesture.GameObject.SetActive(false);
        tap.GameObject.SetActive(false);
        ripple.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>The hand's picture, its fingertip at the parent's origin so the finger touches the point shown.</summary>
    private static void Art(Transform parent, Sprite? sprite)
    {
        var art = HudBuilder.Place("Art", parent, HudBuilder.Centre, HudBuilder.Centre, HudBuilder.TopCentre, new Vector2(0f, 6f),
            new Vector2(HandSize, HandSize));
        var image = art.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    /// <summary>The arrow: an accent-coloured cone and shaft, tip down at the origin of its model.</summary>
    public static TutoArrow BuildArrow(Transform parent)
    {
        var go = new GameObject("TutoArrow", null, parent);
        var arrow = go.AddComponent<TutoArrow>();
        var visual = new GameObject("VisualRoot", null, go.Transform);
        var model = new GameObject("ArrowRoot", null, visual.Transform);
        var tester = new GameObject("VisibilityTester", null, go.Transform);
        var material = new Material("TutoArrow", HudStyle.Accent);
        var head = Shape(PrimitiveType.Cone, "Head", model.Transform, material, new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1f, 1.1f));
        head.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        Shape(PrimitiveType.Cylinder, "Shaft", model.Transform, material, new Vector3(0f, 1.45f, 0f), new Vector3(0.45f, 0.5f, 0.45f));
        arrow.VisualRoot = visual.Transform;
        arrow.ArrowRoot = model.Transform;
        arrow.VisibilityTester = tester.Transform;
        visual.SetActive(false);
        return arrow;
    }

    private static GameObject Shape(PrimitiveType type, string name, Transform parent, Material material, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = VisualContent.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A pointing hand: the index finger up to the top centre, the other fingers folded, the thumb aside.</summary>
    internal static Sprite PaintHand()
    {
        var skin = Color.FromBytes(255, 226, 196);
        var ink = HudStyle.Ink;
        float Shape(Vector2 p, float grow)
        {
            float c = HudPainter.Segment(p, new Vector2(64f, 64f), new Vector2(64f, 112f), 24f + grow);
            c = MathF.Max(c, HudPainter.Box(p, 36f - grow / 2, 10f - grow / 2, 100f + grow / 2, 74f + grow / 2, 18f + grow / 2));
            c = MathF.Max(c, HudPainter.Segment(p, new Vector2(40f, 44f), new Vector2(20f, 70f), 20f + grow));
            return c;
        }
        return HudPainter.Paint(HandSprite, 128, p =>
        {
            var c = HudPainter.Fill(Shape(p, 8f), ink);
            c = HudPainter.Layer(c, skin, Shape(p, 0f));
            // folded fingers
            foreach (float x in new[] { 78f, 92f })
                c = HudPainter.Layer(c, ink, HudPainter.Segment(p, new Vector2(x, 66f), new Vector2(x, 50f), 3f));
            return c;
        });
    }
}
