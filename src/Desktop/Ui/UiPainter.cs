using System.Text;
using Raylib_cs;
using Tamerok.Desktop.Rendering;
using UiImage = Tamerok.Platform.Image;

namespace Tamerok.Desktop.Ui;

/// <summary>
/// Draws the UI canvases over the scene, lowest sort order first, each element in the order the UI model
/// gives: images (sprite, tint, fill) as textured triangles, labels with the font book (shadow, outline ring,
/// then the text). Canvas units become window pixels through the canvas's own letterboxed mapping, the same
/// one the hit test uses.
/// </summary>
internal sealed unsafe class UiPainter(GpuCache cache, FontBook fonts)
{
    // Degrees per triangle of a radial fill.
    private const float RadialStep = 6f;

    private readonly List<Graphic> drawList = [];
    private readonly Vector2[] points = new Vector2[128];
    private readonly Vector2[] uvs = new Vector2[128];
    private readonly Vector2[] ring = new Vector2[TextOutline.MaxCopies];
    private byte[] utf8 = new byte[256];

    public void Draw(Engine engine)
    {
        var canvases = engine.Ui.Canvases;
        if (canvases.Count == 0) return;
        // UI quads come in either winding (a flipped or mirrored element); the 3D pass leaves culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            engine.Ui.CollectDrawList(canvas, drawList);
            foreach (var g in drawList)
            {
                switch (g)
                {
                    case UiImage image:
                        DrawImage(canvas, image);
                        break;
                    case Label label:
                        DrawLabel(canvas, label);
                        break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Canvas canvas, UiImage image)
    {
        if (image.FillAmount <= 0f || image.Color.A <= 0f) return;
        var rect = image.RectNode;
        var local = rect.LocalRect;
        var toCanvas = rect.ToCanvas;
        var texture = image.Sprite is { } s ? cache.Texture(s.Texture) : cache.White;
        int count;
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f) count = RadialFan(image);
        else
        {
            var f = image.FilledFraction;
            count = Quad(f.X, f.Y, f.X + f.Width, f.Y + f.Height);
        }
        // Fractions of the element become canvas points through its own layout, then window pixels.
        for (int i = 0; i < count; i++)
        {
            var fraction = uvs[i];
            var l = new Vector2(local.X + fraction.X * local.Width, local.Y + fraction.Y * local.Height);
            points[i] = canvas.CanvasToScreen(Vector2.Transform(l, toCanvas));
            uvs[i] = new Vector2(fraction.X, 1f - fraction.Y);
        }
        Quads(texture.Id, count, SceneRenderer.ToRl(image.Color));
    }

    // The quad covering fractions (x0, y0)–(x1, y1) of the element, written into uvs.
    private int Quad(float x0, float y0, float x1, float y1)
    {
        uvs[0] = new(x0, y0);
        uvs[1] = new(x1, y0);
        uvs[2] = new(x1, y1);
        uvs[3] = new(x0, y1);
        return 4;
    }

    // A fan of triangles from the centre over the filled sector, each edge point on the element's border;
    // each triangle is a quad with its last corner doubled.
    private int RadialFan(UiImage image)
    {
        var (start, sweep) = image.GetRadialSweep();
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / RadialStep));
        steps = Math.Min(steps, uvs.Length / 4);
        var centre = new Vector2(0.5f, 0.5f);
        int n = 0;
        var previous = OnBorder(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = OnBorder(start + sweep * i / steps);
            uvs[n++] = centre;
            uvs[n++] = previous;
            uvs[n++] = next;
            uvs[n++] = next;
            previous = next;
        }
        return n;
    }

    // Where a ray from the centre at an angle (degrees, counter-clockwise from +x) leaves the unit square.
    private static Vector2 OnBorder(float degrees)
    {
        var (sin, cos) = MathF.SinCos(float.DegreesToRadians(degrees));
        float t = 0.5f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return new Vector2(0.5f + cos * t, 0.5f + sin * t);
    }

    // Quads, as raylib draws its own shapes and text: its batch starts a texture's draw call in quad mode, and
    // any other mode would reset the texture.
    private void Quads(uint textureId, int count, Raylib_cs.Color color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < count; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Canvas canvas, Label label)
    {
        if (label.Text.Length == 0 || label.FontSize <= 0f || label.Color.A <= 0f) return;
        var rect = label.RectNode;
        var toCanvas = rect.ToCanvas;
        var local = rect.LocalRect;
        // The element's corners on screen; text follows its scale but is not rotated.
        var a = canvas.CanvasToScreen(Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toCanvas));
        var b = canvas.CanvasToScreen(Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toCanvas));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        float unitScale = new Vector2(toCanvas.M21, toCanvas.M22).Length() * canvas.Scale;
        float px = label.FontSize * unitScale;
        if (px < 1f) return;
        // A label that is scaling (a pop or a pulse) keeps the atlas of its resting size: the animation would
        // otherwise rasterise a new atlas at every size step it passes through.
        var font = fonts.Get(label.Bold, MathF.Max(px, label.FontSize * canvas.Scale));
        Raylib.SetTextLineSpacing((int)MathF.Round(px * 1.1f));
        Encode(label.Text);
        float alpha = label.Color.A;
        int ringCount = label.OutlineColor.A > 0f ? TextOutline.Ring(label.OutlineWidth * unitScale, ring) : 0;
        bool shadow = label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f;
        fixed (byte* text = utf8)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0f);
            float x = Align((int)label.Alignment % 3, min.X, max.X, size.X);
            float y = Align((int)label.Alignment / 3, min.Y, max.Y, size.Y);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            var glyphs = new Glyphs(font, text, px);
            // Shadow under the outlined shape, then the outline, then the text itself; all fade with the label.
            if (shadow)
            {
                var shade = SceneRenderer.ToRl(label.ShadowColor.WithAlpha(label.ShadowColor.A * alpha));
                var shadowAt = at + TextOutline.ToScreen(label.ShadowOffset, unitScale);
                glyphs.Draw(shadowAt, shade);
                glyphs.DrawRing(shadowAt, ring.AsSpan(0, ringCount), shade);
            }
            glyphs.DrawRing(at, ring.AsSpan(0, ringCount), SceneRenderer.ToRl(label.OutlineColor.WithAlpha(label.OutlineColor.A * alpha)));
            glyphs.Draw(at, SceneRenderer.ToRl(label.Color));
        }
    }

    // One label's encoded text in its font and size, drawn at a pixel position.
    private readonly ref struct Glyphs(Font font, byte* text, float px)
    {
        public void Draw(Vector2 at, Raylib_cs.Color color) => Raylib.DrawTextEx(font, (sbyte*)text, at, px, 0f, color);

        public void DrawRing(Vector2 at, ReadOnlySpan<Vector2> offsets, Raylib_cs.Color color)
        {
            foreach (var offset in offsets) Draw(at + offset, color);
        }
    }

    // 0: start, 1: middle, 2: end of the span (left to right, top to bottom on screen).
    private static float Align(int where, float from, float to, float size) => where switch
    {
        0 => from,
        1 => (from + to - size) * 0.5f,
        _ => to - size,
    };

    // The label's text as zero-terminated UTF-8 in a buffer that grows but is never made per frame.
    private void Encode(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }
}
