using System.Numerics;
using Herdfield.Engine.Hosting;

namespace Herdfield.Engine.Physics;

/// <summary>
/// The physics of the loaded scenes; stepped by the frame loop after the physics-step calls. Holds
/// every live collider and rigid body, the layer collision matrix, and answers ray casts and
/// overlap queries.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly uint[] _layerMasks = new uint[32];

    private Collider[] _colliders = new Collider[256];
    private ShapeData[] _shapes = new ShapeData[256];
    private int _colliderCount;
    private int _nextStamp;

    private RigidBody[] _bodies = new RigidBody[64];
    private int _bodyCount;

    internal PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        ResetLayerCollisions();
    }

    public GameRuntime Runtime { get; }

    /// <summary>Acceleration of bodies that use gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Rigid bodies taking part right now.</summary>
    public int BodyCount => _bodyCount;

    // ---- layers ---------------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers touch at all (contacts, triggers, pushing).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Every layer touches every layer again.</summary>
    public void ResetLayerCollisions()
    {
        for (int i = 0; i < 32; i++) _layerMasks[i] = uint.MaxValue;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
        }
        int i = _colliderCount++;
        _colliders[i] = c;
        _shapes[i] = default;
        _shapes[i].TransformVersion = int.MinValue;
        c.WorldIndex = i;
        c.Stamp = ++_nextStamp;
        c.Body = FindBody(c);
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        int i = c.WorldIndex;
        int last = --_colliderCount;
        if (i != last)
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            _shapes[i] = _shapes[last];
            moved.WorldIndex = i;
        }
        _colliders[last] = null!;
        c.WorldIndex = -1;
        c.Body = null;
    }

    internal bool IsRegistered(Collider c)
    {
        int i = c.WorldIndex;
        return (uint)i < (uint)_colliderCount && ReferenceEquals(_colliders[i], c);
    }

    internal void Register(RigidBody b)
    {
        if (IsRegistered(b)) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.WorldIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
        RefreshBodies(b.Object.Transform);
    }

    internal void Unregister(RigidBody b)
    {
        if (!IsRegistered(b)) return;
        int i = b.WorldIndex;
        int last = --_bodyCount;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].WorldIndex = i;
        }
        _bodies[last] = null!;
        b.WorldIndex = -1;
        RefreshBodies(b.Object.Transform);
    }

    internal bool IsRegistered(RigidBody b)
    {
        int i = b.WorldIndex;
        return (uint)i < (uint)_bodyCount && ReferenceEquals(_bodies[i], b);
    }

    /// <summary>A body came or went: the colliders on its object and below it look again for theirs.</summary>
    private void RefreshBodies(Objects.Transform t)
    {
        var comps = t.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && IsRegistered(c)) c.Body = FindBody(c);
        for (int i = 0; i < t.ChildCount; i++) RefreshBodies(t.GetChild(i));
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Object.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody b && IsRegistered(b)) return b;
        }
        return null;
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>, on a layer in the mask.
    /// A collider the ray starts inside is not hit (a probe from inside its own body sees past it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        var end = origin + d * MathF.Min(maxDistance, 1e7f);
        var rayMin = Vector3.Min(origin, end);
        var rayMax = Vector3.Max(origin, end);
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        uint mask = (uint)layerMask;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((mask & (1u << c.Object.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            ref var s = ref Refresh(i);
            if (s.Max.X < rayMin.X || s.Min.X > rayMax.X || s.Max.Y < rayMin.Y || s.Min.Y > rayMax.Y || s.Max.Z < rayMin.Z || s.Min.Z > rayMax.Z) continue;
            if (Geometry.Ray(s, origin, d, out float t, out var n) && t <= best)
            {
                if (t == best && bestIndex >= 0) continue;
                best = t;
                bestIndex = i;
                bestNormal = n;
            }
        }
        if (bestIndex < 0) return false;
        hit = new RaycastHit(_colliders[bestIndex], origin + d * best, best, bestNormal);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer in the mask
    /// that overlaps or touches the sphere; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        results.Clear();
        var probe = new ShapeData { Kind = ShapeKind.Sphere, Center = centre, Radius = MathF.Abs(radius) };
        probe.SetRoundBounds();
        uint mask = (uint)layerMask;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((mask & (1u << c.Object.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            ref var s = ref Refresh(i);
            if (s.Max.X < probe.Min.X || s.Min.X > probe.Max.X || s.Max.Y < probe.Min.Y || s.Min.Y > probe.Max.Y || s.Max.Z < probe.Min.Z || s.Min.Z > probe.Max.Z) continue;
            if (Geometry.Collide(probe, Vector3.Zero, s, Vector3.Zero, c.Stamp, out _, out _) >= 0f) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The collider's world shape, recomputed only when its transform or parameters changed.</summary>
    private ref ShapeData Refresh(int i)
    {
        ref var s = ref _shapes[i];
        var c = _colliders[i];
        int v = c.Object.Transform.Version;
        if (s.TransformVersion != v || s.ParamVersion != c.ParamVersion)
        {
            c.ComputeShape(ref s);
            s.TransformVersion = v;
            s.ParamVersion = c.ParamVersion;
        }
        return ref s;
    }

    // ---- the step ---------------------------------------------------------------------------------

    private readonly BroadPhase _broad = new();
    private PairTable _previous = new();
    private PairTable _current = new();

    // Per collider, rebuilt every step, aligned with _colliders until events are dispatched.
    private ColliderBounds[] _bounds = new ColliderBounds[256];
    private byte[] _role = new byte[256];
    private ColliderFlags[] _flags = new ColliderFlags[256];
    private int[] _bodyOf = new int[256];
    private uint[] _layerBit = new uint[256];
    private uint[] _collidesWith = new uint[256];
    private Vector3[] _center = new Vector3[256];
    private float[] _radius = new float[256];
    private int[] _stamp = new int[256];

    // This step's bodies; slot 0 stands for "no body" and never moves.
    private RigidBody[] _stepBodies = new RigidBody[64];
    private Vector3[] _delta = new Vector3[64];
    private float[] _inverseMass = new float[64];
    private Vector3[] _axisMask = new Vector3[64];
    private int _stepBodyCount;
    private int _stepStamp;

    private SolvePair[] _solve = new SolvePair[1024];
    private float _reach;
    private int _solveCount;
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private int _eventCount;

    /// <summary>Position-correction passes per step; more passes leave less overlap in dense crowds.</summary>
    public int Iterations { get; set; } = 4;

    /// <summary>Shapes closer than this still count as touching, so resting contacts do not flicker.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Grid cell size as a multiple of the typical moving collider's width.</summary>
    internal float CellFactor { get; set; } = 1.25f;

    /// <summary>Extra reach of the broad phase as a share of the typical moving collider's width.</summary>
    internal float MarginFactor { get; set; } = 0.05f;

    /// <summary>Touching solid pairs (at least one with a rigid body) found in the last step.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Pairs the broad phase handed on in the last step.</summary>
    public int CandidateCount { get; private set; }

    /// <summary>Pairs tracked for events in the last step (contacts and trigger overlaps that someone listens to).</summary>
    public int TrackedPairCount => _previous.Count;

    internal void Step(float dt)
    {
        if (++_stepStamp == int.MaxValue) _stepStamp = 1;
        Integrate(dt);
        float typical = Sync();
        float margin = MathF.Max(ContactOffset, typical * MarginFactor);
        float cell = Math.Clamp(typical * CellFactor + 2f * margin, 0.25f, 16f);
        _reach = 3f * margin;
        Reserve(_colliderCount);
        _broad.Run(_bounds, _role, _colliderCount, cell, margin);
        CandidateCount = _broad.Pairs.Count;
        Narrow();
        Solve();
        WriteBack();
        BuildEvents();
        Dispatch();
    }

    /// <summary>
    /// Room for the pairs a crowd of this many colliders makes once it is packed tight, taken when
    /// colliders are added rather than while the crowd slowly packs, so steady play allocates nothing.
    /// </summary>
    private void Reserve(int colliders)
    {
        int pairs = colliders * 8;
        if (_solve.Length < pairs) Array.Resize(ref _solve, pairs);
        _broad.Pairs.Reserve(pairs);
        if (_edges.Length < 2 * pairs) _edges = new int[2 * pairs];
        if (_order.Length < pairs)
        {
            _order = new int[pairs];
            _orderKey = new int[pairs];
        }
    }

    /// <summary>Bodies with a velocity (or falling) move before the colliders are read.</summary>
    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            if (b.UseGravity && !b.IsKinematic) b.Velocity += g * dt;
            if (b.FreezeHeight) b.Velocity.Y = 0f;
            if (b.Velocity != Vector3.Zero) b.Object.Transform.Position += b.Velocity * dt;
        }
    }

    /// <summary>Reads every collider's shape, layer, listeners and body; returns the typical moving width.</summary>
    private float Sync()
    {
        int n = _colliderCount;
        if (_bounds.Length < _colliders.Length)
        {
            int size = _colliders.Length;
            _bounds = new ColliderBounds[size];
            _role = new byte[size];
            _flags = new ColliderFlags[size];
            _bodyOf = new int[size];
            _layerBit = new uint[size];
            _collidesWith = new uint[size];
            _center = new Vector3[size];
            _radius = new float[size];
            _stamp = new int[size];
        }
        _stepBodyCount = 0;
        _delta[0] = Vector3.Zero;
        _inverseMass[0] = 0f;
        _axisMask[0] = Vector3.Zero;
        float widthSum = 0f;
        int widthCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            ref var s = ref Refresh(i);
            int layer = c.Object.Layer;
            _layerBit[i] = 1u << layer;
            _collidesWith[i] = _layerMasks[layer];
            _stamp[i] = c.Stamp;
            _center[i] = s.Center;
            _radius[i] = s.Kind == ShapeKind.Sphere ? s.Radius : -1f;
            var flags = Hooks(c);
            int body = 0;
            if (c.IsTrigger) flags |= ColliderFlags.Trigger;
            var rb = c.Body;
            if (rb != null)
            {
                flags |= ColliderFlags.HasBody;
                if (!rb.IsKinematic) flags |= ColliderFlags.Dynamic;
                body = BodyIndex(rb);
            }
            _flags[i] = flags;
            _bodyOf[i] = body;
            ref var b = ref _bounds[i];
            b.MinX = s.Min.X; b.MinY = s.Min.Y; b.MinZ = s.Min.Z;
            b.MaxX = s.Max.X; b.MaxY = s.Max.Y; b.MaxZ = s.Max.Z;
            if (!float.IsFinite(b.MinX + b.MinY + b.MinZ + b.MaxX + b.MaxY + b.MaxZ))
            {
                _role[i] = 0;
                continue;
            }
            bool moving = (flags & (ColliderFlags.HasBody | ColliderFlags.Trigger)) != 0;
            _role[i] = moving ? (byte)2 : (byte)1;
            if ((flags & ColliderFlags.HasBody) != 0)
            {
                widthSum += (b.MaxX - b.MinX) + (b.MaxZ - b.MinZ);
                widthCount += 2;
            }
        }
        return widthCount > 0 ? MathF.Max(widthSum / widthCount, 0.05f) : 1f;
    }

    private static ColliderFlags Hooks(Collider c)
    {
        var comps = c.Object.Components;
        int count = comps.Count;
        var last = count > 0 ? comps[count - 1] : null;
        if (count != c.HookComponentCount || !ReferenceEquals(last, c.HookLastComponent))
        {
            var mask = ColliderFlags.None;
            for (int i = 0; i < count; i++) mask |= EventHooks.Of(comps[i].GetType());
            c.HookMask = (int)mask;
            c.HookComponentCount = count;
            c.HookLastComponent = last;
        }
        return (ColliderFlags)c.HookMask;
    }

    private int BodyIndex(RigidBody b)
    {
        if (b.StepStamp == _stepStamp) return b.StepIndex;
        int k = ++_stepBodyCount;
        if (k >= _stepBodies.Length)
        {
            int size = _stepBodies.Length * 2;
            Array.Resize(ref _stepBodies, size);
            Array.Resize(ref _delta, size);
            Array.Resize(ref _inverseMass, size);
            Array.Resize(ref _axisMask, size);
        }
        b.StepStamp = _stepStamp;
        b.StepIndex = k;
        _stepBodies[k] = b;
        _delta[k] = Vector3.Zero;
        float inv = b.InverseMass;
        _inverseMass[k] = inv;
        _axisMask[k] = inv == 0f ? Vector3.Zero : b.FreezeHeight ? new Vector3(1f, 0f, 1f) : Vector3.One;
        return k;
    }

    /// <summary>Judges every candidate: what touches (for events and figures) and what needs pushing apart.</summary>
    private void Narrow()
    {
        _current.Clear();
        _solveCount = 0;
        int contacts = 0;
        float offset = ContactOffset;
        var pairs = _broad.Pairs.Items;
        int count = _broad.Pairs.Count;
        for (int k = 0; k < count; k++)
        {
            int a = pairs[k].A, b = pairs[k].B;
            if ((_collidesWith[a] & _layerBit[b]) == 0) continue;
            int ba = _bodyOf[a], bb = _bodyOf[b];
            if (ba == bb && (ba != 0 || ReferenceEquals(_colliders[a].Object, _colliders[b].Object))) continue;
            var fa = _flags[a];
            var fb = _flags[b];
            var both = fa | fb;
            int seed = _stamp[a] * 31 + _stamp[b];
            if ((both & ColliderFlags.Trigger) != 0)
            {
                if ((both & ColliderFlags.ListensTrigger) == 0) continue;
                float td = Geometry.Collide(_shapes[a], Vector3.Zero, _shapes[b], Vector3.Zero, seed, out var tn, out var tp);
                if (td > -offset) Track(a, b, true, tp, tn);
                continue;
            }
            if ((both & ColliderFlags.HasBody) == 0) continue;
            float ra = _radius[a], rb = _radius[b];
            bool spheres = ra >= 0f && rb >= 0f;
            bool listens = (both & ColliderFlags.ListensContact) != 0;
            float depth;
            if (spheres && !listens)
            {
                float rs = ra + rb;
                float d2 = Vector3.DistanceSquared(_center[a], _center[b]);
                float far = rs + _reach;
                // Boxes of two balls overlap further out than the balls can meet within a step's passes.
                if (d2 > far * far) continue;
                depth = rs - MathF.Sqrt(d2);
            }
            else
            {
                depth = Geometry.Collide(_shapes[a], Vector3.Zero, _shapes[b], Vector3.Zero, seed, out var normal, out var point);
                if (listens && depth > -offset) Track(a, b, false, point, normal);
            }
            if (depth > -offset) contacts++;
            float wa = _inverseMass[ba], wb = _inverseMass[bb];
            float sum = wa + wb;
            if ((both & ColliderFlags.Dynamic) == 0 || !(sum > 0f)) continue;
            if (_solveCount == _solve.Length) Array.Resize(ref _solve, _solve.Length * 2);
            ref var sp = ref _solve[_solveCount++];
            sp.Offset = _center[a] - _center[b];
            sp.BodyA = ba;
            sp.BodyB = bb;
            sp.ShareA = wa / sum;
            sp.ShareB = wb / sum;
            bool planar = _axisMask[ba].Y == 0f && _axisMask[bb].Y == 0f;
            sp.Planar = planar;
            var start = sp.Offset;
            if (planar) start.Y = 0f;
            if (spheres)
            {
                float rs = ra + rb;
                float reach2 = planar ? rs * rs - sp.Offset.Y * sp.Offset.Y : rs * rs;
                if (!(reach2 > 0f))
                {
                    // One ball wholly above the other and neither may rise: nothing to part.
                    _solveCount--;
                    continue;
                }
                sp.Reach = MathF.Sqrt(reach2);
                sp.StartClear = start.LengthSquared() > 0.01f * reach2;
            }
            else
            {
                sp.Reach = -1f;
                sp.StartClear = false;
            }
            sp.ShapeA = a;
            sp.ShapeB = b;
            sp.Seed = seed;
        }
        ContactCount = contacts;
    }

    private void Track(int a, int b, bool trigger, Vector3 point, Vector3 normal)
    {
        var ca = _colliders[a];
        var cb = _colliders[b];
        var rec = new PairRecord
        {
            A = ca,
            B = cb,
            StampA = ca.Stamp,
            StampB = cb.Stamp,
            Trigger = trigger,
            Point = point,
            Normal = normal,
        };
        _current.Add(PairTable.KeyOf(ca.Stamp, cb.Stamp), rec);
    }

    /// <summary>
    /// Pushes overlapping pairs apart by their whole depth, shared by inverse mass, a few passes over
    /// (alternating direction so no side of a crowd is favoured). The last passes go outward from what
    /// holds firm: bodies are ranked by how many contacts away they are from a fixed or much heavier
    /// body, and in each pair of different rank only the outer body gives way. A crowd pressed
    /// against its leader is thereby opened from the leader outward in one sweep, which plain passes
    /// would need one pass per layer of pets to do.
    /// </summary>
    private void Solve()
    {
        int count = _solveCount;
        int passes = Iterations;
        if (count == 0 || passes <= 0) return;
        int outward = Math.Min(OutwardPasses, passes);
        for (int pass = 0; pass < passes - outward; pass++)
        {
            if (!Pass((pass & 1) == 0)) break;
        }
        RankBodies();
        for (int pass = 0; pass < outward; pass++) OutwardPass();
    }

    /// <summary>How many of the passes go outward from firm bodies (the last ones of each step).</summary>
    internal int OutwardPasses { get; set; } = 2;

    /// <summary>One plain pass; false once nothing needed more than a hair of correction.</summary>
    private bool Pass(bool forward)
    {
        var solve = _solve;
        var delta = _delta;
        var mask = _axisMask;
        int count = _solveCount;
        float largest = 0f;
        for (int k = 0; k < count; k++)
        {
            ref var sp = ref solve[forward ? k : count - 1 - k];
            int ia = sp.BodyA, ib = sp.BodyB;
            Vector3 normal;
            float depth;
            if (sp.Reach >= 0f)
            {
                if (!Round(ref sp, delta, out normal, out depth)) continue;
                if (depth > largest) largest = depth;
                var push = normal * depth;
                if (sp.Planar)
                {
                    // The push lies flat and a body that cannot move has no share: no axis mask needed.
                    delta[ia] += push * sp.ShareA;
                    delta[ib] -= push * sp.ShareB;
                }
                else
                {
                    delta[ia] += push * sp.ShareA * mask[ia];
                    delta[ib] -= push * sp.ShareB * mask[ib];
                }
                continue;
            }
            if (!Measure(ref sp, delta, out normal, out depth) || !(depth > 0f)) continue;
            if (depth > largest) largest = depth;
            var p = normal * depth;
            delta[ia] += p * sp.ShareA * mask[ia];
            delta[ib] -= p * sp.ShareB * mask[ib];
        }
        return largest >= 1e-5f;
    }

    /// <summary>
    /// Two balls: whether they overlap now, by how much and which way A must go. Bodies carried past
    /// each other this step are parted the way they faced at its start, so a push never pops one
    /// through the other.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Round(ref SolvePair sp, Vector3[] delta, out Vector3 normal, out float depth)
    {
        var diff = sp.Offset + delta[sp.BodyA] - delta[sp.BodyB];
        if (sp.Planar) diff.Y = 0f;
        float reach = sp.Reach;
        if (sp.StartClear && Vector3.Dot(diff, sp.Offset) < 0f)
        {
            var start = sp.Offset;
            if (sp.Planar) start.Y = 0f;
            normal = Vector3.Normalize(start);
            depth = reach - Vector3.Dot(diff, normal);
            return depth > 0f;
        }
        float d2 = diff.LengthSquared();
        if (d2 >= reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        if (d2 > 1e-12f)
        {
            float d = MathF.Sqrt(d2);
            normal = diff / d;
            depth = reach - d;
            return true;
        }
        normal = Geometry.FallbackDirection(sp.Seed);
        depth = reach;
        return true;
    }

    private int[] _rank = new int[64];
    private int[] _queue = new int[64];
    private int[] _edgeStart = new int[65];
    private int[] _edges = new int[256];
    private int[] _order = new int[1024];
    private int[] _orderKey = new int[1024];
    private int[] _rankCount = new int[64];

    /// <summary>
    /// Ranks bodies by contacts from a firm one: a fixed body (slot 0 and kinematic bodies) or the
    /// heavier side of a pair whose masses differ fivefold or more has rank 0.
    /// </summary>
    private void RankBodies()
    {
        int bodies = _stepBodyCount + 1;
        int count = _solveCount;
        if (_rank.Length < bodies)
        {
            int n = _rank.Length;
            while (n < bodies) n <<= 1;
            _rank = new int[n];
            _queue = new int[n];
            _edgeStart = new int[n + 1];
        }
        if (_edges.Length < 2 * count)
        {
            int n = _edges.Length;
            while (n < 2 * count) n <<= 1;
            _edges = new int[n];
        }
        var rank = _rank;
        Array.Fill(rank, int.MaxValue, 0, bodies);
        var start = _edgeStart;
        Array.Clear(start, 0, bodies + 1);
        int head = 0, tail = 0;
        for (int k = 0; k < count; k++)
        {
            ref var sp = ref _solve[k];
            start[sp.BodyA + 1]++;
            start[sp.BodyB + 1]++;
            if (sp.ShareA <= 1f / 6f && rank[sp.BodyA] != 0) { rank[sp.BodyA] = 0; _queue[tail++] = sp.BodyA; }
            if (sp.ShareB <= 1f / 6f && rank[sp.BodyB] != 0) { rank[sp.BodyB] = 0; _queue[tail++] = sp.BodyB; }
        }
        for (int i = 0; i < bodies; i++) start[i + 1] += start[i];
        for (int k = 0; k < count; k++)
        {
            ref var sp = ref _solve[k];
            _edges[start[sp.BodyA]++] = sp.BodyB;
            _edges[start[sp.BodyB]++] = sp.BodyA;
        }
        for (int i = bodies; i > 0; i--) start[i] = start[i - 1];
        start[0] = 0;
        while (head < tail)
        {
            int b = _queue[head++];
            int next = rank[b] + 1;
            for (int e = start[b]; e < start[b + 1]; e++)
            {
                int o = _edges[e];
                if (rank[o] <= next) continue;
                rank[o] = next;
                _queue[tail++] = o;
            }
        }
    }

    /// <summary>The last pass, in order of rank; within a pair of different rank the outer body takes the whole push.</summary>
    private void OutwardPass()
    {
        var solve = _solve;
        var delta = _delta;
        var mask = _axisMask;
        var rank = _rank;
        int count = _solveCount;
        if (_order.Length < count)
        {
            int n = _order.Length;
            while (n < count) n <<= 1;
            _order = new int[n];
        }

        // Counting sort of the pairs by their outer rank, pairs within one rank before the pairs that
        // reach in from the rank below (which then open the ring outward); pairs out of reach of
        // anything firm go last.
        int maxRank = 0;
        for (int k = 0; k < count; k++)
        {
            ref var sp = ref solve[k];
            int r = Math.Max(rank[sp.BodyA], rank[sp.BodyB]);
            if (r != int.MaxValue && r > maxRank) maxRank = r;
        }
        int buckets = 2 * maxRank + 3;
        if (_rankCount.Length < buckets + 1) _rankCount = new int[Math.Max(buckets + 1, _rankCount.Length * 2)];
        var counts = _rankCount;
        Array.Clear(counts, 0, buckets + 1);
        if (_orderKey.Length < count) _orderKey = new int[_order.Length];
        var keys = _orderKey;
        for (int k = 0; k < count; k++)
        {
            int key = OrderKey(ref solve[k], rank, buckets);
            keys[k] = key;
            counts[key + 1]++;
        }
        for (int i = 0; i < buckets; i++) counts[i + 1] += counts[i];
        for (int k = 0; k < count; k++) _order[counts[keys[k]]++] = k;

        for (int o = 0; o < count; o++)
        {
            ref var sp = ref solve[_order[o]];
            int ia = sp.BodyA, ib = sp.BodyB;
            Vector3 normal;
            float depth;
            if (sp.Reach >= 0f)
            {
                if (!Round(ref sp, delta, out normal, out depth)) continue;
            }
            else if (!Measure(ref sp, delta, out normal, out depth) || !(depth > 0f))
            {
                continue;
            }
            float shareA = sp.ShareA, shareB = sp.ShareB;
            int ra = rank[ia], rb = rank[ib];
            // The outer body gives way wholly, unless it cannot move at all.
            if (ra < rb && mask[ib] != Vector3.Zero) { shareA = 0f; shareB = 1f; }
            else if (rb < ra && mask[ia] != Vector3.Zero) { shareA = 1f; shareB = 0f; }
            var push = normal * depth;
            delta[ia] += push * shareA * mask[ia];
            delta[ib] -= push * shareB * mask[ib];
        }
    }

    private static int OrderKey(ref SolvePair sp, int[] rank, int buckets)
    {
        int ra = rank[sp.BodyA], rb = rank[sp.BodyB];
        int r = Math.Max(ra, rb);
        return r == int.MaxValue ? buckets - 1 : 2 * r + (ra != rb ? 1 : 0);
    }

    /// <summary>
    /// How far the pair overlaps now (negative: apart) and which way A must go. False when the pair
    /// can never be parted the way its bodies may move (one above the other, neither free to rise).
    /// </summary>
    private bool Measure(ref SolvePair sp, Vector3[] delta, out Vector3 normal, out float depth)
    {
        int ia = sp.BodyA, ib = sp.BodyB;
        if (sp.Reach >= 0f)
        {
            Round(ref sp, delta, out normal, out depth);
            return true;
        }
        depth = Geometry.Collide(_shapes[sp.ShapeA], delta[ia], _shapes[sp.ShapeB], delta[ib], sp.Seed, out normal, out _);
        if (sp.Planar)
        {
            // Only the sideways part of the normal can act; lengthen the push so it still clears the overlap.
            normal.Y = 0f;
            float h = normal.Length();
            if (h < 0.2f)
            {
                depth = 0f;
                return false;
            }
            normal /= h;
            depth /= h;
        }
        return true;
    }

    /// <summary>Corrections go back to the transforms; bodies that move by velocity stop moving into what stopped them.</summary>
    private void WriteBack()
    {
        for (int k = 1; k <= _stepBodyCount; k++)
        {
            var d = _delta[k];
            var b = _stepBodies[k];
            _stepBodies[k] = null!;
            if (d == Vector3.Zero || !float.IsFinite(d.X + d.Y + d.Z)) continue;
            var t = b.Object.Transform;
            t.Position += d;
            var v = b.Velocity;
            if (v != Vector3.Zero)
            {
                var n = Vector3.Normalize(d);
                float into = Vector3.Dot(v, n);
                if (into < 0f) b.Velocity = v - n * into;
            }
        }
    }
    private void BuildEvents()
    {
        _eventCount = 0;
        for (int r = 0; r < _previous.Count; r++)
        {
            ref var rec = ref _previous[r];
            if (_current.Find(PairTable.KeyOf(rec.StampA, rec.StampB)) < 0)
                AddEvent(rec.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.ContactExit, rec);
        }
        for (int r = 0; r < _current.Count; r++)
        {
            ref var rec = ref _current[r];
            bool known = _previous.Find(PairTable.KeyOf(rec.StampA, rec.StampB)) >= 0;
            if (rec.Trigger)
            {
                if (!known) AddEvent(PhysicsEventKind.TriggerEnter, rec);
                AddEvent(PhysicsEventKind.TriggerStay, rec);
            }
            else if (!known)
            {
                AddEvent(PhysicsEventKind.ContactEnter, rec);
            }
        }
        (_previous, _current) = (_current, _previous);
    }

    private void AddEvent(PhysicsEventKind kind, in PairRecord rec)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.Pair = rec;
    }

    /// <summary>
    /// Hands the step's events to every component of both objects. A callback may switch objects off
    /// or remove colliders: a side that has left the world gets nothing more, and an enter or stay
    /// reaches neither side once one of them has gone.
    /// </summary>
    private void Dispatch()
    {
        for (int i = 0; i < _eventCount; i++)
        {
            ref var e = ref _events[i];
            ref var p = ref e.Pair;
            bool exit = e.Kind == PhysicsEventKind.ContactExit || e.Kind == PhysicsEventKind.TriggerExit;
            if (exit)
            {
                Deliver(e.Kind, p.A, p.StampA, p.B, p.StampB, p.Point, p.Normal, false);
                Deliver(e.Kind, p.B, p.StampB, p.A, p.StampA, p.Point, -p.Normal, false);
            }
            else
            {
                Deliver(e.Kind, p.A, p.StampA, p.B, p.StampB, p.Point, p.Normal, true);
                Deliver(e.Kind, p.B, p.StampB, p.A, p.StampA, p.Point, -p.Normal, true);
            }
        }
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    private void Deliver(PhysicsEventKind kind, Collider self, int selfStamp, Collider other, int otherStamp, Vector3 point, Vector3 normal, bool needOther)
    {
        var comps = self.Object.Components;
        var contact = new Contact(self, other, point, normal);
        for (int i = 0; i < comps.Count; i++)
        {
            if (!IsLive(self, selfStamp) || (needOther && !IsLive(other, otherStamp))) return;
            var comp = comps[i];
            if (!comp.Created) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.ContactEnter: comp.OnContactEnter(contact); break;
                    case PhysicsEventKind.ContactExit: comp.OnContactExit(contact); break;
                    case PhysicsEventKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportFailure(comp, ex);
            }
        }
    }

    private bool IsLive(Collider c, int stamp) => c.Stamp == stamp && IsRegistered(c);
}
