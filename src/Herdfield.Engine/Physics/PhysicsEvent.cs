namespace Herdfield.Engine.Physics;

/// <summary>
/// One event waiting for dispatch at the end of a step: its pair's record stays in its table until
/// the next step, so only where it sits is kept (an exit's in last step's table, the rest in this step's).
/// </summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public int Record;
}
