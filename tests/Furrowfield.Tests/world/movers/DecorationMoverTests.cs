/*
 * Checks how a bush wrapped by StuffMover.Init leans under a CropMover when bodies enter its
 * trigger, and how it comes upright again. The constructor builds the bush with its capsule under
 * an offset parent but leaves it unwrapped, so a test can still change it before calling Init or
 * Wrap. The tests of movement then place a kinematic Body, advance the scene, and compare two
 * values: _oldIntensity, the angle the mover is working with, and Tilt, the rotation the visual
 * root has reached. The last test checks the layer rules that the trigger depends on.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>A bush wrapped by its mover, and bodies walking into its trigger.</summary>
[Collection("Game")]
public class DecorationMoverTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameScope _scope = new();
    private readonly Transform _assets;
    private readonly GameObject _bush;

    public DecorationMoverTests()
    {
        _assets = new GameObject("Assets").Transform;
        _assets.Position = new Vector3(10f, 0f, 4f);
        _bush = new GameObject("Bush", null, _assets);
        _bush.Transform.LocalPosition = new Vector3(1f, 0f, -1f);
        new GameObject("Leaves", null, _bush.Transform).Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var capsule = _bush.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1.2f;
        capsule.Center = new Vector3(0f, 0.6f, 0f);
        _bush.AddComponent<StuffMover>().mult = 50f;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// World position (11, 0, 3). It is worked out from the parent instead of the bush, so it holds
    /// before and after wrapping.
    /// </summary>
    private Vector3 BushAt => _assets.Position + new Vector3(1f, 0f, -1f);

    private CropMover Wrap() => _bush.GetComponent<StuffMover>()!.Init().GetComponent<CropMover>()!;

    /// <summary>A body that moves with a kinematic rigid body, optionally carrying a character's controller.</summary>
    private Rigidbody Body(string name, Vector3 at, bool character, string layer = "Detection")
    {
        var go = new GameObject(name) { Layer = Layers.IndexOf(layer) };
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        if (character) go.AddComponent<AnimalController>();
        // Set on both the body and the transform, so the start does not depend on when one is
        // copied to the other.
        rb.Position = at;
        go.Transform.Position = at;
        return rb;
    }

    /// <summary>
    /// Degrees without a sign, measured in world space. It equals the mover's lean because nothing
    /// above the visual root is rotated here.
    /// </summary>
    private static float Tilt(CropMover mover) => MathUtil.Angle(Quaternion.Identity, mover.VisualRoot!.Rotation);

    private void Run(float seconds) => _scope.Scene.RunFor(seconds, Frame);

    [Fact]
    public void WrappingPutsTheDecorationUnderTwoNewParentsWithATriggerMadeFromItsCapsule()
    {
        // The uneven scale and the lift of 0.4 show what the wrapper takes over: the root and the
        // bush both end at height 0, so the lift is dropped.
        _bush.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        _bush.Transform.LocalPosition = new Vector3(1f, 0.4f, -1f);
        var root = _bush.GetComponent<StuffMover>()!.Init();

        Assert.Equal("Bush_root", root.Name);
        Assert.Same(_assets, root.Transform.Parent);
        Assert.Equal(Layers.IndexOf("CropMove"), root.Layer);
        Assert.Equal(new Vector3(11f, 0f, 3f), root.Transform.Position);
        var rotated = _bush.Transform.Parent!;
        Assert.Equal("Bush_rotated_root", rotated.GameObject.Name);
        Assert.Same(root.Transform, rotated.Parent);
        Assert.Equal(new Vector3(11f, 0f, 3f), _bush.Transform.Position);

        var mover = root.GetComponent<CropMover>()!;
        Assert.Same(rotated, mover.VisualRoot);
        Assert.Equal(50f, mover.mult);
        var trigger = root.GetComponent<CapsuleCollider>()!;
        Assert.True(trigger.IsTrigger);
        // Radius 0.5 and height 1.2 are both doubled, following the scale of 2 on x and z and not
        // the 1 on y. The centre keeps its 0.6.
        Assert.Equal((1f, 2.4f, 1), (trigger.Radius, trigger.Height, trigger.Direction));
        Assert.Equal(new Vector3(0f, 0.6f, 0f), trigger.Center);
        Assert.False(_bush.GetComponent<CapsuleCollider>()!.Enabled);

        // a second wrap hands back the same wrapper and adds no parents
        Assert.Same(root, _bush.GetComponent<StuffMover>()!.Init());
        Assert.Same(rotated, _bush.Transform.Parent);
        Assert.Single(_assets.Children);
    }

    /// <summary>
    /// The cases follow mult * (0.9 - distanceSq): 50 * 0.4 = 20, 100 * 0.5 = 50, and beyond 0.9
    /// the sign turns, 50 * -0.4 = -20.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 50f, 0f)]
    [InlineData(0f, 50f, 45f)]
    [InlineData(0.5f, 50f, 20f)]
    [InlineData(1.3f, 50f, -20f)]
    [InlineData(0.4f, 100f, 50f)]
    public void TheTargetAngleFallsWithTheSquaredDistanceAndIsZeroAtNineTenths(float distanceSq, float mult, float angle)
    {
        var mover = Wrap();
        mover.mult = mult;
        Assert.Equal(angle, mover.TargetAngle(distanceSq), 1e-4f);
    }

    [Fact]
    public void ACharacterAtTheCentreTiltsTheBushToFortyFiveDegreesNoFasterThanTheTwoSpeeds()
    {
        var mover = Wrap();
        // The tiny offset gives the line between the two a direction to lean along, while the
        // target stays within a thousandth of 45.
        Body("Sheep", BushAt + new Vector3(0.001f, 0f, 0f), character: true);
        float dt = Time.FixedDeltaTime;
        float intensity = 0f, tilt = 0f;
        bool tilted = false;
        // 120 frames are 2 s, enough for both speeds: 45 degrees take about 0.56 s at 80 a second
        // and 0.9 s at 50. The bounds below allow one fixed step of movement per frame.
        for (int i = 0; i < 120; i++)
        {
            _scope.Scene.Tick(Frame);
            Assert.True(mover._oldIntensity - intensity <= 80f * dt + 1e-3f, $"angle jumped {mover._oldIntensity - intensity}");
            float now = Tilt(mover);
            Assert.True(now - tilt <= 50f * dt + 1e-2f, $"rotation jumped {now - tilt}");
            // The rotation follows the angle at the lower speed, so it may lag behind but must not
            // overtake it.
            Assert.True(now <= mover._oldIntensity + 1e-2f);
            tilted |= now > 1f;
            intensity = mover._oldIntensity;
            tilt = now;
        }
        Assert.True(tilted);
        Assert.Equal(45f, mover._oldIntensity, 1e-3f);
        Assert.Equal(45f, Tilt(mover), 0.05f);
        // tilted away from the character, about the axis across the line between them
        var up = Vector3.Transform(Vector3.UnitY, mover.VisualRoot!.Rotation);
        // At 45 degrees up.Y is about 0.71. The character stands off along x, so the lean must
        // leave Z at zero.
        Assert.True(up.Y < 0.8f);
        Assert.True(MathF.Abs(up.Z) < 1e-3f);
    }

    [Fact]
    public void OnExitTheBushSpringsBackInSixTenthsOfASecond()
    {
        var mover = Wrap();
        var sheep = Body("Sheep", BushAt + new Vector3(0.3f, 0f, 0f), character: true);
        Run(1.5f);
        Assert.True(Tilt(mover) > 10f);
        sheep.Position = BushAt + new Vector3(5f, 0f, 0f);
        sheep.Transform.Position = sheep.Position;
        // The exit clears the angle at once, but the visual root needs time to follow, so a tilt
        // must still be visible here.
        Run(0.1f);
        Assert.Equal(0f, mover._oldIntensity);
        Assert.True(Tilt(mover) > 1f);
        Run(0.6f);
        Assert.Equal(0f, Tilt(mover), 0.01f);
    }

    [Fact]
    public void AGrowingPlantIgnoresStaysAndExits()
    {
        // Placed before the wrap, so the mover finds this grower whenever it looks for one.
        var grower = new GameObject("Plant", null, _bush.Transform).AddComponent<Grower>();
        var mover = Wrap();
        var sheep = Body("Sheep", BushAt + new Vector3(0.3f, 0f, 0f), character: true);
        Run(0.2f);
        Assert.Same(grower, mover._grower);
        grower.IsGrowing = true;
        // Taken in mid-lean: 0.2 s at 50 degrees a second gives about 10 at most, so a stay that
        // was still handled would move the bush further.
        var leaning = mover.VisualRoot!.Rotation;
        float intensity = mover._oldIntensity;
        Assert.True(intensity > 0f);
        Run(0.5f);
        Assert.Equal(leaning, mover.VisualRoot.Rotation);
        sheep.Position = BushAt + new Vector3(5f, 0f, 0f);
        sheep.Transform.Position = sheep.Position;
        Run(1f);
        Assert.Equal(leaning, mover.VisualRoot.Rotation);
        Assert.Equal(intensity, mover._oldIntensity);
    }

    [Theory]
    [InlineData("Detection")]
    [InlineData("Default")]
    public void BodiesThatAreNotCharactersLeaveItUpright(string layer)
    {
        var mover = Wrap();
        // Both layers collide with CropMove, so it is the lacking controller that keeps the bush
        // upright, not a filtered contact.
        Body("Cell", BushAt + new Vector3(0.3f, 0f, 0f), character: false, layer);
        Run(1f);
        Assert.Equal(0f, Tilt(mover), 1e-4f);
        Assert.Equal(0f, mover._oldIntensity);
    }

    [Fact]
    public void MoversMeetNeitherTheFloorNorEachOther()
    {
        int move = Layers.IndexOf("CropMove");
        Assert.False(Layers.Collides(move, Layers.IndexOf("Ground")));
        Assert.False(Layers.Collides(move, move));
        // These must keep meeting the trigger, or bodies on them would pass through without an
        // enter or exit.
        foreach (var layer in new[] { "Detection", "Animal", "Default" })
            Assert.True(Layers.Collides(move, Layers.IndexOf(layer)), layer);
    }
}
