using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// The floor of a ground of flat layers: its widest single quad that nothing level with it or lower
/// overlaps. Wherever it lies, it shows unless something higher covers it, so a frame that sees only
/// the ground can be cleared to its colour and the quad left undrawn: a software rasterizer then
/// never shades the field's widest layer. The quad's two triangles go last in the drawing order.
/// </summary>
internal sealed class GroundLayers
{
    private GroundLayers(float level, Color colour, Vector2 min, Vector2 max)
    {
        Level = level;
        Colour = colour;
        Min = min;
        Max = max;
    }

    /// <summary>The floor's height in the mesh.</summary>
    public float Level { get; }

    /// <summary>The floor's vertex colour.</summary>
    public Color Colour { get; }

    /// <summary>The corners of the whole ground's bounds on the level (x, z).</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>
    /// The floor of flat layers given top first (<paramref name="order"/>: triangles in drawing
    /// order, moved so the floor's two come last), or null when no quad qualifies.
    /// </summary>
    public static GroundLayers? Of(Vector3[] positions, Color[] colours, int[] indices, int[] order)
    {
        int tc = order.Length;
        Vector2 Corner(int t, int k) => new(positions[indices[order[t] * 3 + k]].X, positions[indices[order[t] * 3 + k]].Z);
        float Y(int t) => positions[indices[order[t] * 3]].Y;
        Color C(int t) => colours.Length > 0 ? colours[indices[order[t] * 3]] : Color.White;
        int best = -1;
        float bestArea = 0f;
        for (int t = 0; t + 1 < tc; t++)
        {
            // A quad: two triangles in a row, level with each other, of one colour.
            if (Y(t) != Y(t + 1) || C(t) != C(t + 1)) continue;
            if (t > 0 && Y(t - 1) == Y(t) && C(t - 1) == C(t)) continue;
            if (t + 2 < tc && Y(t + 2) == Y(t) && C(t + 2) == C(t)) continue;
            float area = Area(Corner(t, 0), Corner(t, 1), Corner(t, 2)) + Area(Corner(t + 1, 0), Corner(t + 1, 1), Corner(t + 1, 2));
            if (area <= bestArea) continue;
            bool clear = true;
            for (int o = 0; o < tc && clear; o++)
            {
                if (o == t || o == t + 1 || Y(o) > Y(t)) continue;
                clear = !Overlap(Corner(o, 0), Corner(o, 1), Corner(o, 2), Corner(t, 0), Corner(t, 1), Corner(t, 2))
                    && !Overlap(Corner(o, 0), Corner(o, 1), Corner(o, 2), Corner(t + 1, 0), Corner(t + 1, 1), Corner(t + 1, 2));
            }
            if (!clear) continue;
            best = t;
            bestArea = area;
        }
        if (best < 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int t = 0; t < tc; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                min = Vector2.Min(min, Corner(t, k));
                max = Vector2.Max(max, Corner(t, k));
            }
        }
        var floor = new GroundLayers(Y(best), C(best), min, max);
        int a = order[best], b = order[best + 1];
        Array.Copy(order, best + 2, order, best, tc - best - 2);
        order[tc - 2] = a;
        order[tc - 1] = b;
        return floor;
    }

    /// <summary>
    /// Whether the view whose corners are <paramref name="rays"/> (in the mesh's own space) meets the
    /// floor's level inside the ground's bounds at every corner: then only the ground shows below.
    /// </summary>
    public bool Covers(ReadOnlySpan<Ray> rays)
    {
        for (int i = 0; i < rays.Length; i++)
        {
            var hit = rays[i].HitLevel(Level);
            if (!hit.HasValue) return false;
            var p = hit.Value;
            if (p.X < Min.X || p.X > Max.X || p.Z < Min.Y || p.Z > Max.Y) return false;
        }
        return true;
    }

    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(Cross(b - a, c - a)) * 0.5f;

    // Two triangles share some area (touching along an edge or at a corner does not count).
    private static bool Overlap(Vector2 a0, Vector2 a1, Vector2 a2, Vector2 b0, Vector2 b1, Vector2 b2)
    {
        return !Separates(a0, a1, a2, b0, b1, b2) && !Separates(b0, b1, b2, a0, a1, a2);
    }

    // Some edge of the first triangle has the whole second one on its far side (or on the edge).
    private static bool Separates(Vector2 a0, Vector2 a1, Vector2 a2, Vector2 b0, Vector2 b1, Vector2 b2)
    {
        const float e = 1e-4f;
        float s = MathF.Sign(Cross(a1 - a0, a2 - a0));
        if (s == 0f) return true;
        return Beyond(a0, a1, s, b0, b1, b2, e) || Beyond(a1, a2, s, b0, b1, b2, e) || Beyond(a2, a0, s, b0, b1, b2, e);
    }

    private static bool Beyond(Vector2 p, Vector2 q, float side, Vector2 b0, Vector2 b1, Vector2 b2, float e)
    {
        var d = q - p;
        float scale = e * MathF.Max(1f, d.Length());
        return side * Cross(d, b0 - p) <= scale && side * Cross(d, b1 - p) <= scale && side * Cross(d, b2 - p) <= scale;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
