using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// The drawable things of one runtime, kept in lists as they are switched on and off so that the
/// window and the visibility pass never search the scene.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private int _turns;

    // What the visibility pass reads for every renderer, slot by slot beside the list: the world
    // box and the reach it is drawn within, kept until the renderer is marked stale or its
    // transform's version moves past the one the box was made at. The pass compares versions in the
    // transform store, so a move costs the mover nothing, and meshes and sprites take their new box
    // from the transform and a local shape kept here, so a crowd on the move costs no trip to its renderers.
    // The boxes in blocks of eight slots, field by field (centres' X, Y, Z, then extents' X, Y, Z,
    // eight of each), so the view test takes a block in a few wide loads and tests eight at once.
    internal float[] BoxLanes = new float[64 / 8 * BlockFloats];
    internal float[] ReachSquared = new float[64];
    internal bool[] Stale = new bool[64];
    internal bool[] Reshape = new bool[64];
    internal bool[] Shown = new bool[64];
    internal bool[] InView = new bool[64];
    internal Objects.Transform?[] Owners = new Objects.Transform?[64];

    // The owner's slot in the runtime's transform store: the pass reads places from there, in
    // order, without a trip to each transform (-1: ask the transform).
    internal int[] OwnerNodes = new int[64];

    // One more than the owner's object version when the object was found to have no visibility
    // hooks (0: not known): the pass calls no one for it until a component comes or goes.
    internal int[] QuietVersions = new int[64];

    // The owner's version when the box was last made.
    internal int[] ReadVersions = new int[64];
    internal ShapeKind[] Kinds = new ShapeKind[64];
    internal Bounds[] Shapes = new Bounds[64];

    /// <summary>The floats of one block of eight boxes.</summary>
    internal const int BlockFloats = 48;

    /// <summary>The slot's kept box.</summary>
    internal Bounds Box(int slot)
    {
        int o = (slot >> 3) * BlockFloats + (slot & 7);
        var l = BoxLanes;
        return new Bounds
        {
            Center = new Vector3(l[o], l[o + 8], l[o + 16]),
            Extents = new Vector3(l[o + 24], l[o + 32], l[o + 40]),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref float lanes, int slot, in Bounds b)
    {
        ref float f = ref Unsafe.Add(ref lanes, (slot >> 3) * BlockFloats + (slot & 7));
        f = b.Center.X;
        Unsafe.Add(ref f, 8) = b.Center.Y;
        Unsafe.Add(ref f, 16) = b.Center.Z;
        Unsafe.Add(ref f, 24) = b.Extents.X;
        Unsafe.Add(ref f, 32) = b.Extents.Y;
        Unsafe.Add(ref f, 40) = b.Extents.Z;
    }

    // Slots are always within the blocks: the arrays grow with the list.
    private void SetBox(int slot, in Bounds b) => Put(ref MemoryMarshal.GetArrayDataReference(BoxLanes), slot, b);

    /// <summary>How a slot's world box follows from its transform.</summary>
    internal enum ShapeKind : byte
    {
        /// <summary>Asked of the renderer itself, every pass (particles, lines, texts).</summary>
        Own,

        /// <summary>A local box carried through scale, turn and place (meshes).</summary>
        Box,

        /// <summary>A cube around the place, as wide as the larger scaled side (sprites).</summary>
        Square,
    }

    // Bumped by edits that change shapes in place (a mesh's points, its stand-in, a picture's
    // scale): every kept shape is read again, in every runtime. Rare, so a full re-read is fine.
    private static int _shapeEdits;

    internal static int ShapeEdits => Volatile.Read(ref _shapeEdits);

    internal static void ShapesEdited() => Interlocked.Increment(ref _shapeEdits);

    private readonly TransformStore _transforms;

    private RenderWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        _transforms = runtime.Transforms;
    }

    public GameRuntime Runtime { get; }

    /// <summary>Every live renderer (mesh, sprite, text, particles, line), in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    // The same list for the visibility pass, without an interface call per renderer.
    internal List<Renderer> RendererList => _renderers;

    /// <summary>
    /// The renderers the last visibility pass found in view, in list order: the window draws from
    /// these rather than walking every renderer. One switched off since is still listed but no
    /// longer marked visible.
    /// </summary>
    public ReadOnlySpan<Renderer> Seen => new(_seen, 0, _seenCount);

    // A plain array written without the store check a list makes: that check reads every seen
    // renderer's type, a trip to memory per renderer when thousands move.
    private Renderer[] _seen = new Renderer[64];
    private int _seenCount;

    /// <summary>Starts the seen list over; the old entries stay until <see cref="EndSeen"/> clears what was not written again.</summary>
    internal int StartSeen()
    {
        int before = _seenCount;
        _seenCount = 0;
        return before;
    }

    /// <summary>Lets go of the entries past the new end, so a renderer gone from view is not held.</summary>
    internal void EndSeen(int before)
    {
        if (before > _seenCount) Array.Clear(_seen, _seenCount, before - _seenCount);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddSeen(Renderer r)
    {
        int n = _seenCount;
        if ((uint)n >= (uint)_seen.Length) Array.Resize(ref _seen, Math.Max(64, _seen.Length * 2));
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_seen), n) = r;
        _seenCount = n + 1;
    }

    /// <summary>Several in a row, in one copy.</summary>
    internal void AddSeen(ReadOnlySpan<Renderer> run)
    {
        int n = _seenCount;
        if (n + run.Length > _seen.Length) Array.Resize(ref _seen, Math.Max(n + run.Length, _seen.Length * 2));
        run.CopyTo(_seen.AsSpan(n));
        _seenCount = n + run.Length;
    }

    public IReadOnlyList<Camera> Cameras => CameraList;

    public IReadOnlyList<DirectionalLight> Lights => LightList;

    public IReadOnlyList<Sky> Skies => SkyList;

    public IReadOnlyList<BlobShadow> Shadows => ShadowList;

    // Filled by the components themselves as they are switched on and off.
    internal List<Camera> CameraList { get; } = new();

    internal List<DirectionalLight> LightList { get; } = new();

    internal List<Sky> SkyList { get; } = new();

    internal List<BlobShadow> ShadowList { get; } = new();

    /// <summary>Scales every text in the scene (the larger-text setting).</summary>
    public float TextScale { get; set; } = 1f;

    public static RenderWorld Of(GameRuntime runtime) => runtime.Service(static rt =>
    {
        // What is drawn is what the visibility pass found in view: one comes with the other.
        _ = rt.Visibility;
        return new RenderWorld(rt);
    });

    /// <summary>The light of the scene: the first live directional light, if any.</summary>
    public DirectionalLight? Light => LightList.Count > 0 ? LightList[0] : null;

    public Sky? Sky => SkyList.Count > 0 ? SkyList[^1] : null;

    /// <summary>0, 1, 2, 3 in turn, so that work done every other (or every fourth) frame spreads evenly.</summary>
    internal int NextTurn() => _turns++ & 3;

    /// <summary>Takes room up front for this many live renderers, so a field that fills up grows no list mid-play.</summary>
    public void Reserve(int renderers)
    {
        _renderers.EnsureCapacity(renderers);
        if (_seen.Length < renderers) Array.Resize(ref _seen, renderers);
        Grow(renderers);
    }

    internal void Add(Renderer r)
    {
        if (r.WorldSlot >= 0 && r.WorldSlot < _renderers.Count && ReferenceEquals(_renderers[r.WorldSlot], r)) return;
        int slot = _renderers.Count;
        r.WorldSlot = slot;
        _renderers.Add(r);
        Grow(slot + 1);
        Stale[slot] = true;
        Reshape[slot] = true;
        Shown[slot] = r.Visible;
        InView[slot] = r.IsVisible;
        Owners[slot] = r.Transform;
        OwnerNodes[slot] = r.Transform.StoreIndex;
        QuietVersions[slot] = 0;
        Kinds[slot] = ShapeKind.Own;
        r.World = this;
    }

    internal void Remove(Renderer r)
    {
        int slot = r.WorldSlot;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], r)) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[slot] = moved;
        moved.WorldSlot = slot;
        SetBox(slot, Box(last));
        ReachSquared[slot] = ReachSquared[last];
        Stale[slot] = Stale[last];
        Reshape[slot] = Reshape[last];
        Shown[slot] = Shown[last];
        InView[slot] = InView[last];
        Owners[slot] = Owners[last];
        OwnerNodes[slot] = OwnerNodes[last];
        QuietVersions[slot] = QuietVersions[last];
        ReadVersions[slot] = ReadVersions[last];
        Kinds[slot] = Kinds[last];
        Shapes[slot] = Shapes[last];
        Owners[last] = null;
        _renderers.RemoveAt(last);
        r.WorldSlot = -1;
        r.World = null;
    }

    /// <summary>
    /// Takes a switched-on renderer off the list while its model has no use for it (a limb of a
    /// far model, whose picture shows it), hidden as if out of view.
    /// </summary>
    internal void Park(Renderer r)
    {
        if (r.Parked) return;
        r.Parked = true;
        Remove(r);
        if (!r.IsVisible) return;
        r.IsVisible = false;
        Runtime.Visibility.Notify(r, visible: false);
    }

    /// <summary>Puts a parked renderer back on the list, if it is still switched on.</summary>
    internal void Unpark(Renderer r)
    {
        if (!r.Parked) return;
        r.Parked = false;
        if (r.Live) Add(r);
    }

    /// <summary>The renderer's shape changed: the next pass asks the renderer itself.</summary>
    internal void MarkReshaped(int slot)
    {
        Stale[slot] = true;
        Reshape[slot] = true;
    }

    internal void MarkAllReshaped()
    {
        int n = _renderers.Count;
        Array.Fill(Stale, true, 0, n);
        Array.Fill(Reshape, true, 0, n);
    }

    /// <summary>Brings the slot's box up to date: from the renderer when reshaped, else from the transform.</summary>
    internal void Read(int slot)
    {
        if (Reshape[slot])
        {
            var r = _renderers[slot];
            SetBox(slot, r.WorldBounds);
            ReachSquared[slot] = r.DrawReachSquared();
            var kind = r.DescribeShape(out Shapes[slot]);
            Kinds[slot] = kind;
            // Particles, lines and texts change without their transform: asked again every pass.
            bool own = kind == ShapeKind.Own;
            Reshape[slot] = own;
            // Without a slot in the store the version cannot be watched: read every pass.
            Stale[slot] = own || OwnerNodes[slot] < 0;
            if (OwnerNodes[slot] >= 0) ReadVersions[slot] = _transforms.Versions[OwnerNodes[slot]];
            return;
        }
        Vector3 p, s;
        Quaternion q;
        int node = OwnerNodes[slot];
        if (node >= 0) _transforms.GetWorld(node, out p, out q, out s);
        else Owners[slot]!.GetWorld(out p, out q, out s);
        SetBox(slot, Kinds[slot] == ShapeKind.Box ? MeshRenderer.WorldBox(Shapes[slot], p, q, s) : SpriteRenderer.WorldBox(Shapes[slot].Extents, p, s));
        if (node >= 0)
        {
            ReadVersions[slot] = _transforms.Versions[node];
            Stale[slot] = false;
        }
    }

    /// <summary>
    /// Brings up to date the boxes of every slot whose transform changed since its box was made,
    /// from the transform alone (slots marked stale are left to <see cref="Read"/>).
    /// </summary>
    internal void ReadMoved() => ReadMoved(0, _renderers.Count);

    /// <summary>The same for the slots from <paramref name="from"/> up to <paramref name="to"/> (within the list).</summary>
    // Kept out of the view test's loop: together they keep fewer of their values in registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void ReadMoved(int from, int to)
    {
        // The slot arrays are at least as long as the list, so the slots in range need no check.
        ref bool stale = ref MemoryMarshal.GetArrayDataReference(Stale);
        ref int owners = ref MemoryMarshal.GetArrayDataReference(OwnerNodes);
        ref int read = ref MemoryMarshal.GetArrayDataReference(ReadVersions);
        ref ShapeKind kinds = ref MemoryMarshal.GetArrayDataReference(Kinds);
        ref Bounds shapes = ref MemoryMarshal.GetArrayDataReference(Shapes);
        ref float boxes = ref MemoryMarshal.GetArrayDataReference(BoxLanes);
        var versions = _transforms.Versions;
        for (int i = from; i < to; i++)
        {
            if (Unsafe.Add(ref stale, i)) continue;
            int node = Unsafe.Add(ref owners, i);
            int version = versions[node];
            if (version == Unsafe.Add(ref read, i)) continue;
            _transforms.GetWorld(node, out var p, out var q, out var s);
            Put(ref boxes, i, Unsafe.Add(ref kinds, i) == ShapeKind.Box
                ? MeshRenderer.WorldBox(Unsafe.Add(ref shapes, i), p, q, s)
                : SpriteRenderer.WorldBox(Unsafe.Add(ref shapes, i).Extents, p, s));
            Unsafe.Add(ref read, i) = version;
        }
    }

    /// <summary>Whether the slot's object was found to have no visibility hooks, with no component come or gone since.</summary>
    internal bool Quiet(int slot)
    {
        int node = OwnerNodes[slot];
        return node >= 0 && QuietVersions[slot] == _transforms.ObjectVersions[node] + 1;
    }

    /// <summary>Notes that the slot's object has no visibility hooks as its components stand.</summary>
    internal void MarkQuiet(int slot)
    {
        int node = OwnerNodes[slot];
        if (node >= 0) QuietVersions[slot] = _transforms.ObjectVersions[node] + 1;
    }

    /// <summary>Whether the slot's transform changed since its box was made.</summary>
    internal bool Moved(int slot) => _transforms.Versions[OwnerNodes[slot]] != ReadVersions[slot];

    /// <summary>The transform store the owners' versions are read from.</summary>
    internal TransformStore Transforms => _transforms;

    private void Grow(int count)
    {
        if (count <= Stale.Length) return;
        // Whole blocks, so a block's wide loads never run past the end.
        int size = (Math.Max(count, Stale.Length * 2) + 7) & ~7;
        Array.Resize(ref BoxLanes, size / 8 * BlockFloats);
        Array.Resize(ref ReachSquared, size);
        Array.Resize(ref Stale, size);
        Array.Resize(ref Reshape, size);
        Array.Resize(ref Shown, size);
        Array.Resize(ref InView, size);
        Array.Resize(ref Owners, size);
        Array.Resize(ref OwnerNodes, size);
        Array.Resize(ref QuietVersions, size);
        Array.Resize(ref ReadVersions, size);
        Array.Resize(ref Kinds, size);
        Array.Resize(ref Shapes, size);
    }
}
