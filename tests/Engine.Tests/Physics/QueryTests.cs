/*
 * Checks the sphere cast, raycast and overlap queries against distances worked out by hand, then
 * the shape tests beneath them. The query tests put colliders into a PhysicsWorld through Place
 * and read the results at once, with no physics step. The last two tests need no world: they call
 * WorldShape and Geometry directly, one on near-miss pairs and one on thousands of random sweeps.
 * Unless a test says otherwise, spheres have radius 0.5 and boxes have sides of 1.
 */
using Engine.Physics;
using Xunit;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    static T Place<T>(string name, Vector3 position, int layer) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_sphere_sweep_finds_an_overlapping_collider_and_skips_other_layers()
    {
        using var w = new PhysicsWorld();
        const int enemy = 3;
        var under = Place<SphereCollider>("under", new Vector3(0.5f, 0f, 0f), enemy); // overlaps the start
        var above = Place<BoxCollider>("above", new Vector3(0f, 2f, 0f), enemy);      // met along the sweep
        var otherLayer = Place<SphereCollider>("otherLayer", Vector3.Zero, 8);
        var beyond = Place<SphereCollider>("beyond", new Vector3(0f, 9f, 0f), enemy);  // past the sweep's end
        var inactive = Place<SphereCollider>("inactive", Vector3.Zero, enemy);
        inactive.gameObject.SetActive(false);

        // The sweep carries the sphere's top from y 1 to y 2, so "beyond", whose bottom is at 8.5,
        // stays out of reach.
        var hits = PhysicsApi.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitY, 1f, 1 << enemy);

        Assert.Equal(new Collider[] { under, above }, hits.Select(h => h.collider));
        // A collider that already overlaps the start is reported at distance 0, and so comes
        // first.
        Assert.Equal(0f, hits[0].distance);
        // The box's bottom face is at y 1.5; a sphere of radius 1 touches it after 0.5.
        Assert.Equal(0.5f, hits[1].distance, 3);
        Assert.Equal(1.5f, hits[1].point.Y, 3);
        // The normal points from the box back towards the sphere, here straight down.
        Assert.Equal(-1f, hits[1].normal.Y, 3);
        _ = otherLayer;
        _ = beyond;
    }

    [Fact]
    public void Hits_come_nearest_first_and_ties_in_registration_order()
    {
        using var w = new PhysicsWorld();
        var far = Place<SphereCollider>("far", new Vector3(0f, 0f, 6f), 0);
        var gone = Place<SphereCollider>("gone", new Vector3(0f, 0f, 8f), 0);
        var startB = Place<SphereCollider>("startB", new Vector3(0.3f, 0f, 0f), 0);
        var near = Place<BoxCollider>("near", new Vector3(0f, 0f, 3f), 0);
        var startA = Place<SphereCollider>("startA", new Vector3(-0.3f, 0f, 0f), 0);
        // The twins mirror each other across the sweep's path, so both are met at 4 - sqrt(1.5 *
        // 1.5 - 1), about 2.88.
        var twinA = Place<SphereCollider>("twinA", new Vector3(1f, 0f, 4f), 0);
        var twinB = Place<SphereCollider>("twinB", new Vector3(-1f, 0f, 4f), 0);
        // Removing one moves the last registered into its place, so twinB now comes before twinA.
        EngineObject.DestroyImmediate(gone.gameObject);

        var hits = PhysicsApi.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitZ, 10f);

        // The two starts tie at 0, then come the box at 1.5, the twins at 2.88 and "far" at 4.5.
        // startB is listed before startA because it was registered first.
        Assert.Equal(new Collider[] { startB, startA, near, twinB, twinA, far }, hits.Select(h => h.collider));
        Assert.Equal(hits[3].distance, hits[4].distance);
    }

    /// <summary>
    /// The plain cases subtract both radii or half sizes from 5: 5 - 1 - 1 = 3 for the sphere and 5
    /// - 0.5 - 1 = 3.5 for the others. In the last row the centres pass 3 apart while the radii add
    /// up to 2. A negative distance marks an expected miss.
    /// </summary>
    public static TheoryData<string, Vector3, float> SweepCases => new()
    {
        // shape, its position, expected distance for a unit sphere swept along +x from the origin
        { "sphere", new Vector3(5f, 0f, 0f), 3f },
        { "capsule", new Vector3(5f, 0f, 0f), 3.5f },
        { "box", new Vector3(5f, 0f, 0f), 3.5f },
        { "box edge", new Vector3(5f, 1.2f, 0f), 4.5f - MathF.Sqrt(1f - 0.7f * 0.7f) }, // meets the lower edge at (4.5, 0.7)
        { "miss", new Vector3(5f, 3f, 0f), -1f },
    };

    [Theory]
    [MemberData(nameof(SweepCases))]
    public void Sweep_distances_match_the_geometry(string shape, Vector3 position, float expected)
    {
        using var w = new PhysicsWorld();
        Collider c = shape switch
        {
            "sphere" or "miss" => Place<SphereCollider>(shape, position, 0),
            "capsule" => Place<CapsuleCollider>(shape, position, 0), // upright, radius 0.5, height 2
            _ => Place<BoxCollider>(shape, position, 0),              // unit box
        };
        // The spheres in the table are worked out for radius 1, so the default has to be replaced
        // before the sweep.
        if (c is SphereCollider s) s.radius = 1f;
        var hits = PhysicsApi.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitX, 10f);
        if (expected < 0f)
        {
            Assert.Empty(hits);
            return;
        }
        // Single also fails when the one collider is reported twice.
        Assert.Equal(expected, Assert.Single(hits).distance, 3);
    }

    [Fact]
    public void A_sweep_that_grazes_a_long_box_at_a_shallow_angle_still_hits_it()
    {
        using var w = new PhysicsWorld();
        // The rail runs from z -10 to 10, so the sphere comes down on its top face and not on an
        // end.
        Place<BoxCollider>("rail", Vector3.Zero, 0).size = new Vector3(1f, 1f, 20f); // top face at y 0.5
        var dir = Vector3.Normalize(new Vector3(0f, -0.1f, 1f));
        var hits = PhysicsApi.SphereCastAll(new Vector3(0f, 1.2f, -0.4f), 0.5f, dir, 10f);
        // The sphere's bottom starts 0.2 above the top face and sinks 0.1 per unit forward.
        float expected = 0.2f / 0.1f * new Vector3(0f, -0.1f, 1f).Length();
        Assert.Equal(expected, Assert.Single(hits).distance, 2);
    }

    [Fact]
    public void Raycast_gives_the_nearest_hit_and_ignores_a_collider_around_its_origin()
    {
        using var w = new PhysicsWorld();
        // Reaches 1.5 from the origin on each side, so both rays below start inside it.
        Place<BoxCollider>("around", Vector3.Zero, 0).size = new Vector3(3f, 3f, 3f);
        var near = Place<SphereCollider>("near", new Vector3(0f, 0f, 5f), 0);
        Place<SphereCollider>("far", new Vector3(0f, 0f, 9f), 0);
        var turned = Place<BoxCollider>("turned", new Vector3(4f, 0f, 0f), 0);
        turned.transform.rotation = Quaternion.Euler(0f, 45f, 0f);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.collider);
        // The centre at 5 less the radius of 0.5.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(-1f, hit.normal.Z, 3);

        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit, 100f));
        Assert.Same(turned, hit.collider);
        Assert.Equal(4f - MathF.Sqrt(0.5f), hit.distance, 3); // a corner of the turned unit box points at the ray
        // The ray stops at 4, short of the sphere's surface at 4.5, and the box around the origin
        // does not count as a hit.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
    }

    [Fact]
    public void OverlapSphere_finds_touching_shapes_on_the_mask()
    {
        using var w = new PhysicsWorld();
        var box = Place<BoxCollider>("box", new Vector3(1.9f, 0f, 0f), 0);     // face at 1.4
        var capsule = Place<CapsuleCollider>("capsule", new Vector3(0f, 0f, 2.2f), 0);
        // Upright, the capsule's near side would be at 2.2 - 0.5 = 1.7, outside the query radius
        // of 1.5.
        capsule.direction = 2; // along z: its near cap reaches z 1.2
        Place<SphereCollider>("apart", new Vector3(0f, 3f, 0f), 0);
        Place<SphereCollider>("masked", Vector3.Zero, 5);
        var trigger = Place<SphereCollider>("trigger", new Vector3(-1f, 0f, 0f), 0);
        trigger.isTrigger = true;

        var found = PhysicsApi.OverlapSphere(Vector3.Zero, 1.5f, ~(1 << 5));
        // Triggers are found by default. "apart" comes no nearer than 2.5, and "masked" is left
        // out by its layer alone, as it sits on the centre.
        Assert.Equal(new Collider[] { box, capsule, trigger }, found);
        Assert.DoesNotContain(trigger, PhysicsApi.OverlapSphere(Vector3.Zero, 1.5f, ~(1 << 5), QueryTriggerInteraction.Ignore));
    }

    public static TheoryData<string, bool> OverlapCases => new()
    {
        { "boxes turned 45 degrees, corners apart", false },
        { "boxes turned 45 degrees, corner inside", true },
        { "capsule across a box edge", true },
        { "capsule beside a box edge", false },
        { "crossed capsules", true },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Narrow_phase_cases(string name, bool overlaps)
    {
        var box = WorldShape.Box(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity);
        var turned = Quaternion.Euler(0f, 0f, 45f);
        // A box turned by 45 degrees points a corner along x, so it touches the other box's face
        // when the centres are 0.5 + 0.707 apart. The cases sit 0.01 to either side of that.
        float diagonal = MathF.Sqrt(0.5f); // half a unit box's diagonal
        // The upright capsule's axis is 0.3 * sqrt(2), about 0.424, from the box's edge: radius
        // 0.45 reaches it and 0.4 does not, although the bounds of both overlap. The crossed
        // capsules' axes pass 0.15 apart, within their summed radii of 0.2.
        var (x, y) = name switch
        {
            "boxes turned 45 degrees, corners apart" => (box, WorldShape.Box(new Vector3(0.5f + diagonal + 0.01f, 0f, 0f), new Vector3(0.5f), turned)),
            "boxes turned 45 degrees, corner inside" => (box, WorldShape.Box(new Vector3(0.5f + diagonal - 0.01f, 0f, 0f), new Vector3(0.5f), turned)),
            "capsule across a box edge" => (box, WorldShape.Capsule(new Vector3(0.8f, -2f, 0.8f), new Vector3(0.8f, 2f, 0.8f), 0.45f)),
            "capsule beside a box edge" => (box, WorldShape.Capsule(new Vector3(0.8f, -2f, 0.8f), new Vector3(0.8f, 2f, 0.8f), 0.4f)),
            _ => (WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.1f), WorldShape.Capsule(new Vector3(0f, -1f, 0.15f), new Vector3(0f, 1f, 0.15f), 0.1f)),
        };
        Assert.Equal(overlaps, WorldShape.Overlaps(x, y));
        // The order of the arguments must not matter, also for shapes of different kinds.
        Assert.Equal(overlaps, WorldShape.Overlaps(y, x));
    }

    [Fact]
    public void Ruling_a_box_out_before_advancing_never_drops_a_touch()
    {
        // Sweeps aimed at points near turned boxes' faces, edges and corners, most grazing them: the sweep with its
        // early rejection must give exactly what advancing alone gives.
        var random = new System.Random(11);
        float F(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int hits = 0, misses = 0;
        // The seed is fixed, so a failing case comes back on the next run as long as the order of
        // draws stays the same.
        for (int i = 0; i < 20000; i++)
        {
            var half = new Vector3(F(0.05f, 2f), F(0.05f, 2f), F(0.05f, 2f));
            var box = WorldShape.Box(new Vector3(F(-50f, 50f), F(-5f, 5f), F(-50f, 50f)), half, Quaternion.Euler(F(-180f, 180f), F(-180f, 180f), F(-180f, 180f)));
            float radius = F(0.01f, 1.5f);
            // A point just off the box (by about the radius), then a start a few units away that aims past it.
            var local = new Vector3(F(-1f, 1f), F(-1f, 1f), F(-1f, 1f)) * half;
            local[random.Next(3)] = (random.Next(2) == 0 ? -1f : 1f) * half[random.Next(3)];
            var near = box.ClosestPoint(box.a + Vector3.Transform(local * 1.5f, box.rotation));
            var away = Vector3.Normalize(near - box.a);
            // Places the sphere's centre about one radius out from the box along the line from its
            // centre, within 0.01, so tiny errors decide between touch and miss.
            var target = near + away * (radius + F(-0.01f, 0.01f));
            var origin = target + Vector3.Normalize(new Vector3(F(-1f, 1f), F(-1f, 1f), F(-1f, 1f))) * F(1f, 8f);
            // The slight tilt, up to 0.05 per axis before normalizing, turns some of the aimed
            // sweeps into misses and others into deeper hits.
            var dir = Vector3.Normalize(target - origin + new Vector3(F(-0.05f, 0.05f), F(-0.05f, 0.05f), F(-0.05f, 0.05f)));
            // Starts lie 1 to 8 units from the target and the reach runs from 0 to 12, so some
            // sweeps stop before they arrive.
            float reach = F(0f, 12f);
            // A sphere that touches the box at its start is not a case for this comparison.
            if (box.Distance(origin) <= radius) continue;

            // The distance is checked against the reach here as well, so a touch beyond the end
            // counts as a miss on this side too.
            bool advanced = Geometry.AdvanceTo(box, origin, dir, radius, reach, out float t) && t <= reach;
            bool swept = box.Sweep(origin, dir, radius, reach, out float distance, out _, out _);
            Assert.Equal(advanced, swept);
            // Compared without a tolerance: the early rejection may only skip work, not change the
            // distance.
            if (swept) Assert.Equal(t, distance);
            if (advanced) hits++;
            else misses++;
        }
        // Guards the test itself, since agreement would prove little if nearly all sweeps hit or
        // nearly all missed.
        Assert.True(hits > 2000 && misses > 2000, $"{hits} hits, {misses} misses");
    }
}
