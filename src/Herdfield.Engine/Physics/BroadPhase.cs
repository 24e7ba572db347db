using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Herdfield.Engine.Physics;

/// <summary>
/// Pairs whose boxes overlap, found on grids over the ground plane. The field is crowds of bodies of
/// about one size, so the cell is made a little wider than such a body and each small collider goes
/// into exactly one cell (the one holding its box's low corner): it can only meet colliders of its
/// own row of cells and the rows either side. Small colliders are split into bands: the crowd balls
/// (role 3) of each layer form a band of their own and every other small collider one more band, so
/// crowds on layers that pass through each other never even look at each other. Each band's grid
/// covers only the area its members cover; cells are numbered densely, band after band, and filled
/// by one counting sort, so a step walks memory in order and never hashes. Each row is put in
/// order along X as it is copied, and a collider looks ahead in its own row and across the next one
/// only as far as a partner can reach, which finds every pair once; bands whose layers collide are
/// swept against each other row by row the same way. Colliders too big for one cell (leaders,
/// food, fences, rocks) and the members of a band spread too wide for a dense grid look for the
/// banded ones along the rows they reach, and meet each other in a hashed grid. Crowd balls meeting
/// crowd balls are judged in the sweep itself by distance, layer and body, and go to their own list.
/// </summary>
internal sealed class BroadPhase
{
    private const int CellLimit = 1 << 24;

    // Bands 0..31 hold the crowd balls of that layer; the last one every other small collider.
    private const int Bands = 33;
    private const int CommonBand = 32;

    private readonly HashedGrid _hashed = new();

    private int[] _small = new int[256];
    private int[] _others = new int[64];
    private int[] _cellX = new int[256];
    private int[] _cellZ = new int[256];
    private byte[] _bandOf = new byte[256];
    private int[] _start = new int[1024];
    private int[] _sorted = new int[256];
    private GridEntry[] _entries = new GridEntry[256];

    // Each entry's role (as the colliders' roles), side by side with the entries.
    private byte[] _entryRole = new byte[256];

    // Per band: members, the cells they cover, where the band's cells begin in _start, and whether it
    // has a dense grid this run.
    private readonly int[] _bandCount = new int[Bands];
    private readonly int[] _bandMinX = new int[Bands];
    private readonly int[] _bandMaxX = new int[Bands];
    private readonly int[] _bandMinZ = new int[Bands];
    private readonly int[] _bandMaxZ = new int[Bands];
    private readonly int[] _bandW = new int[Bands];
    private readonly int[] _bandH = new int[Bands];
    private readonly int[] _bandOffset = new int[Bands];
    private readonly int[] _dense = new int[Bands];
    private int _denseCount;

    public readonly PairList Pairs = new();

    /// <summary>
    /// Crowd ball pairs close enough to meet within <see cref="BallReach"/>, on layers that collide,
    /// of different bodies; as places in <see cref="Entries"/>, in the order the sweep met them.
    /// </summary>
    public readonly PairList BallPairs = new();

    /// <summary>
    /// Where each band's own crowd ball pairs begin in <see cref="BallPairs"/>, band after band, and
    /// after the last band where the pairs across bands begin; <see cref="BallBandCount"/> bands.
    /// </summary>
    public readonly int[] BallBandStart = new int[Bands + 1];
    public int BallBandCount;

    /// <summary>The banded colliders in cell order, as the last run laid them out.</summary>
    public GridEntry[] Entries => _entries;

    /// <summary>
    /// Per collider: its layer's bit, the layers it collides with, its body slot and stamp; per body
    /// slot its inverse mass. Needed once role 3 is used.
    /// </summary>
    public uint[]? LayerBit;
    public uint[]? CollidesWith;
    public int[]? BodyOf;
    public int[]? Stamp;
    public float[]? InverseMass;

    /// <summary>How much further apart than touching two crowd balls may be and still be handed on.</summary>
    public float BallReach;

    /// <summary>
    /// Per collider, whether it is scenery that stayed where it was this step, and a number that
    /// changes whenever that may have changed for any collider: pairs of such scenery are kept
    /// from step to step instead of being looked for again.
    /// </summary>
    public byte[]? Still;
    public int StillEpoch;

    private int[] _stillOthers = new int[64];
    private int[] _movingOthers = new int[64];
    private CandidatePair[] _kept = new CandidatePair[64];
    // The still ones' boxes and roles side by side, as of when the kept pairs were found.
    private ColliderBounds[] _stillBounds = new ColliderBounds[64];
    private byte[] _stillRole = new byte[64];
    private int _keptCount;
    private bool _keptValid;
    private int _keptEpoch, _keptStill;
    private float _keptCell, _keptMargin;

