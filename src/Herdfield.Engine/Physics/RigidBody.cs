using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Physics;

/// <summary>
/// Makes an object's colliders movable by the physics: overlapping solid colliders are pushed apart
/// in proportion to their inverse masses. The game moves bodies by setting their positions; the
/// physics corrects them between frames. Bodies never turn: rotation stays the game's.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Heavier bodies give way less; values at or below zero count as a very light body.</summary>
    public float Mass = 1f;

    /// <summary>Moved only by the game: pushes others and is never pushed, but still has contacts.</summary>
    public bool IsKinematic;

    /// <summary>Corrections never change the body's height.</summary>
    public bool FreezeHeight;

    /// <summary>The physics never turns bodies; kept so scenes can say so explicitly.</summary>
    public bool FreezeRotation;

    /// <summary>Falls with <see cref="PhysicsWorld.Gravity"/>; off by default on the flat field.</summary>
    public bool UseGravity;

    /// <summary>Units per second the physics moves the body each step (kinematic bodies included).</summary>
    public Vector3 Velocity;

    internal int WorldIndex = -1;

    // Slot among the world's step bodies last given to this body (valid while the slot holds it).
    internal int StepIndex;

    internal float InverseMass
    {
        get
        {
            if (IsKinematic) return 0f;
            float m = Mass;
            return m > 1e-4f ? 1f / m : 1e4f;
        }
    }

    protected internal override void OnEnabled() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => Runtime.Physics.Unregister(this);

    protected internal override void OnRemoved() => Runtime.Physics.Unregister(this);

    protected internal override void OnCopied(CopyMap map)
    {
        WorldIndex = -1;
        StepIndex = 0;
    }
}
