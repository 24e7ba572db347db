namespace Herdfield.Engine.Physics;

/// <summary>One event waiting for dispatch at the end of a step.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public PairRecord Pair;
}
