/*
 * Computes contact depth, normal and point for pairs of shapes, and the first hit of a ray on one
 * shape. Collide picks the routine by kind: spheres and capsules are treated as a core segment
 * with a radius, so RoundRound and RoundBox reduce to closest points, while BoxBox compares
 * overlaps along candidate axes. Ray dispatches in the same way to a routine per kind. Everything
 * is static and keeps no state, so results depend on the arguments alone. A round shape's Segment
 * is the half vector from its centre to one end, and zero for a sphere.
 */
using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>
/// Shape against shape and ray against shape. Depths are positive when shapes overlap and negative
/// when they are apart (for two boxes a lower bound of the gap); normals point from the second shape
/// toward the first, the way the first must move to get out.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Against a squared length this means about 0.00003 in distance. It also keeps near-zero
    /// divisors out of the segment and capsule formulas.
    /// </summary>
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// The offsets da and db shift the centres for this test only, so a pair can be tried at moved
    /// positions without rewriting the shapes.
    /// </summary>
    public static float Collide(in ShapeData a, Vector3 da, in ShapeData b, Vector3 db, int seed, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind != ShapeKind.Box)
        {
            if (b.Kind != ShapeKind.Box)
                return RoundRound(a.Center + da, a.Segment, a.Radius, b.Center + db, b.Segment, b.Radius, seed, out normal, out point);
            return RoundBox(a.Center + da, a.Segment, a.Radius, a.Kind == ShapeKind.Sphere, b, db, seed, out normal, out point);
        }
        if (b.Kind != ShapeKind.Box)
        {
            float d = RoundBox(b.Center + db, b.Segment, b.Radius, b.Kind == ShapeKind.Sphere, a, da, seed, out normal, out point);
            // RoundBox had b as its first shape, so its normal points toward b and must be flipped
            // to point toward a.
            normal = -normal;
            return d;
        }
        return BoxBox(a, da, b, db, seed, out normal, out point);
    }

    /// <summary>
    /// A direction on the ground picked from the pair, for shapes whose centres coincide: a fixed axis
    /// would line a crowd up along it, a hashed one spreads it.
    /// </summary>
    public static Vector3 FallbackDirection(int seed)
    {
        // The mixing is deterministic: the same seed gives the same direction on each call. The
        // low 16 bits are spread over a full turn, so seed 0 stays 0 and gives +X.
        uint h = (uint)seed * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        float angle = (h & 0xFFFF) * (MathF.PI * 2f / 65536f);
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    /// <summary>
    /// Finds the closest points of the two cores and compares their distance with the radii.
    /// Spheres of radius 1 at x = 1.5 and x = 0 give depth 0.5, normal +X and a point at x = 0.75,
    /// midway between the two surfaces.
    /// </summary>
    public static float RoundRound(Vector3 ca, Vector3 sa, float ra, Vector3 cb, Vector3 sb, float rb, int seed, out Vector3 normal, out Vector3 point)
    {
        Vector3 pa, pb;
        if (sa == Vector3.Zero && sb == Vector3.Zero)
        {
            pa = ca;
            pb = cb;
        }
        else
        {
            ClosestSegmentSegment(ca - sa, ca + sa, cb - sb, cb + sb, out pa, out pb);
        }
        var diff = pa - pb;
        float d2 = diff.LengthSquared();
        float d;
        if (d2 > 1e-12f)
        {
            d = MathF.Sqrt(d2);
            normal = diff / d;
        }
        else
        {
            // The cores touch or cross, so diff has no usable direction and dividing by d would
            // fail. The level direction between the centres is used first, then the hashed one
            // when the centres stand over each other.
            d = 0f;
            var c = ca - cb;
            c.Y = 0f;
            float l = c.LengthSquared();
            normal = l > 1e-12f ? c / MathF.Sqrt(l) : FallbackDirection(seed);
        }
        float depth = ra + rb - d;
        point = (pa - normal * ra + pb + normal * rb) * 0.5f;
        return depth;
    }

    /// <summary>
    /// Works in the box's own axes, where the closest point is a plain clamp to the half sizes,
    /// then turns the result back to world space. The normal points from the box toward the round
    /// shape.
    /// </summary>
    public static float RoundBox(Vector3 ca, Vector3 sa, float ra, bool sphere, in ShapeData box, Vector3 db, int seed, out Vector3 normal, out Vector3 point)
    {
        var cb = box.Center + db;
        var h = box.Half;
        Vector3 p0, p1, p;
        if (sphere)
        {
            p = p0 = p1 = Local(box, cb, ca);
        }
        else
        {
            p0 = Local(box, cb, ca - sa);
            p1 = Local(box, cb, ca + sa);
            // Alternate projections between the segment and the box converge on the closest pair.
            p = ClosestOnSegment(p0, p1, Vector3.Zero);
            for (int k = 0; k < 4; k++) p = ClosestOnSegment(p0, p1, Vector3.Clamp(p, -h, h));
        }
        var q = Vector3.Clamp(p, -h, h);
        var diff = p - q;
        float d2 = diff.LengthSquared();
        Vector3 nLocal;
        Vector3 pointLocal;
        float depth;
        if (d2 > 1e-12f)
        {
            float d = MathF.Sqrt(d2);
            nLocal = diff / d;
            depth = ra - d;
            pointLocal = q;
        }
        else
        {
            // The core is inside the box: leave through the face that needs the shortest move.
            var lo = Vector3.Min(p0, p1) - new Vector3(ra);
            var hi = Vector3.Max(p0, p1) + new Vector3(ra);
            depth = float.MaxValue;
            nLocal = Vector3.UnitX;
            int axis = 0;
            for (int i = 0; i < 3; i++)
            {
                float hi_ = h[i];
                // The move along +axis that brings the shape's lowest point past the upper face;
                // down is the opposite way. A ball of radius 0.5 at x = 0.8 in a box of half size
                // 1 gives up = 1 - 0.3 = 0.7 and down = 1.3 + 1 = 2.3, so +X wins on that axis.
                float up = hi_ - lo[i];
                float down = hi[i] + hi_;
                if (up < depth) { depth = up; axis = i; nLocal = Unit(i, 1f); }
                if (down < depth) { depth = down; axis = i; nLocal = Unit(i, -1f); }
            }
            pointLocal = p;
            pointLocal[axis] = nLocal[axis] * h[axis];
            _ = seed;
        }
        normal = box.FromLocalDirection(nLocal);
        point = cb + box.FromLocalDirection(pointLocal);
        return depth;
    }

    /// <summary>
    /// Separating axis test over the three face axes of each box and up to nine edge cross
    /// products. The axis with the least overlap gives the depth and normal; one negative overlap
    /// is enough to prove the boxes apart.
    /// </summary>
    public static float BoxBox(in ShapeData a, Vector3 da, in ShapeData b, Vector3 db, int seed, out Vector3 normal, out Vector3 point)
    {
        var ca = a.Center + da;
        var cb = b.Center + db;
        var t = ca - cb;
        float best = float.MaxValue;
        var bestAxis = FallbackDirection(seed);
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        for (int i = 0; i < 3; i++) TestAxis(axesA[i], a, b, t, 1f, ref best, ref bestAxis);
        for (int i = 0; i < 3; i++) TestAxis(axesB[i], a, b, t, 1f, ref best, ref bestAxis);
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(axesA[i], axesB[j]);
                float len2 = l.LengthSquared();
                // Near-parallel edges give a cross product too short to normalise, and the face
                // axes already cover that case.
                if (len2 < 1e-6f) continue;
                // Edge axes win only when clearly better, so resting faces keep face normals.
                TestAxis(l / MathF.Sqrt(len2), a, b, t, 1.05f, ref best, ref bestAxis);
            }
        }
        normal = bestAxis;
        var onA = ClosestOnBox(a, ca, cb);
        var onB = ClosestOnBox(b, cb, ca);
        point = (onA + onB) * 0.5f;
        return best;
    }

    /// <summary>
    /// Expects l to have unit length, or the overlap would not be a distance. The bias weighs the
    /// comparison only, and best keeps the true overlap: at 1.05 an edge overlap of 1.00 is judged
    /// 1.05 and loses to a face at 1.02. Negative overlaps are divided instead, so an edge is
    /// handicapped there too.
    /// </summary>
    private static void TestAxis(Vector3 l, in ShapeData a, in ShapeData b, Vector3 t, float bias, ref float best, ref Vector3 bestAxis)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
        float dist = Vector3.Dot(t, l);
        float overlap = ra + rb - MathF.Abs(dist);
        float judged = overlap >= 0f ? overlap * bias : overlap / bias;
        if (judged < best || best == float.MaxValue)
        {
            best = overlap;
            // t runs from b to a, so flipping on a negative distance keeps the normal pointing
            // toward a.
            bestAxis = dist < 0f ? -l : l;
        }
    }

    private static Vector3 ClosestOnBox(in ShapeData box, Vector3 centre, Vector3 p)
    {
        var local = Local(box, centre, p);
        local = Vector3.Clamp(local, -box.Half, box.Half);
        return centre + box.FromLocalDirection(local);
    }

    /// <summary>
    /// Dot products with the axes undo the rotation, which holds only while the axes are unit
    /// length and perpendicular.
    /// </summary>
    private static Vector3 Local(in ShapeData box, Vector3 centre, Vector3 p)
    {
        var d = p - centre;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 Unit(int axis, float sign) => axis switch
    {
        0 => new Vector3(sign, 0f, 0f),
        1 => new Vector3(0f, sign, 0f),
        _ => new Vector3(0f, 0f, sign),
    };

    /// <summary>
    /// Projects p onto the line and clamps to the ends. A segment too short to divide by its
    /// squared length counts as the point a.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>
    /// Solves for the fractions s and t along the two segments. Segments of almost no length take
    /// separate branches, because a or e would otherwise be a zero divisor.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is near zero and many pairs are equally close, so s
                // starts at 0 and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    // Clamping t moved the second point, so s is solved again for that end;
                    // keeping the old s would give a pair that is not the closest.
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- rays: origin, unit direction; a ray that starts inside a shape does not hit it -------

    public static bool Ray(in ShapeData s, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, o, d, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(s.Center - s.Segment, s.Center + s.Segment, s.Radius, o, d, out t, out normal);
            default: return RaySphere(s.Center, s.Radius, o, d, out t, out normal);
        }
    }

    /// <summary>
    /// Solves the quadratic for the nearer crossing. From x = -5 along +X at a unit ball on the
    /// origin, b = -5, cc = 24 and disc = 1, so t = 4 and the normal is -X.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // cc at or below 0 means the start is in or on the ball; a positive b means the ray is
        // heading away.
        if (cc <= 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        normal = r > 0f ? (o + d * t - c) / r : -d;
        return true;
    }

    /// <summary>
    /// Tests both end balls and the straight side and keeps the nearest hit. The start is checked
    /// against the whole capsule first, since a point inside the side part can lie outside both
    /// balls.
    /// </summary>
    public static bool RayCapsule(Vector3 p, Vector3 q, float r, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if ((ClosestOnSegment(p, q, o) - o).LengthSquared() <= r * r) return false;
        bool hit = false;
        float best = float.MaxValue;
        if (RaySphere(p, r, o, d, out float ts, out var ns) && ts < best) { best = ts; normal = ns; hit = true; }
        if (RaySphere(q, r, o, d, out ts, out ns) && ts < best) { best = ts; normal = ns; hit = true; }
        var ab = q - p;
        var ao = o - p;
        float abab = Vector3.Dot(ab, ab);
        float abd = Vector3.Dot(ab, d);
        float abao = Vector3.Dot(ab, ao);
        float A = abab - abd * abd;
        // A nears zero when the ray runs along the capsule's axis; only the end balls can then be
        // entered first.
        if (A > Epsilon)
        {
            float B = abab * Vector3.Dot(ao, d) - abao * abd;
            float C = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
            float disc = B * B - A * C;
            if (disc >= 0f)
            {
                float tc = (-B - MathF.Sqrt(disc)) / A;
                // The hit's place along the axis, scaled by the squared length: 0 to abab lies
                // between the ends, and anything beyond belongs to the balls.
                float y = abao + tc * abd;
                if (tc >= 0f && y >= 0f && y <= abab && tc < best)
                {
                    best = tc;
                    var hp = o + d * tc;
                    normal = (hp - (p + ab * (y / abab))) / r;
                    hit = true;
                }
            }
        }
        if (hit) t = best;
        return hit;
    }

    /// <summary>
    /// Clips the ray against the three pairs of faces: the latest entry and earliest exit bound the
    /// part inside the box, and the normal comes from the face entered last.
    /// </summary>
    public static bool RayBox(in ShapeData box, Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.Half;
        // The comparison is strict, so a ray starting on a face and heading inward still hits, at
        // t = 0.
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // Parallel to these faces, the ray never crosses them: it must already lie between
            // them, and dividing by di is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            float s = -1f;
            // Half size 1, start at 3 and direction -1 give t1 = 4 and t2 = 2; swapping makes t1
            // the entry and marks the + face.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > enter) { enter = t1; axis = i; sign = s; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0f || exit < 0f) return false;
        t = enter;
        normal = box.FromLocalDirection(Unit(axis, sign));
        return true;
    }
}
