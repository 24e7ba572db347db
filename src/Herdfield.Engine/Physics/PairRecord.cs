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

    // Per side: its object's slot in the transform store while none of its components listened for
    // this pair's kind when the step read it (-1: it listened, or has no slot), and the object's
    // version then. Delivery skips such a side without a trip to its collider and object.
    public int QuietSlotA;
    public int QuietVersionA;
    public int QuietSlotB;
    public int QuietVersionB;

    // The world's count of colliders that had left when the pair was tracked.
    public int Leaves;

    // Where the record sits in the table's slots, so clearing touches only used slots.
    public int Slot;
}
