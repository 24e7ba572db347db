using System.Numerics;
using System.Runtime.CompilerServices;

namespace Herdfield.Engine.Objects;

/// <summary>
/// The places of one runtime's live transforms, side by side in one array. A crowd's pets are made
/// one after another, so the passes that move and read thousands of them (their own calls, the
/// physics world, visibility) go through memory in order instead of hopping between objects.
/// A removed object's slot is retired, not freed: the removed transform still reads and writes it.
/// Retired slots are handed back at the next scene switch (or once many pile up), when each removed
/// transform takes a copy of its last values for itself, so removing during play allocates nothing.
/// </summary>
internal sealed class TransformStore
{
    /// <summary>The parent slot of a root.</summary>
    public const int NoParent = -1;

    /// <summary>The parent slot of a transform whose parent was removed (asked through the objects).</summary>
    public const int ParentOutside = -2;

    internal TransformNode[] Nodes = new TransformNode[256];

    /// <summary>
    /// Each slot's version, bumped on every change of the transform or an ancestor, kept apart from
    /// the nodes: whoever keeps something made from a place compares versions for thousands of things
    /// that stand still, and a small array of them stays in the cache.
    /// </summary>
    internal int[] Versions = new int[256];

    /// <summary>
    /// Each slot's object's version, bumped when its layer or components change: the physics keeps
    /// what it read of a collider's object while this stays, without a trip to the object.
    /// </summary>
    internal int[] ObjectVersions = new int[256];

    // Cold beside the nodes: the previous sibling (for unlinking) and the owner.
    private int[] _previous = new int[256];
    private Transform?[] _owners = new Transform?[256];
    private int _count;
    private int _free = -1;

    // Retired slots, linked through their next-sibling field.
    private int _retired = -1;
    private int _retiredCount;

    /// <summary>Past this many retired slots they are handed back at once, so a long scene that removes a lot does not grow the store.</summary>
    private const int RetiredLimit = 4096;

    /// <summary>Takes room up front for this many live transforms, so a field that fills up grows no array mid-play.</summary>
    public void Reserve(int live)
    {
        if (live > Nodes.Length) Grow(live);
    }

    public int Take(Transform owner)
    {
        int i;
        if (_free >= 0)
        {
            i = _free;
            _free = Nodes[i].NextSibling;
        }
        else
        {
            if (_count == Nodes.Length) Grow(_count * 2);
            i = _count++;
        }
        Nodes[i] = TransformNode.Fresh();
        Versions[i] = 0;
        ObjectVersions[i] = 0;
        _previous[i] = -1;
        _owners[i] = owner;
        return i;
    }

    /// <summary>
    /// Retires the slot of a removed transform: off its parent's children, its own children now under
    /// a parent outside. The owner keeps using it until the slot is handed back.
    /// </summary>
    public void Retire(int i)
    {
        int parent = Nodes[i].Parent;
        Unlink(i);
        // Under a parent, a removed transform goes on asking it through the objects.
        if (parent != NoParent) Nodes[i].Parent = ParentOutside;
        for (int c = Nodes[i].FirstChild; c >= 0;)
        {
            int next = Nodes[c].NextSibling;
            Nodes[c].Parent = ParentOutside;
            Nodes[c].NextSibling = -1;
            _previous[c] = -1;
            c = next;
        }
        Nodes[i].FirstChild = -1;
        Nodes[i].NextSibling = _retired;
        _retired = i;
        _retiredCount++;
        if (_retiredCount > RetiredLimit) HandBackRetired();
    }

    /// <summary>Each retired slot's owner takes its values for itself, and the slot is free for a new transform.</summary>
    public void HandBackRetired()
    {
        for (int i = _retired; i >= 0;)
        {
            int next = Nodes[i].NextSibling;
            Nodes[i].NextSibling = -1;
            _owners[i]!.TakeOwnValues(Nodes[i], Versions[i]);
            _owners[i] = null;
            Nodes[i].NextSibling = _free;
            _free = i;
            i = next;
        }
        _retired = -1;
        _retiredCount = 0;
    }

    private void Grow(int size)
    {
        Array.Resize(ref Nodes, size);
        Array.Resize(ref Versions, size);
        Array.Resize(ref ObjectVersions, size);
        Array.Resize(ref _previous, size);
        Array.Resize(ref _owners, size);
    }

    /// <summary>Hangs slot i under parent p (a slot, <see cref="NoParent"/> or <see cref="ParentOutside"/>).</summary>
    public void Link(int i, int p)
    {
        Unlink(i);
        Nodes[i].Parent = p;
        if (p < 0) return;
        int first = Nodes[p].FirstChild;
        Nodes[i].NextSibling = first;
        _previous[i] = -1;
        if (first >= 0) _previous[first] = i;
        Nodes[p].FirstChild = i;
    }

