using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Physics;

/// <summary>Two solid colliders touching, told from one side: the other object and its collider.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        Self = self;
        OtherCollider = other;
        Point = point;
        Normal = normal;
    }

    public Collider Self { get; }

    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.Object;

    public Vector3 Point { get; }

    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
}
