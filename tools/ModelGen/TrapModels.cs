namespace ModelGen;

/// <summary>
/// The trap parts. A trap's origin stands on the middle of the course floor (the course runs along Z, about
/// 5 units wide); each part is modelled where its template places it, so templates mostly leave it at zero.
/// </summary>
internal static class TrapModels
{
    public static IEnumerable<(string name, SolidBuilder mesh)> All()
    {
        // Hammer: a post beside the road; the arm pivots at its top (the arm's own origin, 0.85 up) and slams the
        // mallet, whose axis runs along the course, onto the middle of the road 3.95 away.
        yield return ("HammerPost", new SolidBuilder()
            .Box(new(0, 0.5f, 0), new(0.7f, 1f, 0.7f))
            .Box(new(0, 0.08f, 0), new(1.1f, 0.16f, 1.1f)));
        yield return ("HammerArm", new SolidBuilder()
            .Box(new(-1.65f, 0, 0), new(3.3f, 0.26f, 0.26f))
            .Cylinder(Vector3.Zero, Vector3.UnitZ, 0.8f, 0.24f, 12));
        yield return ("HammerHead", new SolidBuilder()
            .Cylinder(new(-3.95f, 0, 0), Vector3.UnitZ, 1.3f, 0.78f, 18)
            .Cylinder(new(-3.95f, 0, 0.55f), Vector3.UnitZ, 0.14f, 0.85f, 18)
            .Cylinder(new(-3.95f, 0, -0.55f), Vector3.UnitZ, 0.14f, 0.85f, 18));

        // Spike gate: a frame over the road and a bar of spikes that drops (tips 0.8 below the bar's origin).
        yield return ("GateFrame", new SolidBuilder()
            .Box(new(-3f, 1.7f, 0), new(0.4f, 3.4f, 0.4f))
            .Box(new(3f, 1.7f, 0), new(0.4f, 3.4f, 0.4f))
            .Box(new(0, 3.45f, 0), new(6.4f, 0.3f, 0.5f)));
        var spikes = new SolidBuilder().Box(new(0, 0.25f, 0), new(5.6f, 0.3f, 0.6f));
        for (int i = 0; i < 11; i++) spikes.Frustum(new(-2.6f + i * 0.52f, 0.1f, 0), -Vector3.UnitY, 0.9f, 0.22f, 0f, 8);
        yield return ("GateSpikes", spikes);

        // Saw: a slot across the road and a toothed blade that faces along the course.
        yield return ("SawRail", new SolidBuilder()
            .Box(new(0, 0.03f, 0), new(5.4f, 0.06f, 0.5f))
            .Box(new(-2.75f, 0.15f, 0), new(0.2f, 0.3f, 0.6f))
            .Box(new(2.75f, 0.15f, 0), new(0.2f, 0.3f, 0.6f)));
        yield return ("SawBlade", new SolidBuilder()
            .ToothedDisc(0.72f, 0.95f, 14, 0.08f)
            .Cylinder(Vector3.Zero, Vector3.UnitZ, 0.2f, 0.18f, 12));

        // Rotating spike: a hub and a turning bar studded with spikes on both sweeping sides.
        yield return ("SpinHub", new SolidBuilder()
            .Cylinder(new(0, 0.5f, 0), Vector3.UnitY, 1f, 0.35f, 16)
            .Cylinder(new(0, 0.05f, 0), Vector3.UnitY, 0.1f, 0.6f, 16));
        var bar = new SolidBuilder().Box(new(0, 0.6f, 0), new(4.6f, 0.25f, 0.25f));
        for (int i = -3; i <= 3; i++)
        {
            if (i == 0) continue;
            float x = i * 0.62f;
            bar.Frustum(new(x, 0.6f, 0.1f), Vector3.UnitZ, 0.55f, 0.12f, 0f, 8);
            bar.Frustum(new(x, 0.6f, -0.1f), -Vector3.UnitZ, 0.55f, 0.12f, 0f, 8);
        }
        yield return ("SpinBar", bar);

        // Laser: two emitter posts and the beam between them, riding along the course; rails (one unit long,
        // stretched in the scene) mark the ride.
        yield return ("LaserPosts", new SolidBuilder()
            .Box(new(-3f, 0.6f, 0), new(0.35f, 1.2f, 0.35f))
            .Box(new(3f, 0.6f, 0), new(0.35f, 1.2f, 0.35f))
            .Cylinder(new(-2.8f, 0.7f, 0), Vector3.UnitX, 0.2f, 0.14f, 10)
            .Cylinder(new(2.8f, 0.7f, 0), Vector3.UnitX, 0.2f, 0.14f, 10));
        yield return ("LaserBeam", new SolidBuilder().Box(new(0, 0.7f, 0), new(5.6f, 0.09f, 0.09f)));
        yield return ("LaserRail", new SolidBuilder()
            .Box(new(-3f, 0.04f, 0), new(0.5f, 0.08f, 1f))
            .Box(new(3f, 0.04f, 0), new(0.5f, 0.08f, 1f)));

        // Flamethrower: a tank with a nozzle pointing across the road (along -X).
        yield return ("FlameBody", new SolidBuilder()
            .Cylinder(new(0.25f, 0.55f, 0), Vector3.UnitY, 1.1f, 0.35f, 14)
            .Frustum(new(0f, 0.75f, 0), -Vector3.UnitX, 0.6f, 0.18f, 0.12f, 10)
            .Box(new(0.25f, 0.05f, 0), new(0.9f, 0.1f, 0.9f)));

        // Cannon: a turning base and a barrel raised along +Z (the cannon looks at its target).
        yield return ("CannonBase", new SolidBuilder()
            .Cylinder(new(0, 0.25f, 0), Vector3.UnitY, 0.5f, 0.6f, 18)
            .Box(new(-0.35f, 0.7f, 0), new(0.12f, 0.5f, 0.5f))
            .Box(new(0.35f, 0.7f, 0), new(0.12f, 0.5f, 0.5f)));
        yield return ("CannonBarrel", new SolidBuilder()
            .Frustum(new(0, 0, -0.35f), Vector3.UnitZ, 1.35f, 0.3f, 0.24f, 16)
            .Sphere(new(0, 0, -0.35f), 0.3f, 8, 16)
            .Cylinder(new(0, 0, 0.95f), Vector3.UnitZ, 0.12f, 0.3f, 16));
        yield return ("CannonBall", new SolidBuilder().Sphere(Vector3.Zero, 0.2f, 8, 12));

        // Frozen: a cluster of ice crystals around an enemy's body.
        var ice = new SolidBuilder();
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            ice.Box(new(MathF.Cos(a) * 0.42f, 0.35f + (i % 3) * 0.18f, MathF.Sin(a) * 0.42f), new(0.22f, 0.6f + (i % 2) * 0.25f, 0.22f), tilt);
        }
        yield return ("IceShell", ice);
    }
}
