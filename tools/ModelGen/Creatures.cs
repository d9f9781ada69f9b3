namespace ModelGen;

/// <summary>
/// The enemy kinds' looks: a body of merged primitives (the part the hit flash recolours), eyes and pupils,
/// and two feet that the walk swings. Models stand on y 0 and face +Z; the rig's scale sizes the kind.
/// </summary>
internal sealed record Creature(string name, float size, Color color, float walkSpeed, float footX, Func<MeshBuilder, MeshBuilder> body,
    Vector3 eye, float eyeSize)
{
    const PrimitiveType S = PrimitiveType.Sphere, C = PrimitiveType.Cone, B = PrimitiveType.Cube, K = PrimitiveType.Capsule, T = PrimitiveType.Torus;

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static IEnumerable<Creature> All()
    {
        // A small green goblin: round, big pointed ears, stubby arms.
        yield return new("Grunt", 1f, new Color(0.44f, 0.8f, 0.29f), 1.6f, 0.2f, b => b
            .Add(S, V(0, 0.55f, 0), V(0.8f, 0.85f, 0.7f))
            .Add(S, V(0, 1.05f, 0.05f), V(0.62f, 0.56f, 0.56f))
            .Pair(C, V(0.36f, 1.18f, 0), V(0.16f, 0.42f, 0.12f), V(0, 0, -68))
            .Pair(S, V(0.42f, 0.55f, 0.05f), V(0.2f, 0.36f, 0.2f)),
            V(0.13f, 1.1f, 0.29f), 0.17f);
        // A lean yellow sprinter: leaning forward, long swept-back ears and a tail.
        yield return new("Runner", 1.1f, new Color(0.95f, 0.82f, 0.23f), 2.4f, 0.14f, b => b
            .Add(K, V(0, 0.72f, 0), V(0.42f, 0.4f, 0.4f), V(18, 0, 0))
            .Add(S, V(0, 1.22f, 0.18f), V(0.44f, 0.4f, 0.5f))
            .Pair(C, V(0.12f, 1.5f, -0.05f), V(0.1f, 0.5f, 0.08f), V(-35, 0, -12))
            .Add(C, V(0, 0.62f, -0.3f), V(0.12f, 0.55f, 0.12f), V(-115, 0, 0)),
            V(0.1f, 1.27f, 0.38f), 0.13f);
        // An orange brute: wide shoulders, small head, horns and heavy fists.
        yield return new("Brute", 1.25f, new Color(0.94f, 0.54f, 0.18f), 1.2f, 0.26f, b => b
            .Add(S, V(0, 0.62f, 0), V(1.1f, 0.95f, 0.8f))
            .Add(S, V(0, 1.12f, 0.16f), V(0.55f, 0.45f, 0.5f))
            .Pair(C, V(0.24f, 1.38f, 0.1f), V(0.13f, 0.36f, 0.13f), V(0, 0, -30))
            .Pair(S, V(0.6f, 0.45f, 0.15f), V(0.36f, 0.36f, 0.36f)),
            V(0.12f, 1.16f, 0.39f), 0.14f);
        // A purple tank: a boxy shell with a dome and a row of spikes, the head tucked in front.
        yield return new("Tank", 1.4f, new Color(0.54f, 0.36f, 0.84f), 0.9f, 0.34f, b => b
            .Add(B, V(0, 0.55f, 0), V(1f, 0.7f, 1.1f))
            .Add(S, V(0, 0.92f, 0), V(0.95f, 0.55f, 1.05f))
            .Add(C, V(0, 1.2f, -0.35f), V(0.2f, 0.36f, 0.2f))
            .Add(C, V(0, 1.26f, 0), V(0.22f, 0.4f, 0.22f))
            .Add(C, V(0, 1.2f, 0.35f), V(0.2f, 0.36f, 0.2f))
            .Add(S, V(0, 0.75f, 0.55f), V(0.46f, 0.42f, 0.36f)),
            V(0.1f, 0.8f, 0.69f), 0.12f);
        // A red elite: a robed caster with a crowned head.
        yield return new("Elite", 1.15f, new Color(0.88f, 0.25f, 0.23f), 1.6f, 0.18f, b => b
            .Add(C, V(0, 0.65f, 0), V(0.9f, 1.3f, 0.9f))
            .Add(S, V(0, 1.33f, 0), V(0.5f, 0.5f, 0.5f))
            .Add(T, V(0, 1.58f, 0), V(0.42f, 0.35f, 0.42f))
            .Add(C, V(0, 1.66f, 0.16f), V(0.1f, 0.25f, 0.1f))
            .Pair(C, V(0.15f, 1.66f, -0.08f), V(0.1f, 0.25f, 0.1f))
            .Pair(S, V(0.38f, 0.8f, 0.1f), V(0.18f, 0.3f, 0.18f)),
            V(0.1f, 1.37f, 0.22f), 0.12f);
        // The boss: a dark hulking warlord with curved horns, shoulder spikes and a crown.
        yield return new("Warlord", 2f, new Color(0.33f, 0.22f, 0.36f), 0.8f, 0.3f, b => b
            .Add(S, V(0, 0.72f, 0), V(1.1f, 1.1f, 0.9f))
            .Add(S, V(0, 1.36f, 0.1f), V(0.62f, 0.56f, 0.56f))
            .Pair(C, V(0.3f, 1.62f, 0.05f), V(0.16f, 0.5f, 0.16f), V(0, 0, -42))
            .Pair(C, V(0.55f, 1.05f, 0), V(0.2f, 0.42f, 0.2f), V(0, 0, -62))
            .Add(T, V(0, 1.66f, 0.08f), V(0.36f, 0.35f, 0.36f))
            .Pair(S, V(0.62f, 0.55f, 0.12f), V(0.34f, 0.4f, 0.34f)),
            V(0.14f, 1.42f, 0.36f), 0.15f);
    }

    public Mesh Body() => body(new MeshBuilder()).ToMesh();

    public Mesh Eyes() => new MeshBuilder().Pair(S, eye, new Vector3(eyeSize)).ToMesh();

    public Mesh Pupils() => new MeshBuilder().Pair(S, eye + new Vector3(0, 0, eyeSize * 0.42f), new Vector3(eyeSize * 0.5f)).ToMesh();

    public static Mesh Foot() => new MeshBuilder().Add(S, new Vector3(0, 0.06f, 0.04f), new Vector3(0.22f, 0.12f, 0.3f)).ToMesh();

    /// <summary>The trigger: a capsule around the body, in the enemy's own (unscaled) space.</summary>
    public (float radius, float height) Collider() => (0.45f * size, 1.5f * size);
}
