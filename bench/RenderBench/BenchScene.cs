namespace RenderBench;

/// <summary>The shared workload: capsules walking circles on a field, a fountain of particles.</summary>
internal sealed class BenchScene
{
    public const int Width = 540, Height = 960;
    public const int Kinds = 4;

    public BenchScene(int capsules, int particles)
    {
        this.capsules = capsules;
        this.particles = particles;
    }

    public int capsules { get; }
    public int particles { get; }

    public static readonly Color[] colours =
    {
        new(0.9f, 0.3f, 0.25f), new(0.3f, 0.7f, 0.3f), new(0.3f, 0.45f, 0.9f), new(0.9f, 0.8f, 0.3f),
    };

    public static Vector3 cameraPosition => new(0f, 28f, -34f);
    public static Quaternion cameraRotation => Quaternion.Euler(38f, 0f, 0f);
    public static Quaternion lightRotation => Quaternion.Euler(50f, -30f, 0f);

    /// <summary>Where capsule i stands at time t: a grid, each one circling its cell.</summary>
    public static Vector3 Position(int i, float t)
    {
        int side = 32;
        float x = (i % side - side / 2) * 1.3f, z = (i / side - side / 2) * 1.3f;
        float a = t * 2f + i * 0.37f;
        return new Vector3(x + MathF.Cos(a) * 0.3f, 1f, z + MathF.Sin(a) * 0.3f);
    }

    public static Quaternion Rotation(int i, float t) => Quaternion.Euler(0f, (t * 90f + i * 7f) % 360f, 0f);
}

internal readonly record struct LoopResult(double fps, long bytesPerFrame, int drawCalls);
