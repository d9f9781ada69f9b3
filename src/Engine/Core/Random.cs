namespace Engine;

/// <summary>
/// The process-wide, seedable generator (xorshift128). Ranges follow the phone engine: <see cref="value"/>
/// is in [0, 1] with 1 included, float ranges include both ends, int ranges exclude the upper bound.
/// Main thread only.
/// </summary>
public static class Random
{
    public struct State
    {
        public uint s0, s1, s2, s3;
    }

    static State s_state = Seeded(Environment.TickCount);

    public static State state { get => s_state; set => s_state = value; }

    public static void InitState(int seed) => s_state = Seeded(seed);

    static State Seeded(int seed)
    {
        // Spread the seed over the four words so that close seeds give unrelated streams.
        uint s = (uint)seed;
        State st;
        st.s0 = s;
        st.s1 = st.s0 * 1812433253u + 1u;
        st.s2 = st.s1 * 1812433253u + 1u;
        st.s3 = st.s2 * 1812433253u + 1u;
        if ((st.s0 | st.s1 | st.s2 | st.s3) == 0) st.s3 = 1;
        return st;
    }

    static uint NextUInt()
    {
        uint t = s_state.s0 ^ (s_state.s0 << 11);
        s_state.s0 = s_state.s1;
        s_state.s1 = s_state.s2;
        s_state.s2 = s_state.s3;
        s_state.s3 = s_state.s3 ^ (s_state.s3 >> 19) ^ t ^ (t >> 8);
        return s_state.s3;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = value;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>An int in [min, max); min when the range is empty. Reversed bounds give (max, min].</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        if (minInclusive < maxExclusive)
            return (int)(minInclusive + (long)(NextUInt() % (ulong)((long)maxExclusive - minInclusive)));
        return (int)(minInclusive - (long)(NextUInt() % (ulong)((long)minInclusive - maxExclusive)));
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * MathF.PI * 2f;
            float r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public static Quaternion rotation => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)));

}
