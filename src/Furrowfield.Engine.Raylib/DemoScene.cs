/*
 * Fills a scene with a fixed arrangement of camera, sun, ground, meshes and effects. Build makes
 * the given scene the active one, hands over to Populate and then puts the previous one back.
 * Populate works from the environment through the still grid and the movers to the effects, with
 * positions, shapes and colours computed from loop indices, so equal counts give equal scenes. The
 * movers get a DemoMover each, which sets their position every update; everything else keeps the
 * place given here.
 */
using System.Numerics;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// A lit scene that shows what the host draws (shapes, light, fog, particles, a line, a trail, a sprite and a text),
/// with many still meshes and some moving ones: shown while the game has no camera, and used for frame-rate figures.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Either count may be zero: its loop then makes nothing, while the camera, sun, ground and
    /// effects are still built.
    /// </summary>
    public static void Build(Scene scene, int staticMeshes = 3000, int movingMeshes = 50)
    {
        // The ground is created with neither a scene nor a parent, so the target has to be the
        // active scene while Populate runs. The finally block restores the previous one even if
        // populating throws.
        var prev = Scene.Active;
        Scene.Active = scene;
        try { Populate(scene, staticMeshes, movingMeshes); }
        finally { Scene.Active = prev; }
    }

    private static void Populate(Scene scene, int staticMeshes, int movingMeshes)
    {
        // These settings go into the scene's own RenderEnvironment and stay there after Build
        // returns, unlike Scene.Active.
        var env = scene.Service<RenderEnvironment>();
        env.Fog = true;
        env.FogColor = new Color(0.62f, 0.78f, 0.92f);
        env.FogStartDistance = 45f;
        env.FogEndDistance = 140f;
        env.AmbientLight = new Color(0.38f, 0.40f, 0.46f);

        var camGo = new GameObject("Demo Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        // The background takes the fog colour, so meshes fading out toward 140 units blend into it
        // instead of ending at a visible edge.
        cam.BackgroundColor = env.FogColor;
        cam.FieldOfView = 60f;
        camGo.Transform.Position = new Vector3(0f, 24f, -22f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, 16f));

        var sun = new GameObject("Demo Sun", scene);
        sun.AddComponent<DirectionalLight>().Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);

        // The smallest square that holds all still meshes: 3000 gives a root of about 54.8, so
        // side is 55 and half is 55.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(staticMeshes)));
        float spacing = 2f, half = side * spacing * 0.5f;
        var ground = Primitives.Create(Mesh.Plane(400f, 400f), "Ground", null, new Material("Grass", new Color(0.36f, 0.62f, 0.28f)));
        ground.Transform.Position = new Vector3(0f, -0.5f, half);

        // Meshes and materials are made once and shared by all objects below, so the graphics card
        // needs only one copy of each shape.
        var shapes = new[] { Mesh.Cube(), Mesh.Cylinder(0.45f, 1.2f, 10), Mesh.Cone(0.5f, 1.2f, 10), Mesh.Sphere(0.5f, 10, 6) };
        var palette = new[]
        {
            new Material("Soil", new Color(0.55f, 0.38f, 0.22f)), new Material("Wheat", new Color(0.93f, 0.80f, 0.35f)),
            new Material("Stone", new Color(0.62f, 0.62f, 0.66f)), new Material("Leaf", new Color(0.22f, 0.52f, 0.24f)),
            new Material("Roof", new Color(0.78f, 0.26f, 0.20f)), new Material("Water", new Color(0.25f, 0.55f, 0.85f)),
        };
        var still = new GameObject("Still", scene);
        for (int i = 0; i < staticMeshes; i++)
        {
            // Fills the grid row by row. With side 55, i = 57 gives x = 2, z = 1: shape 3 % 4 = 3
            // (sphere), colour 17 % 6 = 5 (water), position (-50, 0, 3) and scale 0.9 + 0.1 * 3 =
            // 1.2.
            int x = i % side, z = i / side;
            var go = Primitives.Create(shapes[(x + z) % shapes.Length], "Still", still.Transform, palette[(x * 7 + z * 3) % palette.Length]);
            go.Transform.LocalPosition = new Vector3(x * spacing - half + 1f, 0f, z * spacing + 1f);
            go.Transform.LocalScale = new Vector3(0.9f + 0.1f * ((x * 13 + z) % 4));
        }

        var bright = new Material("Mover", new Color(1f, 0.85f, 0.2f));
        bright.SetColor(Material.EmissionProperty, new Color(0.15f, 0.12f, 0f));
        var movers = new GameObject("Movers", scene);
        for (int i = 0; i < movingMeshes; i++)
        {
            var go = Primitives.Create(shapes[i % shapes.Length], "Mover", movers.Transform, bright);
            var m = go.AddComponent<DemoMover>();
            // Ten circles to a row, 4 apart from x = -18 to 18, with rows 7 apart. Mover 13
            // circles (-6, 0, 9) with radius 2.5 and speed 0.9.
            m.Centre = new Vector3((i % 10 - 4.5f) * 4f, 0f, (i / 10) * 7f + 2f);
            m.Radius = 1.5f + i % 3;
            m.Speed = 0.6f + 0.1f * (i % 5);
            // The index serves as a starting angle in radians, so neighbours with equal speed are
            // still out of step.
            m.Phase = i;
            if (i == 0)
            {
                var trail = go.AddComponent<TrailRenderer>();
                trail.Time = 1.5f;
                trail.StartWidth = 0.4f;
                trail.StartColor = new Color(1f, 1f, 1f, 0.8f);
            }
        }

        var smoke = new GameObject("Smoke", scene);
        smoke.Transform.Position = new Vector3(-6f, 0.5f, 4f);
        smoke.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.RateOverTime = 25f;
        ps.StartLifetime = new MinMaxFloat(1.5f, 2.5f);
        ps.StartSpeed = new MinMaxFloat(1.5f, 2.5f);
        ps.StartSize = new MinMaxFloat(0.6f, 1.1f);
        ps.StartColor = new Color(0.95f, 0.95f, 0.95f, 0.7f);
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.EndSize = 2f;
        ps.ShapeRadius = 0.3f;
        ps.SimulationSpace = ParticleSimulationSpace.World;

        var rope = new GameObject("Rope", scene).AddComponent<LineRenderer>();
        // Eleven points from x = 4 to 12 hang in half a sine wave: the ends are at y = 3 and the
        // middle (k = 5) at 1.5.
        rope.SetPositions(Enumerable.Range(0, 11).Select(k => new Vector3(4f + k * 0.8f, 3f - 1.5f * MathF.Sin(k / 10f * MathF.PI), 2f)));
        rope.StartWidth = rope.EndWidth = 0.12f;
        rope.StartColor = new Color(0.4f, 0.25f, 0.1f);
        rope.EndColor = new Color(0.8f, 0.6f, 0.3f);

        var sign = new GameObject("Sign", scene);
        sign.Transform.Position = new Vector3(0f, 5f, 4f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create("Disc", 32, 32, (x, y) =>
        {
            // 15.5 is the middle of pixels 0 to 31. Pixel (0, 15) has a squared distance of 240.5
            // and is inside the disc; the corner (0, 0) has 480.5 and stays clear.
            float dx = x - 15.5f, dy = y - 15.5f;
            return dx * dx + dy * dy < 256f ? new Color(1f, 0.95f, 0.6f) : Color.Clear;
        });
        sprite.Size = new Vector2(2.5f, 2.5f);
        sprite.Billboard = true;
        var label = new GameObject("Label", scene);
        label.Transform.Position = new Vector3(0f, 8f, 4f);
        var text = label.AddComponent<WorldText>();
        text.Text = "Furrowfield";
        text.LineHeight = 1.6f;
        text.Color = new Color(0.2f, 0.15f, 0.1f);
    }
}
