using System.Numerics;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// See-through things drawn immediately, in sorting order: lines, sprites, particles and texts.
internal sealed unsafe partial class SceneDrawer
{
    private readonly List<Renderer> _overlays = new();
    private readonly OverlayOrder _overlayOrder = new();

    // Sorting through a comparer makes a delegate of it on every call; this one is made once.
    private Comparison<Renderer>? _overlayCompare;
    private readonly List<TextLine> _lines = new();

    // Texts held back from a scaled-down scene, in their drawing order, to be drawn sharp at the window's size.
    private readonly List<TextMesh> _sharpTexts = new();
    private Matrix4x4 _view;
    private Matrix4x4 _proj;

    /// <summary>Texts are left for <see cref="DrawSharpTexts"/> instead of going into the scene's picture.</summary>
    public bool TextsApart { get; set; }

    private sealed class OverlayOrder : IComparer<Renderer>
    {
        public Vector3 Camera;

        public int Compare(Renderer? a, Renderer? b)
        {
            if (a!.SortingOrder != b!.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            // Far first, so nearer ones blend over them.
            float da = Vector3.DistanceSquared(a.Transform.Position, Camera);
            float db = Vector3.DistanceSquared(b.Transform.Position, Camera);
            return db.CompareTo(da);
        }
    }

    private void SortOverlays()
    {
        _overlayOrder.Camera = _cameraPos;
        _overlays.Sort(_overlayCompare ??= _overlayOrder.Compare);
    }

    private void DrawOverlays(RenderWorld world)
    {
        if (_overlays.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _glyphShader = _quadPlain;
        for (int i = 0; i < _overlays.Count; i++)
        {
            switch (_overlays[i])
            {
                case LineRenderer line: DrawLine(line); break;
                case SpriteRenderer sprite: DrawSprite(sprite); break;
                case ParticleBurst burst: DrawParticles(burst); break;
                case TextMesh text:
                    if (TextsApart) _sharpTexts.Add(text);
                    else DrawText(text, oneRimPass: true);
                    break;
            }
        }
        _quads.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _ = world;
    }

    /// <summary>
    /// Draws the texts held back from the scene at the window's own size: sharp, and still hidden
    /// behind what stands before them, by the scene's depth (<paramref name="sceneDepth"/>, read
    /// where each pixel falls on it).
    /// </summary>
    public void DrawSharpTexts(Raylib_cs.Texture2D sceneDepth, int width, int height)
    {
        if (_sharpTexts.Count == 0) return;
        var dummy = new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective);
        Rl.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The window has no depth of its own here: the shader tests against the scene's.
        Rlgl.DisableDepthTest();
        Rl.SetShaderValue(_sharpText.Shader, _sharpTextSize, new Vector2(width, height), Raylib_cs.ShaderUniformDataType.Vec2);
        // Bound by hand on its own unit, which the batch leaves alone between its draws.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(sceneDepth.Id);
        Rlgl.ActiveTextureSlot(0);
        _glyphShader = _sharpText.Shader;
        for (int i = 0; i < _sharpTexts.Count; i++) DrawText(_sharpTexts[i], oneRimPass: false);
        _quads.End();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
        _sharpTexts.Clear();
    }

    private void DrawLine(LineRenderer line)
    {
        var a = line.WorldStart;
        var b = line.WorldEnd;
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var mid = (a + b) * 0.5f;
        var side = Vector3.Cross(dir, _cameraPos - mid);
        if (side.LengthSquared() < 1e-10f) side = _cameraRight;
        side = Vector3.Normalize(side) * (line.Width * 0.5f);
        _quads.Use(_quadPlain, Rlgl.GetTextureIdDefault());
        _quads.Add(a - side, a + side, b + side, b - side, 0f, 0f, 1f, 1f, QuadBatch.Pack(Convert.ToRl(line.Colour)));
        Stats.DrawCalls++;
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite;
        var t = s.Transform;
        var size = s.DrawSize;
        var scale = t.LossyScale;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        Vector3 right, up;
        if (s.Billboard)
        {
            right = _cameraRight;
            up = _cameraUp;
        }
        else
        {
            var rot = t.Rotation;
            right = Vector3.Transform(Vector3.UnitX, rot);
            up = Vector3.Transform(Vector3.UnitY, rot);
        }
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var origin = t.Position - right * (w * pivot.X) - up * (h * pivot.Y);
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        uint tex = Rlgl.GetTextureIdDefault();
        if (sprite != null)
        {
            var gpu = _textures.Get(sprite.Texture);
            tex = gpu.Id;
            u0 = sprite.Rect.X / sprite.Texture.Width;
            v0 = sprite.Rect.Y / sprite.Texture.Height;
            u1 = sprite.Rect.Right / sprite.Texture.Width;
            v1 = sprite.Rect.Bottom / sprite.Texture.Height;
        }
        uint colour = QuadBatch.Pack(Convert.ToRl(s.Colour));
        if (sprite != null && NotShrunk(sprite, t.Position, h) && FlatMiddleOf(sprite) is { IsEmpty: false } flat)
        {
            DrawAroundFlat(sprite, flat, origin, right * w, up * h, s.FlipX, colour, tex);
            Stats.DrawCalls++;
            return;
        }
        if (s.FlipX) (u0, u1) = (u1, u0);
        _quads.Use(_quadPlain, tex);
        // Corners: top left, bottom left, bottom right, top right; texture rows run downward.
        _quads.Add(origin + up * h, origin, origin + right * w, origin + right * w + up * h, u0, v0, u1, v1, colour);
        Stats.DrawCalls++;
    }

