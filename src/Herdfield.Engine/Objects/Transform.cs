using System.Numerics;

namespace Herdfield.Engine.Objects;

/// <summary>
/// Where an object is: local position, rotation and scale relative to its parent, and the world
/// values derived from them. World space: +X right, +Y up, +Z forward; a positive yaw turns from
/// forward toward right (clockwise seen from above).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values, recomputed lazily when an ancestor or this transform changes.
    private bool _dirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Takes room up front for this many children (a holder that takes copies during play).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches tell staleness cheaply.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            Refresh();
            return _position;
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
            if (Parent == null) return _localRotation;
            Refresh();
            return _rotation;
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
            if (Parent == null) return _localScale;
            Refresh();
            return _scale;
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
        get => MathX.ToEuler(_localRotation);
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
            _localPosition = position;
            _localRotation = Normalize(rotation);
            MarkDirty();
            return;
        }
        // One change, one dirty walk over the children.
        _localPosition = Parent.LocalPointOf(position);
        _localRotation = Normalize(Parent.LocalRotationOf(rotation));
        MarkDirty();
    }

    /// <summary>Sets both local values with one change notice (one walk over the children).</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Normalize(localRotation);
        MarkDirty();
    }

    // A point in world space as seen from this transform. A parent that only moves (a crowd's
    // container, most holders) needs no rotation or scale: the same numbers, far fewer steps.
    private Vector3 LocalPointOf(Vector3 world)
    {
        Refresh();
        if (IsPlainWorld()) return world - _position;
        return InverseTransformPoint(world);
    }

    private Quaternion LocalRotationOf(Quaternion world)
    {
        Refresh();
        if (IsPlainWorld()) return Normalize(world);
        return Quaternion.Inverse(Rotation) * Normalize(world);
    }

    // Unturned and unscaled in the world (valid after Refresh).
    private bool IsPlainWorld() => _rotation == Quaternion.Identity && _scale == Vector3.One;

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
        if (keepWorld)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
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
        MarkDirty();
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    // Who hears this transform's moves (the render world, for the renderers on it), with the slot it
    // asked to be told, so that a move of a transform with one renderer makes one call and reads
    // no renderer.
    private ITransformWatcher? _watcher;
    private int _watchSlot = -1;
    private bool _watchSeveral;

    /// <summary>What the watcher keeps on this transform (the render world: the first of its renderers here).</summary>
    internal object? WatchState { get; private set; }

    /// <summary>
    /// Sets who hears this transform's moves (null: no one), what it keeps here, the slot it is told
    /// and whether it keeps several things here.
    /// </summary>
    internal void Watch(ITransformWatcher? watcher, object? state, int slot, bool several)
    {
        _watcher = watcher;
        WatchState = watcher == null ? null : state;
        _watchSlot = watcher == null ? -1 : slot;
        _watchSeveral = several;
    }

    private void Moved() => _watcher!.Moved(this, _watchSlot, _watchSeveral);

    private void MarkDirty()
    {
        Version++;
        _dirty = true;
        if (_watchSlot >= 0) Moved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyDeep();
    }

    // A child that is already stale has stale descendants too (a child only refreshes after its
    // parent), so the walk stops there: moving a pet with a jointed body stays cheap.
    private void MarkDirtyDeep()
    {
        if (_dirty) return;
        _dirty = true;
        Version++;
        if (_watchSlot >= 0) Moved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyDeep();
    }

    /// <summary>World position, rotation and scale in one go (one freshness check instead of three).</summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent == null)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        Refresh();
        position = _position;
        rotation = _rotation;
        scale = _scale;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (Parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _scale = _localScale;
        }
        else
        {
            var p = Parent;
            p.Refresh();
            var pr = p._rotation;
            var ps = p._scale;
            if (pr == Quaternion.Identity && ps == Vector3.One)
            {
                // A parent that only moves (a crowd's container): the same numbers, far fewer steps.
                _position = p._position + _localPosition;
                _rotation = _localRotation;
                _scale = _localScale;
            }
            else
            {
                _position = p._position + Vector3.Transform(_localPosition * ps, pr);
                _rotation = Normalize(pr * _localRotation);
                _scale = ps * _localScale;
            }
        }
        _dirty = false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-20f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