    private void Unlink(int i)
    {
        int p = Nodes[i].Parent;
        Nodes[i].Parent = NoParent;
        if (p < 0) return;
        int prev = _previous[i];
        int next = Nodes[i].NextSibling;
        if (prev >= 0) Nodes[prev].NextSibling = next;
        else Nodes[p].FirstChild = next;
        if (next >= 0) _previous[next] = prev;
        Nodes[i].NextSibling = -1;
        _previous[i] = -1;
    }

    public void MarkDirty(int i)
    {
        Versions[i]++;
        Nodes[i].Dirty = true;
        for (int c = Nodes[i].FirstChild; c >= 0; c = Nodes[c].NextSibling) MarkDirtyDeep(c);
    }

    // A child that is already stale has stale descendants too (a child only refreshes after its
    // parent), so the walk stops there: moving a pet with a jointed body stays cheap.
    public void MarkDirtyDeep(int i)
    {
        ref var n = ref Nodes[i];
        if (n.Dirty) return;
        n.Dirty = true;
        Versions[i]++;
        for (int c = Nodes[i].FirstChild; c >= 0; c = Nodes[c].NextSibling) MarkDirtyDeep(c);
    }

    public void Refresh(int i)
    {
        ref var n = ref Nodes[i];
        if (!n.Dirty) return;
        int p = n.Parent;
        if (p == NoParent)
        {
            n.Position = n.LocalPosition;
            n.Rotation = n.LocalRotation;
            n.Scale = n.LocalScale;
        }
        else if (p >= 0)
        {
            ref var pn = ref Nodes[p];
            if (pn.Dirty) Refresh(p);
            Compose(ref n, pn.Position, pn.Rotation, pn.Scale);
        }
        else
        {
            _owners[i]!.Parent!.GetWorld(out var pp, out var pr, out var ps);
            Compose(ref n, pp, pr, ps);
        }
        n.Dirty = false;
    }

    /// <summary>
    /// Moves a live transform by a world offset, as <c>Position += offset</c> does, with the same
    /// numbers; false (nothing done) under a turned or scaled parent, or one outside the store,
    /// which the caller leaves to the transform.
    /// </summary>
    public bool TryMoveBy(int i, Vector3 offset)
    {
        ref var n = ref Nodes[i];
        int p = n.Parent;
        if (p == NoParent)
        {
            n.LocalPosition += offset;
            MarkDirty(i);
            return true;
        }
        if (p < 0) return false;
        Refresh(i);
        var world = n.Position + offset;
        Refresh(p);
        ref var pn = ref Nodes[p];
        if (pn.Rotation != Quaternion.Identity || pn.Scale != Vector3.One) return false;
        n.LocalPosition = world - pn.Position;
        MarkDirty(i);
        return true;
    }

    /// <summary>
    /// Moves slot i by offset in the world through its local place, without working out its world
    /// place first: the physics' carry moves a whole crowd just after the game moved it, when every
    /// pet's world place is stale. False when a parent turns or scales it, or is not in the store.
    /// </summary>
    public bool TryShiftBy(int i, Vector3 offset)
    {
        ref var n = ref Nodes[i];
        int p = n.Parent;
        if (p >= 0)
        {
            Refresh(p);
            ref var pn = ref Nodes[p];
            if (pn.Rotation != Quaternion.Identity || pn.Scale != Vector3.One) return false;
        }
        else if (p != NoParent)
        {
            return false;
        }
        n.LocalPosition += offset;
        MarkDirty(i);
        return true;
    }

    /// <summary>World position, rotation and scale in one go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetWorld(int i, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        ref var n = ref Nodes[i];
        if (n.Parent == NoParent)
        {
            position = n.LocalPosition;
            rotation = n.LocalRotation;
            scale = n.LocalScale;
            return;
        }
        if (n.Dirty) Refresh(i);
        position = n.Position;
        rotation = n.Rotation;
        scale = n.Scale;
    }

    /// <summary>The world values from the parent's: shared by live and removed transforms, so both give the same numbers.</summary>
    internal static void Compose(ref TransformNode n, Vector3 pp, Quaternion pr, Vector3 ps)
    {
        if (pr == Quaternion.Identity && ps == Vector3.One)
        {
            // A parent that only moves (a crowd's container): the same numbers, far fewer steps.
            n.Position = pp + n.LocalPosition;
            n.Rotation = n.LocalRotation;
            n.Scale = n.LocalScale;
        }
        else
        {
            n.Position = pp + Vector3.Transform(n.LocalPosition * ps, pr);
            n.Rotation = Normalize(pr * n.LocalRotation);
            n.Scale = ps * n.LocalScale;
        }
    }

    internal static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-20f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
