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
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _freezeHeight;
    private bool _useGravity;
    private Vector3 _velocity;

    /// <summary>Heavier bodies give way less; values at or below zero count as a very light body.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = value; Changed(); }
    }

    /// <summary>Moved only by the game: pushes others and is never pushed, but still has contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; Changed(); }
    }

    /// <summary>Corrections never change the body's height.</summary>
    public bool FreezeHeight
    {
        get => _freezeHeight;
        set { _freezeHeight = value; Changed(); }
    }

    /// <summary>The physics never turns bodies; kept so scenes can say so explicitly.</summary>
    public bool FreezeRotation;

    /// <summary>Falls with <see cref="PhysicsWorld.Gravity"/>; off by default on the flat field.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Changed(); }
    }

    /// <summary>Units per second the physics moves the body each step (kinematic bodies included).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; Changed(); }
    }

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

    // The world keeps a copy of what a step reads of every body side by side: a big crowd's bodies
    // are not visited one object at a time.
    private void Changed()
    {
        if (WorldIndex >= 0) Runtime.Physics.BodyChanged(this);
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
