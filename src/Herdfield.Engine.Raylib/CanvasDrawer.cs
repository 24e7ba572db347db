/*
 * Walks the UI draw list once per Draw call and turns each visible widget into textured quads or
 * triangles in Rlgl's batch. Shapes are worked out in the widget's local rectangle, where y runs
 * up, and mapped to the screen corner by corner; text goes through a frame taken from the same
 * transform. The scissor state carries over from one widget to the next, so neighbours under the
 * same clip share it, and Draw closes it at the end. The line list is shared too: it holds the
 * latest layout, which the fitting test, the text drawing and the caret all read.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Draws the canvases over the world, back to front as the layout listed them: images (plain,
/// sliced, filled), raw images and texts, each through its rectangle's own transform so that
/// scaled and turned widgets draw as they are hit.
/// </summary>
internal sealed class CanvasDrawer
{
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    private readonly ShapedTexts _shaped = new();
    /// <summary>
    /// Scratch list refilled by each layout call, so its contents are good only for the text being
    /// drawn.
    /// </summary>
    private readonly List<TextLine> _lines = new();
    private bool _scissor;
    /// <summary>
    /// Meaningful only while _scissor is true.
    /// </summary>
    private RectangleF2 _scissorRect;

    public CanvasDrawer(GpuTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(UISystem ui, int width, int height)
    {
        var list = ui.DrawList;
        if (list.Count == 0) return;
        // World geometry still waiting in the batch must be drawn before culling and depth testing
        // change, or it would be drawn under the canvas settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var rt = g.Object.GetComponent<RectTransform>();
            if (rt == null || !g.Object.IsActiveInHierarchy) continue;
            var c = g.DrawColour;
            // Tested before Clip, so an invisible widget does not cause a scissor change and the
            // batch flush that comes with it.
            if (c.A <= 0.001f) continue;
            Clip(rt, width, height);
            switch (g)
            {
                case Image img: DrawImage(img, rt, c); break;
                case RawImage raw: DrawRaw(raw, rt, c); break;
                case UIText text: DrawText(ui, text, rt, c); break;
            }
        }
        // The next Draw relies on starting with no scissor open, and other drawing must not be cut
        // by the last widget's clip.
        if (_scissor) EndScissor();
        // Flushed while culling is still off, since the queued widgets may be mirrored and face
        // away. Depth testing stays off on return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Clip(RectTransform rt, int width, int height)
    {
        bool want = rt.IsClipped(out var rect);
        // Nothing to do when both the old and the new state are unclipped, or both are clipped to
        // the same rectangle.
        if (want == _scissor && (!want || rect == _scissorRect)) return;
        if (_scissor) EndScissor();
        if (want)
        {
            // The scissor acts when the batch is drawn, not when vertices are queued, so earlier
            // widgets have to go out first.
            Rlgl.DrawRenderBatchActive();
            // The near edge rounds down and the far edge up, so partly covered pixels stay in: x
            // 10.4 with width 5.2 ends at 15.6, giving x 10 and w 6.
            int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
            int w = (int)MathF.Ceiling(rect.X + rect.Width) - x, h = (int)MathF.Ceiling(rect.Y + rect.Height) - y;
            Rl.BeginScissorMode(Math.Clamp(x, 0, width), Math.Clamp(y, 0, height), Math.Max(0, w), Math.Max(0, h));
            _scissor = true;
            _scissorRect = rect;
        }
    }

    private void EndScissor()
    {
        Rl.EndScissorMode();
        _scissor = false;
    }

    // ---- images ---------------------------------------------------------------------------------

    private void DrawImage(Image img, RectTransform rt, Color colour)
    {
        var r = rt.LocalRect;
        var sprite = img.Sprite;
        // Without a sprite, the default white texture leaves a plain block of the widget's colour.
        uint tex = Rlgl.GetTextureIdDefault();
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (sprite != null)
        {
            tex = _textures.Get(sprite.Texture).Id;
            u0 = sprite.Rect.X / sprite.Texture.Width;
            v0 = sprite.Rect.Y / sprite.Texture.Height;
            u1 = sprite.Rect.Right / sprite.Texture.Width;
            v1 = sprite.Rect.Bottom / sprite.Texture.Height;
            // Shrinks the rectangle to the sprite's proportions and centres it. A 100x50 sprite
            // (ratio 2) in a 300x100 box (ratio 3) becomes 200 wide, moved in by 50. The height
            // tests avoid dividing by zero.
            if (img.PreserveAspect && sprite.Rect.Height > 0f && r.Height > 0f)
            {
                float sa = sprite.Rect.Width / sprite.Rect.Height;
                float ra = r.Width / r.Height;
                if (ra > sa)
                {
                    float w = r.Height * sa;
                    r = new RectangleF2(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
                }
                else
                {
                    float h = r.Width / sa;
                    r = new RectangleF2(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
                }
            }
        }
        var c = Convert.ToRl(colour);
        // Makes room before the shape begins. The radial fill adds vertices without checking for
        // itself and needs at most 60 triangles, or 180 vertices.
        Rlgl.CheckRenderBatchLimit(256);
        Rlgl.SetTexture(tex);
        if (img.Kind == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, rt, r, u0, v0, u1, v1, c, tex);
        }
        else
        {
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            if (img.Kind == ImageType.Sliced && sprite != null && sprite.HasBorder) DrawSliced(sprite, rt, r, u0, v0, u1, v1);
            else
            {
                // The same fractions cut both the rectangle and the texture, so a partial fill
                // uncovers the picture instead of squeezing it. With Y 0 and Height 0.5, the lower
                // half of the box shows the lower half of the sprite.
                var f = img.FillFraction;
                if (f.Width > 0f && f.Height > 0f)
                {
                    float x0 = r.X + r.Width * f.X, x1 = r.X + r.Width * (f.X + f.Width);
                    float y0 = r.Y + r.Height * f.Y, y1 = r.Y + r.Height * (f.Y + f.Height);
                    // Texture rows run downward while local y runs up.
                    float su0 = u0 + (u1 - u0) * f.X, su1 = u0 + (u1 - u0) * (f.X + f.Width);
                    float sv0 = v1 - (v1 - v0) * (f.Y + f.Height), sv1 = v1 - (v1 - v0) * f.Y;
                    QuadLocal(rt, x0, y0, x1, y1, su0, sv0, su1, sv1);
                }
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Cuts the sprite into a 3x3 grid whose corners keep their size while the edges and middle
    /// stretch. It only adds quads, so the caller must already have begun the batch and set texture
    /// and colour.
    /// </summary>
    private static void DrawSliced(Sprite sprite, RectTransform rt, RectangleF2 r, float u0, float v0, float u1, float v1)
    {
        // Borders: left, bottom, right, top in sprite pixels, one canvas unit each.
        var b = sprite.Border;
        float l = b.X, bo = b.Y, ri = b.Z, to = b.W;
        // Borders too big for the box shrink by one factor on both axes, which keeps the corners
        // in proportion. Left and right borders of 30 in a width of 40 give 2/3, so each becomes
        // 20 and the middle column has no width.
        float fitX = (l + ri) > r.Width && (l + ri) > 0f ? r.Width / (l + ri) : 1f;
        float fitY = (bo + to) > r.Height && (bo + to) > 0f ? r.Height / (bo + to) : 1f;
        float fit = MathF.Min(fitX, fitY);
        l *= fit; ri *= fit; bo *= fit; to *= fit;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.X + r.Width - ri, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.Y + r.Height - to, r.Y + r.Height };
        // The texture cuts use the unshrunk borders, so a shrunken corner still shows its whole
        // artwork. vs starts at v1 because ys starts at the bottom edge.
        Span<float> us = stackalloc float[] { u0, u0 + b.X / tw, u1 - b.Z / tw, u1 };
        Span<float> vs = stackalloc float[] { v1, v1 - b.Y / th, v0 + b.W / th, v0 };
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                // Leaves out cells with no area, from a zero border or from borders that meet in
                // the middle.
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                QuadLocal(rt, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
            }
        }
    }

    /// <summary>
    /// Draws the filled part as a fan of triangles around the centre, with outer points on the
    /// rectangle's rim.
    /// </summary>
    private static void DrawRadial(Image img, RectTransform rt, RectangleF2 r, float u0, float v0, float u1, float v1, Raylib_cs.Color c, uint tex)
    {
        float amount = img.FillAmount;
        if (amount <= 0f) return;
        float start = img.RadialStartAngle;
        float sweep = amount * 360f * (img.FillClockwise ? 1f : -1f);
        // One triangle for each 6 degrees, from 2 to 60: an amount of 0.25 sweeps 90 degrees in 15
        // steps.
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / 6f), 2, 60);
        var centre = Corner(r, 0.5f, 0.5f, u0, v0, u1, v1, out var cuv);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        // Switching the batch to triangles starts a draw with the default texture: bind ours again.
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = Edge(r, start, u0, v0, u1, v1, out var puv);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(r, start + sweep * i / steps, u0, v0, u1, v1, out var nuv);
            // The winding follows the fill direction; both directions show because Draw has turned
            // culling off.
            Vert(rt, centre, cuv);
            Vert(rt, prev, puv);
            Vert(rt, next, nuv);
            prev = next;
            puv = nuv;
        }
        Rlgl.End();
    }

    /// <summary>The point of the rectangle's rim in the direction of an angle (degrees clockwise from up).</summary>
    private static Vector2 Edge(RectangleF2 r, float degrees, float u0, float v0, float u1, float v1, out Vector2 uv)
    {
        float a = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        // Stretches the direction until its longer component is 0.5, which reaches the rim of the
        // unit square. At 45 degrees both components are 0.707, so t is 0.707 and the point is (1,
        // 1), the top right corner whatever the box's proportions.
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return Corner(r, 0.5f + d.X * t, 0.5f + d.Y * t, u0, v0, u1, v1, out uv);
    }

    /// <summary>
    /// Turns fractions of the box, with (0, 0) at the bottom left, into a local point and its
    /// texture coordinate. v is flipped, so fy 0 reads the sprite's bottom row, v1.
    /// </summary>
    private static Vector2 Corner(RectangleF2 r, float fx, float fy, float u0, float v0, float u1, float v1, out Vector2 uv)
    {
        uv = new Vector2(u0 + (u1 - u0) * fx, v1 - (v1 - v0) * fy);
        return new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
    }

    private static void Vert(RectTransform rt, Vector2 local, Vector2 uv)
    {
        var s = rt.LocalToScreen(local);
        // Rlgl gives a vertex the texture coordinate current at that moment, so the coordinate has
        // to be set first.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private void DrawRaw(RawImage raw, RectTransform rt, Color colour)
    {
        uint tex = raw.Texture != null ? _textures.Get(raw.Texture).Id : Rlgl.GetTextureIdDefault();
        var r = rt.LocalRect;
        var uv = raw.UvRect;
        var c = Convert.ToRl(colour);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        QuadLocal(rt, r.X, r.Y, r.X + r.Width, r.Y + r.Height, uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad over a local box (y up); v0 is the texture row at the top edge.</summary>
    private static void QuadLocal(RectTransform rt, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Each corner is mapped separately, so a turned or scaled widget gives a turned or scaled
        // quad and not an upright bounding box.
        var tl = rt.LocalToScreen(new Vector2(x0, y1));
        var bl = rt.LocalToScreen(new Vector2(x0, y0));
        var br = rt.LocalToScreen(new Vector2(x1, y0));
        var tr = rt.LocalToScreen(new Vector2(x1, y1));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    // ---- texts ----------------------------------------------------------------------------------

    private void DrawText(UISystem ui, UIText text, RectTransform rt, Color colour)
    {
        var s = text.Text;
        var focused = ui.Focused;
        bool caret = focused != null && ReferenceEquals(focused.TextComponent, text) && focused.CaretVisible;
        // An empty text still goes on when its caret is showing, so an empty focused field has a
        // visible cursor.
        if (string.IsNullOrEmpty(s) && !caret) return;
        // Layout, drawing and caret must all use the prepared string, because the line starts and
        // lengths are indexes into it.
        s = _shaped.Prepare(s ?? "");
        var r = rt.LocalRect;
        float size = MathF.Max(1f, text.FontSize * ui.TextScale);
        float wrap = text.Wrap ? r.Width : 0f;
        _fonts.Layout(s, size, text.Bold, wrap, _lines);
        // Cuts the size by a tenth until the text fits, at most 12 times, and lays it out again
        // each time because wrapping may change. 40 goes to 36, then 32.4, and cannot drop below
        // about 11.3. Text that still does not fit is drawn at the last size.
        if (text.ShrinkToFit || ui.TextScale > 1f)
        {
            for (int k = 0; k < 12 && size > 6f && !Fits(r, size); k++)
            {
                size *= 0.9f;
                _fonts.Layout(s, size, text.Bold, wrap, _lines);
            }
        }
        float lh = FontSet.LineHeight(size);
        float block = lh * _lines.Count;
        int anchor = (int)text.Alignment;
        // The alignment counts across, then down: 5 gives column 2 and row 1, right and middle.
        int col = anchor % 3, row = anchor / 3;
        // Local y of the block's upper edge. In a box from 0 to 100 with a block of 40, the three
        // rows give 100, 70 and 40.
        float top = row switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + r.Height * 0.5f + block * 0.5f,
            _ => r.Y + block,
        };
        // Text space: x right, y down from the top left of the block, in canvas units.
        var m = rt.ToScreenMatrix;
        var origin = Vector2.Transform(new Vector2(r.X, top), m);
        var ax = new Vector2(m.M11, m.M12);
        // The matrix's second row is where local up points on the screen; negated, it makes text y
        // run down.
        var ay = -new Vector2(m.M21, m.M22);
        var frame = new TextFrame(new Vector3(origin, 0f), new Vector3(ax, 0f), new Vector3(ay, 0f));
        var c = Convert.ToRl(colour);
        // Multiplying the alphas makes the outline fade together with the text.
        var outline = Convert.ToRl(text.OutlineColour.WithAlpha(text.OutlineColour.A * colour.A));
        float pad = (lh - size) * 0.5f;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = col switch
            {
                0 => 0f,
                1 => (r.Width - line.Width) * 0.5f,
                _ => r.Width - line.Width,
            };
            _fonts.DrawStyled(_shaped.Line(s, line.Start, line.Length), x, i * lh + pad, size, text.Bold, frame, c, outline, MathF.Max(1f, size * 0.06f));
        }
        if (caret)
        {
            int pos = Math.Min(focused!.CaretPosition, s.Length);
            int li = 0;
            // Picks the last line starting at or before the caret. With starts 0 and 6, position 6
            // belongs to the second line, not to the end of the first.
            for (int i = 0; i < _lines.Count; i++)
                if (pos >= _lines[i].Start) li = i;
            float x;
            if (_lines.Count == 0) x = col == 0 ? 0f : col == 1 ? r.Width * 0.5f : r.Width;
            else
            {
                var line = _lines[li];
                float lineX = col switch { 0 => 0f, 1 => (r.Width - line.Width) * 0.5f, _ => r.Width - line.Width };
                // A position past the line's last character, such as one at a break, keeps the
                // caret at the line's end.
                int upto = Math.Clamp(pos - line.Start, 0, line.Length);
                x = lineX + _fonts.Measure(s.AsSpan(line.Start, upto), size, text.Bold);
            }
            // Centres the caret in the line: height 24 and size 20 give a pad of 2, so it runs
            // from 1 to 23.
            float y0 = li * lh + pad * 0.5f, y1 = y0 + lh - pad;
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            float w = MathF.Max(2f, size * 0.08f);
            // Going through the text's frame makes the caret turn and scale with the text.
            var p0 = frame.Map(x, y0);
            var p1 = frame.Map(x, y1);
            var p2 = frame.Map(x + w, y1);
            var p3 = frame.Map(x + w, y0);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(p3.X, p3.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Reads the shared line list, so it must follow a layout at this same size. Half a unit of
    /// slack keeps tiny overruns from shrinking the text.
    /// </summary>
    private bool Fits(RectangleF2 r, float size)
    {
        if (FontSet.LineHeight(size) * _lines.Count > r.Height + 0.5f) return false;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Width > r.Width + 0.5f) return false;
        return true;
    }
}
