using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>Two colliders touching in a step, as registered then (their stamps), with where and which way.</summary>
internal struct PairRecord
{
    public Collider A;
    public Collider B;
    public int StampA;
    public int StampB;
    public bool Trigger;
    public Vector3 Point;

    /// <summary>From B toward A.</summary>
    public Vector3 Normal;

    // Where the record sits in the table's slots, so clearing touches only used slots.
    public int Slot;
}
