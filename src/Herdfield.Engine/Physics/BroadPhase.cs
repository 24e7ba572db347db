namespace Herdfield.Engine.Physics;

/// <summary>
/// Pairs whose boxes overlap, found on a grid over the ground plane. The field is crowds of bodies
/// of about one size, so the cell is made a little wider than such a body and each small collider
/// goes into exactly one cell (the one holding its box's low corner): it can only meet colliders of
/// its own row of cells and the rows either side. Cells are numbered densely over the area the small
/// colliders cover and filled by a counting sort, so a step walks memory in order and never hashes;
/// each row is then put in order along X, and a collider looks ahead in its own row and across the
/// next one only as far as a partner can reach, which finds every pair once. Colliders too big for
/// one cell (leaders, food, fences, rocks) look for the small ones along the rows they reach, and
/// meet each other in a hashed grid. When the small colliders are spread too far apart for a dense grid, everything goes
/// to the hashed grid. Crowd balls (role 3) meeting crowd balls are judged in the sweep itself by
/// distance, layer and body, and go to their own list.
/// </summary>
internal sealed class BroadPhase
{
    private const int CellLimit = 1 << 24;

    private readonly HashedGrid _hashed = new();

    private int[] _small = new int[256];
    private int[] _big = new int[64];
    private int[] _all = new int[256];
    private int[] _cellOf = new int[256];
    private int[] _start = new int[1024];
    private int[] _sorted = new int[256];
    private GridEntry[] _entries = new GridEntry[256];

    public readonly PairList Pairs = new();

    /// <summary>
    /// Crowd ball pairs close enough to meet within <see cref="BallReach"/>, on layers that collide,
    /// of different bodies; as places in <see cref="Entries"/>, in the order the sweep met them.
    /// </summary>
    public readonly PairList BallPairs = new();

    /// <summary>The small colliders in cell order, as the last run laid them out.</summary>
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
    /// Finds the overlapping pairs among the first <paramref name="count"/> colliders. Role 0 takes no
    /// part; two colliders of role 1 (still solid scenery) are never paired.
    /// </summary>
    public void Run(ColliderBounds[] bounds, byte[] role, int count, float cell, float margin)
    {
        Pairs.Count = 0;
        BallPairs.Count = 0;
        Ensure(ref _small, count);
        Ensure(ref _all, count);
        Ensure(ref _cellOf, count);
        int smallCount = 0, bigCount = 0, allCount = 0;
        float inv = 1f / cell;
        float fits = cell - 2f * margin;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            if (role[i] == 0) continue;
            _all[allCount++] = i;
            ref var b = ref bounds[i];
            if (b.MaxX - b.MinX <= fits && b.MaxZ - b.MinZ <= fits)
            {
                int x = ToCell((b.MinX - margin) * inv), z = ToCell((b.MinZ - margin) * inv);
                _small[smallCount++] = i;
                _cellOf[i] = x; // column for now; the dense number once the grid is known
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (z < minZ) minZ = z;
                if (z > maxZ) maxZ = z;
            }
            else
            {
                if (bigCount == _big.Length) Array.Resize(ref _big, _big.Length * 2);
                _big[bigCount++] = i;
            }
        }
        if (smallCount == 0)
        {
            _hashed.Run(bounds, role, _all, allCount, MathF.Max(cell, 1f), margin, Pairs);
            return;
        }

        // One spare column and row past the last so neighbours never wrap.
        long width = (long)maxX - minX + 2, height = (long)maxZ - minZ + 2;
        long cells = width * height;
        if (cells > Math.Max(1L << 16, 16L * allCount))
        {
            _hashed.Run(bounds, role, _all, allCount, cell, margin, Pairs);
            return;
        }
        int w = (int)width, nCells = (int)cells;
        Ensure(ref _start, nCells + 1);
        Ensure(ref _sorted, smallCount);
        var start = _start;
        Array.Clear(start, 0, nCells + 1);
        for (int k = 0; k < smallCount; k++)
        {
            int i = _small[k];
            int z = ToCell((bounds[i].MinZ - margin) * inv);
            int id = (z - minZ) * w + (_cellOf[i] - minX);
            _cellOf[i] = id;
            start[id + 1]++;
        }
        for (int c = 0; c < nCells; c++) start[c + 1] += start[c];
        for (int k = 0; k < smallCount; k++)
        {
            int i = _small[k];
            int id = _cellOf[i];
            // start[id] walks up while filling and ends at the next cell's start; shifted back below.
            _sorted[start[id]++] = i;
        }
        for (int c = nCells; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
        Gather(bounds, role, smallCount);

        SmallPairs(w, (int)height, margin, fits);
        if (bigCount == 0) return;
        BigAcrossRows(bounds, role, bigCount, inv, margin, fits, minZ, w, (int)height);
        _hashed.Run(bounds, role, _big, bigCount, MathF.Max(cell * 4f, 2f), margin, Pairs);
    }

