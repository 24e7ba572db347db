namespace Herdfield.Engine.Physics;

/// <summary>
/// The touching pairs of one step, keyed by the two registration stamps: open addressing over
/// pooled arrays, cleared by walking only the slots in use. The arrays are reserved for the most a
/// world may hold, but a step uses only as many slots as its pairs need (from the last use's count):
/// a big crowd's few hundred tracked pairs stay within a few cache-friendly kilobytes instead of
/// being spread over slots reserved for every collider.
/// </summary>
internal sealed class PairTable
{
    private const int MinSlots = 256;

    private ulong[] _keys = new ulong[MinSlots];
    private int[] _slots = new int[MinSlots]; // record index + 1; 0 = empty
    private int _mask = 255;
    private PairRecord[] _records = new PairRecord[128];

    public int Count { get; private set; }

    public ref PairRecord this[int index] => ref _records[index];

    public static ulong KeyOf(int stampA, int stampB) =>
        stampA < stampB ? ((ulong)(uint)stampA << 32) | (uint)stampB : ((ulong)(uint)stampB << 32) | (uint)stampA;

    public int Find(ulong key)
    {
        int i = Hash(key) & _mask;
        while (true)
        {
            int s = _slots[i];
            if (s == 0) return -1;
            if (_keys[i] == key) return s - 1;
            i = (i + 1) & _mask;
        }
    }

    /// <summary>Adds a record for a key not yet in the table; returns its index.</summary>
    public int Add(ulong key, in PairRecord record)
    {
        if ((Count + 1) * 2 > _mask + 1)
        {
            if (_mask + 1 < _slots.Length) Widen(2 * (_mask + 1));
            else Rehash(_slots.Length * 2);
        }
        if (Count == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        int i = Hash(key) & _mask;
        while (_slots[i] != 0) i = (i + 1) & _mask;
        int index = Count++;
        _keys[i] = key;
        _slots[i] = index + 1;
        _records[index] = record;
        _records[index].Slot = i;
        return index;
    }

    /// <summary>Room for this many records without growing.</summary>
    public void Reserve(int records)
    {
        if (_records.Length < records)
        {
            int n = _records.Length;
            while (n < records) n <<= 1;
            Array.Resize(ref _records, n);
        }
        int slots = _slots.Length;
        while (slots < records * 2) slots <<= 1;
        if (slots > _slots.Length) Rehash(slots);
    }

    public void Clear()
    {
        int used = Count;
        for (int r = 0; r < used; r++)
        {
            ref var rec = ref _records[r];
            _slots[rec.Slot] = 0;
            rec.A = null!;
            rec.B = null!;
        }
        Count = 0;
        // Every slot is empty now: room for four times the pairs just cleared, within the arrays.
        int size = MinSlots;
        while (size < used * 4 && size < _slots.Length) size <<= 1;
        _mask = Math.Min(size, _slots.Length) - 1;
    }

    /// <summary>Puts the records into the first <paramref name="size"/> slots of the arrays they are in.</summary>
    private void Widen(int size)
    {
        for (int r = 0; r < Count; r++) _slots[_records[r].Slot] = 0;
        _mask = size - 1;
        Place();
    }

    private void Rehash(int size)
    {
        _keys = new ulong[size];
        _slots = new int[size];
        _mask = size - 1;
        Place();
    }

    private void Place()
    {
        for (int r = 0; r < Count; r++)
        {
            ref var rec = ref _records[r];
            ulong key = KeyOf(rec.StampA, rec.StampB);
            int i = Hash(key) & _mask;
            while (_slots[i] != 0) i = (i + 1) & _mask;
            _keys[i] = key;
            _slots[i] = r + 1;
            rec.Slot = i;
        }
    }

    private static int Hash(ulong key)
    {
        key ^= key >> 33;
        key *= 0xff51afd7ed558ccdUL;
        key ^= key >> 33;
        return (int)key;
    }
}