    // A picture drawn smaller than its texels reads smaller levels, which blur the plain middle's edge further in than it is kept textured.
    private bool NotShrunk(Sprite sprite, Vector3 at, float height)
    {
        float perUnit = _drawnPixelsPerUnit;
        if (!_orthographic)
        {
            // How far ahead of the camera, whichever way its view space points.
            float depth = MathF.Abs(Vector3.Transform(at, _view).Z);
            if (depth <= 1e-3f) return false;
            perUnit /= depth;
        }
        return sprite.Rect.Height <= MathF.Abs(height) * perUnit * MaxTexelsPerPixel;
    }

    // Up to this, a pixel's reads stay within the few texels the plain middle keeps textured at its edge.
    private const float MaxTexelsPerPixel = 1.25f;

    // Pictures big enough to have a plain middle worth drawing apart, found once per texture version.
    private readonly Dictionary<Sprite, FlatMiddle> _flatMiddles = new();
    private const int MaxFlatMiddles = 512;

    private FlatMiddle? FlatMiddleOf(Sprite sprite)
    {
        if (sprite.Rect.Width * sprite.Rect.Height < FlatMiddle.MinTexels) return null;
        if (_flatMiddles.TryGetValue(sprite, out var flat))
        {
            if (flat.Version == sprite.Texture.Version) return flat;
            // A picture painted again and again would be searched every frame: it is drawn whole from then on.
            flat = FlatMiddle.Changing;
        }
        else
        {
            // Pictures of scenes long gone are let go of now and then.
            if (_flatMiddles.Count >= MaxFlatMiddles) _flatMiddles.Clear();
            flat = FlatMiddle.Find(sprite.Texture, sprite.Rect);
        }
        _flatMiddles[sprite] = flat;
        return flat;
    }

    /// <summary>
    /// A picture as a grid cut along its flat middle's edges: the middle's cells in the corners'
    /// colour alone, the rest read from the texture as the whole quad would read it.
    /// </summary>
    private void DrawAroundFlat(Sprite sprite, in FlatMiddle flat, Vector3 origin, Vector3 across, Vector3 upward, bool flipX,
        uint colour, uint tex)
    {
        var rect = sprite.Rect;
        Span<float> xs = stackalloc float[6];
        Span<float> ys = stackalloc float[6];
        int nx = Cuts(xs, rect.X, rect.Right, flat.Wide.X0, flat.Wide.X1, flat.Tall.X0, flat.Tall.X1, flat.Tall.IsEmpty);
        int ny = Cuts(ys, rect.Y, rect.Bottom, flat.Wide.Y0, flat.Wide.Y1, flat.Tall.Y0, flat.Tall.Y1, flat.Tall.IsEmpty);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        uint fill = Tint(flat.Rgba, colour);
        // A clear middle leaves what is behind it as it was: nothing to draw there.
        bool fillShown = fill >> 24 != 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool flatPass = pass == 0;
            if (flatPass && !fillShown) continue;
            _quads.Use(flatPass ? _quadFlat : _quadPlain, flatPass ? Rlgl.GetTextureIdDefault() : tex);
            for (int yi = 0; yi + 1 < ny; yi++)
            {
                float ty0 = ys[yi], ty1 = ys[yi + 1], my = (ty0 + ty1) * 0.5f;
                int xi = 0;
                while (xi + 1 < nx)
                {
                    bool isFlat = IsFlat(flat, (xs[xi] + xs[xi + 1]) * 0.5f, my);
                    int end = xi + 1;
                    while (end + 1 < nx && IsFlat(flat, (xs[end] + xs[end + 1]) * 0.5f, my) == isFlat) end++;
                    if (isFlat == flatPass)
                    {
                        float tx0 = xs[xi], tx1 = xs[end];
                        float fx0 = (tx0 - rect.X) / rect.Width, fx1 = (tx1 - rect.X) / rect.Width;
                        if (flipX) (fx0, fx1) = (1f - fx0, 1f - fx1);
                        float fy0 = 1f - (ty0 - rect.Y) / rect.Height, fy1 = 1f - (ty1 - rect.Y) / rect.Height;
                        var left = origin + across * fx0;
                        var rightEdge = origin + across * fx1;
                        _quads.Add(left + upward * fy0, left + upward * fy1, rightEdge + upward * fy1, rightEdge + upward * fy0,
                            tx0 / tw, ty0 / th, tx1 / tw, ty1 / th, flatPass ? fill : colour);
                    }
                    xi = end;
                }
            }
        }
    }

