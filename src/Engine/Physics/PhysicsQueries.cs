namespace Engine.Physics;

/// <summary>
/// The scene queries. Each finds its candidates in the query tree, then tests them exactly as a scan of every
/// collider would, in the same order rules (equal distances, and overlaps, by registration order). Inputs the
/// tree cannot bound (NaN or infinite coordinates) take the full scan, as tests do to compare.
/// </summary>
internal sealed partial class PhysicsSystem
{
    readonly List<RaycastHit> _hits = new(16);
    readonly List<Collider> _overlaps = new(16);
    readonly List<Collider> _candidates = new(64);

    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!c.isParticipating) return false;
        if ((layerMask & (1 << c._gameObject!.layer)) == 0) return false;
        if (!c.isTrigger) return true;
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
        public void Test(Collider c, in WorldShape shape)
        {
            if (!shape.Raycast(origin, dir, best, out float d, out var n)) return;
            if (found && (d > best || (d == best && c._slot > slot))) return;
            best = d;
            found = true;
            slot = c._slot;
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

        public void Visit(Collider c)
        {
            if (system.Accepts(c, layerMask, triggers)) state.Test(c, c._shape);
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
                state.Test(c, shape);
            }
        }
        else
        {
            SyncQueryTree();
            var visitor = new RayVisitor { system = this, state = state, layerMask = layerMask, triggers = triggers, slack = Slack(origin) };
            _tree.Cast(origin, dir, visitor.slack, ref visitor);
            for (int i = 0; i < _unboundedCount; i++) visitor.Visit(_unbounded[i]);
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

        public readonly void Test(Collider c, in WorldShape shape)
        {
            shape.GetAabb(out var lo, out var hi);
            if (lo.X > sweepHi.X || hi.X < sweepLo.X || lo.Y > sweepHi.Y || hi.Y < sweepLo.Y || lo.Z > sweepHi.Z || hi.Z < sweepLo.Z) return;
            var nearest = shape.ClosestPoint(origin);
            if (Vector3.DistanceSquared(nearest, origin) <= radius * radius)
            {
                hits.Add(new RaycastHit(c, nearest, -dir, 0f));
                return;
            }
            if (dir == Vector3.Zero) return;
            if (!shape.Sweep(origin, dir, radius, maxDistance, out float d, out var n)) return;
            var at = origin + dir * d;
            hits.Add(new RaycastHit(c, shape.ClosestPoint(at), n, d));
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

        public readonly void Visit(Collider c)
        {
            if (system.Accepts(c, layerMask, triggers)) state.Test(c, c._shape);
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
        var dir = direction.Normalized();
        if (float.IsInfinity(maxDistance)) maxDistance = float.MaxValue;
        var end = origin + dir * maxDistance;
        var state = new SweepState
        {
            origin = origin, dir = dir, radius = radius, maxDistance = maxDistance, hits = hits,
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
                state.Test(c, shape);
            }
            hits.Sort(s_nearestFirst);
            return hits;
        }
        SyncQueryTree();
        float slack = Slack(origin);
        var visitor = new SweepVisitor { system = this, state = state, layerMask = layerMask, triggers = triggers, reach = MathF.Max(maxDistance, 0f) + slack };
        _tree.Cast(origin, dir, MathF.Abs(radius) + slack, ref visitor);
        for (int i = 0; i < _unboundedCount; i++) visitor.Visit(_unbounded[i]);
        hits.Sort(s_nearestFirst);
        return hits;
    }

    // Sorting once at the end, with delegates made once, costs k log k per query and allocates nothing.
    static readonly Comparison<RaycastHit> s_nearestFirst = NearestFirst;
    static readonly Comparison<Collider> s_registrationOrder = RegistrationOrder;

    /// <summary>By distance; equal distances in registration order.</summary>
    static int NearestFirst(RaycastHit a, RaycastHit b)
    {
        int byDistance = a.distance.CompareTo(b.distance);
        return byDistance != 0 ? byDistance : a.collider._slot.CompareTo(b.collider._slot);
    }

    static int RegistrationOrder(Collider a, Collider b) => a._slot.CompareTo(b._slot);

    // Overlaps -----------------------------------------------------------------------------------------------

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
        var candidates = _candidates;
        candidates.Clear();
        _tree.Overlap(position - reach, position + reach, candidates);
        for (int i = 0; i < _unboundedCount; i++) candidates.Add(_unbounded[i]);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (Accepts(c, layerMask, triggers) && WorldShape.Overlaps(probe, c._shape)) result.Add(c);
        }
        candidates.Clear();
        result.Sort(s_registrationOrder);
        return result;
    }
}
