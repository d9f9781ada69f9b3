using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Engine.SceneManagement;
using PhysicsApi = Engine.Physics.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// 50 scene queries of one kind on a course of colliders (enemies of mixed shapes and trigger zones): ray casts
/// of 10 units, sphere sweeps of 5 and overlaps of radius 2. <see cref="MovingFrame"/> first moves every enemy,
/// as a frame of a wave does, then runs 50 of each kind.
/// </summary>
/// <remarks>
/// Each call takes the next of <see cref="querySets"/> sets of 50 queries. With many sets the queries differ from
/// call to call as a game's do from frame to frame; with one, the same 50 run again and again, and on a small
/// course the processor soon knows their every branch and byte, which flatters the small course against the large.
/// </remarks>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    const int Queries = 50;
    const float CourseLength = 200f, CourseWidth = 6f;

    HeadlessHost _host = null!;
    Transform[] _enemies = null!;
    Vector3[] _origins = null!, _directions = null!;
    readonly RaycastHit[] _hits = new RaycastHit[64];
    readonly Collider[] _found = new Collider[256];
    int _frame;

    [Params(1_000, 10_000)]
    public int colliders;

    [Params(64, 1)]
    public int querySets;

    // Where the next call's 50 queries start in the origins and directions.
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Course", _ => { }), new WorldOptions
        {
            seed = 1,
            settings = new AppSettings { dataPath = Path.Combine(Path.GetTempPath(), "bench-physics-query") },
            startHookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        }).Start();
        var random = new System.Random(7);
        int zones = colliders / 20;
        for (int i = 0; i < zones; i++)
        {
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(0f, 0f, (i + 0.5f) * CourseLength / zones);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(CourseWidth, 2f, 1.5f);
            box.isTrigger = true;
        }
        _enemies = new Transform[colliders - zones];
        for (int i = 0; i < _enemies.Length; i++)
        {
            var enemy = new GameObject("enemy");
            enemy.transform.position = RandomPoint(random);
            switch (i % 3)
            {
                case 0: enemy.AddComponent<SphereCollider>().radius = 0.3f; break;
                case 1: enemy.AddComponent<CapsuleCollider>().radius = 0.25f; break;
                default: enemy.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f); break;
            }
            _enemies[i] = enemy.transform;
        }
        _origins = new Vector3[Queries * querySets];
        _directions = new Vector3[Queries * querySets];
        for (int i = 0; i < _origins.Length; i++)
        {
            _origins[i] = RandomPoint(random) + new Vector3(0f, 0.5f, 0f);
            _directions[i] = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, -0.1f, (float)random.NextDouble() - 0.5f));
        }
        _host.StepFrames(3, 1f / 60f);
        int rays = 0, sweeps = 0, overlaps = 0;
        for (int set = 0; set < querySets; set++)
        {
            int start = set * Queries;
            rays += Raycasts(start);
            sweeps += SphereCasts(start);
            overlaps += Overlaps(start);
        }
        Console.WriteLine($"// hits of 50 queries, mean of {querySets} sets: rays {rays / (float)querySets:F1}, sweeps {sweeps / (float)querySets:F1}, overlaps {overlaps / (float)querySets:F1}");
    }

    int NextSet()
    {
        int start = _next;
        _next = (_next + Queries) % _origins.Length;
        return start;
    }

    static Vector3 RandomPoint(System.Random random)
        => new((float)random.NextDouble() * CourseWidth - CourseWidth / 2f, 0f, (float)random.NextDouble() * CourseLength);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Raycasts() => Raycasts(NextSet());

    [Benchmark]
    public int SphereCasts() => SphereCasts(NextSet());

    [Benchmark]
    public int Overlaps() => Overlaps(NextSet());

    int Raycasts(int start)
    {
        int n = 0;
        for (int i = start; i < start + Queries; i++)
            if (PhysicsApi.Raycast(_origins[i], _directions[i], out _, 10f)) n++;
        return n;
    }

    int SphereCasts(int start)
    {
        int n = 0;
        for (int i = start; i < start + Queries; i++) n += PhysicsApi.SphereCastNonAlloc(_origins[i], 0.5f, _directions[i], _hits, 5f);
        return n;
    }

    int Overlaps(int start)
    {
        int n = 0;
        for (int i = start; i < start + Queries; i++) n += PhysicsApi.OverlapSphereNonAlloc(_origins[i], 2f, _found);
        return n;
    }

    /// <summary>Every enemy steps forward (back and forth along the course), then 50 queries of each kind.</summary>
    [Benchmark]
    public int MovingFrame()
    {
        var step = new Vector3(0f, 0f, (_frame++ / 60 & 1) == 0 ? 0.05f : -0.05f);
        var enemies = _enemies;
        for (int i = 0; i < enemies.Length; i++) enemies[i].position += step;
        int start = NextSet();
        return Raycasts(start) + SphereCasts(start) + Overlaps(start);
    }
}