    /// <summary>
    /// Finds the overlapping pairs among the first <paramref name="count"/> colliders. Role 0 takes no
    /// part; two colliders of role 1 (still solid scenery) are never paired.
    /// </summary>
    public void Run(ColliderBounds[] bounds, byte[] role, int count, float cell, float margin)
    {
        Pairs.Count = 0;
        BallPairs.Count = 0;
        BallBandCount = 0;
        BallBandStart[0] = 0;
        Ensure(ref _small, count);
        Ensure(ref _others, count);
        Ensure(ref _cellX, count);
        Ensure(ref _cellZ, count);
        if (_bandOf.Length < count) _bandOf = new byte[_cellX.Length];
        Array.Clear(_bandCount);
        int smallCount = 0, otherCount = 0;
        float inv = 1f / cell;
        float fits = cell - 2f * margin;
        var layerBit = LayerBit;
        bool layered = layerBit != null && CollidesWith != null && BodyOf != null && Stamp != null && InverseMass != null;
        var small = _small;
        var others = _others;
        var cellX = _cellX;
        var cellZ = _cellZ;
        var bandOf = _bandOf;
        // A band's members mostly come one after another: the runBand of one band keeps its count and
        // area in registers and adds them to the band's when another band's member comes.
        int runBand = -1, runCount = 0, runMinX = 0, runMaxX = 0, runMinZ = 0, runMaxZ = 0;
        for (int i = 0; i < count; i++)
        {
            byte r = role[i];
            if (r == 0) continue;
            ref var b = ref bounds[i];
            if (b.MaxX - b.MinX <= fits && b.MaxZ - b.MinZ <= fits)
            {
                int x = ToCell((b.MinX - margin) * inv), z = ToCell((b.MinZ - margin) * inv);
                int band = r == 3 && layered ? BitOperations.TrailingZeroCount(layerBit![i]) : CommonBand;
                small[smallCount++] = i;
                cellX[i] = x;
                cellZ[i] = z;
                bandOf[i] = (byte)band;
                if (band != runBand)
                {
                    if (runBand >= 0) AddRun(runBand, runCount, runMinX, runMaxX, runMinZ, runMaxZ);
                    runBand = band;
                    runCount = 0;
                    runMinX = runMaxX = x;
                    runMinZ = runMaxZ = z;
                }
                runCount++;
                runMinX = Math.Min(runMinX, x);
                runMaxX = Math.Max(runMaxX, x);
                runMinZ = Math.Min(runMinZ, z);
                runMaxZ = Math.Max(runMaxZ, z);
            }
            else
            {
                others[otherCount++] = i;
            }
        }
        if (runBand >= 0) AddRun(runBand, runCount, runMinX, runMaxX, runMinZ, runMaxZ);

        // Each band gets a dense grid over its own area, unless its members are spread too wide.
        _denseCount = 0;
        long cells = 0;
        for (int band = 0; band < Bands; band++)
        {
            _bandOffset[band] = (int)cells;
            int n = _bandCount[band];
            if (n == 0) continue;
            // One spare column and row past the last so neighbours never wrap.
            long width = (long)_bandMaxX[band] - _bandMinX[band] + 2, height = (long)_bandMaxZ[band] - _bandMinZ[band] + 2;
            long area = width * height;
            if (area > Math.Max(1L << 14, 16L * n) || cells + area > int.MaxValue / 2)
            {
                _bandCount[band] = -n; // spread: its members join the others
                continue;
            }
            _bandW[band] = (int)width;
            _bandH[band] = (int)height;
            _dense[_denseCount++] = band;
            cells += area;
        }
        int nCells = (int)cells;
        // Crowds stretch and gather as they walk: room for that up front, so steady play never grows this.
        Ensure(ref _start, (int)Math.Max(nCells + 2L, Math.Min(16L * count + (1 << 14), int.MaxValue / 2)));
        Ensure(ref _sorted, smallCount);
        var start = _start;
        // Counted two slots on, summed, then filled one slot on: filling leaves each cell's start in
        // its own slot, with no pass to shift them back.
        Array.Clear(start, 0, nCells + 2);
        int banded = 0;
        // The band's numbering is read again only when the band changes from one member to the next.
        int was = -1, spread = 0, first = 0, w = 0;
        for (int k = 0; k < smallCount; k++)
        {
            int i = small[k];
            int band = bandOf[i];
            if (band != was)
            {
                was = band;
                spread = _bandCount[band] < 0 ? 1 : 0;
                w = _bandW[band];
                // May wrap far from the origin; the sum with a member's cell comes back within range.
                first = _bandOffset[band] - _bandMinZ[band] * w - _bandMinX[band];
            }
            if (spread != 0)
            {
                others[otherCount++] = i;
                continue;
            }
            int id = first + cellZ[i] * w + cellX[i];
            cellX[i] = id; // the dense number from here on
            start[id + 2]++;
            small[banded++] = i;
        }
        // The running sum stays in a register rather than being read back from the slot just written.
        int run = 0;
        for (int c = 2; c <= nCells + 1; c++)
        {
            run += start[c];
            start[c] = run;
        }
        for (int k = 0; k < banded; k++)
        {
            int i = _small[k];
            _sorted[start[_cellX[i] + 1]++] = i;
        }
        Gather(bounds, role, banded);

        for (int d = 0; d < _denseCount; d++)
        {
            BallBandStart[d] = BallPairs.Count;
            if (_dense[d] != CommonBand) BallsWithinBand(_dense[d], margin, fits);
            else WithinBand(_dense[d], margin, fits);
        }
        BallBandCount = _denseCount;
        BallBandStart[_denseCount] = BallPairs.Count;
        for (int d = 0; d < _denseCount; d++)
            for (int e = d + 1; e < _denseCount; e++)
                AcrossBands(_dense[d], _dense[e], margin, fits);
        if (otherCount == 0) return;
        OthersAmongThemselves(bounds, role, otherCount, cell, margin);
        OthersAcrossRows(bounds, role, otherCount, inv, margin, fits);
    }

