namespace Herdfield.Engine.Physics;

/// <summary>
/// A uniform grid on the ground plane, hashed so the field can be any size: every collider goes into
/// the cells its box covers, pairs are found cell by cell and reported once, in the cell where the
/// two ranges start to overlap. Colliders that cover very many cells (a long wall, a ground slab) are
/// tested against everything instead. Arrays are kept between steps, so a steady step allocates nothing.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerCollider = 64;
    private const int CellLimit = 1 << 24;

    private int[] _bucketStart = new int[1025];
    private int[] _fill = new int[1024];
    private int[] _entryCollider = new int[1024];
    private long[] _entryCell = new long[1024];
    private int[] _cellX0 = new int[256];
    private int[] _cellZ0 = new int[256];
    private int[] _cellX1 = new int[256];
    private int[] _cellZ1 = new int[256];
    private int[] _large = new int[16];
    private int _largeCount;

    public CandidatePair[] Pairs = new CandidatePair[1024];
    public int PairCount;

    /// <summary>Cells in use in the last run (for figures).</summary>
    public int EntryCount { get; private set; }

    /// <summary>
    /// Finds the overlapping pairs among the first <paramref name="count"/> colliders. A collider
    /// whose role is 0 takes no part; two colliders of role 1 (still solid scenery) are never paired.
    /// </summary>
    public void Run(ColliderBounds[] bounds, byte[] role, int count, float cellSize, float margin)
    {
        PairCount = 0;
        _largeCount = 0;
        if (_cellX0.Length < count)
        {
            int n = Grow(count);
            _cellX0 = new int[n];
            _cellZ0 = new int[n];
            _cellX1 = new int[n];
            _cellZ1 = new int[n];
        }
        float inv = 1f / cellSize;
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            if (role[i] == 0) continue;
            ref var b = ref bounds[i];
            int x0 = ToCell((b.MinX - margin) * inv), x1 = ToCell((b.MaxX + margin) * inv);
            int z0 = ToCell((b.MinZ - margin) * inv), z1 = ToCell((b.MaxZ + margin) * inv);
            _cellX0[i] = x0;
            _cellZ0[i] = z0;
            _cellX1[i] = x1;
            _cellZ1[i] = z1;
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider)
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                _cellX1[i] = x0 - 1; // marks it as kept out of the cells
                continue;
            }
            entries += (int)cells;
        }
        EntryCount = entries;

        int tableSize = 1024;
        while (tableSize < entries * 2) tableSize <<= 1;
        if (_bucketStart.Length < tableSize + 1) _bucketStart = new int[tableSize + 1];
        if (_fill.Length < tableSize) _fill = new int[tableSize];
        if (_entryCollider.Length < entries)
        {
            int n = Grow(entries);
            _entryCollider = new int[n];
            _entryCell = new long[n];
        }
        int mask = tableSize - 1;
        var start = _bucketStart;
        Array.Clear(start, 0, tableSize + 1);

        for (int i = 0; i < count; i++)
        {
            if (role[i] == 0 || _cellX1[i] < _cellX0[i]) continue;
            for (int x = _cellX0[i]; x <= _cellX1[i]; x++)
                for (int z = _cellZ0[i]; z <= _cellZ1[i]; z++)
                    start[Hash(x, z, mask) + 1]++;
        }
        for (int h = 0; h < tableSize; h++) start[h + 1] += start[h];
        Array.Copy(start, _fill, tableSize);
        for (int i = 0; i < count; i++)
        {
            if (role[i] == 0 || _cellX1[i] < _cellX0[i]) continue;
            for (int x = _cellX0[i]; x <= _cellX1[i]; x++)
            {
                for (int z = _cellZ0[i]; z <= _cellZ1[i]; z++)
                {
                    int slot = _fill[Hash(x, z, mask)]++;
                    _entryCollider[slot] = i;
                    _entryCell[slot] = Key(x, z);
                }
            }
        }

        for (int h = 0; h < tableSize; h++)
        {
            int s = start[h], e = start[h + 1];
            if (e - s < 2) continue;
            for (int p = s; p < e - 1; p++)
            {
                int a = _entryCollider[p];
                long cell = _entryCell[p];
                byte ra = role[a];
                ref var ba = ref bounds[a];
                for (int q = p + 1; q < e; q++)
                {
                    if (_entryCell[q] != cell) continue;
                    int b = _entryCollider[q];
                    if ((ra | role[b]) == 1) continue;
                    // Report the pair only in the first cell both ranges share.
                    if (Key(Math.Max(_cellX0[a], _cellX0[b]), Math.Max(_cellZ0[a], _cellZ0[b])) != cell) continue;
                    if (!ba.Overlaps(bounds[b], margin)) continue;
                    Emit(a, b);
                }
            }
        }

        for (int k = 0; k < _largeCount; k++)
        {
            int a = _large[k];
            ref var ba = ref bounds[a];
            for (int b = 0; b < count; b++)
            {
                if (b == a || role[b] == 0) continue;
                // Two large ones meet once, from the first of them.
                if (_cellX1[b] < _cellX0[b] && b < a) continue;
                if ((role[a] | role[b]) == 1) continue;
                if (!ba.Overlaps(bounds[b], margin)) continue;
                if (a < b) Emit(a, b); else Emit(b, a);
            }
        }
    }

    private void Emit(int a, int b)
    {
        if (PairCount == Pairs.Length) Array.Resize(ref Pairs, Pairs.Length * 2);
        ref var pair = ref Pairs[PairCount++];
        pair.A = a;
        pair.B = b;
    }

    private static int Grow(int needed)
    {
        int n = 256;
        while (n < needed) n <<= 1;
        return n;
    }

    private static int ToCell(float v)
    {
        if (!(v > -CellLimit)) return -CellLimit;
        if (!(v < CellLimit)) return CellLimit;
        return (int)MathF.Floor(v);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Hash(int x, int z, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;
}
