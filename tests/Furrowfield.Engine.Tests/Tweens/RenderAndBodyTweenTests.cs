/*
 * Covers the tween shortcuts on materials, sprites, world texts, the render environment and rigid
 * bodies. Each test starts several tweens together on its own scene, runs past their durations and
 * checks that they reached their ends without disturbing one another. The body tests read the
 * result from the transform, with a small tolerance, after the scene's fixed steps have moved the
 * kinematic body.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class RenderAndBodyTweenTests
{
    private const float Step = 0.125f;

    [Fact]
    public void MaterialPropertiesMoveByName()
    {
        var scene = new Scene();
        var material = new Material("Soil", new Color(1f, 1f, 1f, 1f));
        material.SetFloat("_Glow", 0f);
        material.SetColor(Material.EmissionProperty, new Color(0f, 0f, 0f, 1f));
        material.TweenColor(new Color(0.2f, 0.1f, 0f, 1f), 0.5f);
        // The property name sends this tween to the emission colour; without one, as above,
        // TweenColor drives material.Color, so the two run side by side.
        material.TweenColor(new Color(1f, 1f, 0f, 1f), 0.5f, Material.EmissionProperty);
        material.TweenFloat("_Glow", 2f, 0.5f);
        scene.Run(4, Step);
        Assert.Equal(new Color(0.2f, 0.1f, 0f, 1f), material.Color);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), material.GetColor(Material.EmissionProperty));
        Assert.Equal(2f, material.GetFloat("_Glow"));

        material.TweenAlpha(0f, 0.5f);
        scene.Run(2, Step);
        // The count is 1 because the three earlier tweens have finished and no longer belong to
        // the material. Red keeps its exact value below, as an alpha tween leaves the other
        // channels alone.
        Assert.Equal(1, Tween.Kill(material));
        Assert.InRange(material.Color.A, 0.01f, 0.99f);
        Assert.Equal(0.2f, material.Color.R);
    }

    [Fact]
    public void SpritesWorldTextsAndTheShadowDistance()
    {
        var scene = new Scene();
        var go = new GameObject("Marker", scene);
        var sprite = go.AddComponent<SpriteRenderer>();
        var label = new GameObject("Label", scene).AddComponent<WorldText>();
        var environment = scene.Service<RenderEnvironment>();
        environment.ShadowDistance = 60f;

        sprite.TweenColor(new Color(0f, 1f, 0f, 1f), 0.25f);
        label.TweenAlpha(0f, 0.25f);
        environment.TweenShadowDistance(50f, 1f).SetUpdate(UpdateMode.RealTime);
        // Set after the tweens are made, so it shows that the time scale is read as they run:
        // eight ticks finish the real-time tween and leave the others at their start.
        scene.Time.TimeScale = 0f;
        scene.Run(8, Step);
        Assert.Equal(50f, RenderSettings.ShadowDistance);
        Assert.Equal(Color.White, sprite.Color); // game time stood still
        scene.Time.TimeScale = 1f;
        scene.Run(2, Step);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), sprite.Color);
        Assert.Equal(0f, label.Color.A);
    }

    [Fact]
    public void ABodyTurnsMovesAndWalksAPath()
    {
        var scene = new Scene();
        // Also exact in binary, so each tick of Step holds exactly eight fixed steps.
        scene.Time.FixedDeltaTime = 1f / 64f;
        var go = new GameObject("Animal", scene);
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var reached = new List<int>();
        var points = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) };
        var path = body.TweenPath(points, 0.5f).SetEase(Ease.Linear).OnWaypoint(reached.Add);
        body.TweenRotation(MathUtil.Euler(0f, 90f, 0f), 0.25f);
        scene.Run(6, Step);
        Assert.False(path.IsActive);
        Assert.Equal(new[] { 0, 1 }, reached);
        Assert.True(Vector3.Distance(points[^1], go.Transform.Position) < 1e-4f, $"{go.Transform.Position}");
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 90f, 0f), go.Transform.Rotation) < 0.01f);

        body.TweenMoveY(2f, 0.25f);
        // A tick more than the tween needs. X and Z must stay where the path left them.
        scene.Run(3, Step);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 1f), go.Transform.Position) < 1e-4f, $"{go.Transform.Position}");

        var pending = body.TweenRotation(Quaternion.Identity, 1f);
        EngineObject.Destroy(go);
        // Only a quarter of the one-second turn has passed, so the tween can be inactive only
        // because its body is gone.
        scene.Run(2, Step);
        Assert.False(pending.IsActive);
    }
}
