/*
 * Runs each physics query twice, once through the tree and once with fullScan, and requires equal
 * answers, so the scan serves as the reference. Scene builds a random set of colliders and then
 * changes it between rounds, while Compare draws the queries from that same random source. Queries
 * come before each shuffle, so the tree already holds the old state and has to follow the changes.
 * Two further tests pin down cases that random scenes are unlikely to reach: several colliders on
 * one object, and coordinates of extreme size.
 */
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// The queries find their candidates in a tree kept up to date as colliders move, change shape, switch off and
/// go away; on random scenes they must return exactly what testing every collider returns.
/// </summary>
public class BroadPhaseQueryTests
{
    sealed class Scene
    {
        /// <summary>
        /// One seeded source feeds the scene and the queries, so a failing seed replays exactly.
        /// Adding, removing or reordering a draw changes everything that comes after it.
        /// </summary>
        readonly System.Random _random;
        public readonly List<Collider> colliders = new();
        public readonly List<Transform> holders = new();

        public Scene(int seed, int count)
        {
            _random = new System.Random(seed);
            for (int i = 0; i < 6; i++)
            {
                var holder = new GameObject("holder" + i).transform;
                holder.position = Point(20f);
                holder.rotation = Quaternion.Euler(Float(-180f, 180f), Float(-180f, 180f), 0f);
                // Uneven scales under a rotated holder stretch the colliders below it, so their
                // world bounds cannot be had from position and size alone.
                holder.localScale = new Vector3(Float(0.5f, 2f), Float(0.5f, 2f), Float(0.5f, 2f));
                holders.Add(holder);
            }
            for (int i = 0; i < count; i++) Add();
        }

        public float Float(float lo, float hi) => lo + (float)_random.NextDouble() * (hi - lo);
        public int Int(int n) => _random.Next(n);
        /// <summary>
        /// Height spans only a quarter of the extent, for example -5 to 5 for an extent of 20,
        /// which packs the scene flatter and makes overlaps more frequent.
        /// </summary>
        public Vector3 Point(float extent) => new(Float(-extent, extent), Float(-extent / 4f, extent / 4f), Float(-extent, extent));
        /// <summary>
        /// The small lift keeps a draw of exactly zero from being normalized, which would give NaN.
        /// </summary>
        public Vector3 Direction() => Vector3.Normalize(Point(1f) + new Vector3(0f, 0.01f, 0f));

