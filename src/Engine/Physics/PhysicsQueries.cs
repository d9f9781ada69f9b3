using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// The scene queries. Each finds its candidates in the query tree, then tests them exactly as a scan of every
/// collider would, in the same order rules (equal distances, and overlaps, by registration order). Inputs the
/// tree cannot bound (NaN or infinite coordinates) take the full scan, as tests do to compare.
/// </summary>
internal sealed partial class PhysicsSystem
{
    readonly List<RaycastHit> _hits = new(16);
    readonly List<int> _hitSlots = new(16);
    readonly List<Collider> _overlaps = new(16);

    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
        => c.isParticipating && Accepts(1 << c._gameObject!.layer, c.isTrigger, layerMask, triggers);

    bool Accepts(in QueryEntry e, int layerMask, QueryTriggerInteraction triggers) => Accepts(e.layerBit, e.isTrigger, layerMask, triggers);

    bool Accepts(int layerBit, bool isTrigger, int layerMask, QueryTriggerInteraction triggers)
    {
        if ((layerMask & layerBit) == 0) return false;
        if (!isTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    // Slack around a query's reach, above the shape tests' own tolerances, growing with the coordinates.
    static float Slack(Vector3 p) => 1e-3f + 1e-6f * MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Ray casts ----------------------------------------------------------------------------------------------

    struct RayState
    {
        public Vector3 origin, dir;
        public float best;
        public bool found;
        public RaycastHit hit;
        public int slot;

        /// <summary>The nearest hit wins; of equal ones, the collider registered first.</summary>
        public void Test(Collider c, int cSlot, in WorldShape shape)
        {
            if (!shape.Raycast(origin, dir, best, out float d, out var n)) return;
            if (found && (d > best || (d == best && cSlot > slot))) return;
            best = d;
            found = true;
            slot = cSlot;
            hit = new RaycastHit(c, origin + dir * d, n, d);
        }
    }

    struct RayVisitor : ICastVisitor
    {
        public PhysicsSystem system;
        public RayState state;
        public int layerMask;
        public QueryTriggerInteraction triggers;
        public float slack;

        public readonly float limit => state.best + slack;

        public void Visit(in QueryEntry e)
        {
            if (system.Accepts(e, layerMask, triggers)) state.Test(e.collider, e.slot, e.shape);
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool fullScan = false)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero) return false;
        var state = new RayState { origin = origin, dir = dir, best = maxDistance };
        if (fullScan || !IsFinite(origin) || !IsFinite(dir) || float.IsNaN(maxDistance))
        {
            for (int i = 0; i < _colliderCount; i++)
            {
                var c = _colliders[i];
                if (!Accepts(c, layerMask, triggers)) continue;
                c.GetWorldShape(out var shape);
                state.Test(c, c._slot, shape);
            }
        }
        else
        {
            SyncQueryTree();
            var visitor = new RayVisitor { system = this, state = state, layerMask = layerMask, triggers = triggers, slack = Slack(origin) };
            _tree.CastNearestFirst(origin, dir, visitor.slack, ref visitor);
            for (int i = 0; i < _unboundedCount; i++) visitor.Visit(_unboundedEntries[i]);
            state = visitor.state;
        }
        hit = state.hit;
        return state.found;
    }

    // Sphere casts -------------------------------------------------------------------------------------------

    struct SweepState
    {
        public Vector3 origin, dir, sweepLo, sweepHi;
        public float radius, maxDistance;
        public List<RaycastHit> hits;
        // The registration slot of each hit, for the order of equal distances.
        public List<int> slots;

        public readonly void Test(Collider c, int slot, in WorldShape shape)
        {
            shape.GetAabb(out var lo, out var hi);
            if (lo.X > sweepHi.X || hi.X < sweepLo.X || lo.Y > sweepHi.Y || hi.Y < sweepLo.Y || lo.Z > sweepHi.Z || hi.Z < sweepLo.Z) return;
            var nearest = shape.ClosestPoint(origin);
            if (Vector3.DistanceSquared(nearest, origin) <= radius * radius)
            {
                hits.Add(new RaycastHit(c, nearest, -dir, 0f));
                slots.Add(slot);
                return;
            }
            if (dir == Vector3.Zero) return;
            if (!shape.Sweep(origin, dir, radius, maxDistance, out float d, out var n, out var touched)) return;
            hits.Add(new RaycastHit(c, touched, n, d));
            slots.Add(slot);
        }
    }

    struct SweepVisitor : ICastVisitor
    {
        public PhysicsSystem system;
        public SweepState state;
        public int layerMask;
        public QueryTriggerInteraction triggers;
        public float reach;

        public readonly float limit => reach;

        public readonly void Visit(in QueryEntry e)
        {
            if (system.Accepts(e, layerMask, triggers)) state.Test(e.collider, e.slot, e.shape);
        }
    }

    /// <summary>
    /// Every collider the swept sphere touches, nearest first; colliders it overlaps at the start come at
    /// distance 0 with the start's nearest point of theirs. The list is reused by the next query.
    /// </summary>
    public List<RaycastHit> SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool fullScan = false)
    {
        var hits = _hits;
        hits.Clear();
        _hitSlots.Clear();
        var dir = direction.Normalized();
        if (float.IsInfinity(maxDistance)) maxDistance = float.MaxValue;
        var end = origin + dir * maxDistance;
        var state = new SweepState
        {
            origin = origin, dir = dir, radius = radius, maxDistance = maxDistance, hits = hits, slots = _hitSlots,
            sweepLo = Vector3.Min(origin, end) - new Vector3(radius),
            sweepHi = Vector3.Max(origin, end) + new Vector3(radius),
        };
        if (fullScan || !IsFinite(origin) || !IsFinite(dir) || float.IsNaN(maxDistance) || !float.IsFinite(radius))
        {
            for (int i = 0; i < _colliderCount; i++)
            {
                var c = _colliders[i];
                if (!Accepts(c, layerMask, triggers)) continue;
                c.GetWorldShape(out var shape);
                state.Test(c, c._slot, shape);
            }
            SortNearestFirst(hits, _hitSlots);
            return hits;
        }
        SyncQueryTree();
        float slack = Slack(origin);
        var visitor = new SweepVisitor { system = this, state = state, layerMask = layerMask, triggers = triggers, reach = MathF.Max(maxDistance, 0f) + slack };
        _tree.Cast(origin, dir, MathF.Abs(radius) + slack, ref visitor);
        for (int i = 0; i < _unboundedCount; i++) visitor.Visit(_unboundedEntries[i]);
        SortNearestFirst(hits, _hitSlots);
        return hits;
    }

