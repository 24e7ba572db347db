namespace Herdfield.Engine.Physics;

/// <summary>What the step needs to know about a collider to judge a pair before touching its shape.</summary>
[Flags]
internal enum ColliderFlags
{
    None = 0,
    Trigger = 1,
    HasBody = 2,
    Dynamic = 4,
    ListensContact = 8,
    ListensTrigger = 16,
}
