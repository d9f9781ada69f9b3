using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>Gravity, the layer collision matrix and the scene queries of the running world.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static PhysicsSystem system => PhysicsSystem.Require();

    /// <summary>Acceleration of every body that uses gravity, (0, −9.81, 0) in a new world.</summary>
    public static Vector3 gravity
    {
        get => system.gravity;
        set => system.gravity = value;
    }

    /// <summary>Whether queries see trigger colliders unless told otherwise; true in a new world.</summary>
    public static bool queriesHitTriggers
    {
        get => system.queriesHitTriggers;
        set => system.queriesHitTriggers = value;
    }

    /// <summary>Colliders of the two layers then never touch (no contacts between them).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => system.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => system.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The nearest collider along the ray; one that holds the origin is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => system.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => system.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => system.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider a sphere touches when swept from <paramref name="origin"/> along <paramref name="direction"/>,
    /// nearest first, including those it overlaps at the start (distance 0).
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => system.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction).ToArray();

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The same sweep into a caller's array; returns how many hits were written (the nearest ones).</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = system.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        int n = Math.Min(hits.Count, results.Length);
        CollectionsMarshal.AsSpan(hits)[..n].CopyTo(results);
        return n;
    }

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => system.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).ToArray();

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = system.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }
}

/// <summary>Gravity of the 2D bodies.</summary>
public static class Physics2D
{
    public static Vector2 gravity
    {
        get => PhysicsSystem.Require().gravity2D;
        set => PhysicsSystem.Require().gravity2D = value;
    }
}
