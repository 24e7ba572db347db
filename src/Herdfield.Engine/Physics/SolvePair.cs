using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>
/// A pair the position correction works on, with what the passes need copied in so they walk one
/// array: the shapes' centres at the start of the step, the bodies and their shares of each push.
/// </summary>
internal struct SolvePair
{
    public Vector3 CenterA;
    public Vector3 CenterB;
    public int BodyA;
    public int BodyB;
    public float ShareA;
    public float ShareB;

    /// <summary>Sum of the radii when both are spheres; otherwise negative and the shapes are consulted.</summary>
    public float RadiusSum;

    public int ShapeA;
    public int ShapeB;
    public int Seed;
}