    // Hits are sorted once at the end by keys of a primitive type: comparing the hits through a delegate, and
    // swapping collider references (each store type-checked), cost more than finding them once a query met many.
    ulong[] _orderKeys = new ulong[64];
    int[] _orderIndex = new int[64];
    RaycastHit[] _orderHits = new RaycastHit[64];

    /// <summary>By distance; equal distances in registration order.</summary>
    void SortNearestFirst(List<RaycastHit> hits, List<int> slots)
    {
        int n = hits.Count;
        if (n < 2) return;
        if (_orderKeys.Length < n)
        {
            int size = Math.Max(n, _orderKeys.Length * 2);
            _orderKeys = new ulong[size];
            _orderIndex = new int[size];
            _orderHits = new RaycastHit[size];
        }
        var span = CollectionsMarshal.AsSpan(hits);
        var hitSlots = CollectionsMarshal.AsSpan(slots);
        var keys = _orderKeys.AsSpan(0, n);
        var index = _orderIndex.AsSpan(0, n);
        var copy = _orderHits.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            keys[i] = (ulong)DistanceKey(span[i].distance) << 32 | (uint)hitSlots[i];
            index[i] = i;
        }
        span.CopyTo(copy);
        keys.Sort(index);
        for (int i = 0; i < n; i++) span[i] = copy[index[i]];
        copy.Clear();
    }

    /// <summary>An unsigned key in the order of <see cref="float.CompareTo(float)"/>: NaN first, −0 equal to 0.</summary>
    static uint DistanceKey(float d)
    {
        if (float.IsNaN(d)) return 0;
        uint bits = BitConverter.SingleToUInt32Bits(d == 0f ? 0f : d);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    // Overlaps -----------------------------------------------------------------------------------------------

    // Registration slots of the colliders an overlap found, sorted at the end.
    int[] _foundSlots = new int[64];

    int[] _slotScratch = new int[64];
    readonly int[] _digitCounts = new int[256];

    /// <summary>
    /// Sorts registration slots. The tree finds them in the order of space, which says nothing of the order of
    /// registration, so a comparing sort mispredicts most of its branches; past a few dozen slots, a radix sort on
    /// bytes (two passes below 65,536 colliders) costs less and grows only with the count.
    /// </summary>
    void SortSlots(Span<int> slots)
    {
        int n = slots.Length;
        if (n <= 32)
        {
            slots.Sort();
            return;
        }
        if (_slotScratch.Length < n) _slotScratch = new int[Math.Max(n, _slotScratch.Length * 2)];
        var from = slots;
        var to = _slotScratch.AsSpan(0, n);
        var counts = _digitCounts.AsSpan();
        int highest = Math.Max(_colliderCount - 1, 0);
        for (int shift = 0; shift == 0 || highest >> shift != 0; shift += 8)
        {
            counts.Clear();
            foreach (int slot in from) counts[(slot >> shift) & 0xFF]++;
            int sum = 0;
            for (int i = 0; i < counts.Length; i++)
            {
                int count = counts[i];
                counts[i] = sum;
                sum += count;
            }
            foreach (int slot in from) to[counts[(slot >> shift) & 0xFF]++] = slot;
            var filled = to;
            to = from;
            from = filled;
        }
        if (from != slots) from.CopyTo(slots);
    }

    struct OverlapVisitor : IOverlapVisitor
    {
        public PhysicsSystem system;
        public WorldShape probe;
        public int layerMask;
        public QueryTriggerInteraction triggers;
        public int found;

        public void Visit(in QueryEntry e)
        {
            if (!system.Accepts(e, layerMask, triggers) || !WorldShape.Overlaps(probe, e.shape)) return;
            ref var slots = ref system._foundSlots;
            if (found == slots.Length) Array.Resize(ref slots, found * 2);
            slots[found++] = e.slot;
        }
    }


    /// <summary>Every collider touching or inside the sphere, in registration order. The list is reused by the next query.</summary>
    public List<Collider> OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, bool fullScan = false)
    {
        var result = _overlaps;
        result.Clear();
        var probe = WorldShape.Sphere(position, radius);
        if (fullScan || !IsFinite(position) || !float.IsFinite(radius))
        {
            for (int i = 0; i < _colliderCount; i++)
            {
                var c = _colliders[i];
                if (!Accepts(c, layerMask, triggers)) continue;
                c.GetWorldShape(out var shape);
                if (WorldShape.Overlaps(probe, shape)) result.Add(c);
            }
            return result;
        }
        SyncQueryTree();
        var reach = new Vector3(MathF.Abs(radius) + Slack(position));
        var visitor = new OverlapVisitor { system = this, probe = probe, layerMask = layerMask, triggers = triggers };
        _tree.Overlap(position - reach, position + reach, ref visitor);
        for (int i = 0; i < _unboundedCount; i++) visitor.Visit(_unboundedEntries[i]);
        var slots = _foundSlots.AsSpan(0, visitor.found);
        SortSlots(slots);
        CollectionsMarshal.SetCount(result, slots.Length);
        var found = CollectionsMarshal.AsSpan(result);
        var colliders = _colliders;
        for (int i = 0; i < slots.Length; i++) found[i] = colliders[slots[i]];
        return result;
    }
}
