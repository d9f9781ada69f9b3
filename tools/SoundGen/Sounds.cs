/*
 * Synthesizes each clip sample by sample from simple waves, seeded noise and exponential decays,
 * as floats at Synth.Rate. All is lazy: a clip is computed when the loop in Program reaches it,
 * and its name becomes the name of the WAV file. Noise, LowPass and Oscillator are structs that
 * carry state from one sample to the next, so each clip keeps its own as locals and computes its
 * samples in order. One-shot clips end in Finish; the music loop is only normalized.
 */
using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The clips: interface clicks and whoosh, kill hits and coin ping, the upgrade chime, the cannon and the music loop.</summary>
public static class Sounds
{
    public static IEnumerable<(string name, float[] samples)> All()
    {
        yield return ("Click", Click());
        yield return ("Whoosh", Whoosh());
        yield return ("CoinPing", CoinPing());
        yield return ("Hit01", Hit(seed: 11, from: 180f, to: 60f, body: 0.06f));
        yield return ("Hit02", Hit(seed: 23, from: 320f, to: 110f, body: 0.045f));
        yield return ("Upgrade", Upgrade());
        yield return ("CannonShot", CannonShot());
        yield return ("Explosion", Explosion());
        yield return ("MusicLoop", MusicLoop());
    }

    /// <summary>
    /// Scales the loudest sample to peak, then fades both ends in place. A peak that lies within
    /// the 4 ms fade therefore ends up below the requested level.
    /// </summary>
    static float[] Finish(float[] s, float peak = 0.9f)
    {
        Normalize(s, peak);
        Fade(s);
        return s;
    }

