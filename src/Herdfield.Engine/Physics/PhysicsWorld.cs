using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Physics;

/// <summary>
/// The physics of the loaded scenes; stepped by the frame loop after the physics-step calls. Holds
/// every live collider and rigid body, the layer collision matrix, and answers ray casts and
/// overlap queries.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly uint[] _layerMasks = new uint[32];

    private Collider[] _colliders = new Collider[256];
    // Each collider's transform, aligned with _colliders, so reading them does not go through the object.
    private Objects.Transform[] _transformOf = new Objects.Transform[256];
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

    FrameStage IFrameSystem.Stage => FrameStage.Step;

    void IFrameSystem.RunStage() => Step(Timing.GameTime.FixedStep);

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
            Array.Resize(ref _transformOf, _colliders.Length);
            Array.Resize(ref _shapes, _shapes.Length * 2);
        }
        int i = _colliderCount++;
        _colliders[i] = c;
        _transformOf[i] = c.Object.Transform;
        _shapes[i] = default;
        _shapes[i].TransformVersion = int.MinValue;
        c.WorldIndex = i;
        c.Stamp = ++_nextStamp;
        c.Body = FindBody(c);
        _stillEpoch++;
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
            _transformOf[i] = _transformOf[last];
            _shapes[i] = _shapes[last];
            moved.WorldIndex = i;
        }
        _colliders[last] = null!;
        _transformOf[last] = null!;
        c.WorldIndex = -1;
        c.Body = null;
        _stillEpoch++;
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
        // A body coming back (a pet taken from its pool) starts without the push it had when it left.
        b.CarryX = 0f;
        b.CarryZ = 0f;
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
        _stillEpoch++;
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

    /// <summary>
    /// Takes room up front for this many colliders (and as many bodies), with the pairs a packed crowd
    /// of them makes, so a scene that fills up during play never grows the physics' arrays mid-frame.
    /// Never shrinks anything; more colliders than reserved still work, at the cost of growing then.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (colliders <= 0) return;
        int size = Grown(_colliders.Length, colliders);
        if (size > _colliders.Length)
        {
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _transformOf, size);
            Array.Resize(ref _shapes, size);
        }
        if (_bounds.Length < size) NewStepArrays(size);
        int bodies = Grown(_bodies.Length, colliders);
        if (bodies > _bodies.Length) Array.Resize(ref _bodies, bodies);
        // Slot 0 of a step's bodies is "no body".
        int slots = Grown(_stepBodies.Length, colliders + 1);
        if (slots > _stepBodies.Length) ResizeStepBodies(slots);
        if (_rank.Length < slots)
        {
            _rank = new int[slots];
            _queue = new int[slots + 1];
            _place = new int[slots];
            _edgeStart = new int[slots + 1];
        }
        if (_inBalls.Length < slots) _inBalls = new byte[slots];
        ReservePairs(colliders);
        int pairs = _solve.Length;
        if (_edges.Length < 2 * pairs)
        {
            _edges = new int[2 * pairs];
            _edgePair = new int[2 * pairs];
        }
        _broad.Reserve(colliders);
        _previous.Reserve(colliders);
        _current.Reserve(colliders);
        if (_events.Length < colliders) Array.Resize(ref _events, Grown(_events.Length, colliders));
    }

    private static int Grown(int length, int needed)
    {
        int n = Math.Max(length, 1);
        while (n < needed) n <<= 1;
        return n;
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
        int v = _transformOf[i].Version;
        if (s.TransformVersion != v || s.ParamVersion != c.ParamVersion)
        {
            c.ComputeShape(ref s);
            s.TransformVersion = v;
            s.ParamVersion = c.ParamVersion;
            _refreshed = true;
            // Scenery moved between steps: the next step must not take it for still.
            if (c.Body == null) _stillEpoch++;
        }
        return ref s;
    }

    // Set by Refresh when it had to work the shape out again.
    private bool _refreshed;

    // Per collider: it has no body and its shape stayed as it was for this step (aligned with _colliders).
    private byte[] _still = new byte[256];

    // Bumped whenever which colliders count as still scenery may have changed, or their places.
    private int _stillEpoch;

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
    // How far each body has been pushed so far this step, one array per axis so the passes load
    // exactly what they stored a moment before.
    private float[] _dx = new float[64];
    private float[] _dy = new float[64];
    private float[] _dz = new float[64];

    // Each body's push of the last step, read with the body.
    private float[] _carryX = new float[64];
    private float[] _carryZ = new float[64];
    private float[] _inverseMass = new float[64];
    private Vector3[] _axisMask = new Vector3[64];
    private int _stepBodyCount;
    private int _heldBodies;

    private SolvePair[] _solve = new SolvePair[1024];
    private float _reach;
    private int _solveCount;
    private BallPair[] _balls = new BallPair[1024];
    private int _ballCount;
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private int _eventCount;

    /// <summary>Position-correction passes per step; more passes leave less overlap in dense crowds.</summary>
    public int Iterations { get; set; } = 2;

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
        Mark(-1);
        Integrate(dt);
        float typical = Sync();
        // Slots past this step's bodies let go of the bodies they held last step.
        if (_heldBodies > _stepBodyCount) Array.Clear(_stepBodies, _stepBodyCount + 1, _heldBodies - _stepBodyCount);
        _heldBodies = _stepBodyCount;
        Mark(0);
        float margin = MathF.Max(ContactOffset, typical * MarginFactor);
        float cell = Math.Clamp(typical * CellFactor + 2f * margin, 0.25f, 16f);
        _reach = 3f * margin;
        ReservePairs(_colliderCount);
        _broad.LayerBit = _layerBit;
        _broad.CollidesWith = _collidesWith;
        _broad.BodyOf = _bodyOf;
        _broad.Stamp = _stamp;
        _broad.InverseMass = _inverseMass;
        _broad.Still = _still;
        _broad.StillEpoch = _stillEpoch;
        _broad.BallReach = _reach;
        _broad.Run(_bounds, _role, _colliderCount, cell, margin);
        CandidateCount = _broad.Pairs.Count + _broad.BallPairs.Count;
        Mark(1);
        Narrow();
        Mark(2);
        Solve();
        WriteBack();
        Mark(6);
        BuildEvents();
        Dispatch();
        Mark(7);
    }

    /// <summary>Names of the parts of a step that <see cref="PhaseTicks"/> adds up, in order.</summary>
    internal static readonly string[] PhaseNames = ["read", "broad", "narrow", "passes", "rank", "outward", "write", "events"];

    /// <summary>A clock a benchmark may set to have each part of the step timed; null in play.</summary>
    internal Func<long>? PhaseClock;

    /// <summary>Clock ticks spent in each part of the step since the benchmark last cleared them.</summary>
    internal readonly long[] PhaseTicks = new long[8];

    private long _phaseStart;

    private void Mark(int phase)
    {
        var clock = PhaseClock;
        if (clock == null) return;
        long now = clock();
        if (phase >= 0) PhaseTicks[phase] += now - _phaseStart;
        _phaseStart = now;
    }

    // The per-collider arrays a step fills: replaced rather than copied, and the new epoch has the
    // kept scenery pairs worked out again from them.
    private void NewStepArrays(int size)
    {
        _bounds = new ColliderBounds[size];
        _role = new byte[size];
        _flags = new ColliderFlags[size];
        _bodyOf = new int[size];
        _layerBit = new uint[size];
        _collidesWith = new uint[size];
        _center = new Vector3[size];
        _radius = new float[size];
        _stamp = new int[size];
        _still = new byte[size];
        _stillEpoch++;
    }

    /// <summary>
    /// Room for the pairs a crowd of this many colliders makes once it is packed tight, taken when
    /// colliders are added rather than while the crowd slowly packs, so steady play allocates nothing.
    /// </summary>
    private void ReservePairs(int colliders)
    {
        int pairs = colliders * 8;
        if (_solve.Length >= pairs) return;
        // Grow by doubling: a crowd joining one collider at a time must not copy the arrays each time.
        pairs = Math.Max(pairs, _solve.Length * 2);
        Array.Resize(ref _solve, pairs);
        if (_balls.Length < pairs) _balls = new BallPair[pairs];
        if (_rare.Length < pairs) _rare = new int[pairs];
        _broad.Pairs.Reserve(pairs);
        _broad.BallPairs.Reserve(pairs);
        if (_edges.Length < 2 * pairs)
        {
            _edges = new int[2 * pairs];
            _edgePair = new int[2 * pairs];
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
            if (b.FreezeHeight && b.Velocity.Y != 0f) b.Velocity.Y = 0f;
            if (b.Velocity != Vector3.Zero) b.Transform.Position += b.Velocity * dt;
        }
    }

    /// <summary>Reads every collider's shape, layer, listeners and body; returns the typical moving width.</summary>
    private float Sync()
    {
        int n = _colliderCount;
        if (_bounds.Length < _colliders.Length) NewStepArrays(_colliders.Length);
        _stepBodyCount = 0;
        _dx[0] = 0f;
        _dy[0] = 0f;
        _dz[0] = 0f;
        _inverseMass[0] = 0f;
        _axisMask[0] = Vector3.Zero;
        float widthSum = 0f;
        int widthCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _refreshed = false;
            ref var s = ref Refresh(i);
            byte still = !_refreshed && c.Body == null ? (byte)1 : (byte)0;
            if (_still[i] != still)
            {
                _still[i] = still;
                _stillEpoch++;
            }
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
            // A crowd ball: a solid ball on a body that moves, keeps its height and has no contact listener.
            if (s.Kind == ShapeKind.Sphere && (flags & (ColliderFlags.Trigger | ColliderFlags.Dynamic | ColliderFlags.ListensContact)) == ColliderFlags.Dynamic
                && _axisMask[body].Y == 0f)
                _role[i] = 3;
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
        var o = c.Object;
        int version = o.ComponentVersion;
        if (version != c.HookVersion)
        {
            var comps = o.Components;
            var mask = ColliderFlags.None;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IContactHandler) mask |= ColliderFlags.ListensContact;
                if (comps[i] is ITriggerHandler) mask |= ColliderFlags.ListensTrigger;
            }
            c.HookMask = (int)mask;
            c.HookVersion = version;
        }
        return (ColliderFlags)c.HookMask;
    }

    /// <summary>
    /// The body's slot among this step's bodies, given out as bodies come up. A slot already given
    /// this step holds its body; bodies come up in the same order step after step, so the body and
    /// the slot usually already say so and neither is written to.
    /// </summary>
    private int BodyIndex(RigidBody b)
    {
        int known = b.StepIndex;
        if ((uint)(known - 1) < (uint)_stepBodyCount && ReferenceEquals(_stepBodies[known], b)) return known;
        int k = ++_stepBodyCount;
        if (k >= _stepBodies.Length) ResizeStepBodies(_stepBodies.Length * 2);
        if (known != k) b.StepIndex = k;
        if (!ReferenceEquals(_stepBodies[k], b)) _stepBodies[k] = b;
        _carryX[k] = b.CarryX;
        _carryZ[k] = b.CarryZ;
        _dx[k] = 0f;
        _dy[k] = 0f;
        _dz[k] = 0f;
        float inv = b.InverseMass;
        _inverseMass[k] = inv;
        _axisMask[k] = inv == 0f ? Vector3.Zero : b.FreezeHeight ? new Vector3(1f, 0f, 1f) : Vector3.One;
        return k;
    }

    private void ResizeStepBodies(int size)
    {
        Array.Resize(ref _stepBodies, size);
        Array.Resize(ref _dx, size);
        Array.Resize(ref _dy, size);
        Array.Resize(ref _dz, size);
        Array.Resize(ref _carryX, size);
        Array.Resize(ref _carryZ, size);
        Array.Resize(ref _inverseMass, size);
        Array.Resize(ref _axisMask, size);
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
        ContactCount = contacts + NarrowBalls(offset);
    }

    /// <summary>Turns the crowd ball pairs the sweep found into pairs for the correction; returns how many touch.</summary>
    private int NarrowBalls(float offset)
    {
        var found = _broad.BallPairs.Items;
        int count = _broad.BallPairs.Count;
        if (_balls.Length < count) _balls = new BallPair[_broad.BallPairs.Items.Length];
        int bodies = _stepBodyCount + 1;
        if (_inBalls.Length < bodies) _inBalls = new byte[Math.Max(bodies, _inBalls.Length * 2)];
        var inBalls = _inBalls;
        Array.Clear(inBalls, 0, bodies);
        var entries = _broad.Entries;
        var outp = _balls;
        int n = 0, contacts = 0;
        for (int k = 0; k < count; k++)
        {
            ref var ea = ref entries[found[k].A];
            ref var eb = ref entries[found[k].B];
            ref var a = ref ea.Bounds;
            ref var b = ref eb.Bounds;
            // Centres and radii straight from the boxes of the two balls.
            float ox = 0.5f * (a.MinX + a.MaxX - b.MinX - b.MaxX);
            float oy = 0.5f * (a.MinY + a.MaxY - b.MinY - b.MaxY);
            float oz = 0.5f * (a.MinZ + a.MaxZ - b.MinZ - b.MaxZ);
            float rs = 0.5f * (a.MaxX - a.MinX + b.MaxX - b.MinX);
            float flat2 = ox * ox + oz * oz;
            // Touching within the offset, compared squared: no root for the figure.
            float touch = rs + offset;
            contacts += flat2 + oy * oy < touch * touch ? 1 : 0;
            float reach2 = rs * rs - oy * oy;
            // One ball wholly above the other and neither may rise: nothing to part.
            if (!(reach2 > 0f)) continue;
            float wa = ea.InverseMass, wb = eb.InverseMass, sum = wa + wb;
            ref var bp = ref outp[n++];
            bp.BodyA = ea.Body;
            bp.BodyB = eb.Body;
            bp.OffsetX = ox;
            bp.OffsetZ = oz;
            bp.Reach = oy == 0f ? rs : MathF.Sqrt(reach2);
            float share = wa / sum;
            bp.ShareA = share;
            bp.ShareB = 1f - share;
            bp.Seed = ea.Stamp * 31 + eb.Stamp;
            bp.StartClear = flat2 > 0.01f * reach2;
            bp.Pressed = true;
            inBalls[ea.Body] = 1;
            inBalls[eb.Body] = 1;
        }
        _ballCount = n;
        return contacts;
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
    /// (alternating direction so no side of a crowd is favoured). The last pass goes outward from what
    /// holds firm: bodies are ranked by how many contacts away they are from a fixed or much heavier
    /// body, and in each pair of different rank only the outer body gives way. A crowd pressed
    /// against its leader is thereby opened from the leader outward in one sweep, which plain passes
    /// would need one pass per layer of pets to do. Crowd balls start the step already carried part
    /// of the way their last push sent them: a crowd under a steady pull needs about the same push
    /// every step, so few passes keep it open, and a ball that was shoved drifts on a little and stops.
    /// </summary>
    private void Solve()
    {
        int count = _solveCount + _ballCount;
        int passes = Iterations;
        if (count == 0 || passes <= 0)
        {
            Mark(3);
            return;
        }
        int outward = Outward ? 1 : 0;
        float carry = BallCarry;
        if (carry > 0f)
        {
            var inBalls = _inBalls;
            for (int k = 1; k <= _stepBodyCount; k++)
            {
                if (inBalls[k] == 0) continue;
                _dx[k] = _carryX[k] * carry;
                _dz[k] = _carryZ[k] * carry;
            }
        }
        for (int pass = 0; pass < passes - outward; pass++)
        {
            bool forward = (pass & 1) == 0;
            bool more = Pass(forward);
            more |= BallPass(forward);
            if (!more) break;
        }
        Mark(3);
        if (!Outward) return;
        RankBodies();
        Mark(4);
        OutwardPass();
        Mark(5);
    }

    /// <summary>One plain pass over the crowd balls; false once nothing needed more than a hair of correction.</summary>
    private bool BallPass(bool forward)
    {
        int n = _ballCount;
        if (n > _balls.Length) return false;
        if (_rare.Length < n) _rare = new int[_balls.Length];
        ref var first = ref MemoryMarshal.GetArrayDataReference(_balls);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
        ref float dz = ref MemoryMarshal.GetArrayDataReference(_dz);
        var rare = _rare;
        int rareCount = 0;
        float largest = 0f;
        int step = forward ? 1 : -1;
        int k = forward ? 0 : n - 1;
        for (int i = 0; i < n; i++, k += step)
        {
            ref var bp = ref Unsafe.Add(ref first, k);
            ref float ax = ref Unsafe.Add(ref dx, bp.BodyA);
            ref float az = ref Unsafe.Add(ref dz, bp.BodyA);
            ref float bx = ref Unsafe.Add(ref dx, bp.BodyB);
            ref float bz = ref Unsafe.Add(ref dz, bp.BodyB);
            float x = bp.OffsetX + ax - bx;
            float z = bp.OffsetZ + az - bz;
            float d2 = x * x + z * z;
            if (d2 < 1e-12f || (bp.StartClear && x * bp.OffsetX + z * bp.OffsetZ < 0f))
            {
                // Balls on one spot or carried past each other: seen to after the pass.
                rare[rareCount++] = k;
                continue;
            }
            float d = MathF.Sqrt(d2);
            float depth = float.MaxNative(bp.Reach - d, 0f);
            float f = depth / d;
            float px = x * f, pz = z * f;
            largest = float.MaxNative(depth, largest);
            bp.Pressed = depth > 0f;
            float wa = bp.ShareA, wb = bp.ShareB;
            ax += px * wa;
            az += pz * wa;
            bx -= px * wb;
            bz -= pz * wb;
        }
        for (int r = 0; r < rareCount; r++)
        {
            ref var bp = ref _balls[rare[r]];
            int a = bp.BodyA, b = bp.BodyB;
            float depth = BallPush(ref bp, _dx[a] - _dx[b], _dz[a] - _dz[b], out float px, out float pz);
            if (depth > largest) largest = depth;
            _dx[a] += px * bp.ShareA;
            _dz[a] += pz * bp.ShareA;
            _dx[b] -= px * bp.ShareB;
            _dz[b] -= pz * bp.ShareB;
        }
        return largest >= 1e-5f;
    }

    private int[] _rare = new int[1024];

    /// <summary>
    /// The push that parts two crowd balls now (zero when apart) and its depth. Written without a
    /// branch on whether they touch, which no predictor guesses well in a packed crowd; balls carried
    /// past each other this step part the way they faced at its start.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float BallPush(ref BallPair bp, float moveX, float moveZ, out float px, out float pz)
    {
        float x = bp.OffsetX + moveX;
        float z = bp.OffsetZ + moveZ;
        float reach = bp.Reach;
        float d2 = x * x + z * z;
        if (d2 < 1e-12f || (bp.StartClear && x * bp.OffsetX + z * bp.OffsetZ < 0f)) return BallPushRare(ref bp, x, z, out px, out pz);
        float d = MathF.Sqrt(d2);
        float depth = MathF.Max(reach - d, 0f);
        float k = depth / d;
        px = x * k;
        pz = z * k;
        return depth;
    }

    private static float BallPushRare(ref BallPair bp, float x, float z, out float px, out float pz)
    {
        float nx, nz, depth;
        if (bp.StartClear && x * bp.OffsetX + z * bp.OffsetZ < 0f)
        {
            float l = MathF.Sqrt(bp.OffsetX * bp.OffsetX + bp.OffsetZ * bp.OffsetZ);
            nx = bp.OffsetX / l;
            nz = bp.OffsetZ / l;
            depth = bp.Reach - (x * nx + z * nz);
        }
        else
        {
            var f = Geometry.FallbackDirection(bp.Seed);
            nx = f.X;
            nz = f.Z;
            depth = bp.Reach;
        }
        px = nx * depth;
        pz = nz * depth;
        return depth;
    }

    /// <summary>Share of last step's push a crowd ball still touching crowd-mates starts the step with.</summary>
    internal float BallCarry { get; set; } = 0.9f;
    private byte[] _inBalls = new byte[64];

    /// <summary>Whether the last pass goes outward from firm bodies (it counts among the passes).</summary>
    internal bool Outward { get; set; } = true;
    /// <summary>
    /// Whether the outward pass keeps to the crowd ball pairs the plain pass found overlapping: pairs
    /// already apart neither rank bodies nor need the pass, and a crowd has many.
    /// </summary>
    internal bool PressedOnly { get; set; } = true;

    /// <summary>One plain pass; false once nothing needed more than a hair of correction.</summary>
    private bool Pass(bool forward)
    {
        var solve = _solve;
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
                if (!Round(ref sp, out normal, out depth)) continue;
                if (depth > largest) largest = depth;
                var push = normal * depth;
                if (sp.Planar)
                {
                    // The push lies flat and a body that cannot move has no share: no axis mask needed.
                    Push(ia, push * sp.ShareA);
                    Push(ib, -(push * sp.ShareB));
                }
                else
                {
                    Push(ia, push * sp.ShareA * mask[ia]);
                    Push(ib, -(push * sp.ShareB * mask[ib]));
                }
                continue;
            }
            if (!Measure(ref sp, out normal, out depth) || !(depth > 0f)) continue;
            if (depth > largest) largest = depth;
            var p = normal * depth;
            Push(ia, p * sp.ShareA * mask[ia]);
            Push(ib, -(p * sp.ShareB * mask[ib]));
        }
        return largest >= 1e-5f;
    }

    private Vector3 Moved(int body) => new(_dx[body], _dy[body], _dz[body]);

    private void Push(int body, Vector3 by)
    {
        _dx[body] += by.X;
        _dy[body] += by.Y;
        _dz[body] += by.Z;
    }

    /// <summary>
    /// Two balls: whether they overlap now, by how much and which way A must go. Bodies carried past
    /// each other this step are parted the way they faced at its start, so a push never pops one
    /// through the other.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Round(ref SolvePair sp, out Vector3 normal, out float depth)
    {
        var diff = sp.Offset + Moved(sp.BodyA) - Moved(sp.BodyB);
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
    private int[] _queue = new int[65];
    private int[] _edgeStart = new int[65];
    private int[] _edges = new int[256];

    /// <summary>
    /// Ranks bodies by contacts from a firm one: a fixed body (slot 0 and kinematic bodies) or the
    /// heavier side of a pair whose masses differ fivefold or more has rank 0.
    /// </summary>
    private void RankBodies()
    {
        int bodies = _stepBodyCount + 1;
        int generic = _solveCount;
        int count = generic + _ballCount;
        if (_rank.Length < bodies)
        {
            int n = _rank.Length;
            while (n < bodies) n <<= 1;
            _rank = new int[n];
            _queue = new int[n + 1];
            _place = new int[n];
            _edgeStart = new int[n + 1];
        }
        if (_edges.Length < 2 * count)
        {
            int n = _edges.Length;
            while (n < 2 * count) n <<= 1;
            _edges = new int[n];
            _edgePair = new int[n];
        }
        var rank = _rank;
        var place = _place;
        var queue = _queue;
        var edges = _edges;
        var edgePair = _edgePair;
        Array.Fill(rank, int.MaxValue, 0, bodies);
        Array.Fill(place, int.MaxValue, 0, bodies);
        var start = _edgeStart;
        Array.Clear(start, 0, bodies + 1);
        int tail = 0;
        for (int k = 0; k < generic; k++)
        {
            ref var sp = ref _solve[k];
            start[sp.BodyA + 1]++;
            start[sp.BodyB + 1]++;
            if (sp.ShareA <= 1f / 6f && rank[sp.BodyA] != 0) { rank[sp.BodyA] = 0; queue[tail++] = sp.BodyA; }
            if (sp.ShareB <= 1f / 6f && rank[sp.BodyB] != 0) { rank[sp.BodyB] = 0; queue[tail++] = sp.BodyB; }
        }
        for (int k = 0; k < _ballCount; k++)
        {
            ref var bp = ref _balls[k];
            if (!bp.Pressed && PressedOnly) continue;
            start[bp.BodyA + 1]++;
            start[bp.BodyB + 1]++;
            if (bp.ShareA <= 1f / 6f && rank[bp.BodyA] != 0) { rank[bp.BodyA] = 0; queue[tail++] = bp.BodyA; }
            if (bp.ShareB <= 1f / 6f && rank[bp.BodyB] != 0) { rank[bp.BodyB] = 0; queue[tail++] = bp.BodyB; }
        }
        for (int i = 0; i < bodies; i++) start[i + 1] += start[i];
        for (int k = 0; k < generic; k++)
        {
            ref var sp = ref _solve[k];
            int ea = start[sp.BodyA]++, eb = start[sp.BodyB]++;
            edges[ea] = sp.BodyB;
            edgePair[ea] = k;
            edges[eb] = sp.BodyA;
            edgePair[eb] = k;
        }
        for (int k = 0; k < _ballCount; k++)
        {
            ref var bp = ref _balls[k];
            if (!bp.Pressed && PressedOnly) continue;
            int ea = start[bp.BodyA]++, eb = start[bp.BodyB]++;
            edges[ea] = bp.BodyB;
            edgePair[ea] = generic + k;
            edges[eb] = bp.BodyA;
            edgePair[eb] = generic + k;
        }
        for (int i = bodies; i > 0; i--) start[i] = start[i - 1];
        start[0] = 0;
        _queueCount = tail;
    }

    private int[] _place = new int[64];
    private int[] _edgePair = new int[256];
    private int _queueCount;

    /// <summary>
    /// The last pass goes out from what holds firm, body by body in order of rank: each pair is taken
    /// from the side met first, and in a pair of different rank the outer body takes the whole push.
    /// Pairs that nothing firm reaches follow, plainly shared.
    /// </summary>
    private void OutwardPass()
    {
        var rank = _rank;
        var place = _place;
        var queue = _queue;
        var edges = _edges;
        var edgePair = _edgePair;
        var start = _edgeStart;
        int tail = _queueCount;
        int generic = _solveCount;
        ref var balls = ref MemoryMarshal.GetArrayDataReference(_balls);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
        ref float dz = ref MemoryMarshal.GetArrayDataReference(_dz);
        ref int edgeRef = ref MemoryMarshal.GetArrayDataReference(edges);
        ref int pairRef = ref MemoryMarshal.GetArrayDataReference(edgePair);
        // Ranks are handed out as the pass reaches bodies: a body's rank is final once it is
        // reached, and the pass meets bodies in order of rank.
        for (int head = 0; head < tail; head++)
        {
            int b = queue[head];
            place[b] = head;
            int next = rank[b] + 1;
            // Written without branches on what the edges hold, which in a crowd no predictor guesses,
            // but for the one that skips an edge already taken from its other side: working those
            // out for nothing costs more than the guesses it loses.
            for (int e = start[b], end = start[b + 1]; e < end; e++)
            {
                int o = Unsafe.Add(ref edgeRef, e);
                int ro = rank[o];
                bool fresh = ro > next;
                rank[o] = fresh ? next : ro;
                queue[tail] = o;
                tail += fresh ? 1 : 0;
                bool taken = !fresh & (place[o] < head);
                if (taken) continue;
                int k = Unsafe.Add(ref pairRef, e) - generic;
                if (k < 0)
                {
                    OutwardPair(k + generic);
                    continue;
                }
                ref var bp = ref Unsafe.Add(ref balls, k);
                int a = bp.BodyA, c = bp.BodyB;
                ref float ax = ref Unsafe.Add(ref dx, a);
                ref float az = ref Unsafe.Add(ref dz, a);
                ref float cx = ref Unsafe.Add(ref dx, c);
                ref float cz = ref Unsafe.Add(ref dz, c);
                float x = bp.OffsetX + ax - cx;
                float z = bp.OffsetZ + az - cz;
                float d2 = x * x + z * z;
                if (d2 < 1e-12f || (bp.StartClear && x * bp.OffsetX + z * bp.OffsetZ < 0f))
                {
                    OutwardPair(k + generic);
                    continue;
                }
                float d = MathF.Sqrt(d2);
                float f = float.MaxNative(bp.Reach - d, 0f) / d;
                float px = x * f, pz = z * f;
                // The outer ball gives way wholly (b's rank is never above o's here).
                int qa = rank[a], qc = rank[c];
                int outerA = qa > qc ? 1 : 0, outerC = qc > qa ? 1 : 0, even = 1 - outerA - outerC;
                float wa = outerA + even * bp.ShareA;
                float wc = outerC + even * bp.ShareB;
                ax += px * wa;
                az += pz * wa;
                cx -= px * wc;
                cz -= pz * wc;
            }
        }
        _queueCount = tail;
        if (tail > _stepBodyCount) return;
        for (int b = 0; b <= _stepBodyCount; b++)
        {
            if (rank[b] != int.MaxValue) continue;
            for (int e = start[b], end = start[b + 1]; e < end; e++)
            {
                int o = edges[e];
                if (o > b && rank[o] == int.MaxValue) OutwardPair(edgePair[e]);
            }
        }
    }

    private void OutwardPair(int k)
    {
        var rank = _rank;
        int generic = _solveCount;
        if (k >= generic)
        {
            ref var bp = ref _balls[k - generic];
            int a = bp.BodyA, b = bp.BodyB;
            ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
            ref float dz = ref MemoryMarshal.GetArrayDataReference(_dz);
            ref float ax = ref Unsafe.Add(ref dx, a);
            ref float az = ref Unsafe.Add(ref dz, a);
            ref float bx = ref Unsafe.Add(ref dx, b);
            ref float bz = ref Unsafe.Add(ref dz, b);
            if (!(BallPush(ref bp, ax - bx, az - bz, out float px, out float pz) > 0f)) return;
            float wa = bp.ShareA, wb = bp.ShareB;
            int qa = rank[a], qb = rank[b];
            // The outer ball gives way wholly.
            if (qa != qb)
            {
                wa = qa < qb ? 0f : 1f;
                wb = 1f - wa;
            }
            ax += px * wa;
            az += pz * wa;
            bx -= px * wb;
            bz -= pz * wb;
            return;
        }
        ref var sp = ref _solve[k];
        int ia = sp.BodyA, ib = sp.BodyB;
        Vector3 normal;
        float depth;
        if (sp.Reach >= 0f)
        {
            if (!Round(ref sp, out normal, out depth)) return;
        }
        else if (!Measure(ref sp, out normal, out depth) || !(depth > 0f))
        {
            return;
        }
        float shareA = sp.ShareA, shareB = sp.ShareB;
        int ra = rank[ia], rb = rank[ib];
        var mask = _axisMask;
        // The outer body gives way wholly, unless it cannot move at all.
        if (ra < rb && mask[ib] != Vector3.Zero) { shareA = 0f; shareB = 1f; }
        else if (rb < ra && mask[ia] != Vector3.Zero) { shareA = 1f; shareB = 0f; }
        var push = normal * depth;
        Push(ia, push * shareA * mask[ia]);
        Push(ib, -(push * shareB * mask[ib]));
    }

    /// <summary>
    /// How far the pair overlaps now (negative: apart) and which way A must go. False when the pair
    /// can never be parted the way its bodies may move (one above the other, neither free to rise).
    /// </summary>
    private bool Measure(ref SolvePair sp, out Vector3 normal, out float depth)
    {
        int ia = sp.BodyA, ib = sp.BodyB;
        if (sp.Reach >= 0f)
        {
            Round(ref sp, out normal, out depth);
            return true;
        }
        depth = Geometry.Collide(_shapes[sp.ShapeA], Moved(ia), _shapes[sp.ShapeB], Moved(ib), sp.Seed, out normal, out _);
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
            var d = Moved(k);
            var b = _stepBodies[k];
            bool ball = _inBalls.Length > k && _inBalls[k] != 0 && _ballCount > 0;
            b.CarryX = ball ? d.X : 0f;
            b.CarryZ = ball ? d.Z : 0f;
            if (d == Vector3.Zero || !float.IsFinite(d.X + d.Y + d.Z)) continue;
            var t = b.Transform;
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
                    case PhysicsEventKind.ContactEnter: (comp as IContactHandler)?.OnContactEnter(contact); break;
                    case PhysicsEventKind.ContactExit: (comp as IContactHandler)?.OnContactExit(contact); break;
                    case PhysicsEventKind.TriggerEnter: (comp as ITriggerHandler)?.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: (comp as ITriggerHandler)?.OnTriggerStay(other); break;
                    default: (comp as ITriggerHandler)?.OnTriggerExit(other); break;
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
