namespace Engine.Animation;

/// <summary>What a clip curve drives on its target transform.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The object's active flag: on above 0.5, off at or below.</summary>
    Active,
    /// <summary>The alpha of the object's canvas group (fades of whole interface panels).</summary>
    Alpha,
}

/// <summary>One key of a curve: a value at a time, with the slopes on either side (infinite slope: hold the value).</summary>
[Serializable]
public struct ClipKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public ClipKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>A keyed curve on one property of the transform at <see cref="path"/> ("" is the animator's own object).</summary>
[Serializable]
public sealed class ClipCurve
{
    public string path = "";
    public AnimatedProperty property;
    public List<ClipKey> keys = new();

    public ClipCurve() { }

    public ClipCurve(string path, AnimatedProperty property, params ClipKey[] keys)
    {
        this.path = path ?? "";
        this.property = property;
        this.keys.AddRange(keys);
    }

    /// <summary>A curve that runs straight between its keys.</summary>
    public static ClipCurve Linear(string path, AnimatedProperty property, params (float time, float value)[] points)
    {
        var curve = new ClipCurve { path = path ?? "", property = property };
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            if (i == 0) inSlope = outSlope;
            if (i == points.Length - 1) outSlope = inSlope;
            curve.keys.Add(new ClipKey(points[i].time, points[i].value, inSlope, outSlope));
        }
        return curve;
    }

    static float Slope((float time, float value) a, (float time, float value) b)
        => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public float duration
    {
        get
        {
            var k = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys);
            return k.Length == 0 ? 0f : k[^1].time;
        }
    }

    /// <summary>The value at <paramref name="time"/>: cubic Hermite between keys, held before the first and after the last.</summary>
    public float Evaluate(float time)
    {
        // A span over the list: each frame evaluates every curve of every animator, so no indexer copies.
        var k = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys);
        int n = k.Length;
        if (n == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        // The last key at or before the time: the span of keys halved the same number of steps whatever the time,
        // each step adding a masked half rather than branching, as a crowd evaluates its curves at times all over
        // the cycle, which a branch predictor cannot follow.
        int lo = 0;
        for (int len = n - 1; len > 1;)
        {
            int half = len >> 1;
            lo += half & -System.Runtime.CompilerServices.Unsafe.BitCast<bool, byte>(k[lo + half].time <= time);
            len -= half;
        }
        int hi = lo + 1;
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * dt * a.outTangent
             + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }
}

/// <summary>
/// A call made when playback passes <see cref="time"/>: the method <see cref="functionName"/> on the behaviours of
/// the animator's object, with the argument its parameter type asks for (none, float, int, string, object or the event).
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";
    public EngineObject? objectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}

/// <summary>Keyed curves on the transforms below an animator, and events at given times.</summary>
public sealed class AnimationClip : EngineObject
{
    public List<ClipCurve> curves = new();
    public List<AnimationEvent> events = new();
    public float frameRate = 60f;

    public AnimationClip() { }

    public AnimationClip(string name) => this.name = name;

    /// <summary>Seconds: the latest key or event.</summary>
    public float length
    {
        get
        {
            // Read by every animator playing the clip each frame: spans over the lists, no enumerators.
            float len = 0f;
            foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(curves)) len = MathF.Max(len, c.duration);
            foreach (var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(events)) len = MathF.Max(len, e.time);
            return len;
        }
    }

    public AnimationClip AddCurve(ClipCurve curve)
    {
        curves.Add(curve);
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        events.Add(animationEvent);
        return this;
    }

    // The curve sets bindings have found on their targets, one copy of each, so that bindings share them.
    [NonSerialized] List<ClipCurve?[]>? _curveSets;

    /// <summary>An earlier set holding the same curves in the same places, or <paramref name="set"/>, kept from now on.</summary>
    internal ClipCurve?[] SharedCurveSet(ClipCurve?[] set)
    {
        _curveSets ??= new List<ClipCurve?[]>();
        foreach (var known in _curveSets)
        {
            bool same = true;
            for (int i = 0; i < set.Length && same; i++) same = ReferenceEquals(known[i], set[i]);
            if (same) return known;
        }
        // A clip whose curves keep changing stops collecting sets rather than holding on to every old curve.
        if (_curveSets.Count < 64) _curveSets.Add(set);
        return set;
    }

    // The target layouts bindings have made, one copy of each, so that a crowd's bindings share theirs.
    [NonSerialized] List<ClipBinding.Layout>? _layouts;

    /// <summary>An earlier layout with the same parts, or a new one of <paramref name="parts"/>, kept from now on.</summary>
    internal ClipBinding.Layout SharedLayout(ClipBinding.Part[] parts)
    {
        _layouts ??= new List<ClipBinding.Layout>();
        foreach (var known in _layouts)
            if (known.SameAs(parts)) return known;
        var layout = new ClipBinding.Layout(parts);
        // As with the curve sets: a clip bound in ever new ways stops collecting them.
        if (_layouts.Count < 64) _layouts.Add(layout);
        return layout;
    }

    [NonSerialized] AnimationEvent[]? _sorted;
    [NonSerialized] AnimationEvent[]? _sortedFrom;

    /// <summary>The events in order of time (stable for equal times); sorted again when the list changes.</summary>
    internal AnimationEvent[] SortedEvents()
    {
        if (_sorted is not null && SameAsSorted()) return _sorted;
        _sortedFrom = events.ToArray();
        var result = (AnimationEvent[])_sortedFrom.Clone();
        // Insertion sort: stable, and the lists are short.
        for (int i = 1; i < result.Length; i++)
        {
            var e = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].time > e.time)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = e;
        }
        _sorted = result;
        return result;
    }

    bool SameAsSorted()
    {
        var from = _sortedFrom!;
        if (from.Length != events.Count) return false;
        for (int i = 0; i < from.Length; i++)
            if (!ReferenceEquals(from[i], events[i])) return false;
        return true;
    }
}
