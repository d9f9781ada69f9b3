namespace Engine.Physics;

/// <summary>
/// The broad phase: a uniform grid holding only the trigger colliders, rebuilt every step. Each collider then
/// looks up the cells its box covers, so a step costs time in proportion to the number of colliders (plus the
/// pairs actually close to each other), never to their square. A cell keeps its triggers apart by layer, and a
/// query names the layers it meets, so a crowd on a layer that ignores itself never walks its own neighbours.
/// Storage is reused from step to step.
/// </summary>
internal sealed class TriggerGrid
{
    // Triggers covering more cells than this are kept apart and tested against everything.
    const int MaxCellsPerTrigger = 256;
    // A querying box covering more cells than this tests every trigger directly.
    const int MaxCellsPerQuery = 64;

    /// <summary>A cell of one layer's table: its key, the build it belongs to, and its first entry.</summary>
    struct Cell
    {
        public long key;
        public int stamp;
        public int head;
    }

    /// <summary>One trigger in one cell, and the next entry of the same cell.</summary>
    struct Entry
    {
        public int trigger;
        public int next;
    }

    // One open-addressed table a layer, so a query into a layer of few triggers stays in a small table that
    // the caches keep, whatever the size of a crowd on another layer.
    readonly Cell[][] _tables = new Cell[32][];
    readonly int[] _masks = new int[32];
    // Per layer in this step: how many cell entries its triggers make, and the highest trigger index in a cell.
    readonly int[] _layerEntries = new int[32];
    readonly int[] _layerLast = new int[32];
    int _stamp;

    Entry[] _entries = new Entry[256];
    int _entryCount;

    int[] _big = new int[16];
    int _bigCount;

    int[] _seen = new int[64];
    int _queryStamp;

    float _cell = 1f, _inverseCell = 1f;
    uint _layers;

    /// <summary>The layers holding at least one trigger in this step.</summary>
    public uint layers => _layers;

