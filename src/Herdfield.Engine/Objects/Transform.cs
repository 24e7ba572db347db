using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Herdfield.Engine.Objects;

/// <summary>
/// Where an object is: local position, rotation and scale relative to its parent, and the world
/// values derived from them. World space: +X right, +Y up, +Z forward; a positive yaw turns from
/// forward toward right (clockwise seen from above).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    // The values live in the runtime's store while the object exists, so passes over thousands of
    // transforms read one array in order; a removed transform takes its own copy once the store
    // wants the slot back (made then, so the object stays small while it lives).
    private TransformStore? _store;
    private int _index = -1;
    private TransformNode[]? _ownValues;
    private int _ownVersion;
    private bool _removed;

    private ref TransformNode _own => ref _ownValues![0];

    internal Transform(SceneObject owner)
    {
        Object = owner;
        _store = owner.Runtime.Transforms;
        _index = _store.Take(this);
    }

    /// <summary>This transform's values: in the store while live, its own once removed.</summary>
    private ref TransformNode Node
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var store = _store;
            // The slot is valid while the store holds it, and the array only grows.
            if (store != null) return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(store.Nodes), _index);
            return ref _own;
        }
    }

    /// <summary>The slot in the runtime's store, -1 once removed: lets a pass read the store without the object.</summary>
    internal int StoreIndex => _store != null && !_removed ? _index : -1;

    /// <summary>Retires the slot when the object is removed; the values stay readable.</summary>
    internal void Release()
    {
        if (_removed || _store == null) return;
        _removed = true;
        _store.Retire(_index);
    }

    /// <summary>The store takes the slot back: from now on the values live here.</summary>
    internal void TakeOwnValues(in TransformNode values, int version)
    {
        _ownValues = [values];
        _ownVersion = version;
        _store = null;
        _index = -1;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Takes room up front for this many children (a holder that takes copies during play).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches tell staleness cheaply.</summary>
    public int Version => _store != null ? _store.Versions[_index] : _ownVersion;

    /// <summary>The object's layer or components changed: bumps its slot's object version.</summary>
    internal void ObjectChanged()
    {
        var store = _store;
        if (store != null) store.ObjectVersions[_index]++;
    }

    private void BumpVersion()
    {
        var store = _store;
        if (store != null) store.Versions[_index]++;
        else _ownVersion++;
    }

    public Vector3 LocalPosition
    {
        get => Node.LocalPosition;
        set { Node.LocalPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => Node.LocalRotation;
        set { Node.LocalRotation = Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set { Node.LocalScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return Node.LocalPosition;
            Refresh();
            return Node.Position;
        }
        set
        {
            LocalPosition = Parent == null ? value : Parent.LocalPointOf(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return Node.LocalRotation;
            Refresh();
            return Node.Rotation;
        }
        set
        {
            LocalRotation = Parent == null ? value : Parent.LocalRotationOf(value);
        }
    }

    /// <summary>The world scale, ignoring any skew a rotated parent might add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return Node.LocalScale;
            Refresh();
            return Node.Scale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees: x pitch, y yaw, z roll, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(Node.LocalRotation);
        set => LocalRotation = MathX.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>World yaw in degrees, [0, 360).</summary>
    public float Yaw
    {
        get => EulerAngles.Y;
        set { var e = EulerAngles; e.Y = value; EulerAngles = e; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            ref var n = ref Node;
            n.LocalPosition = position;
            n.LocalRotation = Normalize(rotation);
            MarkDirty();
            return;
        }
        // One change, one dirty walk over the children.
        var local = Parent.LocalPointOf(position);
        var turn = Normalize(Parent.LocalRotationOf(rotation));
        ref var m = ref Node;
        m.LocalPosition = local;
        m.LocalRotation = turn;
        MarkDirty();
    }

    /// <summary>Sets both local values with one change notice (one walk over the children).</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        ref var n = ref Node;
        n.LocalPosition = localPosition;
        n.LocalRotation = Normalize(localRotation);
        MarkDirty();
    }

    // A point in world space as seen from this transform. A parent that only moves (a crowd's
    // container, most holders) needs no rotation or scale: the same numbers, far fewer steps.
    private Vector3 LocalPointOf(Vector3 world)
    {
        Refresh();
        if (IsPlainWorld()) return world - Node.Position;
        return InverseTransformPoint(world);
    }

    private Quaternion LocalRotationOf(Quaternion world)
    {
        Refresh();
        if (IsPlainWorld()) return Normalize(world);
        return Quaternion.Inverse(Rotation) * Normalize(world);
    }

    // Unturned and unscaled in the world (valid after Refresh).
    private bool IsPlainWorld()
    {
        ref var n = ref Node;
        return n.Rotation == Quaternion.Identity && n.Scale == Vector3.One;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns about the world up axis by the given degrees.</summary>
    public void RotateYaw(float degrees) => Rotation = MathX.Euler(0f, degrees, 0f) * Rotation;

    /// <summary>Turns so that forward points at the target (on the level when flat is set).</summary>
    public void LookAt(Vector3 target, bool flat = false)
    {
        var d = target - Position;
        if (flat) d.Y = 0f;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        return Position + Vector3.Transform(local * LossyScale, Rotation);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves this transform under a new parent (null: the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        LinkInStore();
        if (keepWorld)
        {
            if (parent == null)
            {
                ref var n = ref Node;
                n.LocalPosition = pos;
                n.LocalRotation = rot;
                n.LocalScale = scale;
            }
            else
            {
                var lp = parent.InverseTransformPoint(pos);
                var lr = Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                ref var n = ref Node;
                n.LocalPosition = lp;
                n.LocalRotation = lr;
                n.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        Object.ParentChanged();
    }

    /// <summary>A child by name, or by a path of child names separated by '/'. Inactive children count.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (part.SequenceEqual(c.Object.Name)) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>The first descendant with the given name, searched depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Object.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (ReferenceEquals(p, other)) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Parents without keeping the world place and without switching calls (copies in the making).</summary>
    internal void SetParentSilently(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        LinkInStore();
        MarkDirty();
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        LinkInStore();
        MarkDirty();
    }

    // The store's links follow Parent: a parent in the same store by slot, any other (removed) as outside.
    private void LinkInStore()
    {
        var store = _store;
        if (store == null) return;
        var p = Parent;
        // A removed transform is linked to no one in the store: it asks its parent through the objects.
        int slot = p == null ? TransformStore.NoParent
            : ReferenceEquals(p._store, store) && !p._removed && !_removed ? p._index : TransformStore.ParentOutside;
        store.Link(_index, slot);
    }

    private void MarkDirty()
    {
        var store = _store;
        if (store != null && !_removed)
        {
            store.MarkDirty(_index);
            return;
        }
        // Removed: linked to no one in the store, so the walk goes through the objects.
        BumpVersion();
        Node.Dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyDeep();
    }

    private void MarkDirtyDeep()
    {
        var store = _store;
        if (store != null && !_removed)
        {
            store.MarkDirtyDeep(_index);
            return;
        }
        ref var n = ref Node;
        if (n.Dirty) return;
        n.Dirty = true;
        BumpVersion();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyDeep();
    }

    /// <summary>World position, rotation and scale in one go (one freshness check instead of three).</summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var store = _store;
        if (store != null && !_removed)
        {
            store.GetWorld(_index, out position, out rotation, out scale);
            return;
        }
        ref var n = ref Node;
        if (Parent == null)
        {
            position = n.LocalPosition;
            rotation = n.LocalRotation;
            scale = n.LocalScale;
            return;
        }
        Refresh();
        position = n.Position;
        rotation = n.Rotation;
        scale = n.Scale;
    }

    private void Refresh()
    {
        var store = _store;
        if (store != null && !_removed)
        {
            store.Refresh(_index);
            return;
        }
        // Removed: no one in the store tells it of a parent's move, so it works its place out at
        // every read. Rare, and always right.
        ref var n = ref Node;
        if (Parent == null)
        {
            n.Position = n.LocalPosition;
            n.Rotation = n.LocalRotation;
            n.Scale = n.LocalScale;
        }
        else
        {
            Parent.GetWorld(out var pp, out var pr, out var ps);
            TransformStore.Compose(ref n, pp, pr, ps);
        }
        n.Dirty = false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static Quaternion Normalize(Quaternion q) => TransformStore.Normalize(q);
}
