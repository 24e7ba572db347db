using System.Numerics;

namespace Herdfield.Engine.Physics;

// One fixed step: bodies move by velocity, colliders are read, the broad and narrow phases find what touches.
public sealed partial class PhysicsWorld
{
    // Per collider: it has no body and its shape stayed as it was for this step (aligned with _colliders).
    private byte[] _still = new byte[256];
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
    private int[] _stamp = new int[256];

    // This step's bodies and their transforms; slot 0 stands for "no body" and never moves.
    private RigidBody[] _stepBodies = new RigidBody[64];
    private Objects.Transform[] _stepTransforms = new Objects.Transform[64];

    // Their transforms' slots in the store (-1: moved through the transform).
    private int[] _stepSlots = new int[64];

    // Their places among the world's bodies, and whether they move by velocity (read with the body,
    // so the write-back only goes to bodies that need their velocity changed).
    private int[] _stepWorld = new int[64];
    private byte[] _stepMoving = new byte[64];

    // How far each body has been pushed so far this step, one array per axis so the passes load
    // exactly what they stored a moment before.
    private float[] _dx = new float[64];
    private float[] _dy = new float[64];
    private float[] _dz = new float[64];

    // What each body carried into this step from its last push (it moved by it before the read), read with the body.
    private float[] _carryX = new float[64];
    private float[] _carryZ = new float[64];
    private float[] _inverseMass = new float[64];
    private Vector3[] _axisMask = new Vector3[64];
    private int _stepBodyCount;
    private int _heldBodies;

    // Per collider, what a step keeps of it between steps (aligned with _colliders): whether the kept
    // read still holds (its layer, listeners, trigger, body and the step arrays written from them),
    // cleared by whatever changes any of it; its body's slot among the step's bodies when last
    // read and the body's place in the world; its object's version then (layer and components);
    // its flags less Dynamic; a ball's own centre and radius.
    private byte[] _known = new byte[256];
    private int[] _knownObject = new int[256];
    private int[] _knownStep = new int[256];
    private int[] _knownWorld = new int[256];
    private ColliderFlags[] _knownFlags = new ColliderFlags[256];
    private Vector3[] _ballCenter = new Vector3[256];
    private float[] _ballRadius = new float[256];
    private float _reach;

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

    /// <summary>Names of the parts of a step that <see cref="PhaseTicks"/> adds up, in order.</summary>
    internal static readonly string[] PhaseNames = ["read", "broad", "narrow", "passes", "rank", "outward", "write", "events"];

    /// <summary>A clock a benchmark may set to have each part of the step timed; null in play.</summary>
    internal Func<long>? PhaseClock;

    /// <summary>Clock ticks spent in each part of the step since the benchmark last cleared them.</summary>
    internal readonly long[] PhaseTicks = new long[8];
    private long _phaseStart;

