namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a time, a value and the slopes on either side.</summary>
[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe o) => time == o.time && value == o.value && inTangent == o.inTangent && outTangent == o.outTangent;
    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}

/// <summary>
/// A curve through keys joined by cubic Hermite segments (designer eases). Before the first key and after the
/// last the curve holds the end values; an infinite tangent makes a step.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] Keyframe[] _keys;

    public AnimationCurve() => _keys = System.Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>A copy of the keys, in time order; setting replaces them all.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])(value ?? System.Array.Empty<Keyframe>()).Clone();
            Sort();
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].time < key.time) index++;
        if (index < _keys.Length && _keys[index].time == key.time) return -1;
        var grown = new Keyframe[_keys.Length + 1];
        System.Array.Copy(_keys, grown, index);
        grown[index] = key;
        System.Array.Copy(_keys, index, grown, index + 1, _keys.Length - index);
        _keys = grown;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        int i = 1;
        while (keys[i].time < time) i++;
        return Segment(keys[i - 1], keys[i], time);
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    void Sort()
    {
        if (_keys.Length > 1) System.Array.Sort(_keys, static (x, y) => x.time.CompareTo(y.time));
    }
}
