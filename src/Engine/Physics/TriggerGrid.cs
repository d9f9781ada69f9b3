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

    long[] _keys = new long[256];
    int[] _stamps = new int[256];
    int[] _heads = new int[256];
    int _mask = 255;
    int _stamp;

    int[] _entryTrigger = new int[256];
    int[] _entryNext = new int[256];
    int _entryCount;

    int[] _big = new int[16];
    int _bigCount;

    int[] _seen = new int[64];
    int _queryStamp;

    float _cell = 1f, _inverseCell = 1f;
    uint _layers;

    /// <summary>The layers holding at least one trigger in this step.</summary>
    public uint layers => _layers;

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

        // Size the table for every cell entry before inserting: distinct cells never outnumber entries, so the
        // open-addressed table stays at most half full and a lookup of a missing cell always meets an empty slot.
        int entries = 0;
        for (int i = 0; i < triggerCount; i++)
        {
            long cells = CellCount(parts[triggers[i]]);
            if (cells <= MaxCellsPerTrigger) entries += (int)cells;
        }
        EnsureTable(entries);
        for (int i = 0; i < triggerCount; i++)
        {
            int index = triggers[i];
            ref var p = ref parts[index];
            _layers |= 1u << p.layer;
            Cells(p.lo, p.hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerTrigger)
            {
                if (_bigCount == _big.Length) Array.Resize(ref _big, _big.Length * 2);
                _big[_bigCount++] = index;
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        Insert(Key(x, y, z, p.layer), index);
        }
    }

    /// <summary>
    /// Calls <paramref name="visitor"/> once for each trigger whose cells the box touches; triggers on layers
    /// outside <paramref name="layerMask"/> may be left out.
    /// </summary>
    public void Query<TVisitor>(Vector3 lo, Vector3 hi, uint layerMask, Participant[] parts, int[] triggers, int triggerCount, ref TVisitor visitor) where TVisitor : struct, ITriggerVisitor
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
            for (int i = 0; i < triggerCount; i++) visitor.Visit(triggers[i]);
            return;
        }
        for (int i = 0; i < _bigCount; i++)
        {
            int t = _big[i];
            _seen[t] = q;
            if ((layerMask & (1u << parts[t].layer)) != 0) visitor.Visit(t);
        }
        for (uint rest = layerMask; rest != 0; rest &= rest - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(rest);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        VisitCell(Key(x, y, z, layer), q, ref visitor);
        }
    }

    void VisitCell<TVisitor>(long key, int q, ref TVisitor visitor) where TVisitor : struct, ITriggerVisitor
    {
        int slot = Find(key);
        if (slot < 0) return;
        for (int e = _heads[slot]; e >= 0; e = _entryNext[e])
        {
            int t = _entryTrigger[e];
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

    // 19 bits a coordinate: cells that far apart share a key only as extra candidates, which the pair test drops.
    static long Key(int x, int y, int z, int layer)
        => ((long)layer << 57) | ((long)(x & 0x7FFFF) << 38) | ((long)(y & 0x7FFFF) << 19) | (long)(z & 0x7FFFF);

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15ul;
        return (int)(h >> 32);
    }

    void EnsureTable(int entries)
    {
        int needed = 256;
        while (needed < entries * 2) needed <<= 1;
        if (needed > _keys.Length)
        {
            _keys = new long[needed];
            _stamps = new int[needed];
            _heads = new int[needed];
            _mask = needed - 1;
        }
        if (_entryTrigger.Length < entries)
        {
            // Doubling: a crowd's entry count creeps up peak by peak, and an exact fit would grow at each one.
            int size = Math.Max(entries, _entryTrigger.Length * 2);
            Array.Resize(ref _entryTrigger, size);
            Array.Resize(ref _entryNext, size);
        }
    }

    int Find(long key)
    {
        int slot = Hash(key) & _mask;
        while (_stamps[slot] == _stamp)
        {
            if (_keys[slot] == key) return slot;
            slot = (slot + 1) & _mask;
        }
        return -1;
    }

    void Insert(long key, int trigger)
    {
        int slot = Hash(key) & _mask;
        while (_stamps[slot] == _stamp && _keys[slot] != key) slot = (slot + 1) & _mask;
        if (_stamps[slot] != _stamp)
        {
            _stamps[slot] = _stamp;
            _keys[slot] = key;
            _heads[slot] = -1;
        }
        int e = _entryCount++;
        _entryTrigger[e] = trigger;
        _entryNext[e] = _heads[slot];
        _heads[slot] = e;
    }
}

internal interface ITriggerVisitor
{
    void Visit(int trigger);
}

/// <summary>A collider taking part in this step, with its shape and box computed once.</summary>
internal struct Participant
{
    public Collider collider;
    public Rigidbody? body;
    public WorldShape shape;
    public Vector3 lo, hi;
    public int id;
    public int layer;
    public int epoch;
    public bool trigger;
}
