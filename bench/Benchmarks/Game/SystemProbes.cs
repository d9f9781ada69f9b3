using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Game;

/// <summary>
/// Times each engine system of a world without touching them: a probe goes before each system and one after
/// the last, and each records the clock as its stage reaches it, so the gap between two probes is the system
/// between them. What no system takes (behaviours, routines, destroys, the frame's own work) is the rest.
/// </summary>
sealed class SystemProbes
{
    sealed class Probe : EngineSystem
    {
        readonly SystemProbes _owner;
        readonly int _index;

        public Probe(SystemProbes owner, int index)
        {
            _owner = owner;
            _index = index;
        }

        public override void OnInput() => _owner.Mark(_index);
        public override void OnFixedStep() => _owner.Mark(_index);
        public override void OnUpdate() => _owner.Mark(_index);
        public override void OnLateUpdate() => _owner.Mark(_index);
    }

    readonly string[] _names;
    readonly long[] _ticks;
    long _last;
    int _lastIndex = -1;
    long _frames, _frameTicks;

    public SystemProbes(World world)
    {
        var systems = world.systems;
        _names = systems.Select(s => s.GetType().Name).ToArray();
        _ticks = new long[_names.Length];
        var probed = new List<EngineSystem>();
        for (int i = 0; i < systems.Count; i++)
        {
            probed.Add(new Probe(this, i));
            probed.Add(systems[i]);
        }
        probed.Add(new Probe(this, systems.Count));
        systems.Clear();
        systems.AddRange(probed);
    }

    void Mark(int index)
    {
        long now = Stopwatch.GetTimestamp();
        // Probe i closes system i - 1 of the same stage; the first probe of a stage opens it.
        if (index > 0 && _lastIndex == index - 1) _ticks[index - 1] += now - _last;
        _last = now;
        _lastIndex = index;
    }

    public void Frame(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        step();
        _frameTicks += Stopwatch.GetTimestamp() - start;
        _frames++;
        _lastIndex = -1;
    }

    /// <summary>How many items each system's lists hold, read from their fields.</summary>
    static string Counts(World world)
    {
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var parts = new List<string>();
        foreach (var system in world.systems)
        {
            if (system is Probe) continue;
            foreach (var f in system.GetType().GetFields(any))
            {
                object? value = f.GetValue(system);
                int? n = value switch
                {
                    System.Collections.ICollection c => c.Count,
                    _ => value?.GetType().GetProperty("count", any)?.GetValue(value) as int?,
                };
                if (n is > 0 && value is not Array) parts.Add($"{system.GetType().Name}.{f.Name.TrimStart('_')} {n}");
                else if (f.Name.EndsWith("Count", StringComparison.Ordinal) && value is int k && k > 0) parts.Add($"{system.GetType().Name}.{f.Name.TrimStart('_')} {k}");
            }
        }
        return string.Join(", ", parts);
    }

    public void Report(int enemies, World world)
    {
        Console.WriteLine($"lists, {enemies} enemies: {Counts(world)}");
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames);
        long systems = _ticks.Sum();
        var parts = _names.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n} {Ms(_ticks[i]):F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"profile, {enemies} enemies, ms a frame: {string.Join(", ", parts)}, the rest {Ms(_frameTicks - systems):F3}, whole {Ms(_frameTicks):F3}"));
    }
}
