using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A bench for the fishing line's shape: from the tip it sags to a point on the water, then curves down to the
/// hook, tighter as <see cref="Tension"/> grows. Acts only when placed in a scene.
/// </summary>
public class TestFishingLine : Behaviour
{
    public const int ArcPoints = 9;

    public LineRenderer? FishingLineRenderer;
    public Transform? Hook, Tip, WaterQuad, WaterInteresection;
    public float WaterLevel;
    /// <summary>0 slack to 1 taut.</summary>
    public float Tension;

    protected override void Update()
    {
        if (WaterQuad != null) WaterQuad.Position = new Vector3(0f, WaterLevel, 0f);
        if (Tip == null || Hook == null || FishingLineRenderer == null) return;
        FishingLineRenderer.SetPositions(Points());
    }

    /// <summary>The line's points from the tip to the hook.</summary>
    public List<Vector3> Points()
    {
        var points = new List<Vector3>();
        if (Tip == null || Hook == null) return points;
        var tip = Tip.Position;
        var hook = Hook.Position;
        points.Add(tip);
        if (hook.Y < WaterLevel)
        {
            var s = SurfacePoint(tip, hook);
            float sag = MathUtil.Lerp(0.5f, 0f, Tension);
            float dive = MathUtil.Lerp(1f, 0f, Tension) * (WaterLevel - hook.Y);
            Arc(points, tip, s, sag);
            points.Add(s);
            Arc(points, s, hook, dive);
        }
        points.Add(hook);
        return points;
    }

    private Vector3 SurfacePoint(Vector3 tip, Vector3 hook)
    {
        LinePlaneIntersection(out var crossing, hook, tip - hook, Vector3.UnitY, new Vector3(0f, WaterLevel, 0f));
        var above = new Vector3(hook.X, WaterLevel, hook.Z);
        var s = Vector3.Lerp(above, crossing, MathUtil.Clamp01(MathUtil.Lerp(0.4f, 1f, Tension)));
        var local = Tip!.InverseTransformPoint(s);
        local.X *= MathUtil.Lerp(0.25f, 1f, Tension);
        return Tip.TransformPoint(local);
    }

    private static void Arc(List<Vector3> points, Vector3 from, Vector3 to, float depth)
    {
        for (int i = 1; i <= ArcPoints; i++)
        {
            float t = i / 10f, k = 2f * t - 1f;
            points.Add(Vector3.Lerp(from, to, t) - new Vector3(0f, (1f - k * k) * depth, 0f));
        }
    }

    /// <summary>Where the line through <paramref name="linePoint"/> along <paramref name="lineVec"/> crosses the plane; false and zero when parallel.</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        float along = Vector3.Dot(lineVec, planeNormal);
        if (MathF.Abs(along) < 1e-12f) return false;
        float t = Vector3.Dot(planePoint - linePoint, planeNormal) / along;
        intersection = linePoint + lineVec * t;
        return true;
    }
}
