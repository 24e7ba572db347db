using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Physics;

/// <summary>
/// The shape of an object for contacts, triggers and ray casts. It follows its object's transform
/// (position, rotation, scale) every physics step, takes part while it is enabled on a switched-on
/// object and leaves the world when either goes off or the object is removed.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    // Place in the world's dense list while registered; -1 otherwise.
    internal int WorldIndex = -1;

    // Unique per registration, so a collider that goes away and comes back counts as a new partner.
    internal int Stamp;

    // The rigid body that carries this collider: on its own object or the nearest ancestor.
    internal RigidBody? Body;

    // Bumped whenever a shape parameter changes, so cached world shapes know they are stale.
    internal int ParamVersion;

    // Which event hooks the object's components override, and the object's component version then.
    internal int HookMask;
    internal int HookVersion = -1;

    /// <summary>Offset of the shape from the object's position, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The rigid body that moves this collider, if any (on the object or an ancestor).</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>Taking part in contacts and queries right now.</summary>
    public bool IsInWorld => WorldIndex >= 0;

    /// <summary>The object's physics layer, 0 to 31.</summary>
    public int Layer => Object.Layer;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Works out the world shape from the object's transform.</summary>
    internal abstract void ComputeShape(ref ShapeData shape);

    protected internal override void OnEnabled() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => Runtime.Physics.Unregister(this);

    protected internal override void OnRemoved() => Runtime.Physics.Unregister(this);

    protected internal override void OnCopied(CopyMap map)
    {
        // A copy starts outside the world; it registers when it comes alive.
        WorldIndex = -1;
        Stamp = 0;
        Body = null;
        HookMask = 0;
        HookVersion = -1;
    }

    /// <summary>A shape parameter changed: the world reads this collider afresh at its next step.</summary>
    protected void ShapeChanged()
    {
        ParamVersion++;
        if (WorldIndex >= 0) Runtime.Physics.Forget(this);
    }
}
