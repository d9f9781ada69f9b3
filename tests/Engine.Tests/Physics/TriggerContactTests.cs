/*
 * Checks when trigger enter and exit calls are made, to whom, and when they must stay away. The
 * tests place zones and bodies through PhysicsWorld, advance it by whole steps and read the
 * ContactLogs, as contacts are worked out during a step and not when an object changes. A pair
 * needs at least one body, and switching a collider or its object off ends its contacts without an
 * exit. The last test compares the whole step with a check of every pair.
 */
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void A_body_crossing_a_zone_gets_one_enter_and_one_exit_on_both_sides()
    {
        using var w = new PhysicsWorld();
        var zone = PhysicsWorld.Zone<BoxCollider>("zone", Vector3.Zero);
        zone.collider.size = new Vector3(2f, 2f, 2f);
        var body = PhysicsWorld.Body("body", new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 5f));

        // 30 steps of 0.02 s at speed 5 cover 3 units. The zone's face at -1 and the body's radius
        // of 0.5 give the limit of -1.5.
        w.Steps(30); // z from -4 to -1: inside since z > -1.5
        Assert.Equal(1, zone.log.enters);
        Assert.Equal(0, zone.log.exits);
        // Each side is handed the other side's collider, not its own.
        Assert.Same(body.collider, zone.log.calls[0].other);
        Assert.Same(zone.collider, body.log.calls[0].other);

        // Another 6 units take the body to z 5, well past the far side.
        w.Steps(60); // through and out at z > 1.5
        Assert.Equal(new[] { "enter", "exit" }, zone.log.calls.Select(c => c.kind));
        Assert.Equal(new[] { "enter", "exit" }, body.log.calls.Select(c => c.kind));
    }

    [Fact]
    public void Two_zones_of_one_trap_touched_in_one_step_give_two_enters()
    {
        using var w = new PhysicsWorld();
        var trap = new GameObject("trap");
        var a = PhysicsWorld.Zone<BoxCollider>("zoneA", new Vector3(-0.6f, 0f, 0f));
        var b = PhysicsWorld.Zone<SphereCollider>("zoneB", new Vector3(0.6f, 0f, 0f));
        // The shared parent has no body, so each zone still counts as a contact of its own.
        a.go.transform.SetParent(trap.transform);
        b.go.transform.SetParent(trap.transform);
        var body = PhysicsWorld.Body("body", new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 100f));

        w.Steps(1); // one step moves the body from z -2 to 0, into both zones at once
        Assert.Equal(2, body.log.enters);
        // Sorted by name because the order of two enters within one step is not part of what is
        // tested.
        Assert.Equal(new[] { a.collider, (Collider)b.collider }.OrderBy(c => c.name), body.log.calls.Select(c => c.other).OrderBy(c => c.name));
        Assert.Equal(1, a.log.enters);
        Assert.Equal(1, b.log.enters);
    }

    public static TheoryData<string> SwitchOffs => new() { "deactivate", "destroy", "disable collider", "deactivate parent" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void A_body_switched_off_inside_a_zone_gets_nothing_more(string how)
    {
        using var w = new PhysicsWorld();
        var zone = PhysicsWorld.Zone<BoxCollider>("zone", Vector3.Zero);
        zone.collider.size = new Vector3(4f, 4f, 4f);
        var parent = new GameObject("parent");
        var body = PhysicsWorld.Body("body", Vector3.Zero, new Vector3(0f, 0f, 1f));
        body.go.transform.SetParent(parent.transform);
        // The body starts inside the zone and moves only 0.04, so the contact is in place before
        // it is switched off.
        w.Steps(2);
        Assert.Equal(1, zone.log.enters);

        switch (how)
        {
            case "deactivate": body.go.SetActive(false); break;
            case "destroy": EngineObject.Destroy(body.go); break;
            case "disable collider": body.collider.enabled = false; break;
            // Only the parent is switched off here; the body's own active flag stays set.
            default: parent.SetActive(false); break;
        }
        // Contact would end 2 + 0.5 = 2.5 units out, after 125 steps at speed 1. With only its
        // collider disabled, the body may still travel, and even then no exit may follow.
        w.Steps(200); // the body would have left the zone long ago
        Assert.Equal(new[] { "enter" }, zone.log.calls.Select(c => c.kind));
        Assert.Equal(new[] { "enter" }, body.log.calls.Select(c => c.kind));
    }

    public static TheoryData<string> CallbackSwitchOffs => new() { "deactivate", "destroy", "destroy parent", "destroy collider" };

    [Theory]
    [MemberData(nameof(CallbackSwitchOffs))]
    public void An_object_switched_off_by_an_earlier_callback_of_the_step_takes_no_further_part(string how)
    {
        using var w = new PhysicsWorld();
        // Two zones the body enters in the same step; whichever hears it first kills it.
        var zone = PhysicsWorld.Zone<BoxCollider>("zone", Vector3.Zero);
        var second = PhysicsWorld.Zone<BoxCollider>("second", Vector3.Zero);
        var parent = new GameObject("parent");
        var body = PhysicsWorld.Body("body", Vector3.Zero, Vector3.Zero);
        body.go.transform.SetParent(parent.transform);
        // The argument is the body's collider in each case, because the two zones have no body and
        // so never report each other. The last case removes only the collider, so the body's
        // object and its log live on and must still hear nothing.
        Action<Collider> kill = how switch
        {
            "deactivate" => other => other.gameObject.SetActive(false),
            "destroy" => other => EngineObject.Destroy(other.gameObject),
            "destroy parent" => other => EngineObject.Destroy(other.transform.parent!.gameObject),
            _ => other => EngineObject.Destroy(other),
        };
        zone.log.onEnter = kill;
        second.log.onEnter = kill;

        w.Steps(3);
        // The first enter is logged before it kills the body, and the other zone's enter must then
        // be dropped although both were found in the same step.
        Assert.Equal(1, zone.log.enters + second.log.enters);
        // The body does not even hear of the contact whose callback removed it.
        Assert.Empty(body.log.calls);
        // The two further steps must not make up for the lost contact with an exit.
        Assert.Equal(0, zone.log.exits + second.log.exits);
    }

    [Fact]
    public void An_object_switched_on_and_moved_in_one_frame_is_tested_only_at_its_new_place()
    {
        using var w = new PhysicsWorld();
        var zone = PhysicsWorld.Zone<BoxCollider>("zone", Vector3.Zero);
        var far = PhysicsWorld.Zone<BoxCollider>("far", new Vector3(50f, 0f, 0f));
        var body = PhysicsWorld.Body("body", Vector3.Zero, Vector3.Zero);
        // Makes the first contact, so that there is an old one to forget.
        w.Steps(1);
        Assert.Equal(1, zone.log.enters);

        // Back to the pool and out again elsewhere between two steps: no exit from the old contact.
        body.go.SetActive(false);
        // Moved while inactive, so no step ever sees the body active at the old place again, nor
        // on the way between.
        body.go.transform.position = new Vector3(50f, 0f, 0f);
        body.go.SetActive(true);
        w.Steps(2);
        Assert.Equal(new[] { "enter" }, zone.log.calls.Select(c => c.kind));
        Assert.Equal(1, far.log.enters);

        // Out and in again at the same place: the old contact is void, a new one begins.
        body.go.SetActive(false);
        // No step runs between off and on, so comparing overlaps before and after would show no
        // change. The second enter proves that switching off voids the contact by itself.
        body.go.SetActive(true);
        w.Steps(1);
        Assert.Equal(new[] { "enter", "enter" }, far.log.calls.Select(c => c.kind));
    }

    [Fact]
    public void Enabling_a_collider_inside_a_zone_reports_the_enter()
    {
        using var w = new PhysicsWorld();
        var flame = PhysicsWorld.Zone<BoxCollider>("flame", Vector3.Zero);
        flame.collider.enabled = false;
        var body = PhysicsWorld.Body("body", Vector3.Zero, Vector3.Zero);
        w.Steps(3);
        // The two overlap from the start, but a disabled collider makes no contact.
        Assert.Empty(body.log.calls);

        flame.collider.enabled = true;
        w.Steps(1);
        // One step with the collider off drops the contact silently, so the log below shows two
        // enters and no exit between them.
        flame.collider.enabled = false;
        w.Steps(1);
        flame.collider.enabled = true;
        w.Steps(1);
        Assert.Equal(new[] { "enter", "enter" }, body.log.calls.Select(c => c.kind));
    }

    [Fact]
    public void A_collider_below_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var w = new PhysicsWorld();
        var zone = PhysicsWorld.Zone<SphereCollider>("zone", Vector3.Zero);
        // The root has the body but no collider, and the child has the collider but no body, so
        // the contact must be passed up to reach the root.
        var root = new GameObject("enemy");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var rootLog = root.AddComponent<ContactLog>();
        var child = new GameObject("hitbox");
        child.transform.SetParent(root.transform);
        var childCollider = child.AddComponent<CapsuleCollider>();
        var childLog = child.AddComponent<ContactLog>();

        w.Steps(1);
        // The child's collider finds its body on the parent object.
        Assert.Same(rb, childCollider.attachedRigidbody);
        Assert.Equal(1, rootLog.enters);
        Assert.Equal(1, childLog.enters);
        // The zone hears of the contact once, with the child's collider, although two objects on
        // the other side are told.
        Assert.Same(childCollider, zone.log.calls.Single().other);
    }

    [Fact]
    public void A_moving_kinematic_zone_finds_a_resting_body_and_pairs_without_a_body_never_touch()
    {
        using var w = new PhysicsWorld();
        var saw = PhysicsWorld.Zone<BoxCollider>("saw", new Vector3(-5f, 0f, 0f));
        var sawBody = saw.go.AddComponent<Rigidbody>();
        // Kinematic, so only MovePosition moves it, yet it still counts as the body a pair needs.
        sawBody.isKinematic = true;
        var enemy = PhysicsWorld.Body("enemy", Vector3.Zero, Vector3.Zero);
        var post = PhysicsWorld.Zone<BoxCollider>("post", new Vector3(-5f, 0f, 0f)); // static, no body
        var wall = new GameObject("wall").AddComponent<BoxCollider>(); // static, not a trigger
        wall.transform.position = new Vector3(-5f, 0f, 0f);

        w.Steps(2);
        // The enemy rests 5 units away from the other three.
        Assert.Empty(enemy.log.calls);
        // The kinematic saw has a body, so it touches the static trigger post and the static wall.
        Assert.Equal(2, saw.log.enters);
        // The one enter is the saw's. The post also overlaps the wall, but neither has a body, so
        // that pair gives nothing.
        Assert.Equal(new[] { "enter" }, post.log.calls.Select(c => c.kind));

        // Carries the saw 5 units in one step, off the post and the wall and onto the enemy, so
        // exits and an enter fall in the same step.
        sawBody.MovePosition(Vector3.Zero);
        w.Steps(1);
        Assert.Equal(Vector3.Zero, saw.go.transform.position);
        Assert.Equal(1, enemy.log.enters);
        Assert.Equal(1, post.log.exits);
        Assert.Equal(2, saw.log.exits);
    }

    [Fact]
    public void Ignored_layer_pairs_never_touch()
    {
        using var w = new PhysicsWorld();
        Engine.Physics.Physics.IgnoreLayerCollision(3, 9);
        // Set as (3, 9) and read as (9, 3): the rule holds for both orders.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(9, 3));
        var zone = PhysicsWorld.Zone<BoxCollider>("zone", Vector3.Zero);
        zone.go.layer = 9;
        var body = PhysicsWorld.Body("enemy", Vector3.Zero, Vector3.Zero);
        body.go.layer = 3;
        // Left on its default layer as a control, which shows that the zone works and only the
        // layer pair silences the first body. The two bodies overlap as well, but with no trigger
        // between them they log nothing.
        var other = PhysicsWorld.Body("other", Vector3.Zero, Vector3.Zero);
        w.Steps(2);
        Assert.Empty(body.log.calls);
        Assert.Equal(1, other.log.enters);
    }

    [Fact]
    public void A_new_world_starts_with_default_gravity_and_no_ignored_layers()
    {
        using (var w = new PhysicsWorld())
        {
            // Gravity and the ignored layers are static, so without a reset they would leak from
            // this world into the next.
            Engine.Physics.Physics.gravity = Vector3.Zero;
            Engine.Physics.Physics.IgnoreLayerCollision(1, 2);
        }
        using var fresh = new PhysicsWorld();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Engine.Physics.Physics.gravity);
        Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(1, 2));
    }

    [Fact]
    public void The_grid_finds_exactly_the_pairs_a_brute_force_check_finds()
    {
        using var w = new PhysicsWorld();
        // Mixed layers, one ignoring itself and one pair ignoring each other: the grid keeps layers apart.
        int[] layers = { 0, 3, 6 };
        Engine.Physics.Physics.IgnoreLayerCollision(3, 3);
        Engine.Physics.Physics.IgnoreLayerCollision(0, 6);
        // A fixed seed keeps the scene the same on each run; changing the order of draws gives
        // another scene.
        var rng = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var zones = new List<(Collider collider, ContactLog log)>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("zone" + i);
            go.transform.position = new Vector3(R(-20f, 20f), R(-3f, 3f), R(-20f, 20f));
            go.transform.rotation = Quaternion.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f));
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider box) box.size = new Vector3(R(0.5f, 6f), R(0.5f, 3f), R(0.5f, 12f)); // some span many cells
            if (c is SphereCollider sphere) sphere.radius = R(0.3f, 3f);
            if (c is CapsuleCollider capsule) { capsule.radius = R(0.2f, 1f); capsule.height = R(1f, 8f); capsule.direction = i % 3; }
            c.isTrigger = true;
            // i % 3 picks the shape and i / 3 % 3 the layer, so nine zones in a row cover each
            // shape on each layer.
            go.layer = layers[i / 3 % 3];
            zones.Add((c, go.AddComponent<ContactLog>()));
        }
        var bodies = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("body" + i);
            go.transform.position = new Vector3(R(-22f, 22f), R(-4f, 4f), R(-22f, 22f));
            go.transform.rotation = Quaternion.Euler(R(0f, 360f), R(0f, 360f), 0f);
            // Zones have no body of their own, so each pair gets its body from here. Without
            // gravity or a velocity the bodies stay where they were put.
            go.AddComponent<Rigidbody>().useGravity = false;
            // Layer goes by i % 3 and shape by i % 2, so six bodies in a row cover each mix.
            go.layer = layers[i % 3];
            Collider c = i % 2 == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
            bodies.Add(c);
        }
        // All contacts are new in the first step, so a zone's enters equal the number of bodies it
        // overlaps.
        w.Steps(1);
        foreach (var (zone, log) in zones)
        {
            // Nothing has moved during the step, so the shapes read now are the ones it tested.
            zone.GetWorldShape(out var zs);
            int expected = 0;
            foreach (var b in bodies)
            {
                b.GetWorldShape(out var bs);
                // Checks all 40 * 400 pairs with the same overlap test but without the grid, so a
                // difference points to a pair the grid lost, repeated or wrongly let through.
                if (!Engine.Physics.Physics.GetIgnoreLayerCollision(zone.gameObject.layer, b.gameObject.layer) && WorldShape.Overlaps(zs, bs)) expected++;
            }
            Assert.Equal(expected, log.enters);
        }
        // Without one real contact, counts of zero on both sides would pass the loop above.
        Assert.Contains(zones, z => z.log.enters > 0);
    }
}
