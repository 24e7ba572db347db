using System.Numerics;
using System.Runtime.Intrinsics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// A frustum's six planes side by side in the lanes of wide registers, so a box meets all six in a
/// few instructions. Same sums in the same order as <see cref="Frustum.Intersects"/>, so the answers
/// are the same to the bit.
/// </summary>
internal readonly struct FrustumLanes : IBoxTest
{
    private readonly Vector256<float> _nx, _ny, _nz, _d, _ax, _ay, _az;

    public static bool Supported => Vector256.IsHardwareAccelerated;

    public FrustumLanes(in Frustum frustum)
    {
        Span<Plane> planes = stackalloc Plane[6];
        frustum.CopyPlanes(planes);
        Span<float> nx = stackalloc float[8], ny = stackalloc float[8], nz = stackalloc float[8], d = stackalloc float[8];
        // The two spare lanes repeat the first plane, which leaves every answer as it was (NaN included).
        for (int i = 0; i < 8; i++)
        {
            var p = planes[i < 6 ? i : 0];
            nx[i] = p.Normal.X;
            ny[i] = p.Normal.Y;
            nz[i] = p.Normal.Z;
            d[i] = p.D;
        }
        _nx = Vector256.Create<float>(nx);
        _ny = Vector256.Create<float>(ny);
        _nz = Vector256.Create<float>(nz);
        _d = Vector256.Create<float>(d);
        _ax = Vector256.Abs(_nx);
        _ay = Vector256.Abs(_ny);
        _az = Vector256.Abs(_nz);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        var dist = ((_nx * Vector256.Create(c.X) + _ny * Vector256.Create(c.Y)) + _nz * Vector256.Create(c.Z)) + _d;
        var reach = (Vector256.Create(e.X) * _ax + Vector256.Create(e.Y) * _ay) + Vector256.Create(e.Z) * _az;
        return Vector256.GreaterThanOrEqualAll(dist, -reach);
    }
}
