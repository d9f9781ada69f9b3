namespace Nuvaro;

/// <summary>
/// Points of the Halton sequence in bases 2, 3 and 5, made incrementally: after n calls with every axis on,
/// <see cref="currentPosition"/> holds the radical inverses of n. Bases 3 and 5 keep one digit per 2-bit and
/// 3-bit field of their counters.
/// </summary>
public static class NUtilsHaltonSequence
{
    public static Vector3 currentPosition;
#pragma warning disable IDE1006 // the system's own names
    static long _base2, _base3, _base5;
#pragma warning restore IDE1006

    static NUtilsHaltonSequence() => RuntimeStatics.RegisterReset(Reset);

    public static void Reset()
    {
        currentPosition = Vector3.Zero;
        _base2 = _base3 = _base5 = 0;
    }

    public static long Increment(bool useX, bool useY, bool useZ)
    {
        long old = _base2;
        _base2 = old + 1;
        if (useX)
        {
            long diff = old ^ (old + 1);
            float s = 0.5f;
            while (true)
            {
                currentPosition.X += (old & 1) == 1 ? -s : s;
                if (diff <= 1) break;
                diff >>= 1;
                old >>= 1;
                s *= 0.5f;
            }
        }

        _base3++;
        if (useY)
        {
            long mask = 3, add = 1;
            float s = 0.33333334f;
            while ((_base3 & mask) == mask)
            {
                _base3 += add;
                currentPosition.Y -= 2f * s;
                mask <<= 2;
                add <<= 2;
                s *= 0.33333334f;
            }
            currentPosition.Y += s;
        }

        _base5++;
        if (useZ)
        {
            long mask = 7, add = 3, five = 5;
            float s = 0.2f;
            while ((_base5 & mask) == five)
            {
                _base5 += add;
                currentPosition.Z -= 4f * s;
                mask <<= 3;
                add <<= 3;
                five <<= 3;
                s *= 0.2f;
            }
            currentPosition.Z += s;
        }
        return _base2;
    }
}
