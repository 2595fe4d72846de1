/*
 * Pins down the geometry and tree rules of Transform, plus the ranges of RandomSource. The tests
 * build small trees in a fresh Scene and compare positions through Near, which allows a small
 * distance for float error. The axis test fixes which way positive yaw and pitch turn, and the
 * hierarchy test depends on that: its expected positions are worked out from a parent yawed by 90
 * degrees.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 15, 300)]
    [InlineData(80, 120, 10)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // The rotations are compared, not the angle triples, because one rotation has several
        // triples: 350 and -10 degrees are the same turn.
        Assert.True(MathUtil.Angle(q, back) < 0.01f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void AxesFollowTheConvention()
    {
        var t = new GameObject("T", new Scene()).Transform;
        Near(Vector3.UnitZ, t.Forward);
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward); // yaw turns forward towards +X
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward); // pitch looks down
        t.Rotation = Quaternion.Identity;
        t.LookAt(new Vector3(-5, 0, 0));
        Near(-Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void HierarchyPointsAndParenting()
    {
        var scene = new Scene();
        var parent = new GameObject("P", scene).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("C", scene, parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the yaw to (2, 0, 0),
        // then moved by the parent's (10, 0, 0) to give (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        parent.Position = new Vector3(0, 5, 0); // children follow
        Near(new Vector3(2, 5, 0), child.Position);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), child.Position);
        // With no parent left to supply the factor 2, the child's own scale must become 2 to keep
        // its world size.
        Near(new Vector3(2), child.LocalScale);
        Assert.Contains(child.GameObject, scene.Roots);

        // Without worldPositionStays the local values are kept as they are, so the old world
        // position (2, 5, 0) is now read relative to the parent.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(2, 5, 0), child.LocalPosition);
        Assert.Equal("P/C", child.Path);
        Assert.Same(child, parent.Find("C"));
        // Putting a parent under its own child would close a loop in the tree, so it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void SiblingOrderAndFinding()
    {
        var scene = new Scene();
        var root = new GameObject("Root", scene).Transform;
        var a = new GameObject("A", scene, root).Transform;
        var b = new GameObject("B", scene, root).Transform;
        var c = new GameObject("C", scene, root).Transform;
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        // The order goes from A, B, C to C, A, B after the first move, and to C, B, A after the
        // second.
        Assert.Equal(new[] { "C", "B", "A" }, root.Children.Select(t => t.GameObject.Name));
        Assert.Same(b.GameObject, scene.Find("Root/B"));
        Assert.Same(b.GameObject, GameObject.Find("B"));
        b.GameObject.SetActive(false);
        Assert.Null(scene.Find("Root/B"));
        Assert.Same(b.GameObject, scene.Find("Root/B", includeInactive: true));
    }

    [Fact]
    public void RandomRangesStayInBoundsAndNoiseIsInUnitRange()
    {
        var r = new RandomSource(42);
        for (int i = 0; i < 2000; i++)
        {
            int v = r.RangeInclusive(1, 3);
            Assert.InRange(v, 1, 3);
            // The integer Range leaves out its upper bound, so 0 to 3 gives 0, 1 or 2, while
            // RangeInclusive can also return its maximum.
            Assert.InRange(r.Range(0, 3), 0, 2);
            Assert.InRange(r.InsideUnitCircle().Length(), 0f, 1f);
            Assert.InRange(r.OnUnitSphere().Length(), 0.999f, 1.001f);
            Assert.InRange(r.PerlinNoise(i * 0.37f, i * 0.11f), 0f, 1f);
        }
        // Equal seeds must give equal sequences; the first draw stands for the rest.
        Assert.Equal(new RandomSource(7).Range(0f, 1f), new RandomSource(7).Range(0f, 1f));
    }
}
