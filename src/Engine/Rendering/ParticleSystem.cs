using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Cone, Sphere }

/// <summary>What a system does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy }

/// <summary>
/// Emits and moves simple particles: a rate over time and timed bursts, a lifetime, a start speed, size and
/// colour, colour over lifetime and gravity. Simulated by the engine each frame after Update (scaled time);
/// a sibling <see cref="ParticleSystemRenderer"/> draws them. It plays by itself each time its object becomes
/// active when <see cref="playOnAwake"/> is set. Turning emission off keeps the live particles.
/// </summary>
public sealed class ParticleSystem : Component, ISlotted
{
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float duration = 5f;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Scale of the world's gravity (9.81 down) on the particles.</summary>
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public bool emissionEnabled = true;
    public float rateOverTime = 10f;
    public List<Burst> bursts = new();
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees, around the object's +Z.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public bool colorOverLifetimeEnabled;
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = Color.white;
    /// <summary>Seed of this system's own random sequence; 0 picks one per system.</summary>
    public uint randomSeed;
    /// <summary>Lets a one-shot effect remove itself when it has played out.</summary>
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    /// <summary>A timed emission of <see cref="count"/> particles at <see cref="time"/> seconds into the cycle.</summary>
    [Serializable]
    public struct Burst
    {
        public float time;
        public int count;
        public Burst(float time, int count) { this.time = time; this.count = count; }
    }

    /// <summary>One live particle, in the system's simulation space.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public Color startColor;
        public float size;
        public float age;
        public float lifetime;

