namespace SoundGen;

/// <summary>The few building blocks the clips are made of: oscillators, seeded noise, decays and a low-pass.</summary>
public static class Synth
{
    public const int Rate = 22050;
    const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Time(int i) => i / (float)Rate;

    public static float Decay(float t, float seconds) => MathF.Exp(-t / seconds);

    /// <summary>A short fade at both ends, so no clip starts or stops with a click.</summary>
    public static void Fade(float[] samples, float seconds = 0.004f)
    {
        int n = Math.Min((int)(seconds * Rate), samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            samples[i] *= g;
            samples[^(i + 1)] *= g;
        }
    }

    public static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
    }

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    public static float Sine(float phase) => MathF.Sin(Tau * phase);

    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A phase accumulator, for pitches that slide.</summary>
    public struct Oscillator
    {
        float _phase;

        public float Next(float frequency)
        {
            float p = _phase;
            _phase += frequency / Rate;
            if (_phase > 1f) _phase -= 1f;
            return p;
        }
    }

    /// <summary>One-pole low-pass; the cutoff may change per sample.</summary>
    public struct LowPass
    {
        float _state;

        public float Next(float input, float cutoff)
        {
            float a = 1f - MathF.Exp(-Tau * cutoff / Rate);
            _state += a * (input - _state);
            return _state;
        }
    }

    /// <summary>Seeded white noise in [-1, 1].</summary>
    public struct Noise
    {
        uint _state;

        public Noise(uint seed) => _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
