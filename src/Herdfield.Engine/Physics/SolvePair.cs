using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>
/// A pair the position correction works on, with what the passes need copied in so they walk one
/// array: where A's shape sat from B's at the start of the step, the bodies and their shares of each push.
/// </summary>
internal struct SolvePair
{
    public Vector3 Offset;
    public int BodyA;
    public int BodyB;
    public float ShareA;
    public float ShareB;

    /// <summary>
    /// For two balls, how far apart their centres must be (on the ground plane when the pair is
    /// planar, where the heights never change); negative when the shapes must be consulted.
    /// </summary>
    public float Reach;

    public int Seed;
    public int ShapeA;
    public int ShapeB;

    /// <summary>Neither side can move up or down, so the pair is pushed apart on the ground plane.</summary>
    public bool Planar;

    /// <summary>The pair began far enough apart that its start tells which side is which.</summary>
    public bool StartClear;
}
