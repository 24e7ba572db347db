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

    /// <summary>Sum of the radii when both are spheres; negative when the shapes must be consulted.</summary>
    public float RadiusSum;

    public int Seed;
    public int ShapeA;
    public int ShapeB;

    /// <summary>Neither side can move up or down, so the pair is pushed apart on the ground plane.</summary>
    public bool Planar;
}
