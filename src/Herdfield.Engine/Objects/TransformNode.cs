using System.Numerics;

namespace Herdfield.Engine.Objects;

/// <summary>
/// One transform's place as its runtime keeps it: the local values, the world values worked out
/// from them, and the links a move walks (parent, first child, next sibling) as slots of the same
/// array. Its version sits in an array of its own beside (<see cref="TransformStore.Versions"/>).
/// </summary>
internal struct TransformNode
{
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;

    // World values, recomputed lazily when an ancestor or this transform changes.
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    /// <summary>The parent's slot; <see cref="TransformStore.NoParent"/> at the root, <see cref="TransformStore.ParentOutside"/> under a removed object.</summary>
    public int Parent;
    public int FirstChild;
    public int NextSibling;
    public bool Dirty;

    public static TransformNode Fresh() => new()
    {
        LocalRotation = Quaternion.Identity,
        LocalScale = Vector3.One,
        Rotation = Quaternion.Identity,
        Scale = Vector3.One,
        Parent = TransformStore.NoParent,
        FirstChild = -1,
        NextSibling = -1,
        Dirty = true,
    };
}
