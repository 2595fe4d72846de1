/*
 * Checks what the physics world's queries find and report, using overlaps, rays and sphere sweeps
 * against boxes, spheres, capsules and meshes. Each test builds its own PhysicsScene and places
 * colliders where the answer can be worked out by hand, then compares names, distances, points or
 * normals. A test that moves or turns a placed collider calls Step or SyncTransforms before it
 * queries, because the world holds its own copy of the poses. Name lists are compared in order, so
 * the order of results is under test as well.
 */
using System.Numerics;

namespace Furrowfield.Engine.Tests;

public class QueryTests
{
    /// <summary>
    /// The three colliders all touch the origin, so every probe reaches all of them and only the
    /// mask decides the result. Bit n stands for layer n: (1 &lt;&lt; 8) | (1 &lt;&lt; 10) keeps A
    /// and C, while 1 &lt;&lt; 11 matches nothing and must give an empty array and a false check. C
    /// is a trigger, so the overlaps must count triggers when no trigger option is passed.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, "A,B,C")]
    [InlineData((1 << 8) | (1 << 10), "A,C")]
    [InlineData(1 << 9, "B")]
    [InlineData(1 << 11, "")]
    public void MasksSelectLayers(int mask, string expected)
    {
        var p = new PhysicsScene();
        p.Sphere("A", new Vector3(0.5f, 0f, 0f), 0.5f, layer: 8);
        p.Box("B", new Vector3(-0.5f, 0f, 0f), Vector3.One, layer: 9);
        p.Sphere("C", new Vector3(0f, 0.5f, 0f), 0.5f, layer: 10, trigger: true);

        Assert.Equal(expected, string.Join(",", PhysicsScene.Names(p.World.OverlapSphere(Vector3.Zero, 0.3f, mask))));
        Assert.Equal(expected != "", p.World.CheckSphere(Vector3.Zero, 0.3f, mask));
        Assert.Equal(expected, string.Join(",", PhysicsScene.Names(p.World.OverlapBox(Vector3.Zero, new Vector3(0.2f), mask))));
        Assert.Equal(expected, string.Join(",", PhysicsScene.Names(p.World.OverlapCapsule(new Vector3(0f, -0.2f, 0f), new Vector3(0f, 0.2f, 0f), 0.1f, mask))));
    }

    // a trigger box at x = 2 stands in front of a solid box at x = 5, on the ray from the origin along +x
    [Theory]
    [InlineData(QueryTriggerInteraction.Default, "Solid", 4.5f)]
    [InlineData(QueryTriggerInteraction.Ignore, "Solid", 4.5f)]
    [InlineData(QueryTriggerInteraction.Collide, "Trigger", 1.5f)]
    public void CastsSkipTriggersUnlessAsked(QueryTriggerInteraction triggers, string expected, float distance)
    {
        var p = new PhysicsScene();
        p.Box("Trigger", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true);
        p.Box("Solid", new Vector3(5f, 0f, 0f), Vector3.One);

        // Default acts like Ignore for casts. Unit boxes have their near faces half a unit before
        // their centres, so the hits lie at 2 - 0.5 = 1.5 and 5 - 0.5 = 4.5.
        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, PhysicsWorld.AllLayers, triggers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);