    private static bool IsFlat(in FlatMiddle flat, float x, float y) => flat.Wide.Contains(x, y) || flat.Tall.Contains(x, y);

    // The grid's cuts along one axis, in order, each once.
    private static int Cuts(Span<float> cuts, float start, float end, int a0, int a1, int b0, int b1, bool oneBox)
    {
        int n = 0;
        cuts[n++] = start;
        cuts[n++] = end;
        cuts[n++] = a0;
        cuts[n++] = a1;
        if (!oneBox)
        {
            cuts[n++] = b0;
            cuts[n++] = b1;
        }
        var used = cuts[..n];
        used.Sort();
        int k = 0;
        for (int i = 0; i < n; i++)
            if (k == 0 || used[i] != used[k - 1]) used[k++] = used[i];
        return k;
    }

    // The texel's colour times the corners' colour, as the plain shader would give it.
    private static uint Tint(uint texel, uint colour)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint a = (texel >> shift) & 0xFF, b = (colour >> shift) & 0xFF;
            result |= ((a * b + 127) / 255) << shift;
        }
        return result;
    }

    private void DrawParticles(ParticleBurst burst)
    {
        var ps = burst.Particles;
        if (ps.Length == 0) return;
        var origin = burst.WorldSpace ? Vector3.Zero : burst.Transform.Position;
        _quads.Use(_quadPlain, Rlgl.GetTextureIdDefault());
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float life = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
            var c = Convert.ToRl(burst.ColourAt(life));
            float half = burst.SizeAt(p) * 0.5f;
            float a = (p.Spin * p.Age) * MathX.Deg2Rad;
            float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
            var ax = _cameraRight * cs + _cameraUp * sn;
            var ay = -_cameraRight * sn + _cameraUp * cs;
            var pos = origin + p.Position;
            _quads.Add(pos - ax + ay, pos - ax - ay, pos + ax - ay, pos + ax + ay, 0f, 0f, 1f, 1f, QuadBatch.Pack(c));
        }
        Stats.DrawCalls++;
    }

    private float _textScale = 1f;

    // What a pass's glyphs without a rim of their own are drawn with: pictures as they are, or
    // the sharp texts' shader that reads the scene's depth.
    private Raylib_cs.Shader _glyphShader;

    private void DrawText(TextMesh text, bool oneRimPass)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var t = text.Transform;
        float size = text.Size * _textScale * MathF.Abs(t.LossyScale.Y);
        if (size <= 0f) return;
        Vector3 right, down;
        if (text.FacesCamera)
        {
            right = _cameraRight;
            down = -_cameraUp;
        }
        else
        {
            var rot = t.Rotation;
            right = Vector3.Transform(Vector3.UnitX, rot);
            down = -Vector3.Transform(Vector3.UnitY, rot);
        }
        var shown = _shaped.Prepare(text.Text);
        _fonts.Layout(shown, size, text.Bold, 0f, _lines);
        float lh = FontSet.LineHeight(size);
        float total = lh * _lines.Count;
        var frame = new TextFrame(t.Position, right, down);
        var colour = Convert.ToRl(text.Colour);
        var outline = Convert.ToRl(text.OutlineColour.WithAlpha(text.OutlineColour.A * text.Colour.A));
        float rimPx = size * 0.05f;
        // A made-up bold face is two offset copies, whose rims would cover each other's letters; it keeps the copies.
        oneRimPass &= !(text.Bold && !_fonts.HasBoldFace);
        float rimTexels = outline.A > 0 ? _fonts.RimTexels(text.Bold, size, rimPx) : 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = text.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -line.Width,
                _ => -line.Width * 0.5f,
            };
            float y = -total * 0.5f + i * lh + (lh - size) * 0.5f;
            var chars = _shaped.Line(shown, line.Start, line.Length);
            if (oneRimPass && rimTexels <= _fonts.Padding(text.Bold))
            {
                _fonts.AddLine(_quads, _quadRim, chars, x, y, size, text.Bold, frame, QuadBatch.Pack(colour),
                    QuadBatch.Pack(outline), _fonts.RimOffset(text.Bold, rimTexels));
            }
            else
            {
                _fonts.AddStyled(_quads, _glyphShader, chars, x, y, size, text.Bold, frame, colour, outline, rimPx);
            }
        }
        Stats.DrawCalls++;
    }
}
