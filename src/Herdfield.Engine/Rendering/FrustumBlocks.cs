using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// A frustum's planes, each value spread over all the lanes of a wide register, to test eight boxes
/// at once: a block of the render world's boxes laid out field by field. Each lane takes the sums
/// of <see cref="FrustumLanes.Intersects"/> in the same order, so the answers are the same to the bit.
/// </summary>
internal sealed class FrustumBlocks
{
    // Per plane: the normal's three parts, the distance, and the normal's three parts made positive.
    private const int PerPlane = 7;
    private readonly Vector256<float>[] _planes = new Vector256<float>[6 * PerPlane];

    public static bool Supported => FrustumLanes.Supported;

    public void Set(in Frustum frustum)
    {
        Span<Plane> planes = stackalloc Plane[6];
        frustum.CopyPlanes(planes);
        for (int k = 0; k < 6; k++)
        {
            var p = planes[k];
            int o = k * PerPlane;
            _planes[o] = Vector256.Create(p.Normal.X);
            _planes[o + 1] = Vector256.Create(p.Normal.Y);
            _planes[o + 2] = Vector256.Create(p.Normal.Z);
            _planes[o + 3] = Vector256.Create(p.D);
            _planes[o + 4] = Vector256.Abs(_planes[o]);
            _planes[o + 5] = Vector256.Abs(_planes[o + 1]);
            _planes[o + 6] = Vector256.Abs(_planes[o + 2]);
        }
    }

    /// <summary>
    /// Which of the block's eight boxes meet the view, one bit per box (bit 0 the block's first).
    /// The block holds the centres' X, Y and Z and the extents' X, Y and Z, eight of each in turn.
    /// </summary>
    public int Test(float[] lanes, int block)
    {
        ref float b = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(lanes), block * RenderWorld.BlockFloats);
        var cx = Vector256.LoadUnsafe(ref b);
        var cy = Vector256.LoadUnsafe(ref b, 8);
        var cz = Vector256.LoadUnsafe(ref b, 16);
        var ex = Vector256.LoadUnsafe(ref b, 24);
        var ey = Vector256.LoadUnsafe(ref b, 32);
        var ez = Vector256.LoadUnsafe(ref b, 40);
        ref var p = ref MemoryMarshal.GetArrayDataReference(_planes);
        var ok = Vector256<float>.AllBitsSet;
        for (int k = 0; k < 6 * PerPlane; k += PerPlane)
        {
            var dist = ((Unsafe.Add(ref p, k) * cx + Unsafe.Add(ref p, k + 1) * cy) + Unsafe.Add(ref p, k + 2) * cz) + Unsafe.Add(ref p, k + 3);
            var reach = (ex * Unsafe.Add(ref p, k + 4) + ey * Unsafe.Add(ref p, k + 5)) + ez * Unsafe.Add(ref p, k + 6);
            ok &= Vector256.GreaterThanOrEqual(dist, -reach);
        }
        return (int)ok.ExtractMostSignificantBits();
    }
}
