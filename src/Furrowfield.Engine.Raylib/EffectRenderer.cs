/*
 * Collects the visible sprites, particle systems, lines and trails, sorts them by distance and
 * draws them as textured quads. Draw is the entry point: it filters, sorts, sets the
 * blending-friendly depth state and passes each renderer to the method for its type. Sprites and
 * particles end in Quad, lines and trails in Ribbon, and both send their corners through Vertex.
 * The point list is shared scratch space, so it must be filled before Ribbon runs, and one
 * instance can't draw two things at once.
 */
using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Furrowfield.Engine.Raylib;

/// <summary>Draws the flat things of the world through raylib's batch: sprites, particles, lines and trails, unlit and blended. Needs a window.</summary>
internal sealed class EffectRenderer(SpriteTextures textures)
{
    private readonly List<Vector3> _points = new();
    /// <summary>
    /// Kept between calls to spare an allocation each frame; Draw clears it before use.
    /// </summary>
    private readonly List<(float dist, Renderer r)> _sorted = new();

    /// <summary>Draws what the camera sees of them, farthest first.</summary>
    public int Draw(Camera camera, in Frustum frustum, IReadOnlyList<Renderer> renderers)
    {
        var camPos = camera.Transform.Position;
        _sorted.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A new kind of effect needs a place both here and in the switch below; with only this
            // one it would be counted but not drawn.
            if (r is not (SpriteRenderer or ParticleSystem or LineRenderer or TrailRenderer)) continue;
            if (!camera.DrawsLayer(r.GameObject.Layer)) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b)) continue;
            // The squared distance sorts the same as the real one and saves the root. It is taken
            // to the centre of the bounds, so a whole effect sorts as one; its own quads are not
            // sorted against each other.
            _sorted.Add((Vector3.DistanceSquared(b.Center, camPos), r));
        }
        if (_sorted.Count == 0) return 0;
        _sorted.Sort((a, b) => b.dist.CompareTo(a.dist));

        // Flushes what is already queued, because the batch is drawn with the state in force at
        // the flush, not the state when its vertices were added.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Depth is still tested, so solid things hide effects, but not written, so a transparent
        // quad can't cut out another one drawn after it.
        Rlgl.DisableDepthMask();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        try
        {
            foreach (var (_, r) in _sorted)
            {
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s, right, up); break;
                    case ParticleSystem p: DrawParticles(p, right, up); break;
                    case LineRenderer l: DrawLine(l, camPos); break;
                    case TrailRenderer t: DrawTrail(t, camPos); break;
                }
            }
        }
        finally
        {
            // The queued quads must go out before depth writing comes back on, also when a draw
            // call threw.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
        }
        return _sorted.Count;
    }

    private void DrawSprite(SpriteRenderer s, Vector3 camRight, Vector3 camUp)
    {
        var scale = s.Transform.LossyScale;
        var size = s.Size * new Vector2(scale.X, scale.Y);
        Vector3 right, up;
        // A billboard lies in the camera's plane and ignores the object's own rotation; other
        // sprites use their own axes.
        if (s.Billboard) { right = camRight; up = camUp; }
        else { right = s.Transform.Right; up = s.Transform.Up; }
        var tint = s.Color * s.GetDrawnColor();
        var tex = textures.Get(s.Sprite);
        // v0 belongs to the lower edge. Unflipped it is 1, which puts the texture's v = 0 row at
        // the top; a flip swaps the two ends.
        float u0 = s.FlipX ? 1f : 0f, u1 = 1f - u0, v0 = s.FlipY ? 0f : 1f, v1 = 1f - v0;
        Quad(tex.Id, s.Transform.Position, right * size.X * 0.5f, up * size.Y * 0.5f, tint, u0, v0, u1, v1);
    }

    private void DrawParticles(ParticleSystem p, Vector3 right, Vector3 up)
    {
        var tex = p.Sprite != null ? textures.Get(p.Sprite) : textures.Disc;
        var tint = p.GetDrawnColor();
        foreach (ref readonly var particle in p.Particles)
        {
            float half = p.SizeOf(particle) * 0.5f;
            if (half <= 0f) continue;
            Quad(tex.Id, p.WorldPosition(particle), right * half, up * half, p.ColorOf(particle) * tint, 0f, 1f, 1f, 0f);
        }
    }

    private void DrawLine(LineRenderer l, Vector3 camPos)
    {
        l.GetWorldPositions(_points);
        // Repeating the first point closes the loop. The repeat counts in Fraction, so the end
        // width and colour are reached back at the start. With two points the closing piece would
        // only retrace the line.
        if (l.Loop && _points.Count > 2) _points.Add(_points[0]);
        var tint = l.GetDrawnColor();
        Ribbon(camPos, i => MathUtil.LerpUnclamped(l.StartWidth, l.EndWidth, Fraction(i)),
            i => Color.LerpUnclamped(l.StartColor, l.EndColor, Fraction(i)) * tint);
    }

    private void DrawTrail(TrailRenderer t, Vector3 camPos)
    {
        _points.Clear();
        // Runs parallel to the point list, index for index; the extra place is for the live head.
        var ages = new List<float>(t.PositionCount + 1);
        for (int i = 0; i < t.PositionCount; i++)
        {
            _points.Add(t.GetPosition(i));
            ages.Add(t.GetAge(i));
        }
        // Joins the last recorded point to where the object is now, so an emitting trail doesn't
        // lag behind it.
        if (t.Emitting)
        {
            _points.Add(t.Transform.Position);
            ages.Add(0f);
        }
        // The lower bound keeps the division below defined when Time is 0. With Time 1.5, a point
        // aged 0.75 lies halfway between start and end values.
        float life = MathF.Max(1e-4f, t.Time);
        var tint = t.GetDrawnColor();
        // the head (age 0) takes the start values, the oldest point the end values
        Ribbon(camPos, i => MathUtil.LerpUnclamped(t.StartWidth, t.EndWidth, MathUtil.Clamp01(ages[i] / life)),
            i => Color.LerpUnclamped(t.StartColor, t.EndColor, MathUtil.Clamp01(ages[i] / life)) * tint);
    }

    /// <summary>
    /// The share along the line by point index, not by length: of 11 points, index 5 gives 0.5
    /// however unevenly they are spaced.
    /// </summary>
    private float Fraction(int i) => _points.Count > 1 ? (float)i / (_points.Count - 1) : 0f;

    private void Ribbon(Vector3 camPos, Func<int, float> width, Func<int, Color> color)
    {
        if (_points.Count < 2) return;
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var dir = b - a;
            // Points closer than about 0.00001 give no usable direction, so the piece is left out.
            if (dir.LengthSquared() < 1e-10f) continue;
            // Perpendicular to both the piece and the line of sight from its middle, which turns
            // the flat side toward the camera. Each piece has its own side vector.
            var side = MathUtil.SafeNormalize(Vector3.Cross(dir, camPos - (a + b) * 0.5f));
            var sa = side * (width(i) * 0.5f);
            var sb = side * (width(i + 1) * 0.5f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.SetTexture(SpriteTextures.White.Id);
            Vertex(a - sa, color(i), 0, 0);
            Vertex(b - sb, color(i + 1), 1, 0);
            Vertex(b + sb, color(i + 1), 1, 1);
            Vertex(a + sa, color(i), 0, 1);
            Rlgl.End();
        }
    }

    private static void Quad(uint texture, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(texture); // after Begin: a change of draw mode resets the batch's texture
        Vertex(centre - halfRight - halfUp, color, u0, v0);
        Vertex(centre + halfRight - halfUp, color, u1, v0);
        Vertex(centre + halfRight + halfUp, color, u1, v1);
        Vertex(centre - halfRight + halfUp, color, u0, v1);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        var (r, g, b, a) = c.ToBytes();
        // Colour and texture coordinate are current state that Vertex3f picks up, so both must be
        // set before it.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
