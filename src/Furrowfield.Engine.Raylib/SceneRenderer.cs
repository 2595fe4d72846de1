/*
 * Turns a RenderWorld and its RenderEnvironment into raylib and GL calls. Draw refreshes the
 * static batches, lets the shadow pass render a depth map for the main camera, then runs
 * DrawCamera for each active camera in depth order. The meshes share one raylib material that
 * DrawMesh rewrites before each draw, and the cameras share the blended list, so the drawing must
 * stay sequential. GPU objects are kept from frame to frame until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Draws a scene's cameras in depth order into the window: the static batches and the other meshes with the
/// lighting shader (opaque first, then blended ones far to near), then sprites, particles, lines and trails, then
/// the texts placed in the world. Needs a window; call between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;
    private const int CullFront = 0, CullBack = 1;

    private readonly LitShader _shader = new();
    private readonly GpuMeshes _meshes = new();
    private readonly StaticBatches _batches = new();
    private readonly SpriteTextures _textures = new();
    private readonly EffectRenderer _effects;
    private readonly WorldFont _font = new();
    private readonly List<(float dist, MeshRenderer r)> _blended = new();
    private Raylib_cs.Material _material;
    private ShadowPass? _shadows;
    /// <summary>
    /// The camera the current shadow map was fitted to, or null when this frame has no usable map.
    /// </summary>
    private Camera? _shadowCamera;

    public SceneRenderer()
    {
        _effects = new EffectRenderer(_textures);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        if (!_shader.IsValid) Log.Warning("The lighting shader did not compile; meshes draw unlit.");
    }

    /// <summary>Whether the sun casts shadows (the light's own switch and the shadow distance still decide); off for measuring.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>The shadow map, once a frame has needed one.</summary>
    internal ShadowPass? Shadows => _shadows;

    /// <summary>Batches and meshes drawn by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    public int StaticBatchCount => _batches.BatchCount;
    public int BatchedRenderers => _batches.BatchedRenderers;

    public void Draw(Scene scene)
    {
        DrawCalls = 0;
        var world = scene.Service<RenderWorld>();
        var env = scene.Service<RenderEnvironment>();
        // Comes before the shadow pass, which draws these batches as casters and compares their
        // version to decide whether its still map is out of date.
        _batches.Update(world);
        _shadowCamera = null;
        var main = world.MainCamera;
        // When the pass is skipped, Idle still advances its frame count, so a map drawn before the
        // gap is not taken for the previous frame's.
        if (ShadowsEnabled && main is { IsActiveAndEnabled: true } && ShadowsWanted(world, env))
        {
            _shadows ??= new ShadowPass();
            if (_shadows.Render(main, world, env, _batches)) _shadowCamera = main;
        }
        else _shadows?.Idle();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var cam in world.CamerasByDepth().ToArray())
        {
            if (!cam.IsActiveAndEnabled) continue;
            DrawCamera(cam, world, env);
        }
        _meshes.EndFrame();
    }

    /// <summary>
    /// Wraps a GL texture id so it fits a material map; the ShadowPass still owns the texture.
    /// </summary>
    private static Raylib_cs.Texture2D DepthTexture(uint id, int size) => new() { Id = id, Width = size, Height = size, Mipmaps = 1 };

    private static bool ShadowsWanted(RenderWorld world, RenderEnvironment env) =>
        world.MainLight is { Shadows: true, Intensity: > 0f } && env.ShadowDistance > 0f;

    private void DrawCamera(Camera cam, RenderWorld world, RenderEnvironment env)
    {
        // raylib queues draws, so whatever is pending must go out before the clear and the new
        // matrices affect it.
        Rlgl.DrawRenderBatchActive();
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor: RL.ClearBackground(ToRl(cam.BackgroundColor.WithAlpha(1f))); break;
            // Clears depth alone, so this camera draws over the picture of the earlier ones;
            // raylib's ClearBackground would wipe the colour too.
            case CameraClearFlags.DepthOnly: glClear(GlDepthBufferBit); break;
        }
        // These camera values are only placeholders, since both matrices are replaced just below;
        // the call is needed for the state that EndMode3D restores.
        RL.BeginMode3D(new Raylib_cs.Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f });
        // our own matrices: the engine's left-handed camera space straight into clip space
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront); // front faces turn clockwise on screen
        var frustum = cam.Frustum;
        var camPos = cam.Transform.Position;
        try
        {
            _shader.SetFrame(env, world.MainLight, camPos);
            // The map covers only the ground its own camera sees, so other cameras draw without
            // shadows.
            bool shadowed = ReferenceEquals(cam, _shadowCamera) && _shadows != null;
            _shader.SetShadows(shadowed ? _shadows : null);
            _material.Maps[1].Texture = shadowed ? DepthTexture(_shadows!.Texture, _shadows.Size) : default;
            DrawCalls += _batches.Draw(cam, frustum, _shader, _material);

            _blended.Clear();
            var renderers = world.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer mr || _batches.IsBatched(mr)) continue;
                if (!cam.DrawsLayer(mr.GameObject.Layer)) continue;
                var b = mr.Bounds;
                if (!frustum.Intersects(b)) continue;
                // Nearly opaque colours count as opaque and draw at once; the rest wait to be
                // sorted. Squared distance gives the same order as distance and saves a root.
                if (mr.GetDrawnColor().A < 0.999f) _blended.Add((Vector3.DistanceSquared(b.Center, camPos), mr));
                else DrawMesh(mr);
            }
            if (_blended.Count > 0)
            {
                _blended.Sort((a, b) => b.dist.CompareTo(a.dist));
                // Blended meshes are still tested against the opaque depth but write none, so one
                // cannot cut out another that overlaps it.
                Rlgl.DisableDepthMask();
                foreach (var (_, mr) in _blended) DrawMesh(mr);
                Rlgl.EnableDepthMask();
            }
            DrawCalls += _effects.Draw(cam, frustum, renderers);
        }
        finally
        {
            // Flushes while this camera's matrices are still set, then undoes the culling and the
            // shadow map even if drawing threw.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            _material.Maps[1].Texture = default;
            RL.EndMode3D();
        }
        // Runs after EndMode3D because texts are placed in window pixels; with no depth test
        // there, meshes in front do not hide them.
        DrawTexts(cam, frustum, world.Renderers);
    }

    private void DrawMesh(MeshRenderer mr)
    {
        var mesh = mr.Mesh?.ForScale(mr.Transform.LossyScale);
        if (mesh == null || !_meshes.TryGet(mesh, out var gpu)) return;
        var mat = mr.SharedMaterial;
        // The material is shared, so every value is set for each mesh or the last one's would
        // carry over. Map 1, the shadow map, is left as DrawCamera set it.
        _material.Maps[0].Color = ToRl(mr.GetDrawnColor());
        _material.Maps[0].Texture = _textures.Get(mat?.MainTexture);
        _material.Shader = _shader.SetSurface(mr.GetDrawnColor(Material.EmissionProperty), mat?.Lit ?? true, mr.ReceiveShadows, mr.GetDrawnFloat(Material.VertexPushProperty));
        bool mask = mat?.VertexColorMask ?? false;
        // Called without a mask too, to reset what the previous mesh set.
        _shader.SetMask(mask, mask ? mr.GetDrawnColor(Material.MaskColorProperty) : default, mask ? mr.GetDrawnFloat(Material.MaskPushProperty) : 0f);
        RL.DrawMesh(gpu, _material, Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix));
        DrawCalls++;
    }

    private void DrawTexts(Camera cam, in Frustum frustum, IReadOnlyList<Renderer> renderers)
    {
        int h = RL.GetScreenHeight();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not WorldText t || string.IsNullOrEmpty(t.Text) || !cam.DrawsLayer(t.GameObject.Layer)) continue;
            var pos = t.Transform.Position;
            var sp = cam.WorldToScreenPoint(pos);
            // sp.Z is the depth in front of the camera; points at or before the near plane are
            // dropped, which also keeps the division below away from zero in perspective.
            if (sp.Z <= cam.NearClipPlane || !frustum.Intersects(t.Bounds)) continue;
            var s = t.Transform.LossyScale;
            float worldHeight = t.LineHeight * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float viewHeight = cam.Orthographic ? cam.OrthographicSize * 2f : 2f * sp.Z * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            float px = worldHeight / viewHeight * cam.PixelHeight;
            if (px < 1f) continue;
            _font.Prepare(t.Text);
            // The spacing must match the one passed to DrawTextEx, or the anchor offset would be
            // wrong.
            var size = RL.MeasureTextEx(_font.Font, t.Text, px, px * 0.05f);
            // The anchor's number is read as row * 3 + column: 0 gives (0, 0), the top left, 4
            // gives (0.5, 0.5), the centre, and 8 gives (1, 1), the bottom right.
            float ax = (int)t.Anchor % 3 * 0.5f, ay = (int)t.Anchor / 3 * 0.5f;
            // Screen points count up from the bottom while raylib counts down from the top, hence
            // the flip by h.
            var topLeft = new Vector2(sp.X - size.X * ax, h - sp.Y - size.Y * ay);
            RL.DrawTextEx(_font.Font, t.Text, topLeft, px, px * 0.05f, ToRl(t.Color * t.GetDrawnColor()));
            DrawCalls++;
        }
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    public void Dispose()
    {
        // Needs the window's GL context to be alive still, as these calls free GPU objects.
        _shadows?.Dispose();
        _batches.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _font.Dispose();
        // the material's shader and maps are ours; free the maps, the shader goes with its owner
        RL.MemFree(_material.Maps);
        _shader.Dispose();
    }
}
