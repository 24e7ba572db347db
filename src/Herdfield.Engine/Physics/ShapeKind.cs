namespace Herdfield.Engine.Physics;

/// <summary>Spheres are capsules with no length; both are "round" for the narrow phase.</summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
