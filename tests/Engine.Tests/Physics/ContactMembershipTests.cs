/*
 * Checks that gaining or losing a Rigidbody is enough to start or end a trigger contact between
 * colliders that already overlap. Each case gives the loose collider a body in another way, then
 * takes it away again, and the zone's log must show one enter and one exit.
 */
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>What decides whether a collider takes part in a contact, changed while it stays still.</summary>
public class ContactMembershipTests
{
    public static TheoryData<string> BodyChanges => new() { "body on its object", "body on its parent", "moved under a body" };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void A_collider_given_a_body_inside_a_zone_enters_and_leaves_when_it_loses_it(string how)
    {
        using var w = new PhysicsWorld();
        var zone = PhysicsWorld.Zone<BoxCollider>("zone", Vector3.Zero);
        zone.collider.size = new Vector3(4f, 4f, 4f);
        var parent = new GameObject("parent");
        var carrier = new GameObject("carrier");
        var carried = carrier.AddComponent<Rigidbody>();
        carried.useGravity = false;
        var go = new GameObject("loose");
        go.transform.SetParent(parent.transform);
        go.AddComponent<SphereCollider>();
        w.Steps(3);
        Assert.Empty(zone.log.calls); // neither side has a body

        Rigidbody? added = null;
        switch (how)
        {
            case "body on its object": added = go.AddComponent<Rigidbody>(); break;
            case "body on its parent": added = parent.AddComponent<Rigidbody>(); break;
            // Both possible parents stand at the origin, so changing parent alters the body and
            // not the place.
            default: go.transform.SetParent(carrier.transform); break;
        }
        // Gravity would pull the collider out of the zone and could cause an exit of its own.
        if (added is not null) added.useGravity = false;
        w.Steps(2);
        Assert.Equal(new[] { "enter" }, zone.log.calls.Select(c => c.kind));

        // Only the body goes; the collider still overlaps the zone.
        if (added is not null) EngineObject.Destroy(added);
        else go.transform.SetParent(parent.transform);
        w.Steps(2);
        Assert.Equal(new[] { "enter", "exit" }, zone.log.calls.Select(c => c.kind));
    }
}
