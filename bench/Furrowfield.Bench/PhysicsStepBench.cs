/*
 * Builds a grid of trigger boxes and a set of circling movers, then times the physics world's step
 * with ray casts against a direct distance test of all 100,000 mover and box pairs. Setup creates
 * the scene, keeps the box bounds in plain arrays for the direct test, and runs Step 200 times
 * before any measurement. Both benchmarks advance _frame and take positions from MoverAt, so they
 * follow the same paths. The direct test casts no rays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>
/// One fixed step of a farm-sized scene (2,500 static 1 x 1 trigger boxes on a grid, 40 kinematic movers
/// with detection spheres, 200 ray casts) against a brute-force loop that tests every mover against every box.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private const int Side = 50;
    /// <summary>
    /// Wider than the unit boxes, so neighbours are 0.2 apart; the grid covers about 60 by 60
    /// units.
    /// </summary>
    private const float Spacing = 1.2f;
    private const int Movers = 40;
    private const int Rays = 200;
    private const float DetectionRadius = 1.5f;

    private Scene _scene = null!;
    private PhysicsWorld _world = null!;
    private Rigidbody[] _movers = null!;
    private Vector3[] _centres = null!;
    private Vector3[] _rayOrigins = null!;
    private Vector3[] _boxMin = null!, _boxMax = null!;
    private int _frame;
    private int _mask;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _world = _scene.Service<PhysicsWorld>();
        // Seeded, so mover centres and ray origins are the same in every process.
        var rng = new Random(7);
        _boxMin = new Vector3[Side * Side];
        _boxMax = new Vector3[Side * Side];
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
            {
                var go = new GameObject($"Cell{x}_{z}", _scene) { Layer = 14 };
                var p = new Vector3(x * Spacing, 0f, z * Spacing);
                go.Transform.Position = p;
                var box = go.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Half a unit each way from the centre: the box at x = 1.2 spans 0.7 to 1.7. These
                // bounds must match the collider, or the two benchmarks would test different
                // shapes.
                _boxMin[z * Side + x] = p - new Vector3(0.5f);
                _boxMax[z * Side + x] = p + new Vector3(0.5f);
            }
        _movers = new Rigidbody[Movers];
        _centres = new Vector3[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject($"Mover{i}", _scene) { Layer = 9 };
            _centres[i] = new Vector3((float)rng.NextDouble() * Side * Spacing, 0.5f, (float)rng.NextDouble() * Side * Spacing);
            go.Transform.Position = MoverAt(i, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = DetectionRadius;
            sphere.IsTrigger = true;
            _movers[i] = rb;
        }
        _rayOrigins = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
            _rayOrigins[i] = new Vector3((float)rng.NextDouble() * Side * Spacing, 10f, (float)rng.NextDouble() * Side * Spacing);
        // Selects layer 14, the cells' layer, so rays pass through the movers' spheres on layer 9.
        _mask = 1 << 14;
        // settle the broad phase
        for (int i = 0; i < 200; i++) Step();
    }

    private Vector3 MoverAt(int i, int frame)
    {
        // Each frame turns the mover 0.05 radians on a circle of radius 3, about 0.15 units of
        // travel and some 126 frames a lap. Adding i gives each mover its own phase.
        float a = frame * 0.05f + i;
        return _centres[i] + new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
    }

    [Benchmark]
    public int Step()
    {
        _frame++;
        for (int i = 0; i < Movers; i++) _movers[i].MovePosition(MoverAt(i, _frame));
        _world.Step(0.02f);
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_world.Raycast(_rayOrigins[i], -Vector3.UnitY, 20f, _mask, QueryTriggerInteraction.Collide)) hits++;
        return hits + _world.TriggerPairCount;
    }

    [Benchmark(Baseline = true)]
    public int BruteForceMoversAgainstBoxes()
    {
        _frame++;
        int overlaps = 0;
        float r2 = DetectionRadius * DetectionRadius;
        for (int i = 0; i < Movers; i++)
        {
            var c = MoverAt(i, _frame);
            for (int b = 0; b < _boxMin.Length; b++)
            {
                // Clamping the centre to the box gives the box's nearest point. For a centre at
                // (2, 0.5, 0) and the box at the origin that is (0.5, 0.5, 0), squared distance
                // 2.25, which equals r2 and so does not count.
                var closest = Vector3.Clamp(c, _boxMin[b], _boxMax[b]);
                if (Vector3.DistanceSquared(c, closest) < r2) overlaps++;
            }
        }
        return overlaps;
    }
}
