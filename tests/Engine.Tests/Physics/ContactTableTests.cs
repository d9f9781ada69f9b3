/*
 * Runs ContactTable against a plain set of index pairs that serves as the reference. In each step
 * Touch is called once for each pair now touching and must report a beginning only for pairs
 * absent from the step before; Sweep then has to hand back those not touched under the current
 * stamp.
 */
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class ContactTableTests
{
    [Fact]
    public void Pairs_coming_and_going_over_many_steps_begin_once_and_end_once()
    {
        using var w = new PhysicsWorld();
        var colliders = new Collider[120];
        for (int i = 0; i < colliders.Length; i++) colliders[i] = new GameObject("c" + i).AddComponent<SphereCollider>();

        // Thousands of live pairs at the peak, most of them carried from step to step, so the table grows,
        // and its index loses entries in the middle of probe runs, many times over.
        var table = new ContactTable();
        var random = new System.Random(7);
        var touching = new HashSet<(int, int)>();
        var ended = new List<Contact>();
        for (int stamp = 1; stamp <= 80; stamp++)
        {
            var now = new HashSet<(int, int)>();
            foreach (var pair in touching)
                if (random.NextDouble() < 0.85) now.Add(pair);
            // 300 new draws a step fill the table up to stamp 39; with 40 afterwards more pairs
            // end than begin, and it shrinks.
            int fresh = stamp < 40 ? 300 : 40;
            for (int k = 0; k < fresh; k++)
            {
                int a = random.Next(colliders.Length), b = random.Next(colliders.Length);
                if (a != b) now.Add((Math.Min(a, b), Math.Max(a, b)));
            }

            foreach (var (a, b) in now)
            {
                // Either side may ask first.
                var (x, y) = random.Next(2) == 0 ? (colliders[a], colliders[b]) : (colliders[b], colliders[a]);
                bool begins = table.Touch(x, x._id, 0, y, y._id, 0, stamp, out var begun);
                Assert.Equal(!touching.Contains((a, b)), begins);
                // The stored contact is ordered by id, whichever side asked first.
                if (begins) Assert.True(begun.a._id < begun.b._id);
            }
            ended.Clear();
            table.Sweep(stamp, ended);
            var gone = ended.Select(c => (Array.IndexOf(colliders, c.a), Array.IndexOf(colliders, c.b)))
                .Select(p => (Math.Min(p.Item1, p.Item2), Math.Max(p.Item1, p.Item2)));
            // Both sides are sorted, so the order in which Sweep reports is left open.
            Assert.Equal(touching.Except(now).Order(), gone.Order());
            touching = now;
        }
        Assert.True(touching.Count > 0);
    }
}