        public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
    }

    /// <summary>The emission switch and rate, as a module of the system.</summary>
    public readonly struct EmissionModule
    {
        readonly ParticleSystem _system;
        internal EmissionModule(ParticleSystem system) => _system = system;

        public bool enabled
        {
            get => _system.emissionEnabled;
            set => _system.emissionEnabled = value;
        }

        public float rateOverTime
        {
            get => _system.rateOverTime;
            set => _system.rateOverTime = value;
        }

        public int burstCount => _system.bursts.Count;
    }

    internal Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _wasActive;
    float _time, _emitCarry;
    uint _rng;
    internal RenderSystem? _registry;
    internal int _registryIndex = -1;
    // Listed, but off the tick list while idle (see RenderSystem).
    internal bool _resting;

    const float Gravity = 9.81f;

    public EmissionModule emission => new(this);
    public int particleCount => _count;
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && emissionEnabled;
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    internal ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        if (!_playing) _time = 0f;
        _playing = true;
        if (_resting) _registry?.Wake(this);
    }

    /// <summary>Stops emitting; the live particles play out their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitCarry = 0f;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        if (_resting && _count > 0) _registry?.Wake(this);
    }

    /// <summary>Stopped with no live particle, started since it last became active: a tick would change nothing.</summary>
    internal bool isIdle => _wasActive && !_playing && _count == 0;

    // A system's header and fields: three cache lines, four where it does not start on one.
    const int SelfBytes = 192;
    // How much of the live particles is loaded ahead: all of an effect's; a larger system's rest streams in behind.
    const int ParticleLeadBytes = 4096;
    // A transform's fields up to its world rotation: its matrix and what says whether the matrix is current.
    const int TransformBytes = 192;

    /// <summary>Starts loading a system's own fields, the first stage of a walk's loads.</summary>
    internal static void PrefetchSelf(ParticleSystem? p) => Prefetch.Object(p, SelfBytes);

    /// <summary>
    /// Starts loading, once the system's fields have arrived, its live particles and the objects that lead to
    /// what an emitting tick reads: the burst list and the game object.
    /// </summary>
    internal void PrefetchState()
    {
        if (_count > 0) Prefetch.Object(_particles, Math.Min(ParticleLeadBytes, 16 + _count * Unsafe.SizeOf<Particle>()));
        if (_playing && emissionEnabled) Prefetch.Object(bursts);
        if (needsTransform) Prefetch.Object(_gameObject);
    }

    /// <summary>Starts loading the bursts and the transform a tick reads, once the objects that hold them have arrived.</summary>
    internal void PrefetchLinks()
    {
        if (_playing && emissionEnabled)
        {
            var timed = CollectionsMarshal.AsSpan(bursts);
            if (timed.Length > 0)
                Prefetch.Between(ref Unsafe.As<Burst, byte>(ref timed[0]), ref Unsafe.As<Burst, byte>(ref timed[^1]));
        }
        if (needsTransform) Prefetch.Object(_gameObject?._transform, TransformBytes);
    }

    // A tick reads the transform to spawn in world space, or to turn gravity into the local space.
    bool needsTransform => simulationSpace == ParticleSystemSimulationSpace.World ? _playing && emissionEnabled : gravityModifier != 0f && _count > 0;

    ref int ISlotted.Slot(int list) => ref _registryIndex;

    internal override void OnAttachedInternal() => RenderSystem.current?.Add(this);
    internal override void OnRemovedInternal() => _registry?.Remove(this);

    /// <summary>Its object has become active (the render system lists it again): the next tick starts afresh.</summary>
    internal void OnActivated() => _wasActive = false;

    /// <summary>
    /// One frame of simulation. Only systems on active objects are ticked (inactive ones are frozen), so the
    /// tick reads nothing of the object unless the system stops.
    /// </summary>
    internal void Tick(float dt)
    {
        if (!_wasActive)
        {
            _wasActive = true;
            // Each activation restarts a play-on-awake system, as a pooled effect expects.
            if (playOnAwake)
            {
                Clear();
                _playing = false;
                Play();
            }
        }
        bool wasLive = _playing || _count > 0;
        Age(dt);
        if (_playing) EmitOverTime(dt);
        if (wasLive && !_playing && _count == 0) RunStopAction(_gameObject!);
    }

    void RunStopAction(GameObject go)
    {
        if (stopAction == ParticleSystemStopAction.Destroy) EngineObject.Destroy(go);
        else if (stopAction == ParticleSystemStopAction.Disable) go.SetActive(false);
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        var p = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var q = ref p[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                // Swap the last live particle into the hole and look at it again.
                p[i] = p[--_count];
                i--;
                continue;
            }
            q.velocity += gravity * dt;
            q.position += q.velocity * dt;
        }
    }

    void EmitOverTime(float dt)
    {
        if (emissionEnabled)
        {
            _emitCarry += rateOverTime * dt;
            // A little slack so that a rate times a frame time summing to a whole number emits it on time.
            int n = (int)(_emitCarry + 1e-4f);
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        // Bursts fire when the cycle clock passes their time; a frame may run across the end of a cycle.
        float remaining = dt;
        while (true)
        {
            float end = _time + remaining;
            if (emissionEnabled) FireBursts(_time, MathF.Min(end, duration));
            if (end < duration || duration <= 0f)
            {
                _time = end;
                return;
            }
            remaining = end - duration;
            if (!loop)
            {
                _time = duration;
                Stop();
                return;
            }
            _time = 0f;
            if (remaining <= 0f) return;
        }
    }

    void FireBursts(float from, float to)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.time >= from && b.time < to) Emit(b.count);
        }
    }

    void Spawn()
    {
        if (_count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, NextCapacity());
        var (localPos, localDir) = shape == ParticleSystemShapeType.Sphere ? SphereStart() : ConeStart();
        Vector3 pos = localPos, dir = localDir;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(localPos);
            dir = t.TransformDirection(localDir);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * startSpeed,
            startColor = startColor,
            size = startSize,
            lifetime = MathF.Max(1e-4f, startLifetime),
        };
    }

    // The buffer takes the whole bound at once where the bound is modest (an effect's few dozen), so a pooled
    // effect never grows again when it happens to peak; a large bound still grows by doubling.
    const int WholeBoundUpTo = 256;

    int NextCapacity()
    {
        if (maxParticles <= WholeBoundUpTo) return maxParticles;
        return Math.Min(maxParticles, Math.Max(WholeBoundUpTo, _particles.Length * 2));
    }

    (Vector3, Vector3) ConeStart()
    {
        float a = NextFloat() * MathF.Tau, r = MathF.Sqrt(NextFloat());
        var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        float spread = MathF.Tan(Mathf.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
        return (onDisc * shapeRadius, dir);
    }

    (Vector3, Vector3) SphereStart()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * MathF.Tau, s = MathF.Sqrt(1f - z * z);
        var dir = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
        return (dir * shapeRadius * MathF.Cbrt(NextFloat()), dir);
    }

    /// <summary>The colour a particle shows now: its start colour times the colour over its lifetime.</summary>
    internal Color ColorOf(in Particle p)
        => colorOverLifetimeEnabled ? p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, p.normalizedAge) : p.startColor;

    // xorshift32: the system's own sequence, so particles never disturb the game's random draws.
    float NextFloat()
    {
        if (_rng == 0) _rng = randomSeed != 0 ? randomSeed : (uint)GetInstanceID() * 2654435761u | 1u;
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}

/// <summary>Draws the particles of the sibling <see cref="ParticleSystem"/> as camera-facing squares, alpha-blended.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    ParticleSystem? _system;

    internal override RendererKind kind => RendererKind.Particles;

    internal ParticleSystem? system
    {
        get
        {
            if (_system is null || !_system.isAlive) _system = _gameObject?.GetComponent<ParticleSystem>();
            return _system;
        }
    }

    public override Bounds localBounds => default;

    // The quads face the camera, so they reach out to the diagonal of their size: the box grows to match.
    internal override bool InView(in Frustum frustum)
    {
        var box = bounds;
        box.extents *= 1.4143f;
        return frustum.Touches(box, ref _cullPlane);
    }

    /// <summary>The box around the live particles in world space (the object's position when there are none).</summary>
    public override Bounds bounds
    {
        get
        {
            var ps = system;
            var t = transform;
            if (ps is null || ps.particleCount == 0) return new Bounds(t.position, Vector3.Zero);
            bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
            var m = t.localToWorldMatrix;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (ref readonly var p in ps.particles)
            {
                var c = local ? Vector3.Transform(p.position, m) : p.position;
                var half = new Vector3(p.size * 0.5f);
                lo = Vector3.Min(lo, c - half);
                hi = Vector3.Max(hi, c + half);
            }
            var b = new Bounds();
            b.SetMinMax(lo, hi);
            return b;
        }
    }
}