    /// <summary>Copies the small colliders in cell order, so the sweep walks one array.</summary>
    private void Gather(ColliderBounds[] bounds, byte[] role, int smallCount)
    {
        if (_entries.Length < smallCount) _entries = new GridEntry[_sorted.Length];
        var entries = _entries;
        var layerBit = LayerBit;
        var collides = CollidesWith;
        var bodyOf = BodyOf;
        for (int p = 0; p < smallCount; p++)
        {
            int i = _sorted[p];
            ref var e = ref entries[p];
            e.Bounds = bounds[i];
            e.Index = i;
            e.Role = role[i];
            if (layerBit != null && collides != null && bodyOf != null && Stamp != null && InverseMass != null)
            {
                e.LayerBit = layerBit[i];
                e.CollidesWith = collides[i];
                e.Body = bodyOf[i];
                e.Stamp = Stamp[i];
                e.InverseMass = InverseMass[e.Body];
            }
            else
            {
                e.LayerBit = 1u;
                e.CollidesWith = uint.MaxValue;
                e.Body = 0;
            }
        }
    }

    /// <summary>
    /// Row by row: each row's colliders are put in order along X (cells already are, so only the few
    /// in one cell move), and each collider meets those after it in its own row and those across
    /// from it in the next row, both only as far along X as a partner can reach.
    /// </summary>
    private void SmallPairs(int w, int h, float margin, float fits)
    {
        var start = _start;
        var entries = _entries;
        float reach = margin + BallReach;
        for (int z = 0; z + 1 < h; z++)
        {
            int rowStart = start[z * w], rowEnd = start[(z + 1) * w];
            if (rowStart == rowEnd) continue;
            SortAlongX(rowStart, rowEnd);
        }
        for (int z = 0; z + 1 < h; z++)
        {
            int rowStart = start[z * w], rowEnd = start[(z + 1) * w];
            if (rowStart == rowEnd) continue;
            int nextEnd = start[Math.Min((z + 2) * w, w * h)];
            int lo = rowEnd;
            for (int p = rowStart; p < rowEnd; p++)
            {
                ref var ea = ref entries[p];
                float hiX = ea.Bounds.MaxX + reach;
                float loX = ea.Bounds.MinX - fits - reach;
                while (lo < nextEnd && entries[lo].Bounds.MinX < loX) lo++;
                if (ea.Role == 3)
                {
                    BallSweep(p, p + 1, rowEnd, hiX, margin);
                    BallSweep(p, lo, nextEnd, hiX, margin);
                }
                else
                {
                    Sweep(ref ea, p + 1, rowEnd, hiX, margin);
                    Sweep(ref ea, lo, nextEnd, hiX, margin);
                }
            }
        }
    }

    /// <summary>Insertion sort by the low X of the box; a row arrives sorted by cell, so little moves.</summary>
    private void SortAlongX(int from, int to)
    {
        var entries = _entries;
        for (int i = from + 1; i < to; i++)
        {
            float x = entries[i].Bounds.MinX;
            if (entries[i - 1].Bounds.MinX <= x) continue;
            var e = entries[i];
            int k = i - 1;
            while (k >= from && entries[k].Bounds.MinX > x)
            {
                entries[k + 1] = entries[k];
                k--;
            }
            entries[k + 1] = e;
        }
    }

    private void Sweep(ref GridEntry ea, int from, int to, float hiX, float margin)
    {
        var entries = _entries;
        int ra = ea.Role;
        for (int q = from; q < to; q++)
        {
            ref var eb = ref entries[q];
            if (eb.Bounds.MinX > hiX) return;
            if ((ra | eb.Role) == 1 || !ea.Bounds.Overlaps(eb.Bounds, margin)) continue;
            Pairs.Add(ea.Index, eb.Index);
        }
    }

