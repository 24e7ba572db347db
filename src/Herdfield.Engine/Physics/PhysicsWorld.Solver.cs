using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Physics;

// Position correction: overlapping bodies pushed apart in a few passes, the last one outward from what holds firm.
public sealed partial class PhysicsWorld
{
    private SolvePair[] _solve = new SolvePair[1024];
    private int _solveCount;
    private BallPair[] _balls = new BallPair[1024];
    private int _ballCount;

    /// <summary>Position-correction passes per step; more passes leave less overlap in dense crowds.</summary>
    public int Iterations { get; set; } = 2;

    /// <summary>
    /// Most position-correction passes a step takes when crowds are packed: plain passes are added
    /// past <see cref="Iterations"/> while the crowd balls still press into each other deeper than
    /// <see cref="PackedShare"/> on average. Loose crowds never reach it and cost nothing more.
    /// </summary>
    public int MaxIterations { get; set; } = 8;

    /// <summary>Mean depth of pressed crowd-ball pairs, as a share of a ball's radius, past which another pass is worth it.</summary>
    internal float PackedShare { get; set; } = 0.15f;

    /// <summary>Passes the last step took, the outward one included.</summary>
    internal int PassesTaken { get; private set; }

    // Mean depth of the pressed crowd-ball pairs the last plain pass met, as a share of a radius.
    private float _pressedShare;

    private int[] _rare = new int[1024];

    /// <summary>
    /// Share of its push a crowd ball still touching crowd-mates carries into the next step once
    /// what it carried was enough. A ball the crowd pressed further the way it was carried keeps
    /// its whole push: a steady pull on a deep crowd needs about the same push every step, and a
    /// share alone would leave the rest to be handed through every layer of pets again.
    /// </summary>
    internal float BallCarry { get; set; } = 0.9f;

    private byte[] _inBalls = new byte[64];

    /// <summary>
    /// Crowd balls move by what they carry before the colliders are read, as bodies move by their
    /// velocity: the broad phase then finds the tree or rock the carry takes a pet into, which it
    /// would miss if the carry only came with the passes.
    /// </summary>
    private void CarryBalls()
    {
        var carryX = _bodyCarryX;
        var carryZ = _bodyCarryZ;
        var state = _bodyState;
        var bodies = _bodies;
        var owner = _carryOwner;
        var slots = _carrySlot;
        for (int w = 0; w < _bodyCount; w++)
        {
            float cx = carryX[w], cz = carryZ[w];
            if (cx == 0f && cz == 0f) continue;
            // Made kinematic or let rise since: no longer a crowd ball, and nothing to carry.
            if ((state[w] & (BodyKinematic | BodyFlat)) != BodyFlat)
            {
                carryX[w] = 0f;
                carryZ[w] = 0f;
                continue;
            }
            var by = new Vector3(cx, 0f, cz);
            // The slot kept with the carry spares a trip through the body and its transform per pet;
            // a body that came into this place since goes the long way.
            var b = bodies[w];
            int slot = ReferenceEquals(owner[w], b) ? slots[w] : -1;
            if (slot < 0 || !_store.TryShiftBy(slot, by)) b.Transform.Position += by;
        }
    }

    // Per world body, with its carry: the body and its transform's slot in the store when the carry was kept.
    private RigidBody?[] _carryOwner = new RigidBody?[64];
    private int[] _carrySlot = new int[64];
    private int _carryHeld;

    /// <summary>Whether the last pass goes outward from firm bodies (it counts among the passes).</summary>
    internal bool Outward { get; set; } = true;

    /// <summary>
    /// Whether the outward pass keeps to the crowd ball pairs the plain pass found overlapping: pairs
    /// already apart neither rank bodies nor need the pass, and a crowd has many.
    /// </summary>
    internal bool PressedOnly { get; set; } = true;

    private int[] _rank = new int[64];
    private int[] _queue = new int[65];
    private int[] _edgeStart = new int[66];
    private int[] _edges = new int[256];
    private int[] _place = new int[64];
    private int[] _edgePair = new int[256];
    private int _queueCount;