    internal void Step(float dt)
    {
        Mark(-1);
        Integrate(dt);
        CarryBalls();
        float typical = Sync();
        // Slots past this step's bodies let go of the bodies they held last step.
        if (_heldBodies > _stepBodyCount)
        {
            Array.Clear(_stepBodies, _stepBodyCount + 1, _heldBodies - _stepBodyCount);
            Array.Clear(_stepTransforms, _stepBodyCount + 1, _heldBodies - _stepBodyCount);
        }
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

    private void Mark(int phase)
    {
        var clock = PhaseClock;
        if (clock == null) return;
        long now = clock();
        if (phase >= 0) PhaseTicks[phase] += now - _phaseStart;
        _phaseStart = now;
    }

    /// <summary>
    /// Bodies with a velocity (or falling) move before the colliders are read, from the world's
    /// copy of their velocities and kinds: only a body that moves or falls is visited.
    /// </summary>
    private void Integrate(float dt)
    {
        var g = Gravity;
        var velocity = _bodyVelocity;
        var traits = _bodyTraits;
        var state = _bodyState;
        for (int i = 0; i < _bodyCount; i++)
        {
            byte t = traits[i];
            var v = velocity[i];
            if ((t & (BodyFalls | BodyKinematic)) == BodyFalls || ((t & BodyFlat) != 0 && v.Y != 0f))
            {
                // Through the body, whose setter brings the copy along.
                var b = _bodies[i];
                if (b.UseGravity && !b.IsKinematic) b.Velocity += g * dt;
                if (b.FreezeHeight && b.Velocity.Y != 0f) b.Velocity = b.Velocity with { Y = 0f };
                v = velocity[i];
            }
            bool moving = v != Vector3.Zero;
            if (moving) _bodies[i].Transform.Position += v * dt;
            state[i] = (byte)((t & (BodyKinematic | BodyFlat)) | (moving ? BodyMoving : 0));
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
        var versions = _store.Versions;
        var objectVersions = _store.ObjectVersions;
        var known = _known;
        // Locals: the calls of a collider read afresh would otherwise have every field loaded again.
        var stillOf = _still;
        var knownFlags = _knownFlags;
        var knownWorld = _knownWorld;
        var flagOf = _flags;
        var bodyOf = _bodyOf;
        var bounds = _bounds;
        var role = _role;
        var shapes = _shapes;
        var rigidOf = _rigidOf;
        var slotOf = _slotOf;
        var bodyState = _bodyState;
        var knownObject = _knownObject;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref shapes[i];
            var rb = rigidOf[i];
            ColliderFlags flags;
            int body = 0;
            int slot = slotOf[i];
            if (known[i] != 0 && objectVersions[slot] == knownObject[i])
            {
                // Read as last step: only the place can have changed without the world being told.
                bool refreshed = false;
                int v = versions[slot];
                if (s.TransformVersion != v)
                {
                    RefreshKnown(i, ref s);
                    s.TransformVersion = v;
                    refreshed = true;
                    if (rb == null) _stillEpoch++;
                }
                byte kept = !refreshed && rb == null ? (byte)1 : (byte)0;
                if (stillOf[i] != kept)
                {
                    stillOf[i] = kept;
                    _stillEpoch++;
                }
                flags = knownFlags[i];
                if (rb != null)
                {
                    int w = knownWorld[i];
                    if ((bodyState[w] & BodyKinematic) == 0) flags |= ColliderFlags.Dynamic;
                    body = KnownBodyIndex(i, rb, w);
                }
            }
            else
            {
                var c = _colliders[i];
                _refreshed = false;
                s = ref Refresh(i);
                byte still = !_refreshed && rb == null ? (byte)1 : (byte)0;
                if (stillOf[i] != still)
                {
                    stillOf[i] = still;
                    _stillEpoch++;
                }
                var o = _objectOf[i];
                if (slot >= 0) knownObject[i] = objectVersions[slot];
                int layer = o.Layer;
                _layerBit[i] = 1u << layer;
                _collidesWith[i] = _layerMasks[layer];
                _stamp[i] = c.Stamp;
                flags = Hooks(c, o);
                if (c.IsTrigger) flags |= ColliderFlags.Trigger;
                if (rb != null) flags |= ColliderFlags.HasBody;
                knownFlags[i] = flags;
                if (rb != null)
                {
                    if (!rb.IsKinematic) flags |= ColliderFlags.Dynamic;
                    body = BodyIndex(rb);
                    _knownStep[i] = body;
                    knownWorld[i] = rb.WorldIndex;
                }
                if (slot < 0) known[i] = 0;
                else if (c is SphereCollider ball)
                {
                    _ballCenter[i] = ball.Center;
                    _ballRadius[i] = ball.Radius;
                    known[i] = 2;
                }
                else
                {
                    known[i] = 1;
                }
            }
            flagOf[i] = flags;
            bodyOf[i] = body;
            ref var b = ref bounds[i];
            b.MinX = s.Min.X; b.MinY = s.Min.Y; b.MinZ = s.Min.Z;
            b.MaxX = s.Max.X; b.MaxY = s.Max.Y; b.MaxZ = s.Max.Z;
            if (!float.IsFinite(b.MinX + b.MinY + b.MinZ + b.MaxX + b.MaxY + b.MaxZ))
            {
                role[i] = 0;
                continue;
            }
            bool moving = (flags & (ColliderFlags.HasBody | ColliderFlags.Trigger)) != 0;
            role[i] = moving ? (byte)2 : (byte)1;
            // A crowd ball: a solid ball on a body that moves, keeps its height and has no contact listener.
            if (s.Kind == ShapeKind.Sphere && (flags & (ColliderFlags.Trigger | ColliderFlags.Dynamic | ColliderFlags.ListensContact)) == ColliderFlags.Dynamic
                && _axisMask[body].Y == 0f)
                role[i] = 3;
            if ((flags & ColliderFlags.HasBody) != 0)
            {
                widthSum += (b.MaxX - b.MinX) + (b.MaxZ - b.MinZ);
                widthCount += 2;
            }
        }
        return widthCount > 0 ? MathF.Max(widthSum / widthCount, 0.05f) : 1f;
    }

    /// <summary>A kept collider's shape worked out again after its transform changed: a ball straight from the store.</summary>
    private void RefreshKnown(int i, ref ShapeData s)
    {
        if (_known[i] == 2)
        {
            _store.GetWorld(_slotOf[i], out var position, out var rot, out var scale);
            SphereCollider.Place(ref s, _ballCenter[i], _ballRadius[i], position, rot, scale);
            return;
        }
        _colliders[i].ComputeShape(ref s);
    }

    /// <summary>
    /// As <see cref="BodyIndex"/> for a kept collider, without a trip to the body while the body
    /// takes the slot it had last step, or already has one this step.
    /// </summary>
    private int KnownBodyIndex(int i, RigidBody rb, int w)
    {
        int k = _knownStep[i];
        // Slots past last step's bodies were let go of, so a slot that holds the body is the body's.
        if ((uint)k < (uint)_stepBodies.Length && ReferenceEquals(_stepBodies[k], rb))
        {
            if ((uint)(k - 1) < (uint)_stepBodyCount) return k;
            if (k == _stepBodyCount + 1)
            {
                _stepBodyCount = k;
                TakeStepBody(k, w);
                return k;
            }
        }
        k = BodyIndex(rb);
        _knownStep[i] = k;
        return k;
    }

    private static ColliderFlags Hooks(Collider c, Objects.SceneObject o)
    {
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
        if (!ReferenceEquals(_stepBodies[k], b))
        {
            _stepBodies[k] = b;
            _stepTransforms[k] = b.Transform;
            _stepSlots[k] = b.Transform.StoreIndex;
        }
        TakeStepBody(k, b.WorldIndex);
        return k;
    }

    /// <summary>Fills step slot k for the world's body w, from what moving it by velocity read of it.</summary>
    private void TakeStepBody(int k, int w)
    {
        _stepWorld[k] = w;
        _carryX[k] = _bodyCarryX[w];
        _carryZ[k] = _bodyCarryZ[w];
        byte state = _bodyState[w];
        _stepMoving[k] = (state & BodyMoving) != 0 ? (byte)1 : (byte)0;
        _dx[k] = 0f;
        _dy[k] = 0f;
        _dz[k] = 0f;
        float inv = _bodyInverse[w];
        _inverseMass[k] = inv;
        _axisMask[k] = inv == 0f ? Vector3.Zero : (state & BodyFlat) != 0 ? new Vector3(1f, 0f, 1f) : Vector3.One;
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
            // Centres and radii straight from the shapes, which the read just wrote (one cache line each).
            ref var sa = ref _shapes[a];
            ref var sb = ref _shapes[b];
            float ra = sa.Kind == ShapeKind.Sphere ? sa.Radius : -1f, rb = sb.Kind == ShapeKind.Sphere ? sb.Radius : -1f;
            bool spheres = ra >= 0f && rb >= 0f;
            bool listens = (both & ColliderFlags.ListensContact) != 0;
            float depth;
            if (spheres && !listens)
            {
                float rs = ra + rb;
                float d2 = Vector3.DistanceSquared(sa.Center, sb.Center);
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
            sp.Offset = sa.Center - sb.Center;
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
        // Band by band, then the pairs across bands: each band's pairs stay together, for the
        // passes take bands side by side.
        var bandStart = _broad.BallBandStart;
        int bands = _broad.BallBandCount;
        int k = 0;
        for (int band = 0; band <= bands; band++)
        {
            _ballBandStart[band] = n;
            int end = band < bands ? bandStart[band + 1] : count;
            for (; k < end; k++)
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
                bp.Seed = ea.Stamp * 31 + eb.Stamp;
                bp.StartClear = flat2 > 0.01f * reach2;
                bp.Pressed = true;
                inBalls[ea.Body] = 1;
                inBalls[eb.Body] = 1;
            }
        }
        _ballBandCount = bands;
        _ballCount = n;
        return contacts;
    }

    private void Track(int a, int b, bool trigger, Vector3 point, Vector3 normal)
    {
        // Stamps from the step's own copy: a crowd's pets are never looked at here.
        int stampA = _stamp[a], stampB = _stamp[b];
        var wanted = trigger ? ColliderFlags.ListensTrigger : ColliderFlags.ListensContact;
        var rec = new PairRecord
        {
            A = _colliders[a],
            B = _colliders[b],
            StampA = stampA,
            StampB = stampB,
            Trigger = trigger,
            Point = point,
            Normal = normal,
            QuietSlotA = QuietSlot(a, wanted),
            QuietVersionA = _knownObject[a],
            QuietSlotB = QuietSlot(b, wanted),
            QuietVersionB = _knownObject[b],
            Leaves = _leaves,
        };
        _current.Add(PairTable.KeyOf(stampA, stampB), rec);
    }

    /// <summary>The collider's object's slot while no component of it listens for <paramref name="wanted"/>, else -1.</summary>
    private int QuietSlot(int i, ColliderFlags wanted) => (_flags[i] & wanted) == 0 ? _slotOf[i] : -1;
}
