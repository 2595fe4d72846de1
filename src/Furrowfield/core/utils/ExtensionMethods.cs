using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// General functions on numbers, vectors, matrices, lists and scene objects. Frame-rate independent
/// smoothing (the RemoveJitters family) moves a value at most one frame's allowance toward its target.
/// Matrices are System.Numerics ones (row vectors, translation in the fourth row).
/// </summary>
public static partial class ExtensionMethods
{
    private const float Rad2Deg = 57.29578f;

    public struct RotationAngleData
    {
        public float Angle;
        public float Side;
    }

    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    // ---- smoothing ----

    public static float RemoveJitters(float before, float after, float maxSpeed)
    {
        float step = Time.DeltaTime * maxSpeed;
        if (MathF.Abs(after - before) <= step) return after;
        return before + MathF.Sign(after - before) * step;
    }

    public static float RemoveJittersAngles(float before, float after, float maxAngularSpeed)
    {
        float step = Time.DeltaTime * maxAngularSpeed;
        return before + Math.Clamp(MathUtil.DeltaAngle(before, after), -step, step);
    }

    public static Vector2 RemoveJitters(Vector2 before, Vector2 after, float threshold)
    {
        float step = Time.DeltaTime * threshold;
        float sq = Vector2.DistanceSquared(before, after);
        if (sq <= step * step) return after;
        return before + (after - before) * step / MathF.Sqrt(sq);
    }

    public static Quaternion RemoveJitters(Quaternion before, Quaternion after, float maxAngularSpeed)
    {
        var d = after * Quaternion.Inverse(before);
        ToAngleAxis(d, out float angle, out var axis);
        float step = Time.DeltaTime * maxAngularSpeed;
        if (MathF.Abs(angle) <= step) return after;
        return before * Quaternion.CreateFromAxisAngle(axis, MathF.Sign(angle) * step / Rad2Deg);
    }

    /// <summary>Angle in degrees (0..360) and unit axis of a rotation.</summary>
    private static void ToAngleAxis(Quaternion q, out float angle, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w) * Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    // ---- random picks ----

    /// <summary>A random element: none for an empty list, the only element of a one-element list (no draw).</summary>
    public static T? RandomItem<T>(this IList<T> list)
    {
        if (list == null || list.Count == 0) return default;
        if (list.Count == 1) return list[0];
        return list[Rng.Range(0, list.Count)];
    }

    public static T RandomEnumItem<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rng.Range(0, values.Length)];
    }

    /// <summary>Shuffles with a new generator seeded from the game's random source.</summary>
    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(new Random(Rng.Range(int.MinValue, int.MaxValue)));

    public static void Shuffle<T>(this IList<T> list, Random rand)
    {
        int count = list.Count;
        for (int index = 0; index < count - 1; index++)
        {
            int j = rand.Next(index, count);
            (list[index], list[j]) = (list[j], list[index]);
        }
    }

    // ---- lists ----

    public static void Log<T>(this IList<T> ts)
    {
        for (int i = 0; i < ts.Count; i++) Engine.Log.Info("ts[" + i.ToString(CultureInfo.InvariantCulture) + "] : " + Convert.ToString(ts[i], CultureInfo.InvariantCulture));
    }

    public static List<U?> ToComponentList<T, U>(this IList<T> list) where T : Component where U : class =>
        list.Select(c => c == null ? null : c.GetComponent<U>()).ToList();

    public static List<GameObject> ToGameObjectList<T>(this IList<T> list) where T : Component =>
        list.Select(c => c.GameObject).ToList();

    public static List<Transform> ToTransformList<T>(this IList<T> list) where T : Component =>
        list.Select(c => c.Transform).ToList();

    // ---- scene objects ----

    /// <summary>Sets the layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this GameObject obj, int newLayer)
    {
        obj.Layer = newLayer;
        foreach (var child in obj.Transform.Children) child.GameObject.SetLayerRecursively(newLayer);
    }

    /// <summary>Sets the tag of the object and of every descendant, inactive ones included.</summary>
    public static void SetTagRecursively(this GameObject obj, string tag)
    {
        obj.Tag = tag;
        foreach (var child in obj.Transform.Children) child.GameObject.SetTagRecursively(tag);
    }

    /// <summary>The transform and its descendants that carry the tag, parent before children.</summary>
    public static List<Transform> GetTransformsWithTagRecursively(this Transform obj, string tag)
    {
        var list = new List<Transform>();
        FindTransformsWithTagRecursively(obj, list, tag);
        return list;
    }

    public static void FindTransformsWithTagRecursively(Transform obj, List<Transform> list, string tag)
    {
        if (obj.GameObject.Tag == tag) list.Add(obj);
        foreach (var child in obj.Children) FindTransformsWithTagRecursively(child, list, tag);
    }

    // ---- vectors and matrices ----

    public static RotationAngleData GetRotationAngle(Vector3 ForwardDirection, Vector3 NormalDirection, Vector3 TargetDirection)
    {
        float angle = MathF.Acos(Vector3.Dot(ForwardDirection, TargetDirection));
        float side = Vector3.Dot(NormalDirection, TargetDirection);
        return new RotationAngleData { Angle = float.IsNaN(angle) ? 0f : angle, Side = float.IsNaN(side) ? 0f : side };
    }

    public static RotationAngleData GetRotationAngle(Vector3 ForwardDirection, Vector3 TargetDirection)
    {
        float angle = MathF.Acos(Vector3.Dot(ForwardDirection, TargetDirection));
        return new RotationAngleData { Angle = float.IsNaN(angle) ? 0f : angle, Side = 0f };
    }

    /// <summary>A rotation of <paramref name="Angle"/> radians in the horizontal plane.</summary>
    public static Matrix4x4 CreateRotMatrixXZPlane(float Angle)
    {
        var m = Matrix4x4.Identity;
        float c = MathF.Cos(Angle), s = MathF.Sin(Angle);
        m.M11 = c;
        m.M33 = c;
        m.M13 = s;
        m.M31 = -s;
        return m;
    }

    public static Vector2 Vector3ToVector2(Vector3 vector) => new(vector.Z, vector.X);

    public static Vector3 Vector2ToVector3(Vector2 vector) => new(vector.Y, 0f, vector.X);

    /// <summary>The look rotation along the matrix's forward axis with its up axis.</summary>
    public static Quaternion ExtractRotation(this Matrix4x4 matrix) =>
        MathUtil.LookRotation(new Vector3(matrix.M31, matrix.M32, matrix.M33), new Vector3(matrix.M21, matrix.M22, matrix.M23));

    public static Vector3 ExtractPosition(this Matrix4x4 matrix) => new(matrix.M41, matrix.M42, matrix.M43);

    public static Vector3 ExtractScale(this Matrix4x4 matrix) => new(
        new Vector4(matrix.M11, matrix.M12, matrix.M13, matrix.M14).Length(),
        new Vector4(matrix.M21, matrix.M22, matrix.M23, matrix.M24).Length(),
        new Vector4(matrix.M31, matrix.M32, matrix.M33, matrix.M34).Length());

    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    // ---- log ----

    public static void LogColored(object content, string color) =>
        Engine.Log.Info("<color=" + color + ">" + Convert.ToString(content, CultureInfo.InvariantCulture) + "</color>");
}