    // The ball pairs that rank bodies this step, and every pair in the order the outward pass takes them.
    private int[] _ranked = new int[1024];
    private int[] _order = new int[256];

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
        PassesTaken = 0;
        if (count == 0 || passes <= 0)
        {
            Mark(3);
            return;
        }
        int outward = Outward ? 1 : 0;
        SplitRuns();
        int plain = passes - outward;
        int most = Math.Max(MaxIterations, passes) - outward;
        for (int pass = 0; pass < most; pass++)
        {
            // Past the set passes, only a crowd still packed tight is worth another.
            if (pass >= plain && !(_pressedShare > PackedShare)) break;
            bool forward = (pass & 1) == 0;
            bool more = Pass(forward);
            more |= BallPass(forward);
            PassesTaken++;
            if (!more) break;
        }
        Mark(3);
        if (!Outward) return;
        PassesTaken++;
        RankBodies();
        Mark(4);
        OutwardPass();
        // The outward pass may still press a pet into a tree, rock or fence: the last word is theirs.
        Pass(true, firmOnly: true);
        Mark(5);
    }

    // Where each band's crowd ball pairs begin in _balls, and after the last band the pairs across bands.
    private readonly int[] _ballBandStart = new int[34];
    private int _ballBandCount;

    // The plain passes' four runs: where each begins and ends in _balls.
    private readonly int[] _runFrom = new int[4];
    private readonly int[] _runTo = new int[4];

    /// <summary>
    /// Splits the bands' pairs into four runs of whole bands, about equal in pairs. Bands hold the
    /// crowds of different layers, whose pets never meet, so runs share no body and may be taken
    /// side by side without changing what any pet is pushed by, or in what order.
    /// </summary>
    private void SplitRuns()
    {
        int bands = _ballBandCount;
        int total = _ballBandStart[bands];
        int band = 0;
        for (int r = 0; r < 4; r++)
        {
            _runFrom[r] = _ballBandStart[band];
            long goal = (long)total * (r + 1) / 4;
            while (band < bands && (r == 3 || _ballBandStart[band + 1] <= goal || _ballBandStart[band] == _runFrom[r])) band++;
            _runTo[r] = _ballBandStart[band];
        }
    }

    /// <summary>
    /// One plain pass over the crowd balls; false once nothing needed more than a hair of correction.
    /// A band's pairs follow one ball through its neighbours, so each waits on the last one's push;
    /// four runs of bands in one loop overlap those waits where one alone would stall, and as the
    /// shorter runs end, the longer ones go on three, then two side by side. The pairs across
    /// bands come last going forward and first going back, as they lie in the list.
    /// </summary>
    private bool BallPass(bool forward)
    {
        int n = _ballCount;
        if (n > _balls.Length) return false;
        if (_rare.Length < n) _rare = new int[_balls.Length];
        _rareCount = 0;
        var sums = new PassSums();
        int across = _ballBandStart[_ballBandCount];
        if (!forward) BallRange(across, n, false, ref sums);
        // The runs longest first: all four side by side while the shortest lasts, then three, two, one.
        Span<int> at = stackalloc int[4];
        Span<int> length = stackalloc int[4];
        for (int r = 0; r < 4; r++)
        {
            int len = _runTo[r] - _runFrom[r], start = forward ? _runFrom[r] : _runTo[r] - 1;
            int k = r;
            for (; k > 0 && length[k - 1] < len; k--)
            {
                length[k] = length[k - 1];
                at[k] = at[k - 1];
            }
            length[k] = len;
            at[k] = start;
        }
        int step = forward ? 1 : -1;
        int i0 = at[0], i1 = at[1], i2 = at[2], i3 = at[3];
        for (int streams = 4; streams > 0; streams--)
        {
            int count = length[streams - 1] - (streams < 4 ? length[streams] : 0);
            if (count > 0) SideBySide(streams, count, step, ref i0, ref i1, ref i2, ref i3, ref sums);
        }
        if (forward) BallRange(across, n, true, ref sums);
        float largest = sums.Largest;
        var rare = _rare;
        for (int r = 0; r < _rareCount; r++)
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
        // Reach is two radii, so twice the depth over it is the depth as a share of one.
        _pressedShare = sums.ReachSum > 0f ? 2f * sums.DepthSum / sums.ReachSum : 0f;
        return largest >= 1e-5f;
    }

    /// <summary>
    /// So many pairs of each of the first few runs, taken side by side and each run in its own
    /// order; the positions move on for the next call. Which runs take part is the same all along,
    /// so asking costs nothing a predictor does not see coming.
    /// </summary>
    private void SideBySide(int streams, int count, int step, ref int i0, ref int i1, ref int i2, ref int i3, ref PassSums sums)
    {
        float largest = 0f, depthSum = 0f, reachSum = 0f;
        int k0 = i0, k1 = i1, k2 = i2, k3 = i3;
        for (int i = 0; i < count; i++)
        {
            float d = BallStep(k0, out float r), most = d;
            k0 += step;
            if (streams > 1)
            {
                float d1 = BallStep(k1, out float r1);
                d += d1;
                r += r1;
                most = float.MaxNative(d1, most);
                k1 += step;
            }
            if (streams > 2)
            {
                float d2 = BallStep(k2, out float r2);
                d += d2;
                r += r2;
                most = float.MaxNative(d2, most);
                k2 += step;
            }
            if (streams > 3)
            {
                float d3 = BallStep(k3, out float r3);
                d += d3;
                r += r3;
                most = float.MaxNative(d3, most);
                k3 += step;
            }
            largest = float.MaxNative(most, largest);
            depthSum += d;
            reachSum += r;
        }
        i0 = k0;
        i1 = k1;
        i2 = k2;
        i3 = k3;
        sums.Largest = float.MaxNative(sums.Largest, largest);
        sums.DepthSum += depthSum;
        sums.ReachSum += reachSum;
    }

    /// <summary>What a plain pass over the crowd balls adds up as it goes.</summary>
    private struct PassSums
    {
        public float Largest;
        public float DepthSum;
        public float ReachSum;
    }

    /// <summary>A stretch of the crowd ball pairs taken one after another, forward or back.</summary>
    private void BallRange(int from, int to, bool forward, ref PassSums sums)
    {
        float largest = 0f, depthSum = 0f, reachSum = 0f;
        for (int k = from; k < to; k++)
        {
            float d = BallStep(forward ? k : to - 1 - (k - from), out float r);
            largest = float.MaxNative(d, largest);
            depthSum += d;
            reachSum += r;
        }
        sums.Largest = float.MaxNative(sums.Largest, largest);
        sums.DepthSum += depthSum;
        sums.ReachSum += reachSum;
    }

    // Pairs of this pass put aside for after it.
    private int _rareCount;

    /// <summary>
    /// One pair of a plain pass, pushed apart at once; its depth (zero when apart) and, when pressed,
    /// its reach. A pair on one spot or carried past its start is put aside and counts nothing here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float BallStep(int k, out float pressedReach)
    {
        ref var bp = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_balls), k);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
        ref float dz = ref MemoryMarshal.GetArrayDataReference(_dz);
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
            _rare[_rareCount++] = k;
            pressedReach = 0f;
            return 0f;
        }
        float depth = PlainPush(bp.Reach, x, z, d2, out float px, out float pz);
        bool pressed = depth > 0f;
        bp.Pressed = pressed;
        // Masked rather than chosen: a packed crowd is a coin toss between pressed and apart.
        pressedReach = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(bp.Reach) & -(pressed ? 1 : 0));
        float wa = bp.ShareA, wb = bp.ShareB;
        ax += px * wa;
        az += pz * wa;
        bx -= px * wb;
        bz -= pz * wb;
        return depth;
    }

    /// <summary>
    /// The push that parts two crowd balls now (zero when apart) and its depth. Written without a
    /// branch on whether they touch, which no predictor guesses well in a packed crowd; balls carried
    /// past each other this step part the way they faced at its start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BallPush(ref BallPair bp, float moveX, float moveZ, out float px, out float pz)
    {
        float x = bp.OffsetX + moveX;
        float z = bp.OffsetZ + moveZ;
        float reach = bp.Reach;
        float d2 = x * x + z * z;
        if (d2 < 1e-12f || (bp.StartClear && x * bp.OffsetX + z * bp.OffsetZ < 0f)) return BallPushRare(ref bp, x, z, out px, out pz);
        return PlainPush(reach, x, z, d2, out px, out pz);
    }

    /// <summary>
    /// The push that parts two crowd balls at an offset of (x, z), d2 its square, neither on one spot
    /// nor carried past each other; zero when apart. The plain and outward passes inline it in their
    /// loops over the crowd. MaxNative is one instruction there: its operands are never NaN (d2 is at
    /// least 1e-12) and the push it gives is the same, a zero's sign aside, which moves nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PlainPush(float reach, float x, float z, float d2, out float px, out float pz)
    {
        float d = MathF.Sqrt(d2);
        float depth = float.MaxNative(reach - d, 0f);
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

    /// <summary>
    /// One plain pass; false once nothing needed more than a hair of correction. With firmOnly it
    /// keeps to pairs with a side that never moves (scenery, kinematic bodies).
    /// </summary>
    private bool Pass(bool forward, bool firmOnly = false)
    {
        var solve = _solve;
        var mask = _axisMask;
        int count = _solveCount;
        float largest = 0f;
        for (int k = 0; k < count; k++)
        {
            ref var sp = ref solve[forward ? k : count - 1 - k];
            if (firmOnly && sp.ShareA != 0f && sp.ShareB != 0f) continue;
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>
    /// Ranks bodies by contacts from a firm one: a fixed body (slot 0 and kinematic bodies) or the
    /// heavier side of a pair whose masses differ fivefold or more has rank 0.
    /// </summary>
    private void RankBodies()
    {
        int bodies = _stepBodyCount + 1;
        int generic = _solveCount;
        int count = generic + _ballCount;
        if (_rank.Length < bodies) NewRankArrays(Grown(_rank.Length, bodies));
        if (_edges.Length < 2 * count) NewEdgeArrays(Grown(_edges.Length, 2 * count));
        var rank = _rank;
        var place = _place;
        var queue = _queue;
        var edges = _edges;
        var edgePair = _edgePair;
        Array.Fill(rank, int.MaxValue, 0, bodies);
        Array.Fill(place, int.MaxValue, 0, bodies);
        var start = _edgeStart;
        // Counted two slots on and filled one slot on, as the broad phase's cells: filling leaves
        // each body's first edge in its own slot.
        Array.Clear(start, 0, bodies + 2);
        int tail = 0;
        for (int k = 0; k < generic; k++)
        {
            ref var sp = ref _solve[k];
            start[sp.BodyA + 2]++;
            start[sp.BodyB + 2]++;
            if (sp.ShareA <= 1f / 6f && rank[sp.BodyA] != 0) { rank[sp.BodyA] = 0; queue[tail++] = sp.BodyA; }
            if (sp.ShareB <= 1f / 6f && rank[sp.BodyB] != 0) { rank[sp.BodyB] = 0; queue[tail++] = sp.BodyB; }
        }
        // The pressed ball pairs first listed without a branch on each: in a crowd it is a coin toss.
        if (_ranked.Length < _ballCount) _ranked = new int[_balls.Length];
        var ranked = _ranked;
        int rankedCount = 0;
        int all = PressedOnly ? 0 : 1;
        for (int k = 0; k < _ballCount; k++)
        {
            ranked[rankedCount] = k;
            rankedCount += (_balls[k].Pressed ? 1 : 0) | all;
        }
        for (int r = 0; r < rankedCount; r++)
        {
            ref var bp = ref _balls[ranked[r]];
            start[bp.BodyA + 2]++;
            start[bp.BodyB + 2]++;
            if (bp.ShareA <= 1f / 6f && rank[bp.BodyA] != 0) { rank[bp.BodyA] = 0; queue[tail++] = bp.BodyA; }
            if (bp.ShareB <= 1f / 6f && rank[bp.BodyB] != 0) { rank[bp.BodyB] = 0; queue[tail++] = bp.BodyB; }
        }
        int run = 0;
        for (int i = 2; i <= bodies + 1; i++)
        {
            run += start[i];
            start[i] = run;
        }
        for (int k = 0; k < generic; k++)
        {
            ref var sp = ref _solve[k];
            int ea = start[sp.BodyA + 1]++, eb = start[sp.BodyB + 1]++;
            edges[ea] = sp.BodyB;
            edgePair[ea] = k;
            edges[eb] = sp.BodyA;
            edgePair[eb] = k;
        }
        for (int r = 0; r < rankedCount; r++)
        {
            int k = ranked[r];
            ref var bp = ref _balls[k];
            int ea = start[bp.BodyA + 1]++, eb = start[bp.BodyB + 1]++;
            edges[ea] = bp.BodyB;
            edgePair[ea] = generic + k;
            edges[eb] = bp.BodyA;
            edgePair[eb] = generic + k;
        }
        _queueCount = tail;
    }

    /// <summary>
    /// The last pass goes out from what holds firm, body by body in order of rank: each pair is taken
    /// from the side met first, and in a pair of different rank the outer body takes the whole push.
    /// Pairs that nothing firm reaches follow, plainly shared. The ranks do not hang on the pushes,
    /// so the walk that hands them out lists the pairs first and the pushes follow in that order.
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
        if (_order.Length < edges.Length) _order = new int[edges.Length];
        var order = _order;
        int ordered = 0;
        // Ranks are handed out as the walk reaches bodies: a body's rank is final once it is
        // reached, and the walk meets bodies in order of rank.
        for (int head = 0; head < tail; head++)
        {
            // A big crowd's edges do not fit the cache: those of a body a few places on in the
            // queue are asked for while this one's are walked.
            if (head + WalkFetchAhead < tail)
            {
                int ahead = start[queue[head + WalkFetchAhead]];
                if ((uint)ahead < (uint)edges.Length)
                {
                    MemoryHint.Fetch(ref edges[ahead]);
                    MemoryHint.Fetch(ref edgePair[ahead]);
                }
            }
            int b = queue[head];
            place[b] = head;
            int next = rank[b] + 1;
            // Without branches on what the edges hold, which in a crowd no predictor guesses.
            for (int e = start[b], end = start[b + 1]; e < end; e++)
            {
                int o = edges[e];
                int ro = rank[o];
                bool fresh = ro > next;
                rank[o] = fresh ? next : ro;
                queue[tail] = o;
                tail += fresh ? 1 : 0;
                // An edge already taken from its other side is not listed again.
                bool taken = !fresh & (place[o] < head);
                order[ordered] = edgePair[e];
                ordered += taken ? 0 : 1;
            }
        }
        _queueCount = tail;
        PushOutward(ordered);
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

    /// <summary>The outward pass's pushes, pair by pair in the order the walk listed them.</summary>
    private void PushOutward(int ordered)
    {
        var rank = _rank;
        var order = _order;
        int generic = _solveCount;
        ref var balls = ref MemoryMarshal.GetArrayDataReference(_balls);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
        ref float dz = ref MemoryMarshal.GetArrayDataReference(_dz);
        for (int i = 0; i < ordered; i++)
        {
            // The walk's order jumps about the crowd's pairs: the pair a few on is asked for ahead.
            if (i + PushFetchAhead < ordered)
            {
                int f = order[i + PushFetchAhead] - generic;
                if (f >= 0) MemoryHint.Fetch(ref Unsafe.Add(ref balls, f));
            }
            int k = order[i] - generic;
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
            PlainPush(bp.Reach, x, z, d2, out float px, out float pz);
            // The outer ball gives way wholly.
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

    // How far ahead the outward pass asks for memory: measured at 12,000 pets, where each took
    // about a fourteenth off the pass; at 3,000 everything already sits in the cache.
    private const int WalkFetchAhead = 6, PushFetchAhead = 16;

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

    /// <summary>
    /// Corrections go back to the transforms; bodies that move by velocity stop moving into what
    /// stopped them. A crowd ball keeps its push of this step, what it carried in included, to carry
    /// into the next: whole while the passes still pushed it further the way it was carried, else a
    /// share, so a ball that was shoved drifts on a little and stops.
    /// </summary>
    private void WriteBack()
    {
        float share = BallCarry;
        int count = _stepBodyCount;
        // Locals: the store's calls would otherwise have every field loaded again per body.
        var dx = _dx;
        var dy = _dy;
        var dz = _dz;
        var carryX = _carryX;
        var carryZ = _carryZ;
        var stepWorld = _stepWorld;
        var stepBodies = _stepBodies;
        var stepSlots = _stepSlots;
        var stepMoving = _stepMoving;
        var bodyCarryX = _bodyCarryX;
        var bodyCarryZ = _bodyCarryZ;
        var carryOwner = _carryOwner;
        var carrySlot = _carrySlot;
        var velocity = _bodyVelocity;
        var inBalls = _ballCount > 0 ? _inBalls : [];
        for (int k = 1; k <= count; k++)
        {
            var d = new Vector3(dx[k], dy[k], dz[k]);
            bool ball = (uint)k < (uint)inBalls.Length && inBalls[k] != 0;
            int w = stepWorld[k];
            float cx = carryX[k], cz = carryZ[k];
            float keep = 0f;
            if (ball) keep = d.X * cx + d.Z * cz > 0f ? 1f : share;
            bodyCarryX[w] = (d.X + cx) * keep;
            bodyCarryZ[w] = (d.Z + cz) * keep;
            // Written only when it changes: a store of a reference costs the collector's bookkeeping.
            var body = stepBodies[k];
            if (!ReferenceEquals(carryOwner[w], body)) carryOwner[w] = body;
            int slot = stepSlots[k];
            carrySlot[w] = slot;
            if (d == Vector3.Zero || !float.IsFinite(d.X + d.Y + d.Z)) continue;
            if (slot < 0 || !_store.TryMoveBy(slot, d)) _stepTransforms[k].Position += d;
            if (stepMoving[k] == 0) continue;
            // The world's copy of the velocity, which the body's setter keeps: a crowd's bodies are not visited.
            var v = velocity[w];
            if (v != Vector3.Zero)
            {
                var n = Vector3.Normalize(d);
                float into = Vector3.Dot(v, n);
                if (into < 0f) body.Velocity = v - n * into;
            }
        }
        // Bodies gone from the world since are let go of.
        if (_carryHeld > _bodyCount) Array.Clear(_carryOwner, _bodyCount, _carryHeld - _bodyCount);
        _carryHeld = _bodyCount;
    }
}
