using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Physics;

/// <summary>The shape of an object for contacts, triggers and ray casts.</summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape from the object's position, in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger;
}
