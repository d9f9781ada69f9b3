namespace Engine.Physics;

internal sealed partial class PhysicsSystem
{
    readonly List<RaycastHit> _hits = new(16);
    readonly List<Collider> _overlaps = new(16);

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

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero) return false;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.GetWorldShape(out var shape);
            if (!shape.Raycast(origin, dir, best, out float d, out var n)) continue;
            if (found && d >= best) continue;
            best = d;
            found = true;
            hit = new RaycastHit(c, origin + dir * d, n, d);
        }
        return found;
    }

    /// <summary>
    /// Every collider the swept sphere touches, nearest first; colliders it overlaps at the start come at
    /// distance 0 with the start's nearest point of theirs. The list is reused by the next query.
    /// </summary>
    public List<RaycastHit> SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var hits = _hits;
        hits.Clear();
        var dir = direction.Normalized();
        if (float.IsInfinity(maxDistance)) maxDistance = float.MaxValue;
        var end = origin + dir * maxDistance;
        var sweepLo = Vector3.Min(origin, end) - new Vector3(radius);
        var sweepHi = Vector3.Max(origin, end) + new Vector3(radius);
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.GetWorldShape(out var shape);
            shape.GetAabb(out var lo, out var hi);
            if (lo.X > sweepHi.X || hi.X < sweepLo.X || lo.Y > sweepHi.Y || hi.Y < sweepLo.Y || lo.Z > sweepHi.Z || hi.Z < sweepLo.Z) continue;
            var nearest = shape.ClosestPoint(origin);
            if (Vector3.DistanceSquared(nearest, origin) <= radius * radius)
            {
                Insert(hits, new RaycastHit(c, nearest, -dir, 0f));
                continue;
            }
            if (dir == Vector3.Zero) continue;
            if (!shape.Sweep(origin, dir, radius, maxDistance, out float d, out var n)) continue;
            var at = origin + dir * d;
            Insert(hits, new RaycastHit(c, shape.ClosestPoint(at), n, d));
        }
        return hits;
    }

    /// <summary>Keeps hits sorted by distance; equal distances keep registration order.</summary>
    static void Insert(List<RaycastHit> hits, RaycastHit hit)
    {
        int i = hits.Count;
        hits.Add(hit);
        while (i > 0 && hits[i - 1].distance > hit.distance)
        {
            hits[i] = hits[i - 1];
            i--;
        }
        hits[i] = hit;
    }

    /// <summary>Every collider touching or inside the sphere. The list is reused by the next query.</summary>
    public List<Collider> OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var result = _overlaps;
        result.Clear();
        var probe = WorldShape.Sphere(position, radius);
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.GetWorldShape(out var shape);
            if (WorldShape.Overlaps(probe, shape)) result.Add(c);
        }
        return result;
    }
}