        public void Add()
        {
            var go = new GameObject("c") { layer = Int(4) };
            // One in three goes below a holder. The pose set next is local, so it is also turned
            // and scaled by that holder.
            if (Int(3) == 0) go.transform.SetParent(holders[Int(holders.Count)], false);
            go.transform.localPosition = Point(20f);
            go.transform.localRotation = Quaternion.Euler(Float(-90f, 90f), Float(-180f, 180f), Float(-30f, 30f));
            Collider c = Int(3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            Reshape(c);
            c.isTrigger = Int(4) == 0;
            // Disabled and inactive colliders are listed too, so that a later shuffle can switch
            // them on and they must then turn up in the queries.
            if (Int(10) == 0) c.enabled = false;
            if (Int(10) == 0) go.SetActive(false);
            colliders.Add(c);
        }

        public void Reshape(Collider c)
        {
            switch (c)
            {
                case SphereCollider s: s.radius = Float(0.1f, 2f); s.center = Point(0.5f); break;
                case CapsuleCollider k: k.radius = Float(0.1f, 1f); k.height = Float(0.5f, 4f); k.direction = Int(3); break;
                case BoxCollider b: b.size = new Vector3(Float(0.2f, 3f), Float(0.2f, 3f), Float(0.2f, 3f)); b.center = Point(0.5f); break;
            }
        }

        /// <summary>
        /// Moves, reshapes, switches and removes colliders, and moves the holders of some; with
        /// <paramref name="flips"/> also turns triggers, objects and holders on and off between queries.
        /// </summary>
        public void Shuffle(bool flips)
        {
            for (int i = 0; i < colliders.Count / 4; i++)
            {
                var c = colliders[Int(colliders.Count)];
                // Destroyed colliders stay in the list and can be drawn again, so they have to be
                // skipped here.
                if (!EngineObject.IsAlive(c)) continue;
                switch (Int(6))
                {
                    case 0: c.transform.position += Point(3f); break;
                    case 1: Reshape(c); break;
                    case 2: c.enabled = !c.enabled; break;
                    case 3: c.gameObject.layer = Int(4); break;
                    // The world position is kept, so the collider changes its parent, and with it
                    // the holder whose later moves it follows, without jumping.
                    case 4: c.transform.SetParent(Int(2) == 0 ? null : holders[Int(holders.Count)], true); break;
                    // Destroyed at once, as the next queries may run with no step in between.
                    default: EngineObject.DestroyImmediate(c.gameObject); break;
                }
            }
            foreach (var h in holders)
            {
                if (Int(2) == 0) h.position += Point(2f);
                if (Int(3) == 0) h.Rotate(new Vector3(0f, Float(-90f, 90f), 0f));
            }
            if (flips) Flip();
            for (int i = 0; i < 5; i++) Add();
        }

        void Flip()
        {
            for (int i = 0; i < colliders.Count / 4; i++)
            {
                // The same collider may be drawn twice and flipped back, which is harmless because
                // only the state at the next query counts.
                var c = colliders[Int(colliders.Count)];
                if (!EngineObject.IsAlive(c)) continue;
                switch (Int(3))
                {
                    case 0: c.isTrigger = !c.isTrigger; break;
                    case 1: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                    default: c.gameObject.layer = Int(4); break;
                }
            }
            // Switching a holder switches every collider below it.
            foreach (var h in holders)
                if (Int(3) == 0) h.gameObject.SetActive(!h.gameObject.activeSelf);
        }
    }

    public static TheoryData<int, int, bool, bool> Scenes => new()
    {
        // seed, colliders, casts along the axes (the slab test's parallel case), triggers and activity flipped
        { 1, 40, false, false },
        { 2, 200, false, false },
        { 3, 600, false, false },
        { 4, 1500, false, false },
        { 5, 300, true, false },
        { 6, 300, false, true },
        { 7, 1500, false, true },
    };

    static readonly Vector3[] s_axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Queries_return_what_a_scan_of_every_collider_returns(int seed, int count, bool alongAxes, bool flips)
    {
        using var w = new PhysicsWorld();
        var system = w.host.world.GetSystem<PhysicsSystem>()!;
        var scene = new Scene(seed, count);
        for (int round = 0; round < 4; round++)
        {
            // Sixty queries reuse the tree in one state; only the shuffle after them gives it
            // changes to take in.
            for (int q = 0; q < 60; q++) Compare(system, scene, q, alongAxes);
            scene.Shuffle(flips);
            if (round == 1) w.Steps(1); // a physics step between reads changes nothing the queries see
        }
    }

