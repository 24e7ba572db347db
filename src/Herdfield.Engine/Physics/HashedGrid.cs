namespace Herdfield.Engine.Physics;

/// <summary>
/// A uniform grid on the ground plane, hashed so it can be any size: every member goes into the cells
/// its box covers, pairs are found cell by cell and reported once, in the cell where the two ranges
/// start to overlap. Members that cover very many cells (a long wall, a ground slab) are tested
/// against everything instead. Serves the colliders too big for the dense grid, and every collider
/// when the world is spread too wide for one. Arrays are kept between steps.
/// </summary>
internal sealed class HashedGrid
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

    /// <summary>Cells in use in the last run (for figures).</summary>
    public int EntryCount { get; private set; }

    /// <summary>
    /// Adds to <paramref name="output"/> the overlapping pairs among the listed colliders (indices into
    /// the world's arrays). Two colliders of role 1 (still solid scenery) are never paired.
    /// </summary>
    public void Run(ColliderBounds[] bounds, byte[] role, int[] members, int count, float cellSize, float margin, PairList output)
    {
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
            ref var b = ref bounds[members[i]];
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
            if (_cellX1[i] < _cellX0[i]) continue;
            for (int x = _cellX0[i]; x <= _cellX1[i]; x++)
                for (int z = _cellZ0[i]; z <= _cellZ1[i]; z++)
                    start[Hash(x, z, mask) + 1]++;
        }
        for (int h = 0; h < tableSize; h++) start[h + 1] += start[h];
        Array.Copy(start, _fill, tableSize);
        for (int i = 0; i < count; i++)
        {
            if (_cellX1[i] < _cellX0[i]) continue;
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
                int ma = _entryCollider[p];
                int a = members[ma];
                long cell = _entryCell[p];
                byte ra = role[a];
                ref var ba = ref bounds[a];
                for (int q = p + 1; q < e; q++)
                {
                    if (_entryCell[q] != cell) continue;
                    int mb = _entryCollider[q];
                    int b = members[mb];
                    if ((ra | role[b]) == 1) continue;
                    // Report the pair only in the first cell both ranges share.
                    if (Key(Math.Max(_cellX0[ma], _cellX0[mb]), Math.Max(_cellZ0[ma], _cellZ0[mb])) != cell) continue;
                    if (!ba.Overlaps(bounds[b], margin)) continue;
                    output.Add(a, b);
                }
            }
        }

        for (int k = 0; k < _largeCount; k++)
        {
            int ma = _large[k];
            int a = members[ma];
            ref var ba = ref bounds[a];
            for (int mb = 0; mb < count; mb++)
            {
                if (mb == ma) continue;
                // Two large ones meet once, from the first of them.
                if (_cellX1[mb] < _cellX0[mb] && mb < ma) continue;
                int b = members[mb];
                if ((role[a] | role[b]) == 1) continue;
                if (!ba.Overlaps(bounds[b], margin)) continue;
                output.Add(a, b);
            }
        }
    }

    /// <summary>Room for this many members, each covering a few cells.</summary>
    public void Reserve(int members)
    {
        if (_cellX0.Length < members)
        {
            int n = Grow(members);
            _cellX0 = new int[n];
            _cellZ0 = new int[n];
            _cellX1 = new int[n];
            _cellZ1 = new int[n];
        }
        int entries = members * 4;
        if (_entryCollider.Length < entries)
        {
            int n = Grow(entries);
            _entryCollider = new int[n];
            _entryCell = new long[n];
        }
        int tableSize = 1024;
        while (tableSize < entries * 2) tableSize <<= 1;
        if (_bucketStart.Length < tableSize + 1) _bucketStart = new int[tableSize + 1];
        if (_fill.Length < tableSize) _fill = new int[tableSize];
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