    /// <summary>Fills the grid for a step from <paramref name="triggers"/>, indices into <paramref name="parts"/> in rising order.</summary>
    public void Build(Participant[] parts, int[] triggers, int triggerCount)
    {
        _stamp++;
        _entryCount = 0;
        _bigCount = 0;
        _layers = 0;
        if (_seen.Length < parts.Length) _seen = new int[parts.Length];
        if (triggerCount == 0) return;

        float sum = 0f;
        for (int i = 0; i < triggerCount; i++)
        {
            ref var p = ref parts[triggers[i]];
            var size = p.hi - p.lo;
            sum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        _cell = MathF.Max(0.05f, sum / triggerCount);
        _inverseCell = 1f / _cell;

        // Size each layer's table for every cell entry before inserting: distinct cells never outnumber
        // entries, so the open-addressed table stays at most half full and a lookup of a missing cell always
        // meets an empty slot.
        Array.Clear(_layerEntries);
        Array.Fill(_layerLast, -1);
        int entries = 0;
        for (int i = 0; i < triggerCount; i++)
        {
            ref var p = ref parts[triggers[i]];
            _layers |= 1u << p.layer;
            long cells = CellCount(p);
            if (cells > MaxCellsPerTrigger) continue;
            entries += (int)cells;
            _layerEntries[p.layer] += (int)cells;
            _layerLast[p.layer] = Math.Max(_layerLast[p.layer], triggers[i]);
        }
        EnsureTables(entries);
        for (int i = 0; i < triggerCount; i++)
        {
            int index = triggers[i];
            ref var p = ref parts[index];
            Cells(p.lo, p.hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerTrigger)
            {
                if (_bigCount == _big.Length) Array.Resize(ref _big, _big.Length * 2);
                _big[_bigCount++] = index;
                continue;
            }
            var table = _tables[p.layer];
            int mask = _masks[p.layer];
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        Insert(table, mask, Key(x, y, z), index);
        }
    }

    /// <summary>
    /// Calls <paramref name="visitor"/> once for each trigger whose cells the box touches, in the order of the
    /// big triggers, then layer by layer, cell by cell; triggers on layers outside <paramref name="layerMask"/>
    /// may be left out, and so may those at index <paramref name="skipUpTo"/> or below.
    /// </summary>
    public void Query<TVisitor>(Vector3 lo, Vector3 hi, uint layerMask, Participant[] parts, int[] triggers, int triggerCount, ref TVisitor visitor, int skipUpTo = -1) where TVisitor : struct, ITriggerVisitor
    {
        layerMask &= _layers;
        if (triggerCount == 0 || layerMask == 0) return;
        int q = ++_queryStamp;
        if (q == int.MaxValue)
        {
            Array.Clear(_seen);
            _queryStamp = q = 1;
        }
        Cells(lo, hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerQuery)
        {
            for (int i = 0; i < triggerCount; i++)
            {
                int t = triggers[i];
                if (t > skipUpTo && (layerMask & (1u << parts[t].layer)) != 0) visitor.Visit(t);
            }
            return;
        }
        for (int i = 0; i < _bigCount; i++)
        {
            int t = _big[i];
            _seen[t] = q;
            if (t > skipUpTo && (layerMask & (1u << parts[t].layer)) != 0) visitor.Visit(t);
        }
        for (uint rest = layerMask; rest != 0; rest &= rest - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(rest);
            // Every trigger of the layer lies at or below the index left out: the layer has nothing to give.
            if (_layerLast[layer] <= skipUpTo) continue;
            var table = _tables[layer];
            int mask = _masks[layer];
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        VisitCell(table, mask, Key(x, y, z), q, skipUpTo, ref visitor);
        }
    }

    void VisitCell<TVisitor>(Cell[] table, int mask, long key, int q, int skipUpTo, ref TVisitor visitor) where TVisitor : struct, ITriggerVisitor
    {
        int slot = Find(table, mask, key);
        if (slot < 0) return;
        var entries = _entries;
        for (int e = table[slot].head; e >= 0; e = entries[e].next)
        {
            int t = entries[e].trigger;
            // A cell's entries run from the highest index down: the rest lie below the index left out too.
            if (t <= skipUpTo) break;
            if (_seen[t] == q) continue;
            _seen[t] = q;
            visitor.Visit(t);
        }
    }

    void Cells(Vector3 lo, Vector3 hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Coord(lo.X); y0 = Coord(lo.Y); z0 = Coord(lo.Z);
        x1 = Coord(hi.X); y1 = Coord(hi.Y); z1 = Coord(hi.Z);
    }

    long CellCount(in Participant p)
    {
        Cells(p.lo, p.hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        return (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
    }

    int Coord(float v)
    {
        float c = MathF.Floor(v * _inverseCell);
        return (int)Math.Clamp(c, -1_000_000f, 1_000_000f);
    }

    // 21 bits a coordinate: cells that far apart share a key only as extra candidates, which the pair test drops.
    static long Key(int x, int y, int z)
        => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15ul;
        return (int)(h >> 32);
    }

    void EnsureTables(int entries)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            int count = _layerEntries[layer];
            if (count == 0) continue;
            int needed = 16;
            while (needed < count * 2) needed <<= 1;
            if (_tables[layer] is null || needed > _tables[layer].Length)
            {
                _tables[layer] = new Cell[needed];
                _masks[layer] = needed - 1;
            }
        }
        if (_entries.Length < entries)
        {
            // Doubling: a crowd's entry count creeps up peak by peak, and an exact fit would grow at each one.
            Array.Resize(ref _entries, Math.Max(entries, _entries.Length * 2));
        }
    }

    int Find(Cell[] table, int mask, long key)
    {
        int slot = Hash(key) & mask;
        while (table[slot].stamp == _stamp)
        {
            if (table[slot].key == key) return slot;
            slot = (slot + 1) & mask;
        }
        return -1;
    }

    void Insert(Cell[] table, int mask, long key, int trigger)
    {
        int slot = Hash(key) & mask;
        while (table[slot].stamp == _stamp && table[slot].key != key) slot = (slot + 1) & mask;
        ref var cell = ref table[slot];
        if (cell.stamp != _stamp)
        {
            cell.stamp = _stamp;
            cell.key = key;
            cell.head = -1;
        }
        int e = _entryCount++;
        _entries[e].trigger = trigger;
        _entries[e].next = cell.head;
        cell.head = e;
    }
}

internal interface ITriggerVisitor
{
    void Visit(int trigger);
}

/// <summary>
/// A collider taking part in this step, as the broad phase reads it: its box and what rules a pair out before
/// the shapes are tested. Kept small so the walks over every collider stream through it.
/// </summary>
internal struct Participant
{
    public Vector3 lo, hi;
    // The attached body's id, or 0 without one.
    public int body;
    public byte layer;
    public bool trigger;
}

/// <summary>A collider taking part in this step, as the narrow phase and the contacts read it.</summary>
internal struct ParticipantShape
{
    public Collider collider;
    public WorldShape shape;
    public int id;
    public int epoch;
}
