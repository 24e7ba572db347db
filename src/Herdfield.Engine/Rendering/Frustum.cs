using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>The six planes around what a camera sees; normals point inward.</summary>
public readonly struct Frustum : IBoxTest
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a world-to-clip matrix (row vectors, clip depth −w..w).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c4 + c3);
        _far = Make(c4 - c3);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    /// <summary>The six planes in the order the box test takes them: left, right, bottom, top, near, far.</summary>
    internal void CopyPlanes(Span<Plane> six)
    {
        six[0] = _left;
        six[1] = _right;
        six[2] = _bottom;
        six[3] = _top;
        six[4] = _near;
        six[5] = _far;
    }

    public bool Contains(Vector3 p) =>
        Dist(_left, p) >= 0 && Dist(_right, p) >= 0 && Dist(_bottom, p) >= 0 && Dist(_top, p) >= 0 && Dist(_near, p) >= 0 && Dist(_far, p) >= 0;

    private static float Dist(in Plane p, Vector3 v) => Vector3.Dot(p.Normal, v) + p.D;

    private static bool Inside(in Plane p, in Bounds b)
    {
        float r = b.Extents.X * MathF.Abs(p.Normal.X) + b.Extents.Y * MathF.Abs(p.Normal.Y) + b.Extents.Z * MathF.Abs(p.Normal.Z);
        return Dist(p, b.Center) >= -r;
    }
}
