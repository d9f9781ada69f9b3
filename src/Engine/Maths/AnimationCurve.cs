/*
 * Turns a time into a value by interpolating between hand-placed keys. The curve holds its keys in
 * a plain array, and the factory methods only choose keys and slopes, so all the shapes come from
 * the one interpolation in Evaluate. Nothing here sorts the array: callers must supply keys in
 * ascending time, which the segment search relies on.
 */
namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes either side.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A designer-drawn curve: keys in time order joined by cubic Hermite segments. Outside the keys the curve holds
/// the first or last value.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    /// <summary>
    /// The array is kept, not copied, so later changes to it change the curve. Null gives an empty
    /// curve.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys) => this.keys = keys ?? Array.Empty<Keyframe>();

    public int length => keys.Length;

    public Keyframe this[int index] => keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so the slope falls back to 0.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>
    /// Zero slopes at both ends give 3t² - 2t³: from 0 to 1, a quarter of the way in yields
    /// 0.15625.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        // The checks above leave time strictly before the last key, so the search stops within the
        // array. Where two keys share a time, that exact time takes the first one's value.
        int i = 1;
        while (k[i].time < time) i++;
        Keyframe a = k[i - 1], b = k[i];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float t = (time - a.time) / span, t2 = t * t, t3 = t2 * t;
        // Slopes are value per unit of time, so they are scaled by span. Linear(0, 0, 2, 4) at
        // time 1 gives 0.5 + 2 - 0.5 = 2.
        return (2f * t3 - 3f * t2 + 1f) * a.value + (t3 - 2f * t2 + t) * span * a.outTangent
             + (-2f * t3 + 3f * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }
}