    private void AddRun(int band, int count, int minX, int maxX, int minZ, int maxZ)
    {
        int n = _bandCount[band];
        _bandCount[band] = n + count;
        if (n == 0)
        {
            _bandMinX[band] = minX;
            _bandMaxX[band] = maxX;
            _bandMinZ[band] = minZ;
            _bandMaxZ[band] = maxZ;
            return;
        }
        _bandMinX[band] = Math.Min(_bandMinX[band], minX);
        _bandMaxX[band] = Math.Max(_bandMaxX[band], maxX);
        _bandMinZ[band] = Math.Min(_bandMinZ[band], minZ);
        _bandMaxZ[band] = Math.Max(_bandMaxZ[band], maxZ);
    }

    /// <summary>
    /// The colliders outside the bands against each other. Pairs of still scenery are kept from
    /// the last step while nothing about the scenery changed; the few that move are held against
    /// every other one directly. Many movers, or no word on what is still, take the hashed grid.
    /// </summary>
    private void OthersAmongThemselves(ColliderBounds[] bounds, byte[] role, int otherCount, float cell, float margin)
    {
        float hashCell = MathF.Max(cell * 4f, 2f);
        var still = Still;
        _laidOut = false;
        if (still == null)
        {
            _hashed.Run(bounds, role, _others, otherCount, hashCell, margin, Pairs);
            return;
        }
        Ensure(ref _stillOthers, otherCount);
        Ensure(ref _movingOthers, otherCount);
        int stillCount = 0, movingCount = 0;
        for (int k = 0; k < otherCount; k++)
        {
            int i = _others[k];
            if (still[i] != 0) _stillOthers[stillCount++] = i;
            else _movingOthers[movingCount++] = i;
        }
        if ((long)movingCount * otherCount > 16384)
        {
            _keptValid = false;
            _hashed.Run(bounds, role, _others, otherCount, hashCell, margin, Pairs);
            return;
        }
        if (!_keptValid || StillEpoch != _keptEpoch || stillCount != _keptStill || cell != _keptCell || margin != _keptMargin)
        {
            int before = Pairs.Count;
            _hashed.Run(bounds, role, _stillOthers, stillCount, hashCell, margin, Pairs);
            _keptCount = Pairs.Count - before;
            if (_kept.Length < _keptCount) _kept = new CandidatePair[Math.Max(_keptCount, _kept.Length * 2)];
            Array.Copy(Pairs.Items, before, _kept, 0, _keptCount);
            LayOutStill(bounds, role, stillCount, cell, margin);
            _keptValid = true;
            _keptEpoch = StillEpoch;
            _keptStill = stillCount;
            _keptCell = cell;
            _keptMargin = margin;
        }
        else
        {
            Pairs.Reserve(Pairs.Count + _keptCount);
            Array.Copy(_kept, 0, Pairs.Items, Pairs.Count, _keptCount);
            Pairs.Count += _keptCount;
        }
        _laidOut = true;
        _stillCount = stillCount;
        _movingCount = movingCount;
        var stillBounds = _stillBounds;
        var stillRole = _stillRole;
        var stillIndex = _stillIndex;
        int narrow = _stillNarrow;
        for (int m = 0; m < movingCount; m++)
        {
            int a = _movingOthers[m];
            var ba = bounds[a];
            byte ra = role[a];
            // The narrow ones are in order along X: halve to the first that can reach, read to the last.
            float from = ba.MinX - margin - _stillWidest, to = ba.MaxX + margin;
            int lo = 0, hi = narrow;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (stillBounds[mid].MinX < from) lo = mid + 1;
                else hi = mid;
            }
            for (int k = lo; k < narrow && stillBounds[k].MinX <= to; k++)
            {
                if (!ba.Overlaps(stillBounds[k], margin) || (ra | stillRole[k]) == 1) continue;
                Pairs.Add(a, stillIndex[k]);
            }
            for (int k = narrow; k < stillCount; k++)
            {
                if (!ba.Overlaps(stillBounds[k], margin) || (ra | stillRole[k]) == 1) continue;
                Pairs.Add(a, stillIndex[k]);
            }
            for (int k = m + 1; k < movingCount; k++)
            {
                int b = _movingOthers[k];
                if ((ra | role[b]) == 1 || !ba.Overlaps(bounds[b], margin)) continue;
                Pairs.Add(a, b);
            }
        }
    }

    /// <summary>
    /// Lays the still colliders out for the movers to look through: boxes and roles side by side,
    /// the narrow ones in order along X, the few wide ones (a ground slab, a long wall) after them.
    /// </summary>
    private void LayOutStill(ColliderBounds[] bounds, byte[] role, int stillCount, float cell, float margin)
    {
        if (_stillBounds.Length < stillCount)
        {
            _stillReach = new int[4 * _stillOthers.Length];
            _stillBounds = new ColliderBounds[_stillOthers.Length];
            _stillRole = new byte[_stillOthers.Length];
            _stillIndex = new int[_stillOthers.Length];
            _stillKeys = new float[_stillOthers.Length];
            _stillOrder = new int[_stillOthers.Length];
        }
        float wideLimit = 8f * cell;
        int narrow = 0, wide = stillCount;
        float widest = 0f;
        for (int k = 0; k < stillCount; k++)
        {
            int i = _stillOthers[k];
            ref var b = ref bounds[i];
            float w = b.MaxX - b.MinX;
            if (w <= wideLimit)
            {
                _stillKeys[narrow] = b.MinX;
                _stillOrder[narrow++] = i;
                widest = MathF.Max(widest, w);
            }
            else
            {
                _stillOrder[--wide] = i;
            }
        }
        Array.Sort(_stillKeys, _stillOrder, 0, narrow);
        for (int k = 0; k < stillCount; k++)
        {
            int i = _stillOrder[k];
            _stillBounds[k] = bounds[i];
            _stillRole[k] = role[i];
            _stillIndex[k] = i;
            // As AlongBandIfReached works it out: the same sums give the same cells.
            ref var b = ref bounds[i];
            float inv = 1f / cell, fits = cell - 2f * margin;
            _stillReach[4 * k] = ToCell((b.MinZ - 2f * margin - fits) * inv);
            _stillReach[4 * k + 1] = ToCell((b.MaxZ + margin) * inv);
            _stillReach[4 * k + 2] = ToCell((b.MinX - 2f * margin - fits) * inv);
            _stillReach[4 * k + 3] = ToCell((b.MaxX + margin) * inv);
        }
        _stillNarrow = narrow;
        _stillWidest = widest;
    }

    private int[] _stillIndex = new int[64];

    // Per still one, four to a collider: the rows and columns of cells it reaches, low and high.
    private int[] _stillReach = new int[256];
    private float[] _stillKeys = new float[64];
    private int[] _stillOrder = new int[64];
    private int _stillNarrow;
    private float _stillWidest;

    // This run laid the still ones out (and split off the movers) for the bands to look through.
    private bool _laidOut;
    private int _stillCount, _movingCount;

    /// <summary>
    /// Copies the banded colliders in cell order, so the sweeps walk one array, and puts each row in
    /// order along X as it goes: a row arrives sorted by cell, so an entry rarely moves back, and
    /// whether it must is told by the low X of the one before, kept at hand rather than read back.
    /// </summary>
    private void Gather(ColliderBounds[] bounds, byte[] role, int count)
    {
        if (_entries.Length < count) _entries = new GridEntry[_sorted.Length];
        if (_entryRole.Length < _entries.Length) _entryRole = new byte[_entries.Length];
        var entries = _entries;
        var roles = _entryRole;
        var sorted = _sorted;
        var bandOf = _bandOf;
        var cellZ = _cellZ;
        var bodyOf = BodyOf;
        var stamp = Stamp;
        var inverseMass = InverseMass;
        bool layered = LayerBit != null && CollidesWith != null && bodyOf != null && stamp != null && inverseMass != null;
        // The row is the band and row of cells: they change together, where a new row begins.
        int rowBand = -1, rowZ = 0, rowStart = 0;
        float last = 0f;
        for (int p = 0; p < count; p++)
        {
            int i = sorted[p];
            int band = bandOf[i], z = cellZ[i];
            ref var b = ref bounds[i];
            float x = b.MinX;
            int at = p;
            if (band != rowBand || z != rowZ)
            {
                rowBand = band;
                rowZ = z;
                rowStart = p;
                last = x;
            }
            else if (last > x)
            {
                // Insertion: those after it in X move up one.
                int k = p - 1;
                while (k >= rowStart && entries[k].Bounds.MinX > x)
                {
                    entries[k + 1] = entries[k];
                    roles[k + 1] = roles[k];
                    k--;
                }
                at = k + 1;
            }
            else
            {
                last = x;
            }
            ref var e = ref entries[at];
            e.Bounds = b;
            e.Index = i;
            roles[at] = role[i];
            if (layered)
            {
                e.Body = bodyOf![i];
                e.Stamp = stamp![i];
                e.InverseMass = inverseMass![e.Body];
            }
            else
            {
                e.Body = 0;
            }
        }
    }

    private int RowStart(int band, int z) => _start[_bandOffset[band] + z * _bandW[band]];

    /// <summary>
    /// Row by row: each collider meets those after it in its own row and those across from it in
    /// the next row, both only as far along X as a partner can reach. Bands of crowd balls take
    /// <see cref="BallsWithinBand"/>.
    /// </summary>
    private void WithinBand(int band, float margin, float fits)
    {
        var entries = _entries;
        float reach = margin + BallReach;
        int h = _bandH[band];
        for (int z = 0; z + 1 < h; z++)
        {
            int rowStart = RowStart(band, z), rowEnd = RowStart(band, z + 1);
            if (rowStart == rowEnd) continue;
            int nextEnd = RowStart(band, z + 2 < h ? z + 2 : h);
            int lo = rowEnd;
            for (int p = rowStart; p < rowEnd; p++)
            {
                ref var ea = ref entries[p];
                float hiX = ea.Bounds.MaxX + reach;
                float loX = ea.Bounds.MinX - fits - reach;
                while (lo < nextEnd && entries[lo].Bounds.MinX < loX) lo++;
                Sweep(p, p + 1, rowEnd, hiX, margin);
                Sweep(p, lo, nextEnd, hiX, margin);
            }
        }
    }

    /// <summary>
    /// <see cref="WithinBand"/> for a band of crowd balls, judged as <see cref="BallSweep"/> does,
    /// with the list's end and room and the ball's own sums held in locals across both stretches
    /// of a ball and from ball to ball: the two calls a ball took read and wrote them anew.
    /// </summary>
    private void BallsWithinBand(int band, float margin, float fits)
    {
        // A layer that does not collide with itself has nothing to find inside its band (a ball
        // band holds one layer, so any member tells).
        int first = _entries[RowStart(band, 0)].Index;
        if ((CollidesWith![first] & LayerBit![first]) == 0) return;
        float reach = margin + BallReach;
        float wide = 2f * BallReach;
        int h = _bandH[band];
        var pairs = BallPairs;
        var itemArray = pairs.Items;
        ref var items = ref MemoryMarshal.GetArrayDataReference(itemArray);
        int room = itemArray.Length;
        int n = pairs.Count;
        // Every index lies within the entries the grid was filled with, and the list has room for
        // one pair per partner a ball may look at, so neither array is checked pair by pair.
        ref var entries = ref MemoryMarshal.GetArrayDataReference(_entries);
        for (int z = 0; z + 1 < h; z++)
        {
            int rowStart = RowStart(band, z), rowEnd = RowStart(band, z + 1);
            if (rowStart == rowEnd) continue;
            int nextEnd = RowStart(band, z + 2 < h ? z + 2 : h);
            int lo = rowEnd;
            for (int p = rowStart; p < rowEnd; p++)
            {
                ref var ea = ref Unsafe.Add(ref entries, p);
                ref var a = ref ea.Bounds;
                float hiX = a.MaxX + reach;
                float loX = a.MinX - fits - reach;
                while (lo < nextEnd && Unsafe.Add(ref entries, lo).Bounds.MinX < loX) lo++;
                int most = rowEnd - p - 1 + nextEnd - lo;
                if (n + most > room)
                {
                    pairs.Count = n;
                    pairs.Reserve(n + most);
                    itemArray = pairs.Items;
                    items = ref MemoryMarshal.GetArrayDataReference(itemArray);
                    room = itemArray.Length;
                }
                float ax = a.MinX + a.MaxX, ay = a.MinY + a.MaxY, az = a.MinZ + a.MaxZ;
                float aw = a.MaxX - a.MinX + wide;
                int body = ea.Body;
                for (int q = p + 1; q < rowEnd; q++)
                {
                    ref var eb = ref Unsafe.Add(ref entries, q);
                    ref var b = ref eb.Bounds;
                    if (b.MinX > hiX) break;
                    float dx = ax - b.MinX - b.MaxX;
                    float dy = ay - b.MinY - b.MaxY;
                    float dz = az - b.MinZ - b.MaxZ;
                    float far = aw + b.MaxX - b.MinX;
                    bool keep = (dx * dx + dy * dy + dz * dz <= far * far) & (body != eb.Body);
                    ref var slot = ref Unsafe.Add(ref items, n);
                    slot.A = p;
                    slot.B = q;
                    n += keep ? 1 : 0;
                }
                for (int q = lo; q < nextEnd; q++)
                {
                    ref var eb = ref Unsafe.Add(ref entries, q);
                    ref var b = ref eb.Bounds;
                    if (b.MinX > hiX) break;
                    float dx = ax - b.MinX - b.MaxX;
                    float dy = ay - b.MinY - b.MaxY;
                    float dz = az - b.MinZ - b.MaxZ;
                    float far = aw + b.MaxX - b.MinX;
                    bool keep = (dx * dx + dy * dy + dz * dz <= far * far) & (body != eb.Body);
                    ref var slot = ref Unsafe.Add(ref items, n);
                    slot.A = p;
                    slot.B = q;
                    n += keep ? 1 : 0;
                }
            }
        }
        pairs.Count = n;
    }

    /// <summary>
    /// Two bands against each other, each row of the first across the rows of the second it can
    /// reach. Bands of layers that never collide are passed by whole.
    /// </summary>
    private void AcrossBands(int a, int b, float margin, float fits)
    {
        var entries = _entries;
        bool balls = a != CommonBand && b != CommonBand;
        if (balls)
        {
            int fa = entries[RowStart(a, 0)].Index, fb = entries[RowStart(b, 0)].Index;
            if ((CollidesWith![fa] & LayerBit![fb]) == 0) return;
        }
        // Rows and columns of the two grids in common, one row either way to spare.
        int z0 = Math.Max(_bandMinZ[a], _bandMinZ[b] - 1), z1 = Math.Min(_bandMaxZ[a], _bandMaxZ[b] + 1);
        // A partner may sit up to two columns off: the sweep reaches a little past a cell.
        if (z0 > z1 || _bandMinX[a] > _bandMaxX[b] + 2 || _bandMinX[b] > _bandMaxX[a] + 2) return;
        float reach = margin + BallReach;
        for (int gz = z0; gz <= z1; gz++)
        {
            int za = gz - _bandMinZ[a];
            int aStart = RowStart(a, za), aEnd = RowStart(a, za + 1);
            if (aStart == aEnd) continue;
            int from = Math.Max(gz - 1, _bandMinZ[b]), to = Math.Min(gz + 1, _bandMaxZ[b]);
            for (int gzb = from; gzb <= to; gzb++)
            {
                int zb = gzb - _bandMinZ[b];
                int bStart = RowStart(b, zb), bEnd = RowStart(b, zb + 1);
                if (bStart == bEnd) continue;
                int lo = bStart;
                for (int p = aStart; p < aEnd; p++)
                {
                    ref var ea = ref entries[p];
                    float hiX = ea.Bounds.MaxX + reach;
                    float loX = ea.Bounds.MinX - fits - reach;
                    while (lo < bEnd && entries[lo].Bounds.MinX < loX) lo++;
                    if (balls) BallSweep(p, lo, bEnd, hiX);
                    else Sweep(p, lo, bEnd, hiX, margin);
                }
            }
        }
    }

    private void Sweep(int p, int from, int to, float hiX, float margin)
    {
        var entries = _entries;
        var roles = _entryRole;
        ref var ea = ref entries[p];
        int ra = roles[p];
        for (int q = from; q < to; q++)
        {
            ref var eb = ref entries[q];
            if (eb.Bounds.MinX > hiX) return;
            if ((ra | roles[q]) == 1 || !ea.Bounds.Overlaps(eb.Bounds, margin)) continue;
            Pairs.Add(ea.Index, eb.Index);
        }
    }

    /// <summary>
    /// A crowd ball against a stretch of a row of crowd balls, judged by centre distance (doubled,
    /// straight from the boxes) and body, and kept without a branch on the outcome, which in a
    /// packed crowd is a coin toss. A ball band holds one layer, and bands are only swept against
    /// bands their layer collides with, so the layers need no test here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BallSweep(int p, int from, int to, float hiX)
    {
        if (from >= to) return;
        // Every index lies within the entries the grid was filled with, and the list has room for
        // one pair per partner looked at, so neither array is checked pair by pair.
        BallPairs.Reserve(BallPairs.Count + (to - from));
        ref var entries = ref MemoryMarshal.GetArrayDataReference(_entries);
        ref var items = ref MemoryMarshal.GetArrayDataReference(BallPairs.Items);
        int n = BallPairs.Count;
        ref var ea = ref Unsafe.Add(ref entries, p);
        ref var a = ref ea.Bounds;
        float ax = a.MinX + a.MaxX, ay = a.MinY + a.MaxY, az = a.MinZ + a.MaxZ;
        float aw = a.MaxX - a.MinX + 2f * BallReach;
        int body = ea.Body;
        for (int q = from; q < to; q++)
        {
            ref var eb = ref Unsafe.Add(ref entries, q);
            ref var b = ref eb.Bounds;
            if (b.MinX > hiX) break;
            float dx = ax - b.MinX - b.MaxX;
            float dy = ay - b.MinY - b.MaxY;
            float dz = az - b.MinZ - b.MaxZ;
            float far = aw + b.MaxX - b.MinX;
            bool keep = (dx * dx + dy * dy + dz * dz <= far * far) & (body != eb.Body);
            ref var slot = ref Unsafe.Add(ref items, n);
            slot.A = p;
            slot.B = q;
            n += keep ? 1 : 0;
        }
        BallPairs.Count = n;
    }

    /// <summary>
    /// Each collider outside the bands looks along the rows of every band its box reaches for the
    /// small ones beside it: the rows are in order along X, so it finds where it starts by halving
    /// and reads on to where it ends. Bands on layers it does not collide with are passed by.
    /// </summary>
    private void OthersAcrossRows(ColliderBounds[] bounds, byte[] role, int otherCount, float inv, float margin, float fits)
    {
        if (_laidOut)
        {
            StillAcrossRows(bounds, role, inv, margin, fits);
            return;
        }
        Ensure(ref _reachX0, otherCount);
        Ensure(ref _reachX1, otherCount);
        Ensure(ref _reachZ0, otherCount);
        Ensure(ref _reachZ1, otherCount);
        var x0 = _reachX0;
        var x1 = _reachX1;
        var z0s = _reachZ0;
        var z1s = _reachZ1;
        for (int k = 0; k < otherCount; k++)
        {
            ref var b = ref bounds[_others[k]];
            // A small one's cell holds its low corner less the margin, and it is at most fits wide.
            z0s[k] = ToCell((b.MinZ - 2f * margin - fits) * inv);
            z1s[k] = ToCell((b.MaxZ + margin) * inv);
            x0[k] = ToCell((b.MinX - 2f * margin - fits) * inv);
            x1[k] = ToCell((b.MaxX + margin) * inv);
        }
        // Band by band, so the test of which others reach the band runs through four plain arrays.
        for (int d = 0; d < _denseCount; d++)
        {
            int band = _dense[d];
            int minZ = _bandMinZ[band], maxZ = _bandMaxZ[band], minX = _bandMinX[band], maxX = _bandMaxX[band];
            for (int k = 0; k < otherCount; k++)
            {
                if (z1s[k] < minZ || z0s[k] > maxZ || x1[k] < minX || x0[k] > maxX) continue;
                OtherAlongBand(bounds, role, _others[k], band, z0s[k], z1s[k], margin, fits);
            }
        }
    }

    /// <summary>
    /// As <see cref="OthersAcrossRows"/>, with the still ones laid out in order along X: each band
    /// halves its way to the ones that can reach it and reads on while they still can.
    /// </summary>
    private void StillAcrossRows(ColliderBounds[] bounds, byte[] role, float inv, float margin, float fits)
    {
        float cell = 1f / inv;
        var stillBounds = _stillBounds;
        int narrow = _stillNarrow;
        for (int d = 0; d < _denseCount; d++)
        {
            int band = _dense[d];
            int minZ = _bandMinZ[band], maxZ = _bandMaxZ[band], minX = _bandMinX[band], maxX = _bandMaxX[band];
            // A collider reaches the band's columns only from here to there along X (a cell to spare).
            float xLo = (minX - 1) * cell - margin, xHi = (maxX + 2) * cell + 2f * margin + fits;
            float from = xLo - _stillWidest;
            int lo = 0, hi = narrow;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (stillBounds[mid].MinX < from) lo = mid + 1;
                else hi = mid;
            }
            var reach = _stillReach;
            for (int k = lo; k < narrow && stillBounds[k].MinX < xHi; k++)
            {
                if (stillBounds[k].MaxX < xLo) continue;
                int z0 = reach[4 * k], z1 = reach[4 * k + 1];
                if (z1 < minZ || z0 > maxZ || reach[4 * k + 3] < minX || reach[4 * k + 2] > maxX) continue;
                OtherAlongBand(bounds, role, _stillIndex[k], band, z0, z1, margin, fits);
            }
            for (int k = narrow; k < _stillCount; k++)
            {
                int z0 = reach[4 * k], z1 = reach[4 * k + 1];
                if (z1 < minZ || z0 > maxZ || reach[4 * k + 3] < minX || reach[4 * k + 2] > maxX) continue;
                OtherAlongBand(bounds, role, _stillIndex[k], band, z0, z1, margin, fits);
            }
            for (int k = 0; k < _movingCount; k++)
                AlongBandIfReached(bounds, role, _movingOthers[k], band, minZ, maxZ, minX, maxX, inv, margin, fits);
        }
    }

    private void AlongBandIfReached(ColliderBounds[] bounds, byte[] role, int other, int band, int minZ, int maxZ, int minX, int maxX, float inv, float margin, float fits)
    {
        ref var b = ref bounds[other];
        // A small one's cell holds its low corner less the margin, and it is at most fits wide.
        int z0 = ToCell((b.MinZ - 2f * margin - fits) * inv), z1 = ToCell((b.MaxZ + margin) * inv);
        int x0 = ToCell((b.MinX - 2f * margin - fits) * inv), x1 = ToCell((b.MaxX + margin) * inv);
        if (z1 < minZ || z0 > maxZ || x1 < minX || x0 > maxX) return;
        OtherAlongBand(bounds, role, other, band, z0, z1, margin, fits);
    }

    /// <summary>One collider outside the bands along the rows of one band it reaches.</summary>
    private void OtherAlongBand(ColliderBounds[] bounds, byte[] role, int other, int band, int gz0, int gz1, float margin, float fits)
    {
        var collidesWith = CollidesWith;
        if (band != CommonBand && collidesWith != null && (collidesWith[other] & (1u << band)) == 0) return;
        var start = _start;
        var entries = _entries;
        var roles = _entryRole;
        ref var b = ref bounds[other];
        byte ro = role[other];
        int minZ = _bandMinZ[band], maxZ = _bandMaxZ[band];
        float fromX = b.MinX - margin - fits, toX = b.MaxX + margin;
        int zFrom = Math.Max(gz0, minZ) - minZ, zTo = Math.Min(gz1, maxZ) - minZ;
        int offset = _bandOffset[band], w = _bandW[band];
        for (int z = zFrom; z <= zTo; z++)
        {
            int lo = start[offset + z * w], end = start[offset + (z + 1) * w], hi = end;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (entries[mid].Bounds.MinX < fromX) lo = mid + 1;
                else hi = mid;
            }
            for (int q = lo; q < end; q++)
            {
                ref var e = ref entries[q];
                if (e.Bounds.MinX > toX) break;
                if ((ro | roles[q]) == 1 || !b.Overlaps(e.Bounds, margin)) continue;
                Pairs.Add(e.Index, other);
            }
        }
    }

    // Per collider outside the bands: the rows and columns of cells it reaches.
    private int[] _reachX0 = new int[64];
    private int[] _reachX1 = new int[64];
    private int[] _reachZ0 = new int[64];
    private int[] _reachZ1 = new int[64];

    /// <summary>Room for a run over this many colliders, however they are spread.</summary>
    public void Reserve(int colliders)
    {
        Ensure(ref _small, colliders);
        Ensure(ref _others, colliders);
        Ensure(ref _cellX, colliders);
        Ensure(ref _cellZ, colliders);
        if (_bandOf.Length < _cellX.Length) _bandOf = new byte[_cellX.Length];
        Ensure(ref _sorted, colliders);
        Ensure(ref _stillOthers, colliders);
        Ensure(ref _movingOthers, colliders);
        Ensure(ref _reachX0, colliders);
        Ensure(ref _reachX1, colliders);
        Ensure(ref _reachZ0, colliders);
        Ensure(ref _reachZ1, colliders);
        if (_kept.Length < colliders) _kept = new CandidatePair[colliders];
        if (_stillBounds.Length < _stillOthers.Length)
        {
            _stillReach = new int[4 * _stillOthers.Length];
            _stillBounds = new ColliderBounds[_stillOthers.Length];
            _stillRole = new byte[_stillOthers.Length];
            _stillIndex = new int[_stillOthers.Length];
            _stillKeys = new float[_stillOthers.Length];
            _stillOrder = new int[_stillOthers.Length];
        }
        // A band's dense grid is used up to this many cells; past it the hashed grid takes over.
        Ensure(ref _start, (int)Math.Min((1L << 16) + 16L * colliders, int.MaxValue / 2) + 2);
        if (_entries.Length < _sorted.Length) _entries = new GridEntry[_sorted.Length];
        if (_entryRole.Length < _entries.Length) _entryRole = new byte[_entries.Length];
        _hashed.Reserve(colliders);
    }

    private static void Ensure(ref int[] array, int size)
    {
        if (array.Length >= size) return;
        int n = array.Length;
        while (n < size) n <<= 1;
        array = new int[n];
    }

    private static int ToCell(float v)
    {
        if (!(v > -CellLimit)) return -CellLimit;
        if (!(v < CellLimit)) return CellLimit;
        return (int)MathF.Floor(v);
    }
}
