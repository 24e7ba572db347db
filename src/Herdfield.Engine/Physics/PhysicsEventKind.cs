/*
 * Selects each queued event's pair table and handler callback.
 */
namespace Herdfield.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    ContactEnter,
    ContactExit,
    TriggerEnter,
    /// <summary>
    /// Also raised on the entering step, after TriggerEnter.
    /// </summary>
    TriggerStay,
    TriggerExit,
}