    static float[] Click()
    {
        var s = Buffer(0.05f);
        var noise = new Noise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The noise dies away in 3 ms against 8 ms for the tone, so it only roughens the
            // attack.
            s[i] = Sine(1800f * t) * Decay(t, 0.008f) + 0.3f * noise.Next() * Decay(t, 0.003f);
        }
        return Finish(s, 0.8f);
    }

    static float[] Whoosh()
    {
        const float length = 0.45f;
        var s = Buffer(length);
        var noise = new Noise(5);
        LowPass low = default, high = default;
        for (int i = 0; i < s.Length; i++)
        {
            float u = Time(i) / length;
            float cutoff = 300f + 2500f * MathF.Sin(MathF.PI * u);
            float n = noise.Next();
            // Both filters get the same noise sample; subtracting the lower cutoff from the higher
            // leaves a band between them. Halfway through the clip that band spans about 980 to
            // 2800 Hz, and it slides back down afterwards.
            float band = low.Next(n, cutoff) - high.Next(n, cutoff * 0.35f);
            float envelope = MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
            s[i] = band * envelope;
        }
        return Finish(s, 0.7f);
    }

    static float[] CoinPing()
    {
        var s = Buffer(0.35f);
        (float start, float frequency)[] notes = { (0f, Note(83)), (0.07f, Note(88)) };
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            foreach (var (start, f) in notes)
            {
                if (t < start) continue;
                // Phase and decay count from the note's own start, so the second note enters at a
                // zero crossing, without a jump, while the first still rings.
                float u = t - start;
                s[i] += (Sine(f * u) + 0.3f * Sine(2f * f * u)) * Decay(u, 0.09f);
            }
        }
        return Finish(s);
    }

    static float[] Hit(uint seed, float from, float to, float body)
    {
        var s = Buffer(0.22f);
        var noise = new Noise(seed);
        var osc = new Oscillator();
        LowPass low = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The pitch falls from one frequency towards the other: with 180 and 60 Hz it is about
            // 104 Hz after 40 ms. Because it changes, the phase is accumulated in osc; f * t would
            // bend the pitch wrongly.
            float f = to + (from - to) * Decay(t, 0.04f);
            float thump = Sine(osc.Next(f)) * Decay(t, body);
            float crack = low.Next(noise.Next(), 2500f * Decay(t, 0.05f) + 200f) * Decay(t, 0.025f);
            s[i] = thump + 1.5f * crack;
        }
        return Finish(s);
    }

    static float[] Upgrade()
    {
        var s = Buffer(0.6f);
        int[] arpeggio = { 72, 76, 79, 84 }; // C E G C
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            for (int n = 0; n < arpeggio.Length; n++)
            {
                float start = n * 0.08f;
                if (t < start) continue;
                float u = t - start;
                float f = Note(arpeggio[n]);
                // The last note rings about three times as long as the others, which closes the
                // run.
                float hold = n == arpeggio.Length - 1 ? 0.22f : 0.07f;
                s[i] += (Triangle(f * u) + 0.25f * Sine(2f * f * u)) * Decay(u, hold);
            }
        }
        return Finish(s);
    }

    static float[] CannonShot()
    {
        var s = Buffer(0.4f);
        var noise = new Noise(31);
        var osc = new Oscillator();
        LowPass low = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The pitch drops from 100 towards 40 Hz while the boom outlasts the blast fourfold.
            float boom = Sine(osc.Next(40f + 60f * Decay(t, 0.05f))) * Decay(t, 0.12f);
            float blast = low.Next(noise.Next(), 1200f) * Decay(t, 0.03f);
            s[i] = boom + 2f * blast;
        }
        return Finish(s);
    }

    static float[] Explosion()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(47);
        LowPass low = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The closing filter, from 2300 towards 300 Hz, turns a bright burst into a dull
            // rumble.
            float rumble = low.Next(noise.Next(), 300f + 2000f * Decay(t, 0.08f)) * Decay(t, 0.18f);
            s[i] = 3f * rumble + 0.5f * Sine(60f * t) * Decay(t, 0.15f);
        }
        return Finish(s);
    }

    /// <summary>
    /// Four bars at 120 beats a minute (8 s) over C, A minor, F and G: kick, off-beat hats, a bass line and a
    /// soft chord pad. Every note ends inside its bar, so the clip loops without a seam.
    /// </summary>
    static float[] MusicLoop()
    {
        const float beat = 0.5f;
        var s = Buffer(16 * beat);
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        var noise = new Noise(59);
        LowPass hatFilter = default, bassFilter = default;
        var kickOsc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The buffer holds just under 8 s of time, so bar stays within 0 to 3 and indexes
            // chords directly; a longer buffer needs more chords.
            int bar = (int)(t / (4 * beat));
            float inBar = t - bar * 4 * beat;
            float inBeat = t % beat;
            int beatIndex = (int)(t / beat);
            var chord = chords[bar];

            // Kick on beats 1 and 3 of each bar; its pitch falls from 115 to 45 Hz.
            if (i % (int)(beat * Rate) == 0) kickOsc = default;
            // The phase restarts with the beat, so each kick begins at zero and sounds alike.
            float kick = beatIndex % 2 == 0 ? Sine(kickOsc.Next(45f + 70f * Decay(inBeat, 0.03f))) * Decay(inBeat, 0.09f) : 0f;

            // Hats on the off-beats (the one before the loop's start has long died away at its seam).
            float sinceOffBeat = (t + beat * 0.5f) % beat;
            float hat = noise.Next();
            // Taking the low-passed noise away from the noise leaves what lies above roughly 4000
            // Hz.
            hat = (hat - hatFilter.Next(hat, 4000f)) * Decay(sinceOffBeat, 0.02f);

            // Bass: the root on every beat, an octave up on the last one of the bar.
            int root = chord[0] - 24 + (beatIndex % 4 == 3 ? 12 : 0);
            // The phase restarts with inBeat on each beat; the gains below are zero there, which
            // hides the jump.
            float bassRaw = Saw(Note(root) * inBeat);
            // The two ramps are a 5 ms attack (1 / 200) and a 25 ms release (1 / 40) at the end of
            // the beat.
            float bass = bassFilter.Next(bassRaw, 600f) * Decay(inBeat, 0.25f) * MathF.Min(1f, inBeat * 200f) * MathF.Min(1f, (beat - inBeat) * 40f);

            // Pad: the chord, swelling in and out across its bar.
            float pad = 0f;
            foreach (var note in chord) pad += Triangle(Note(note) * t);
            // Half a sine over the 2 s bar: silent at both ends, so the chord can change there
            // without a click.
            pad *= MathF.Sin(MathF.PI * inBar / (4 * beat)) * 0.12f;

            s[i] = 0.9f * kick + 0.18f * hat + 0.5f * bass + pad;
        }
        // Finish is not used here, because its fades would leave a dip at the point where the loop
        // repeats.
        Normalize(s, 0.8f);
        return s;
    }
}
