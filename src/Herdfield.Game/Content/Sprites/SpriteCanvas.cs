using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Sprites;

/// <summary>
/// Paints a texture from distance functions with smooth edges, one layer over the other, so icons
/// and panels come out crisp at any size without image files. Pixel (0, 0) is the top left.
/// </summary>
public sealed class SpriteCanvas
{
    private readonly Vector4[] _px;

    /// <summary>
    /// A canvas of <paramref name="width"/> x <paramref name="height"/> design units, painted at
    /// <paramref name="scale"/> pixels per unit: shapes keep their design and come out sharp at any size.
    /// </summary>
    public SpriteCanvas(int width, int height, float scale = 1f)
    {
        Scale = scale;
        Width = Math.Max(1, (int)MathF.Round(width * scale));
        Height = Math.Max(1, (int)MathF.Round(height * scale));
        _center = new Vector2(width * 0.5f, height * 0.5f);
        _px = new Vector4[Width * Height];
    }

    private readonly Vector2 _center;

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The middle, in design units.</summary>
    public Vector2 Center => _center;

    // The middle of pixel (x, y) in design units.
    private Vector2 At(int x, int y) => new((x + 0.5f) / Scale, (y + 0.5f) / Scale);

    /// <summary>Paints a shape in a colour: full inside, fading over about a pixel at the edge.</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Color colour, float softness = 1f)
    {
        var c = colour.ToVector4();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(At(x, y)) * Scale;
                float cover = Math.Clamp(0.5f - d / MathF.Max(1e-3f, softness), 0f, 1f);
                if (cover > 0f) Over(y * Width + x, c, cover);
            }
        return this;
    }

    /// <summary>Paints the shape's rim: a band of the given width around its edge.</summary>
    public SpriteCanvas Outline(Func<Vector2, float> distance, Color colour, float width) =>
        Fill(p => MathF.Abs(distance(p)) - width * 0.5f, colour);

    /// <summary>Paints a shape with a vertical gradient from top to bottom colour.</summary>
    public SpriteCanvas FillGradient(Func<Vector2, float> distance, Color top, Color bottom, float y0, float y1)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = Math.Clamp(((y + 0.5f) / Scale - y0) / MathF.Max(1f, y1 - y0), 0f, 1f);
            var c = Vector4.Lerp(top.ToVector4(), bottom.ToVector4(), t);
            for (int x = 0; x < Width; x++)
            {
                float d = distance(At(x, y)) * Scale;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Over(y * Width + x, c, cover);
            }
        }
        return this;
    }

    /// <summary>A soft glow or shadow: alpha falls off from <paramref name="inner"/> to <paramref name="outer"/> pixels outside the shape.</summary>
    public SpriteCanvas Glow(Func<Vector2, float> distance, Color colour, float inner, float outer)
    {
        var c = colour.ToVector4();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(At(x, y));
                float t = 1f - Math.Clamp((d - inner) / MathF.Max(1e-3f, outer - inner), 0f, 1f);
                t = t * t * (3f - 2f * t);
                if (t > 0f) Over(y * Width + x, c, t);
            }
        return this;
    }

    private void Over(int i, Vector4 c, float cover)
    {
        float a = c.W * cover;
        var dst = _px[i];
        float outA = a + dst.W * (1f - a);
        if (outA <= 1e-6f) return;
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        _px[i] = new Vector4(rgb, outA);
    }

    public Texture ToTexture(string name)
    {
        Bleed();
        var t = new Texture(Width, Height, name);
        var bytes = t.Pixels;
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            bytes[i * 4] = ToByte(p.X);
            bytes[i * 4 + 1] = ToByte(p.Y);
            bytes[i * 4 + 2] = ToByte(p.Z);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        return t;
    }

    // Empty pixels next to painted ones take their colour, so smooth sampling never pulls black into an edge.
    private void Bleed()
    {
        var src = (Vector4[])_px.Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (src[i].W > 0f) continue;
                var sum = Vector3.Zero;
                float n = 0f;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if ((uint)xx >= (uint)Width || (uint)yy >= (uint)Height) continue;
                        var q = src[yy * Width + xx];
                        if (q.W <= 0f) continue;
                        sum += new Vector3(q.X, q.Y, q.Z);
                        n++;
                    }
                if (n > 0f) _px[i] = new Vector4(sum / n, 0f);
            }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
