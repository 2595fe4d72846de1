using System.Numerics;
using System.Text;
using Furrowfield.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Draws the UI canvases of a scene over whatever is on screen: images (plain, textured, nine-sliced,
/// filled), texts with their coloured runs, and the shadows and outlines on them, in canvas order and
/// hierarchy order, faded by their canvas groups. The window host draws it after the 3D view; elsewhere call
/// <see cref="Draw"/> between BeginDrawing and EndDrawing, and create and dispose it while the window is open.
/// </summary>
public sealed class CanvasRenderer : IWindowOverlay
{
    private readonly List<UiDrawItem> _items = new();
    private readonly UiMesh _mesh = new();
    private readonly UiTextures _textures = new();
    private readonly UiFont _font;

    public CanvasRenderer(string? fontPath = null) => _font = new UiFont(fontPath);

    /// <summary>The TrueType font in use, or null when texts use the built-in font.</summary>
    public string? FontPath => _font.IsTrueType ? _font.Path : null;

    /// <summary>How many graphics the last <see cref="Draw"/> drew.</summary>
    public int DrawnCount { get; private set; }

    public void Draw(Scene scene)
    {
        DrawnCount = 0;
        var ui = scene.TryService<UiEvents>();
        if (ui == null) return;
        _font.Refresh();
        ui.CollectDrawList(_items);
        if (_items.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var item in _items)
            {
                if (item.Alpha <= 0f) continue;
                float screenHeight = item.Canvas.ScreenSize.Y;
                switch (item.Graphic)
                {
                    case Image image: if (!DrawImage(image, item, screenHeight)) continue; break;
                    case Text text: DrawText(text, item, screenHeight); break;
                    default: continue;
                }
                DrawnCount++;
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static IEnumerable<Shadow> Effects(Graphic g)
    {
        foreach (var c in g.GameObject.Components)
            if (c is Shadow { Enabled: true } s) yield return s;
    }

    // ---- images ----

    /// <summary>Draws an image and its effects; false when it has nothing to show.</summary>
    private bool DrawImage(Image image, UiDrawItem item, float screenHeight)
    {
        image.BuildMesh(_mesh);
        // fully clear corners draw nothing (and a screen-wide fade at rest would blend every pixel for it)
        if (_mesh.TriangleCount == 0 || !AnyVisible(_mesh, item.Alpha)) return false;
        uint tex = _textures.TextureOf(image.Sprite);
        foreach (var effect in Effects(image))
            foreach (var offset in effect.Offsets)
                DrawMesh(item.LocalToScreen, screenHeight, tex, item.Alpha, offset, effect.EffectColor);
        DrawMesh(item.LocalToScreen, screenHeight, tex, item.Alpha, Vector2.Zero, null);
        return true;
    }

    /// <summary>Whether any corner of the mesh keeps some alpha (an effect's colour only scales the mesh's own).</summary>
    private static bool AnyVisible(UiMesh mesh, float alpha)
    {
        foreach (var v in mesh.Vertices)
            if (v.Color.A * alpha * 255f >= 0.5f) return true;
        return false;
    }

    private void DrawMesh(Matrix4x4 m, float screenHeight, uint tex, float alpha, Vector2 offset, Color? tint)
    {
        var verts = _mesh.Vertices;
        var idx = _mesh.Indices;
        // everything goes out as quads (a triangle repeats its last corner): rlgl keeps the texture only
        // while the drawing mode stays the same
        Rlgl.CheckRenderBatchLimit(idx.Count / 3 * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        for (int k = 0; k + 2 < idx.Count; k += 3)
        {
            for (int j = 0; j < 4; j++)
            {
                var v = verts[idx[k + Math.Min(j, 2)]];
                var c = tint is { } t ? t.WithAlpha(t.A * v.Color.A) : v.Color;
                Emit(m, screenHeight, v.Position + offset, new Vector2(v.Uv.X, 1f - v.Uv.Y), c, alpha);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(Matrix4x4 m, float screenHeight, Vector2 local, Vector2 texCoord, Color c, float alpha)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        var (r, g, b, a) = c.WithAlpha(c.A * alpha).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(texCoord.X, texCoord.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    // ---- texts ----

    private void DrawText(Text text, UiDrawItem item, float screenHeight)
    {
        if (text.FontSize <= 0f || string.IsNullOrEmpty(text.Value)) return;
        var layout = TextLayout.Build(text, _font);
        bool added = false;
        foreach (var line in layout.Lines)
            foreach (var span in line.Spans)
                foreach (var r in span.Text.EnumerateRunes())
                    added |= _font.Want(r);
        if (added)
        {
            // a character not in the atlas yet: build it again now (what is batched still uses the old one)
            Rlgl.DrawRenderBatchActive();
            _font.Refresh();
            layout = TextLayout.Build(text, _font);
        }

        foreach (var effect in Effects(text))
            foreach (var offset in effect.Offsets)
                DrawLines(layout, text.FontSize, item, screenHeight, offset, effect.EffectColor);
        DrawLines(layout, text.FontSize, item, screenHeight, Vector2.Zero, null);
    }

    private unsafe void DrawLines(TextLayout layout, float fontSize, UiDrawItem item, float screenHeight, Vector2 offset, Color? tint)
    {
        var font = _font.Font;
        if (font.GlyphCount == 0) return;
        float scale = _font.Scale(fontSize);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float leading = (layout.LineHeight - fontSize) * 0.5f;
        var m = item.LocalToScreen;

        Rlgl.SetTexture(font.Texture.Id);
        foreach (var line in layout.Lines)
        {
            foreach (var span in line.Spans)
            {
                var colour = tint is { } t ? t.WithAlpha(t.A * span.Color.A) : span.Color;
                float pen = span.X;
                foreach (var rune in span.Text.EnumerateRunes())
                {
                    float advance = _font.Advance(rune, fontSize);
                    if (!Rune.IsWhiteSpace(rune))
                    {
                        int gi = _font.DrawnGlyphIndex(rune.Value);
                        var rec = font.Recs[gi];
                        var glyph = font.Glyphs[gi];
                        float x0 = pen + (glyph.OffsetX - pad) * scale + offset.X;
                        float top = line.Top - leading - (glyph.OffsetY - pad) * scale + offset.Y;
                        float x1 = x0 + (rec.Width + 2 * pad) * scale;
                        float bottom = top - (rec.Height + 2 * pad) * scale;
                        float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                        float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;

                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                        Emit(m, screenHeight, new Vector2(x0, bottom), new Vector2(u0, v1), colour, item.Alpha);
                        Emit(m, screenHeight, new Vector2(x0, top), new Vector2(u0, v0), colour, item.Alpha);
                        Emit(m, screenHeight, new Vector2(x1, top), new Vector2(u1, v0), colour, item.Alpha);
                        Emit(m, screenHeight, new Vector2(x1, bottom), new Vector2(u1, v1), colour, item.Alpha);
                        Rlgl.End();
                    }
                    pen += advance;
                }
            }
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _font.Dispose();
    }
}
