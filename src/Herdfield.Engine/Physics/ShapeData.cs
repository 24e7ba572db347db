using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>
/// A collider's shape in world space as of its last refresh. Round shapes (spheres, capsules) are a
/// segment from Center - Segment to Center + Segment swept by Radius; boxes are an oriented box.
/// </summary>
internal struct ShapeData
{
    // What every step reads first, in one cache line: the rest only matters to shapes that touch.
    public Vector3 Center;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;
    public ShapeKind Kind;

    // What the shape was computed from; a mismatch means it is stale.
    public int TransformVersion;
    public int ParamVersion;

    public Vector3 Segment;
    public Vector3 Half;
    public Quaternion Rotation;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    public readonly bool IsBox => Kind == ShapeKind.Box;

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public void SetRoundBounds()
    {
        var s = Vector3.Abs(Segment);
        var e = s + new Vector3(Radius);
        Min = Center - e;
        Max = Center + e;
    }

    public void SetBoxBounds()
    {
        var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        Min = Center - e;
        Max = Center + e;
    }

    /// <summary>A point in the box's local frame.</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocalDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
