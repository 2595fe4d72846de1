/*
 * Ties one triangle of a shared mesh to its collider and tests rays against it by solving for the
 * distance and the barycentric weights u and v together.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

/// <summary>One triangle of a mesh collider. Rays hit it from either side.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderProxy
{
    public Collider Owner { get; }

    /// <summary>The triangle's index in the collider's own index list.</summary>
    public int TriangleIndex { get; }

    /// <summary>
    /// The two indices differ once the collider has dropped triangles: index addresses the built
    /// mesh, triangleIndex the collider's list.
    /// </summary>
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index, int triangleIndex) : base(mesh, index)
    {
        Owner = owner;
        TriangleIndex = triangleIndex;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var b = Mesh.Vertices[tri.IndexB];
        var c = Mesh.Vertices[tri.IndexC];
        normal = JVector.Zero;
        lambda = 0f;

        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // Near zero the ray runs parallel to the plane. The sign only tells the side, so both are
        // accepted.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;

        var n = JVector.Normalize(JVector.Cross(e1, e2));
        normal = JVector.Dot(n, direction) > 0f ? -n : n;
        // Distance counts in lengths of direction: from (0.25, 0.25, 1) along (0, 0, -1) onto a
        // unit triangle at z = 0 it is 1.
        lambda = t;
        return true;
    }
}