    /// <summary>
    /// A crowd ball against a stretch of a row. Other crowd balls are judged by centre distance
    /// (doubled, straight from the boxes), layer and body, and kept without a branch on the outcome,
    /// which in a packed crowd is a coin toss; anything else is judged by its box.
    /// </summary>
    private void BallSweep(int p, int from, int to, float hiX, float margin)
    {
        if (from >= to) return;
        var entries = _entries;
        ref var ea = ref entries[p];
        BallPairs.Reserve(BallPairs.Count + (to - from));
        var items = BallPairs.Items;
        int n = BallPairs.Count;
        ref var a = ref ea.Bounds;
        float ax = a.MinX + a.MaxX, ay = a.MinY + a.MaxY, az = a.MinZ + a.MaxZ;
        float aw = a.MaxX - a.MinX + 2f * BallReach;
        uint collides = ea.CollidesWith;
        int body = ea.Body, index = ea.Index;
        for (int q = from; q < to; q++)
        {
            ref var eb = ref entries[q];
            ref var b = ref eb.Bounds;
            if (b.MinX > hiX) break;
            if (eb.Role != 3)
            {
                if (!a.Overlaps(b, margin)) continue;
                Pairs.Add(index, eb.Index);
                continue;
            }
            float dx = ax - b.MinX - b.MaxX;
            float dy = ay - b.MinY - b.MaxY;
            float dz = az - b.MinZ - b.MaxZ;
            float far = aw + b.MaxX - b.MinX;
            bool keep = (dx * dx + dy * dy + dz * dz <= far * far) & ((collides & eb.LayerBit) != 0) & (body != eb.Body);
            ref var slot = ref items[n];
            slot.A = p;
            slot.B = q;
            n += keep ? 1 : 0;
        }
        BallPairs.Count = n;
    }

    /// <summary>
    /// Each big collider looks along the rows its box reaches for the small ones beside it: the rows
    /// are in order along X, so it finds where it starts by halving and reads on to where it ends.
    /// </summary>
    private void BigAcrossRows(ColliderBounds[] bounds, byte[] role, int bigCount, float inv, float margin, float fits, int minZ, int w, int h)
    {
        var start = _start;
        var entries = _entries;
        for (int k = 0; k < bigCount; k++)
        {
            int big = _big[k];
            ref var b = ref bounds[big];
            byte rb = role[big];
            int z0 = Math.Max(ToCell((b.MinZ - margin - fits) * inv) - minZ, 0);
            int z1 = Math.Min(ToCell((b.MaxZ + margin) * inv) - minZ, h - 1);
            float fromX = b.MinX - margin - fits, toX = b.MaxX + margin;
            for (int z = z0; z <= z1; z++)
            {
                int lo = start[z * w], hi = start[Math.Min((z + 1) * w, w * h)];
                while (lo < hi)
                {
                    int mid = (lo + hi) >>> 1;
                    if (entries[mid].Bounds.MinX < fromX) lo = mid + 1;
                    else hi = mid;
                }
                int end = start[Math.Min((z + 1) * w, w * h)];
                for (int q = lo; q < end; q++)
                {
                    ref var e = ref entries[q];
                    if (e.Bounds.MinX > toX) break;
                    if ((rb | e.Role) == 1 || !b.Overlaps(e.Bounds, margin)) continue;
                    Pairs.Add(e.Index, big);
                }
            }
        }
    }

    /// <summary>Room for a run over this many colliders, however they are spread.</summary>
    public void Reserve(int colliders)
    {
        Ensure(ref _small, colliders);
        Ensure(ref _all, colliders);
        Ensure(ref _cellOf, colliders);
        Ensure(ref _sorted, colliders);
        Ensure(ref _big, colliders);
        // The dense grid is used up to this many cells; past it the hashed grid takes over.
        Ensure(ref _start, (int)Math.Min(Math.Max(1L << 16, 16L * colliders), int.MaxValue - 1) + 1);
        if (_entries.Length < _sorted.Length) _entries = new GridEntry[_sorted.Length];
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
