/*
 * Assembles the seaplane, the dock's boat and the final section's volume and arrow from primitive
 * meshes, under objects that already carry their main component. Each public method puts a trigger
 * collider on the object it is given, then hangs child objects below it. Shape makes the visible
 * pieces and copies the parent's layer at that moment, so a parent's layer has to be set before
 * its pieces are added. The materials are static and shared by everything built here.
 * BuildSeaplane and BuildDock run while a parcel is made; BuildFinalSection runs later, when the
 * extent of the bridge and seaplane cells is known.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The travel pieces of a world template: the seaplane, the docks' boats and the final section's volume and arrow.</summary>
public static class TravelParts
{
    public const string SeaplaneAnimator = "animators/seaplane.json";
    /// <summary>
    /// Less than the 3 units from a parcel's centre to its edge, so the sphere does not reach
    /// sideways into the next parcel.
    /// </summary>
    public const float DetectionRadius = 2.2f;

    private static readonly Material Hull = new("SeaplaneHull", Color.FromBytes(236, 238, 240));
    private static readonly Material Trim = new("SeaplaneTrim", Color.FromBytes(214, 72, 56));
    /// <summary>
    /// Also paints the propeller blade and the boat's chimney, so a change of colour shows there
    /// too.
    /// </summary>
    private static readonly Material Float = new("SeaplaneFloat", Color.FromBytes(70, 78, 92));
    private static readonly Material BoatWood = new("BoatWood", Color.FromBytes(150, 96, 58));
    private static readonly Material ArrowPaint = new("MapArrow", Color.FromBytes(255, 206, 64));

    /// <summary>The plane on the seaplane parcel: body, wings, floats, propeller, camera root, effects and its detection volume.</summary>
    public static void BuildSeaplane(Hydravion plane)
    {
        var go = plane.GameObject;
        // A layer name that is not found, with a negative index, falls back to layer 0.
        go.Layer = Math.Max(0, Layers.IndexOf("Detection"));
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = DetectionRadius;
        volume.Center = new Vector3(0f, 0.8f, 0f);

        var model = new GameObject("Model", null, go.Transform);
        // The model stands 3.5 units along +z, past the parcel's edge at 3, while the trigger
        // stays around the parcel's centre.
        model.Transform.LocalPosition = new Vector3(0f, 0f, 3.5f);
        var body = new GameObject("Body", null, model.Transform);
        // The 90 degree pitch lays the capsule's y axis along z, so the 1.6 stretch becomes the
        // length of the fuselage.
        Shape(PrimitiveType.Capsule, "Fuselage", body.Transform, Hull, new Vector3(0f, 1.4f, 0f), new Vector3(0.9f, 1.6f, 0.9f), 90f);
        Shape(PrimitiveType.Cube, "Wing", body.Transform, Trim, new Vector3(0f, 1.9f, 0.3f), new Vector3(5.4f, 0.12f, 0.9f));
        Shape(PrimitiveType.Cube, "Tail", body.Transform, Trim, new Vector3(0f, 1.9f, -1.4f), new Vector3(0.12f, 0.8f, 0.6f));
        Shape(PrimitiveType.Cube, "FloatLeft", body.Transform, Float, new Vector3(-1f, 0.3f, 0f), new Vector3(0.35f, 0.3f, 2.6f));
        Shape(PrimitiveType.Cube, "FloatRight", body.Transform, Float, new Vector3(1f, 0.3f, 0f), new Vector3(0.35f, 0.3f, 2.6f));
        // The hub is a pivot of its own: the blade sits at its zero point and so spins about its
        // own middle.
        var hub = new GameObject("Helix", null, body.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 1.4f, 1.75f);
        Shape(PrimitiveType.Cube, "Blade", hub.Transform, Float, Vector3.Zero, new Vector3(1.6f, 0.14f, 0.05f));
        var helix = hub.AddComponent<Rotator>();
        helix.Base = hub.Transform;
        helix.Axis = Vector3.UnitZ;
        plane.Helix = helix;

        var root = new GameObject("CameraRoot", null, body.Transform);
        root.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        plane.CameraRoot = root.Transform;

        var trail = new GameObject("TravelFX", null, body.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0.2f, -1.2f);
        var fx = trail.AddComponent<ParticleSystem>();
        // Nothing is emitted on creation; the plane receives the system through TravelFXs.
        fx.PlayOnAwake = false;
        fx.RateOverTime = 24f;
        fx.StartLifetime = 0.8f;
        fx.StartSpeed = 1.5f;
        fx.StartSize = 0.35f;
        fx.EndSize = 0.05f;
        fx.StartColor = Color.White;
        fx.EndColor = Color.White.WithAlpha(0f);
        plane.TravelFXs = new[] { fx };

        var animator = model.AddComponent<Animator>();
        animator.Controller = VisualContent.Controller(SeaplaneAnimator);
        // The animator sits on the model child and the plane component on its parent, so the plane
        // is passed as the target explicitly.
        model.AddComponent<AnimatorCallingMethods>().Target = plane;
        plane.Plane = animator;
        plane.Sprite = GameSprites.Get(ScreenPainter.Seaplane);
    }

    /// <summary>A dock's volume and its moored boat with a smoke puff.</summary>
    public static Boat BuildDock(Dock dock)
    {
        var go = dock.GameObject;
        go.Layer = Math.Max(0, Layers.IndexOf("Ignore Raycast"));
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.Size = new Vector3(4f, 2f, 4f);

        var boatGo = new GameObject("Boat", null, go.Transform);
        // At z 3.6 the boat lies beyond the parcel's edge, outside the trigger, which ends 2 units
        // from the centre.
        boatGo.Transform.LocalPosition = new Vector3(-0.8f, 0f, 3.6f);
        Shape(PrimitiveType.Cube, "Hull", boatGo.Transform, BoatWood, new Vector3(0f, -0.2f, 0f), new Vector3(1.4f, 0.5f, 2.6f));
        Shape(PrimitiveType.Cylinder, "Chimney", boatGo.Transform, Float, new Vector3(0f, 0.45f, -0.4f), new Vector3(0.3f, 0.4f, 0.3f));
        var smokeGo = new GameObject("Smoke", null, boatGo.Transform);
        smokeGo.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.4f);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        smoke.RateOverTime = 14f;
        smoke.StartLifetime = 1.2f;
        smoke.StartSpeed = 1f;
        smoke.StartSize = 0.4f;
        smoke.EndSize = 0.9f;
        smoke.StartColor = Color.FromBytes(220, 220, 220);
        smoke.EndColor = Color.FromBytes(220, 220, 220, 0);
        var boat = boatGo.AddComponent<Boat>();
        boat.Smoke = smoke;
        return boat;
    }

    /// <summary>The final section's volume over the bridge and seaplane cells, and the map's bouncing arrow over the bridge.</summary>
    public static void BuildFinalSection(SectionFinal final, Vector3 min, Vector3 max)
    {
        var go = final.GameObject;
        go.Layer = Math.Max(0, Layers.IndexOf("Ignore Raycast"));
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        var at = go.Transform.Position;
        var mid = (min + max) / 2f;
        // The collider's centre is local, so the section's world position is taken off. With min
        // (12, 0, 24), max (24, 0, 36) and the section at z 27, the centre is (18, 1, 3) and the
        // size (12, 2, 12). This holds while the section is neither turned nor scaled.
        volume.Center = new Vector3(mid.X - at.X, 1f, mid.Z - at.Z);
        volume.Size = new Vector3(max.X - min.X, 2f, max.Z - min.Z);

        var arrow = new GameObject("MiniMapArrow", null, go.Transform) { Layer = Math.Max(0, Layers.IndexOf("MiniMap")) };
        // World position: the middle of the span's width, half a parcel up from its low z edge,
        // which is the centre line of its lowest row.
        arrow.Transform.Position = new Vector3((min.X + max.X) / 2f, 1.4f, min.Z + 3f);
        // The half turn points the cone's tip down at the bridge.
        Shape(PrimitiveType.Cone, "Head", arrow.Transform, ArrowPaint, Vector3.Zero, new Vector3(3f, 2f, 3f), 180f);
        arrow.AddComponent<Arrow>();
        arrow.SetActive(false);
        final.MiniMapArrow = arrow;
    }

    /// <summary>
    /// Mesh and material are assigned as shared assets, so altering either through one piece would
    /// alter the others that use it.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, string name, Transform parent, Material material, Vector3 at, Vector3 scale, float pitch = 0f)
    {
        var go = new GameObject(name, null, parent) { Layer = parent.GameObject.Layer };
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        if (pitch != 0f) go.Transform.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = VisualContent.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