    static void Compare(PhysicsSystem system, Scene scene, int q, bool alongAxes)
    {
        var origin = scene.Point(25f);
        var dir = alongAxes ? s_axes[scene.Int(s_axes.Length)] : scene.Direction();
        // Colliders use layers 0 to 3, so 1 to 15 covers each non-empty choice of them; every
        // fifth query takes all layers.
        int mask = q % 5 == 0 ? ~0 : 1 + scene.Int(15);
        // The remainders by 3, 5 and 7 mix the trigger modes, masks and endless rays: query 35,
        // for instance, has all layers, no distance limit and mode 2.
        var triggers = (QueryTriggerInteraction)(q % 3);
        float distance = q % 7 == 0 ? float.PositiveInfinity : scene.Float(0f, 30f);
        float radius = scene.Float(0f, 3f);

        bool tree = system.Raycast(origin, dir, out var treeHit, distance, mask, triggers);
        bool scan = system.Raycast(origin, dir, out var scanHit, distance, mask, triggers, fullScan: true);
        Assert.Equal(scan, tree);
        // Compared on a miss as well, so both ways must leave the same value in the out parameter.
        Assert.Equal(scanHit, treeHit);

        var treeHits = system.SphereCast(origin, radius, dir, distance, mask, triggers).ToArray();
        var scanHits = system.SphereCast(origin, radius, dir, distance, mask, triggers, fullScan: true).ToArray();
        // Arrays are compared in order, so the tree must also return its hits in the scan's order.
        Assert.Equal(scanHits, treeHits);

        var treeFound = system.OverlapSphere(origin, radius * 2f, mask, triggers).ToArray();
        var scanFound = system.OverlapSphere(origin, radius * 2f, mask, triggers, fullScan: true).ToArray();
        Assert.Equal(scanFound, treeFound);
    }

    [Fact]
    public void Every_collider_left_on_a_moved_object_moves_with_it()
    {
        using var w = new PhysicsWorld();
        var system = w.host.world.GetSystem<PhysicsSystem>()!;
        var go = new GameObject("several");
        var first = go.AddComponent<BoxCollider>();
        var middle = go.AddComponent<SphereCollider>();
        var last = go.AddComponent<SphereCollider>();
        first.center = new Vector3(-2f, 0f, 0f);
        last.center = new Vector3(2f, 0f, 0f);
        // Removing the one between the others, then adding another, checks that the object's
        // remaining colliders are all still known when it moves.
        EngineObject.DestroyImmediate(middle);
        var added = go.AddComponent<BoxCollider>();
        added.center = new Vector3(0f, 0f, 4f);
        // A first query places them all where they stand; the move must then place each again.
        Assert.Equal(3, system.OverlapSphere(Vector3.Zero, 10f, ~0, QueryTriggerInteraction.Collide).Count());
        var at = new Vector3(10f, 0f, 0f);
        go.transform.position = at;
        // The offset 0 is where the destroyed collider would be, so nothing may be found there.
        foreach (var (offset, expected) in new[] { (-2f, (Collider?)first), (0f, null), (2f, last) })
        {
            var point = at + new Vector3(offset, 0f, 0f);
            var found = system.OverlapSphere(point, 0.1f, ~0, QueryTriggerInteraction.Collide).ToArray();
            Assert.Equal(system.OverlapSphere(point, 0.1f, ~0, QueryTriggerInteraction.Collide, fullScan: true).ToArray(), found);
            Assert.Equal(expected is null ? Array.Empty<Collider>() : new[] { expected }, found);
        }
        Assert.Equal(new Collider[] { added }, system.OverlapSphere(at + new Vector3(0f, 0f, 4f), 0.1f, ~0, QueryTriggerInteraction.Collide).ToArray());
        // The place the first collider left must be empty.
        Assert.Empty(system.OverlapSphere(new Vector3(-2f, 0f, 0f), 0.1f, ~0, QueryTriggerInteraction.Collide).ToArray());
    }

    [Fact]
    public void A_collider_far_beyond_any_box_is_still_found()
    {
        using var w = new PhysicsWorld();
        var go = new GameObject("far");
        // Floats near 1e20 lie trillions apart, so adding a radius of 1 changes nothing and the
        // bounds have no thickness. Squaring the coordinate gives 1e40, beyond the float range.
        go.transform.position = new Vector3(0f, 0f, 1e20f);
        var far = go.AddComponent<SphereCollider>();
        Assert.Equal(new Collider[] { far }, Engine.Physics.Physics.OverlapSphere(go.transform.position, 1f));
        // Coming back from that distance must leave it findable by an ordinary ray.
        go.transform.position = new Vector3(3f, 0f, 0f);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(far, hit.collider);
    }
}
