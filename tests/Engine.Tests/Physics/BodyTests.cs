/*
 * Checks how 3D and 2D bodies move under gravity, forces, impulses and direct moves, one fixed
 * step of 0.02 s at a time. Expected values come from closed formulas, so the tests also pin down
 * the integration: a fall must follow the exact parabola and not a step-by-step approximation of
 * it. Each test makes its own PhysicsWorld before any object, and sets gravity only after that.
 */
using Engine.Physics;
using Xunit;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>The cannon's launch rule: 45 degrees, speed from the range formula.</summary>
    static Vector3 BallisticVelocity(Vector3 start, Vector3 destination, float angle)
    {
        float dx = destination.X - start.X, dz = destination.Z - start.Z, h = destination.Y - start.Y;
        float flat = MathF.Sqrt(dx * dx + dz * dz);
        float a = angle * 0.017453292f, t = MathF.Tan(a);
        // The direction rises by tan(angle) per unit of flat distance. Its length does not matter,
        // since it is normalized below.
        var d = new Vector3(dx, flat * t, dz);
        float g = PhysicsApi.gravity.Length();
        // On level ground h is 0 and sin(90 degrees) is 1, so 10 units away gives sqrt(10 * 9.81),
        // about 9.905. The h / t term corrects for a target above or below the start.
        float speed = MathF.Sqrt((flat + h / t) * g / MathF.Sin(2f * a));
        return d.Length() > 0.00001f ? speed * Vector3.Normalize(d) : Vector3.Zero;
    }

    [Fact]
    public void A_bullet_under_gravity_lands_where_the_ballistic_formula_says()
    {
        using var w = new PhysicsWorld();
        var start = new Vector3(1f, 0f, 2f);
        var target = new Vector3(7f, 0f, 10f); // 10 units away on the flat
        var v0 = BallisticVelocity(start, target, 45f);
        Assert.Equal(MathF.Sqrt(10f * 9.81f), v0.Length(), 3);

        var bullet = new GameObject("bullet");
        bullet.transform.position = start;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.velocity = v0;
        bullet.AddComponent<SphereCollider>().radius = 0.1f;
        // The box is 1 high and centred at y -0.5, so its top face lies at y 0, the height of the
        // launch.
        var ground = PhysicsWorld.Zone<BoxCollider>("ground", new Vector3(target.X, -0.5f, target.Z));
        ground.collider.size = new Vector3(0.6f, 1f, 0.6f);

        // Time until the centre is back at y 0: 2 * 7.004 / 9.81, about 1.43 s or 71 steps. The
        // 200 step limit ends the loop if the bullet misses.
        float flight = 2f * v0.Y / 9.81f;
        int steps = 0;
        while (ground.log.enters == 0 && steps < 200)
        {
            w.Steps(1);
            steps++;
            float t = steps * PhysicsWorld.Step;
            var expected = start + v0 * t + 0.5f * PhysicsApi.gravity * t * t;
            // Adding gravity to the velocity before each move would drift by g * 0.02 * t / 2,
            // about 0.14 after 1.4 s, far outside this tolerance.
            Assert.True(Vector3.Distance(expected, bullet.transform.position) < 1e-3f, $"step {steps}: {bullet.transform.position} vs {expected}");
        }
        Assert.Equal(1, ground.log.enters);
        // The range is wider on the early side because the bullet's radius of 0.1 lets it touch
        // before its centre reaches y 0.
        Assert.InRange(steps * PhysicsWorld.Step, flight - 0.04f, flight + 0.02f);
        var landing = bullet.transform.position;
        Assert.Equal(target.X, landing.X, 0.3f);
        Assert.Equal(target.Z, landing.Z, 0.3f);
    }

    [Fact]
    public void Forces_impulses_kinematic_bodies_and_moves()
    {
        using var w = new PhysicsWorld();
        PhysicsApi.gravity = Vector3.Zero;
        var go = new GameObject("body");
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;

        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        w.Steps(1);
        // An impulse changes velocity by impulse / mass, 4 / 2 = 2, and one step at that speed
        // covers 0.04.
        Assert.Equal(2f, rb.velocity.X, 5);
        Assert.Equal(0.04f, rb.position.X, 5);

        rb.velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0f, 0f, 100f)); // for one step only: a = 50
        w.Steps(2);
        // 50 * 0.02 = 1 from the first step only. A force that lasted through the second step
        // would give 2.
        Assert.Equal(1f, rb.velocity.Z, 4);

        rb.isKinematic = true;
        var before = rb.position;
        // The body still had a velocity of 1 along z when it became kinematic, and that must not
        // carry it along.
        w.Steps(5);
        Assert.Equal(before, rb.position);
        rb.MovePosition(new Vector3(3f, 3f, 3f));
        Assert.Equal(before, rb.position); // moves at the step, not at once
        w.Steps(1);
        Assert.Equal(new Vector3(3f, 3f, 3f), rb.position);

        go.SetActive(false);
        rb.isKinematic = false;
        w.Steps(5);
        Assert.Equal(new Vector3(3f, 3f, 3f), rb.position); // an inactive body does not move
    }

    [Fact]
    public void A_2D_body_takes_forces_and_falls_with_its_gravity()
    {
        using var w = new PhysicsWorld();
        var go = new GameObject("body2d");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.AddForce(new Vector2(3f, 4f), ForceMode2D.Impulse);
        w.Steps(1);
        Assert.Equal(new Vector2(3f, 4f), rb.velocity);
        // The step moves with the new velocity: 3 * 0.02.
        Assert.Equal(0.06f, rb.position.X, 5);

        rb.velocity = Vector2.Zero;
        rb.position = Vector2.Zero;
        rb.gravityScale = 1f;
        w.Steps(50); // one second
        // The exact fall after 1 s is 4.905. Updating velocity first and then position would give
        // about 5.003 and fail here.
        Assert.Equal(-9.81f * 0.5f, rb.position.Y, 3);
        rb.MovePosition(new Vector2(5f, 5f));
        w.Steps(1);
        Assert.Equal(new Vector2(5f, 5f), rb.position);
    }
}
