using System.Buffers.Binary;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// The part of a picture's middle that is one colour (a panel's plain interior), in texels of its
/// texture. The drawer fills it with that colour and no texture read: a filtered texel is the
/// costliest thing the software rasterizer does for a picture. Empty when there is none worth it.
/// </summary>
internal readonly record struct FlatMiddle(Box Wide, Box Tall, uint Rgba, int Version)
{
    /// <summary>Texels kept textured inside the flat part's edge, so a blurred or smaller level never reaches past it.</summary>
    public const int Inset = 4;

    /// <summary>Fewer texels than this are not worth the draw they add.</summary>
    public const int MinTexels = 48 * 48;

    public bool IsEmpty => Wide.IsEmpty;

    /// <summary>None, for a texture that keeps changing; its version matches no texture's.</summary>
    public static FlatMiddle Changing => new(default, default, 0, -1);

    /// <summary>
    /// The flat middle as a cross of two rectangles grown from the middle texel of
    /// <paramref name="rect"/>, one across first and one down first, so rounded corners cost
    /// neither; each keeps <see cref="Inset"/> texels of its edge for the border.
    /// </summary>
    public static FlatMiddle Find(Texture texture, RectangleF rect)
    {
        var r = new Box(
            Math.Clamp((int)MathF.Ceiling(rect.X), 0, texture.Width), Math.Clamp((int)MathF.Ceiling(rect.Y), 0, texture.Height),
            Math.Clamp((int)MathF.Floor(rect.Right), 0, texture.Width), Math.Clamp((int)MathF.Floor(rect.Bottom), 0, texture.Height));
        if (r.X1 - r.X0 < 2 * Inset + 2 || r.Y1 - r.Y0 < 2 * Inset + 2) return Empty(texture);
        var px = texture.Pixels;
        int w = texture.Width;
        int cx = (r.X0 + r.X1) / 2, cy = (r.Y0 + r.Y1) / 2;
        uint c = At(px, w, cx, cy);
        var wide = Grow(px, w, r, cx, cy, c, acrossFirst: true).Shrink(Inset);
        var tall = Grow(px, w, r, cx, cy, c, acrossFirst: false).Shrink(Inset);
        if (tall.Area > wide.Area) (wide, tall) = (tall, wide);
        if (wide.Area < MinTexels) return Empty(texture);
        if (tall.IsEmpty) tall = default;
        return new FlatMiddle(wide, tall, c, texture.Version);
    }

    // Steps one way out from the middle texel while the column or row taken in is all of colour c, then the other way.
    private static Box Grow(byte[] px, int w, Box r, int cx, int cy, uint c, bool acrossFirst)
    {
        int x0 = cx, x1 = cx + 1, y0 = cy, y1 = cy + 1;
        for (int pass = 0; pass < 2; pass++)
        {
            if (acrossFirst == (pass == 0))
            {
                while (x0 > r.X0 && Column(px, w, x0 - 1, y0, y1, c)) x0--;
                while (x1 < r.X1 && Column(px, w, x1, y0, y1, c)) x1++;
            }
            else
            {
                while (y0 > r.Y0 && Row(px, w, y0 - 1, x0, x1, c)) y0--;
                while (y1 < r.Y1 && Row(px, w, y1, x0, x1, c)) y1++;
            }
        }
        return new Box(x0, y0, x1, y1);
    }

    private static FlatMiddle Empty(Texture texture) => new(default, default, 0, texture.Version);

    private static uint At(byte[] px, int w, int x, int y) => BinaryPrimitives.ReadUInt32LittleEndian(px.AsSpan((y * w + x) * 4));

    private static bool Column(byte[] px, int w, int x, int y0, int y1, uint c)
    {
        for (int y = y0; y < y1; y++)
            if (At(px, w, x, y) != c) return false;
        return true;
    }

    private static bool Row(byte[] px, int w, int y, int x0, int x1, uint c)
    {
        for (int x = x0; x < x1; x++)
            if (At(px, w, x, y) != c) return false;
        return true;
    }
}
