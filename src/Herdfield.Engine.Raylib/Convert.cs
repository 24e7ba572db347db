using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Raylib;

internal static class Convert
{
    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A world transform (scale, turn, place) in the column layout the GPU side reads: our matrices
    /// are for row vectors, raylib's for column vectors, so they go over transposed.
    /// </summary>
    public static Matrix4x4 Gpu(Vector3 p, Quaternion q, Vector3 s)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        // Rows of the rotation for row vectors, scaled per axis, then transposed in place.
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * s.X, 2f * (xy - wz) * s.Y, 2f * (xz + wy) * s.Z, p.X,
            2f * (xy + wz) * s.X, (1f - 2f * (xx + zz)) * s.Y, 2f * (yz - wx) * s.Z, p.Y,
            2f * (xz - wy) * s.X, 2f * (yz + wx) * s.Y, (1f - 2f * (xx + yy)) * s.Z, p.Z,
            0f, 0f, 0f, 1f);
    }
}
