/*
 * Carries widget bounds, clip boxes and hit tests through layout, in local or screen space.
 */
using System.Numerics;

namespace Herdfield.Engine.UI;

/// <summary>A rectangle by its minimum corner and size, in a space of the caller's choosing.</summary>
public readonly record struct RectangleF2(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Edges count as inside, so a zero-size rectangle still contains its corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectangleF2 Intersect(RectangleF2 a, RectangleF2 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Disjoint boxes clamp to zero size: X spans 0–10 and 20–30 give X 20, width 0.
        return new RectangleF2(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
