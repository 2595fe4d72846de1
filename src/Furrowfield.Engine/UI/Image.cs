using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the element's rectangle: stretched, nine-sliced,
/// or filled partly by <see cref="FillAmount"/> across, up or around.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// Set on images meant to show a picture (an icon, not a plain panel): without a sprite they draw nothing,
    /// never a blank square, and say so once in the log.
    /// </summary>
    public bool ShowsPicture { get; set; }

    private bool _missingPictureLogged;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Builds the triangles of the image in its own space, in the image's colour.</summary>
    public void BuildMesh(UiMesh mesh)
    {
        mesh.Clear();
        if (ShowsPicture && Sprite == null)
        {
            if (!_missingPictureLogged)
            {
                _missingPictureLogged = true;
                Log.Warning($"Image '{Transform.Path}' has no picture to show");
            }
            return;
        }
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = Color;
        var quads = new List<(Rect Pos, Rect Uv)>(9);
        bool sliced = Sprite is { HasBorder: true } && Type is ImageType.Sliced or ImageType.Filled;

        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            BuildRadial(mesh, rect, color);
            return;
        }

        if (sliced) AddSlices(quads, rect, Sprite!);
        else quads.Add((rect, new Rect(0f, 0f, 1f, 1f)));

        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            var clip = FillClip(rect);
            foreach (var (pos, uv) in quads)
                if (Clip(pos, uv, clip, out var p2, out var uv2)) mesh.AddQuad(p2, uv2, color);
            return;
        }
        foreach (var (pos, uv) in quads) mesh.AddQuad(pos, uv, color);
    }

    private Rect FillClip(Rect r)
    {
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return FillOrigin is FillOrigin.Right or FillOrigin.Top
                ? new Rect(r.XMax - w, r.YMin, w, r.Height)
                : new Rect(r.XMin, r.YMin, w, r.Height);
        }
        float h = r.Height * f;
        return FillOrigin is FillOrigin.Top or FillOrigin.Right
            ? new Rect(r.XMin, r.YMax - h, r.Width, h)
            : new Rect(r.XMin, r.YMin, r.Width, h);
    }

    private static bool Clip(Rect pos, Rect uv, Rect clip, out Rect outPos, out Rect outUv)
    {
        float x0 = MathF.Max(pos.XMin, clip.XMin), x1 = MathF.Min(pos.XMax, clip.XMax);
        float y0 = MathF.Max(pos.YMin, clip.YMin), y1 = MathF.Min(pos.YMax, clip.YMax);
        outPos = default; outUv = default;
        if (x1 <= x0 || y1 <= y0) return false;
        float U(float x) => uv.XMin + (x - pos.XMin) / pos.Width * uv.Width;
        float V(float y) => uv.YMin + (y - pos.YMin) / pos.Height * uv.Height;
        outPos = Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1));
        outUv = Rect.FromMinMax(new Vector2(U(x0), V(y0)), new Vector2(U(x1), V(y1)));
        return true;
    }

    /// <summary>Nine patches; borders shrink evenly when the rectangle is smaller than they are.</summary>
    private static void AddSlices(List<(Rect, Rect)> quads, Rect r, Sprite sprite)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels, one canvas unit each
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        if (l + ri > r.Width && l + ri > 0f) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0f) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        float[] xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        float[] ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        float[] us = [0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f];
        float[] vs = [0f, b.Y / sprite.Height, 1f - b.W / sprite.Height, 1f];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                quads.Add((Rect.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1])),
                           Rect.FromMinMax(new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]))));
            }
    }

    private void BuildRadial(UiMesh mesh, Rect r, Color color)
    {
        var full = new Rect(0f, 0f, 1f, 1f);
        if (_fillAmount <= 0f) return;
        if (_fillAmount >= 1f) { mesh.AddQuad(r, full, color); return; }

        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = _fillAmount * MathF.Tau;
        float sign = FillClockwise ? -1f : 1f;

        // the corners passed on the way, by their distance from the start along the turn
        float corner = MathF.Atan2(hh, hw);
        Span<float> steps = stackalloc float[6];
        int n = 0;
        steps[n++] = 0f;
        foreach (var a in (ReadOnlySpan<float>)[corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner])
        {
            float d = Wrap(sign * (a - start));
            if (d > 0f && d < sweep) steps[n++] = d;
        }
        steps[n++] = sweep;
        steps[..n].Sort();

        Span<UiVertex> fan = stackalloc UiVertex[n + 1];
        fan[0] = Vertex(c, r, color);
        for (int k = 0; k < n; k++)
        {
            float a = start + sign * steps[k];
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
            fan[k + 1] = Vertex(c + dir * MathF.Min(tx, ty), r, color);
        }
        mesh.AddFan(fan);
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    private static UiVertex Vertex(Vector2 p, Rect r, Color color) =>
        new(p, new Vector2((p.X - r.XMin) / r.Width, (p.Y - r.YMin) / r.Height), color);
}