        Assert.True(p.World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out var sweep, 100f, PhysicsWorld.AllLayers, triggers));
        Assert.Equal(expected, sweep.Collider.Name);
        // A sweep's distance is how far the sphere's centre travels, so it stops one radius short
        // of the face: 4.5 - 0.25 = 4.25 for the solid box.
        Assert.Equal(distance - 0.25f, sweep.Distance, 2);

        var all = p.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, triggers);
        // With Collide the trigger is listed but does not end the ray, so the solid box behind it
        // follows, nearest first.
        Assert.Equal(triggers == QueryTriggerInteraction.Collide ? new[] { "Trigger", "Solid" } : new[] { "Solid" }, PhysicsScene.Names(all.Select(h => h.Collider)));
    }

    /// <summary>
    /// For overlaps Default acts like Collide, the opposite of what it does for casts. The boxes
    /// meet at x = 0, so the sphere at the origin reaches into both and only the trigger option can
    /// remove one.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Default, "Solid,Trigger")]
    [InlineData(QueryTriggerInteraction.Collide, "Solid,Trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, "Solid")]
    public void OverlapsSeeTriggersUnlessAskedNot(QueryTriggerInteraction triggers, string expected)
    {
        var p = new PhysicsScene();
        p.Box("Solid", new Vector3(0.5f, 0f, 0f), Vector3.One);
        p.Box("Trigger", new Vector3(-0.5f, 0f, 0f), Vector3.One, trigger: true);
        Assert.Equal(expected, string.Join(",", PhysicsScene.Names(p.World.OverlapSphere(Vector3.Zero, 0.5f, PhysicsWorld.AllLayers, triggers))));
    }

    // a 4 x 1 x 1 box turned 45 degrees about Y: points are given in the box's own frame
    [Theory]
    [InlineData(1.8f, 0f, 0f, true)]     // near the end of the long axis
    [InlineData(-1.8f, 0f, 0.3f, true)]
    [InlineData(0f, 0f, 0.8f, false)]    // inside the world-aligned bounds, outside the box
    [InlineData(1.5f, 0f, -0.75f, false)]
    [InlineData(2.3f, 0f, 0f, false)]
    public void OverlapFindsARotatedBoxOnlyWhereItIs(float x, float y, float z, bool inside)
    {
        var p = new PhysicsScene();
        var box = p.Box("Long", new Vector3(10f, 0f, 10f), new Vector3(4f, 1f, 1f));
        box.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
        // The box was turned after it joined the world and no step runs here, so the new rotation
        // has to be pushed across before the queries.
        p.World.SyncTransforms();
        var world = box.Transform.TransformPoint(new Vector3(x, y, z));

        // The half extents are 2, 0.5 and 0.5, and the probe has radius 0.1. The point (0, 0, 0.8)
        // is 0.3 from the side and (2.3, 0, 0) is 0.3 from the end, so both must miss. The turned
        // box's world-aligned bounds reach (2 + 0.5) * 0.707 = 1.77 along X and Z, which covers
        // all three outside points, so a test of bounds alone would fail here.
        Assert.Equal(inside, p.World.OverlapSphere(world, 0.1f).Length == 1);
        Assert.Equal(inside, p.World.CheckSphere(world, 0.1f));
        // the same probe as a small box turned with the collider
        Assert.Equal(inside, p.World.OverlapBox(world, new Vector3(0.1f), box.Transform.Rotation).Length == 1);
    }

    /// <summary>
    /// The ball's centre is 2.26 from the origin on the diagonal. The turned query box has
    /// world-aligned bounds of (3 + 0.25) * 0.707 = 2.3 either way, so the ball is within the
    /// bounds whichever way the long axis runs, but inside the box only when that axis points at
    /// it.
    /// </summary>
    [Fact]
    public void OrientedQueryBoxMissesWhatOnlyItsBoundsCover()
    {
        var p = new PhysicsScene();
        p.Sphere("Ball", new Vector3(1.6f, 0f, 1.6f), 0.3f);
        var turned = MathUtil.Euler(0f, 45f, 0f);
        // the box's long axis runs along (1, 0, -1) or (1, 0, 1) depending on the turn; test both ways
        var along = Vector3.Transform(Vector3.UnitX, turned);
        // The dot product is near 1 or -1 when the long axis lies on the ball's diagonal and near
        // 0 when it is square to it. The absolute value is taken because the box extends both ways
        // from its centre.
        bool ballOnAxis = MathF.Abs(Vector3.Dot(Vector3.Normalize(new Vector3(1f, 0f, 1f)), along)) > 0.99f;
        // The sizes passed are half extents: a half length of 3 reaches the ball 2.26 away, where
        // a full length of 3 would end at 1.5.
        var found = p.World.OverlapBox(Vector3.Zero, new Vector3(3f, 0.5f, 0.25f), turned);
        Assert.Equal(ballOnAxis, found.Length == 1);
        // Swapping the X and Z extents equals a quarter turn of the box, so exactly one of the two
        // queries may find the ball.
        var other = p.World.OverlapBox(Vector3.Zero, new Vector3(0.25f, 0.5f, 3f), turned);
        Assert.Equal(!ballOnAxis, other.Length == 1);
    }

    // a 2 x 2 grid of quads at height 1, two triangles each, on an object moved to (10, 0, 0) and scaled 2
    private static MeshCollider Grid(PhysicsScene p)
    {
        var vertices = new List<Vector3>();
        // Vertices are stored row by row along x with three to a row, so the vertex at (x, z) has
        // index z * 3 + x.
        for (int z = 0; z <= 2; z++)
            for (int x = 0; x <= 2; x++)
                vertices.Add(new Vector3(x, 1f, z));
        var indices = new List<int>();
        for (int z = 0; z < 2; z++)
            for (int x = 0; x < 2; x++)
            {
                // Here i is the quad's corner with the lowest x and z, i + 1 its neighbour along x
                // and i + 3 its neighbour along z. Quads are added in the same row order, so quad
                // q owns triangles 2q and 2q + 1, and the expected indices in the mesh ray test
                // depend on that.
                int i = z * 3 + x;
                // The corner order makes the triangle face up, since an edge along z crossed with
                // one along x gives +Y. For the first quad the two triangles are 0, 3, 1 and 1, 3,
                // 4.
                indices.AddRange(new[] { i, i + 3, i + 1 });     // lower-left half
                indices.AddRange(new[] { i + 1, i + 3, i + 4 }); // upper-right half
            }
        var go = p.Object("Ground", new Vector3(10f, 0f, 0f));
        go.Transform.LocalScale = new Vector3(2f);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices.ToArray(), indices.ToArray());
        return mesh;
    }

    /// <summary>
    /// The expected triangle follows from the cell and the diagonal. For (0.75, 1.6) the cell is x
    /// = 0, z = 1, which is quad 2 with triangles 4 and 5; inside the cell 0.75 + 0.6 is more than
    /// 1, so the point is past the diagonal and the answer is 5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0)]
    [InlineData(0.75f, 0.75f, 1)]
    [InlineData(1.25f, 0.25f, 2)]
    [InlineData(0.75f, 1.6f, 5)]
    [InlineData(1.9f, 1.8f, 7)]
    public void MeshRayReportsTheTriangleAndBarycentricPoint(float localX, float localZ, int triangle)
    {
        var p = new PhysicsScene();
        var mesh = Grid(p);
        // Applies Grid's placement by hand, scale 2 and then an offset of 10 along x, so that the
        // ray comes down on the chosen local point.
        var origin = new Vector3(10f + 2f * localX, 50f, 2f * localZ);

        Assert.True(p.World.Raycast(origin, -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(triangle, hit.TriangleIndex);
        // The grid's local height of 1 is doubled by the scale, so a ray from y = 50 meets it at 2
        // after travelling 48.
        Assert.Equal(2f, hit.Point.Y, 4);
        Assert.Equal(48f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 4);

        // the weights rebuild the hit point from the triangle's corners in index order
        var b = hit.BarycentricCoordinate;
        // A triangle's three indices start at triangle * 3. The vertices are in the mesh's own
        // frame, so they must go through TransformPoint before they can be compared with the
        // world-space hit point.
        var corners = Enumerable.Range(0, 3).Select(k => mesh.Transform.TransformPoint(mesh.Vertices[mesh.Indices[triangle * 3 + k]])).ToArray();
        var rebuilt = corners[0] * b.X + corners[1] * b.Y + corners[2] * b.Z;
        Assert.True(Vector3.Distance(hit.Point, rebuilt) < 1e-3f, $"{rebuilt} vs {hit.Point}");
        Assert.InRange(b.X + b.Y + b.Z, 0.999f, 1.001f);

        // from below the mesh is hit as well, with the normal facing the ray
        Assert.True(p.World.Raycast(origin with { Y = -50f }, Vector3.UnitY, out var under));
        Assert.Equal(triangle, under.TriangleIndex);
        Assert.Equal(-1f, under.Normal.Y, 4);
    }

    /// <summary>
    /// Far is created before Near, so getting Near first shows that hits are picked by distance and
    /// not by creation order.
    /// </summary>
    [Fact]
    public void RaysReportNearestHitWithPointAndNormal()
    {
        var p = new PhysicsScene();
        p.Box("Far", new Vector3(0f, 0f, 10f), new Vector3(2f));
        p.Sphere("Near", new Vector3(0f, 0f, 5f), 1f);

        // The direction has length 3 but the expected distance is 4, the plain world distance to
        // the sphere's front at 5 - 1, so the length must not scale the result. This call goes
        // through the static Physics entry, which has to reach the world of the scene just made.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 3f)), out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);
        Assert.Same(hit.Collider.Transform, hit.Transform);

        // The sphere's surface is at 4, so a limit of 3.9 falls short. The next ray points away
        // from both colliders, and a zero direction must come back as a miss instead of throwing.
        Assert.False(p.World.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f));
        Assert.False(p.World.Raycast(Vector3.Zero, -Vector3.UnitZ));
        Assert.False(p.World.Raycast(Vector3.Zero, Vector3.Zero));

        var all = p.World.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "Near", "Far" }, PhysicsScene.Names(all.Select(h => h.Collider)));
        // The far box is 2 wide, so its front face is at 10 - 1 = 9.
        Assert.Equal(new[] { 4f, 9f }, all.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// Around spans -1 to 1, so both the ray and the sphere of radius 0.5 begin inside it. It must
    /// be left out altogether: neither a hit at distance 0 nor one on its far side may be reported.
    /// </summary>
    [Fact]
    public void RaysAndSweepsIgnoreCollidersTheyStartIn()
    {
        var p = new PhysicsScene();
        p.Box("Around", Vector3.Zero, new Vector3(2f));
        p.Box("Ahead", new Vector3(5f, 0f, 0f), Vector3.One);

        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Ahead", hit.Collider.Name);
        Assert.True(p.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var sweep));
        Assert.Equal("Ahead", sweep.Collider.Name);
        Assert.Equal(new[] { "Ahead" }, PhysicsScene.Names(p.World.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX).Select(h => h.Collider)));
    }

    [Fact]
    public void SphereCastReportsContactPointAndSurfaceNormal()
    {
        var p = new PhysicsScene();
        p.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        p.Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 1f));

        // The floor's top is at y = 0, so the sphere's centre travels from 10 down to 0.5, a
        // distance of 9.5. The contact point lies on the floor's surface, not at the sphere's
        // centre.
        Assert.True(p.World.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, out var down, 20f));
        Assert.Equal("Floor", down.Collider.Name);
        Assert.Equal(9.5f, down.Distance, 2);
        Assert.Equal(0f, down.Point.Y, 2);
        Assert.True(Vector3.Distance(Vector3.UnitY, down.Normal) < 1e-2f, down.Normal.ToString());

        // The wall's near face is at z = 6 - 0.5 = 5.5 and the sphere touches it after 5.5 - 0.5 =
        // 5. At height 1 the sphere's underside is at 0.5, clear of the floor.
        Assert.True(p.World.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out var ahead, 20f));
        Assert.Equal("Wall", ahead.Collider.Name);
        Assert.Equal(5f, ahead.Distance, 2);
        Assert.Equal(5.5f, ahead.Point.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, ahead.Normal) < 1e-2f, ahead.Normal.ToString());

        // Comes from the other side, where the wall's face is at 6.5: 10 - 6.5 - 0.5 = 3, and the
        // normal now points along +Z.
        var all = p.World.SphereCastAll(new Vector3(0f, 1f, 10f), 0.5f, -Vector3.UnitZ, 20f);
        Assert.Equal("Wall", all[0].Collider.Name);
        Assert.Equal(3f, all[0].Distance, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, all[0].Normal) < 1e-2f, all[0].Normal.ToString());

        // Contact needs 5 units of travel, so a limit of 4 must give no hit.
        Assert.False(p.World.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out _, 4f));
    }

    /// <summary>
    /// Goes through the ways a collider's place in the world can change, and which of them need a
    /// push. Transform changes are followed by Step or SyncTransforms here, while changes to the
    /// size, enabled state, active state and existence must show in the very next query.
    /// </summary>
    [Fact]
    public void CollidersFollowTheirTransformsAtTheNextStepAndLeaveWhenDisabled()
    {
        var p = new PhysicsScene();
        var box = p.Box("Box", Vector3.Zero, Vector3.One);
        Assert.Single(p.World.OverlapSphere(Vector3.Zero, 0.1f));

        box.Transform.Position = new Vector3(5f, 0f, 0f);
        p.Step();
        Assert.Empty(p.World.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(p.World.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f));

        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        p.World.SyncTransforms();
        // Scaled by 4, the box spans 3 to 7 along x, so a probe at 6.8 is inside.
        Assert.Single(p.World.OverlapSphere(new Vector3(6.8f, 0f, 0f), 0.1f));

        box.Size = new Vector3(0.5f, 1f, 1f);
        // The size is multiplied by the scale: 0.5 * 4 = 2, so the box now spans 4 to 6 and the
        // probe's near edge at 6.7 misses it.
        Assert.Empty(p.World.OverlapSphere(new Vector3(6.8f, 0f, 0f), 0.1f));

        box.Enabled = false;
        Assert.Empty(p.World.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f));
        // Enabled again first, so that the next empty result can only come from the inactive
        // object.
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.Empty(p.World.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f));
        box.GameObject.SetActive(true);
        Assert.Single(p.World.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f));
        EngineObject.Destroy(box.GameObject);
        Assert.Empty(p.World.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f));
        // Counts the world's own entries, so a destroyed collider must be dropped and not just
        // hidden from queries.
        Assert.Equal(0, p.World.ColliderCount);
    }

    /// <summary>
    /// Direction 0, 1 and 2 mean X, Y and Z. Height includes the round caps, so a height of 2
    /// reaches 1 from the centre; across the axis only the radius of 0.25 counts, and a probe at
    /// 0.45 with radius 0.05 stops at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9f, 0f, 0f, true)]   // along X: caps reach 1.0
    [InlineData(0, 0f, 0.9f, 0f, false)]
    [InlineData(1, 0f, 0.9f, 0f, true)]
    [InlineData(2, 0f, 0f, 0.9f, true)]
    [InlineData(2, 0.45f, 0f, 0f, false)]
    public void CapsuleLiesAlongItsAxis(int direction, float x, float y, float z, bool inside)
    {
        var p = new PhysicsScene();
        var capsule = p.Object("Capsule", Vector3.Zero).AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        Assert.Equal(inside, p.World.CheckSphere(new Vector3(x, y, z), 0.05f));
    }

    [Fact]
    public void CopiesOfAColliderJoinTheWorldOnTheirOwn()
    {
        var p = new PhysicsScene();
        // The prototype has no scene, so its collider must not enter a world; the count of 1 below
        // is the copy alone.
        var proto = new GameObject("Proto", (Scene?)null);
        var sphere = proto.AddComponent<SphereCollider>();
        sphere.Radius = 2f;
        var copy = Behaviour.Instantiate(proto, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(1, p.World.ColliderCount);
        // The sphere at x = 3 must reach the probe's near edge at 4.85, which takes a radius of at
        // least 1.85, so the 2 set on the prototype has to carry over to the copy.
        Assert.Same(copy.GetComponent<SphereCollider>(), Assert.Single(p.World.OverlapSphere(new Vector3(4.9f, 0f, 0f), 0.05f)));
    }

    [Fact]
    public void CameraRayThroughTheScreenCentreHitsTheGroundBelow()
    {
        var p = new PhysicsScene();
        var ground = p.Object("Ground", new Vector3(4f, 0f, 6f)).AddComponent<MeshCollider>();
        ground.Mesh = Mesh.Plane(20f, 20f, 4);
        var cam = p.Object("Camera", new Vector3(4f, 10f, 6f)).AddComponent<Camera>();
        // The camera looks straight down, so the usual up vector would be parallel to the view and
        // could not fix its roll; Z is given instead.
        cam.Transform.LookAt(new Vector3(4f, 0f, 6f), Vector3.UnitZ);

        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Physics.Raycast(ray, out var hit, 100f));
        Assert.Same(ground, hit.Collider);
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 6f), hit.Point) < 1e-2f, hit.Point.ToString());
        // Only the index range is checked, because the point under the camera is the plane's
        // centre, where several triangles may meet.
        Assert.InRange(hit.TriangleIndex, 0, ground.TriangleCount - 1);
    }
}
