using System.Runtime.CompilerServices;

namespace NovaSortie.Art;

/// <summary>
/// The menu theme, synthesised: a calm A-minor loop at 100 beats a minute with a soft pad, a plucked
/// arpeggio, bass, a lead melody and light drums, with echo and reverb. Every note and every echo
/// that runs past the end wraps round to the start, so the loop joins itself without a seam.
/// </summary>
public static class MusicSynth
{
    /// <summary>The clip name the menu music is played under.</summary>
    public const string MenuThemeClip = "MenuTheme";
    public const int SampleRate = 44100;
    private const double Beat = 0.6;
    private const int Bars = 16;
    private const int BeatSamples = 26460; // Beat * SampleRate
    private const int Length = Bars * 4 * BeatSamples;

    private static readonly Lazy<short[]> Theme = new(ComposeMenuTheme);

    /// <summary>Mono 16-bit PCM at <see cref="SampleRate"/>; loop it end to start.</summary>
    public static short[] MenuTheme() => (short[])Theme.Value.Clone();

    // Chords of the sixteen bars (MIDI notes), and the bass root of each.
    private static readonly int[][] Progression = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62], [57, 60, 64], [53, 57, 60], [57, 62, 65], [56, 59, 64]];
    private static readonly int[] Roots = [45, 41, 48, 43, 45, 41, 38, 40];

    // The melody: (bar, beat, beats long, note).
    private static readonly (int Bar, double At, double Len, int Note)[] Melody =
    [
        (4, 0, 1.5, 76), (4, 1.5, 0.5, 74), (4, 2, 1, 72), (4, 3, 1, 69),
        (5, 0, 1, 72), (5, 1, 0.5, 69), (5, 1.5, 0.5, 72), (5, 2, 1.5, 77), (5, 3.5, 0.5, 76),
        (6, 0, 1.5, 74), (6, 1.5, 0.5, 77), (6, 2, 1, 76), (6, 3, 1, 74),
        (7, 0, 2, 71), (7, 2, 1, 68), (7, 3, 1, 71),
        (8, 0, 0.5, 69), (8, 0.5, 0.5, 72), (8, 1, 1, 76), (8, 2, 1.5, 81), (8, 3.5, 0.5, 79),
        (9, 0, 1.5, 77), (9, 1.5, 0.5, 76), (9, 2, 2, 72),
        (10, 0, 1, 76), (10, 1, 1, 79), (10, 2, 1, 76), (10, 3, 1, 72),
        (11, 0, 2.5, 74), (11, 2.5, 0.5, 71), (11, 3, 1, 74),
        (12, 0, 1.5, 76), (12, 1.5, 0.5, 74), (12, 2, 1, 72), (12, 3, 1, 76),
        (13, 0, 1, 77), (13, 1, 0.5, 76), (13, 1.5, 0.5, 74), (13, 2, 2, 72),
        (14, 0, 1, 74), (14, 1, 1, 69), (14, 2, 1, 74), (14, 3, 1, 77),
        (15, 0, 3, 76),
    ];

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private enum Wave { Sine, Triangle, Saw, Square }

    /// <summary>How a note sounds: its waveform(s), envelope and tone.</summary>
    private sealed record Voice(Wave Wave, double Attack, double Decay, double Sustain, double Release, double Cutoff)
    {
        public double Detune { get; init; }
        public double Sub { get; init; }
        public double Vibrato { get; init; }
        /// <summary>How far the filter opens with the envelope (a pluck brightens as it strikes).</summary>
        public double Sweep { get; init; }
    }

    private static readonly Voice PadVoice = new(Wave.Saw, 0.6, 0.8, 0.75, 1.2, 900) { Detune = 0.006 };
    private static readonly Voice BassVoice = new(Wave.Saw, 0.008, 0.22, 0.45, 0.08, 380) { Sub = 0.8, Sweep = 900 };
    private static readonly Voice ArpVoice = new(Wave.Square, 0.004, 0.16, 0.0, 0.1, 1200) { Sweep = 2600 };
    private static readonly Voice LeadVoice = new(Wave.Triangle, 0.03, 0.3, 0.7, 0.35, 3200) { Sub = 0.35, Vibrato = 0.004 };

    private static double Osc(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            Wave.Saw => 2 * p - 1,
            _ => p < 0.5 ? 1 : -1,
        };
    }

    /// <summary>Adds one note into a loop-long track; what runs past the end continues at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note(float[] track, double start, double length, double freq, Voice v, double gain)
    {
        var total = length + v.Release;
        var n = (int)(total * SampleRate);
        var s0 = (int)(start * SampleRate);
        double ph1 = 0, ph2 = 0.37, ph3 = 0, lp1 = 0, lp2 = 0;
        // A filter that does not sweep has the same coefficient all through the note.
        var steadyFilter = 1 - Math.Exp(-2 * Math.PI * v.Cutoff / SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            double env;
            if (t < v.Attack) env = t / v.Attack;
            else if (t < v.Attack + v.Decay) env = 1 - (1 - v.Sustain) * (t - v.Attack) / v.Decay;
            else env = v.Sustain;
            if (t > length) env *= Math.Max(0, 1 - (t - length) / v.Release);
            if (env <= 0 && t > length) break;
            var vib = v.Vibrato > 0 && t > 0.25 ? 1 + v.Vibrato * Math.Sin(2 * Math.PI * 5.2 * t) : 1;
            var f = freq * vib;
            ph1 += f / SampleRate;
            ph2 += f * (1 + v.Detune) / SampleRate;
            ph3 += f * 0.5 / SampleRate;
            var x = Osc(v.Wave, ph1);
            if (v.Detune > 0) x = 0.5 * (x + Osc(v.Wave, ph2));
            if (v.Sub > 0) x += v.Sub * Math.Sin(2 * Math.PI * ph3);
            var a = v.Sweep == 0 ? steadyFilter : 1 - Math.Exp(-2 * Math.PI * (v.Cutoff + v.Sweep * env) / SampleRate);
            lp1 += a * (x - lp1);
            lp2 += a * (lp1 - lp2);
            track[(s0 + i) % Length] += (float)(lp2 * env * gain);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] track, double start, double gain)
    {
        var s0 = (int)(start * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < (int)(0.35 * SampleRate); i++)
        {
            var t = i / (double)SampleRate;
            phase += (48 + 110 * Math.Exp(-t * 28)) / SampleRate;
            track[(s0 + i) % Length] += (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 9) * gain);
        }
    }

    /// <summary>A noise burst through a simple band: a soft snare (low) or a hi-hat (high).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Noise(float[] track, double start, double decay, double tone, double gain, Random rng)
    {
        var s0 = (int)(start * SampleRate);
        double lp = 0, hp = 0, prev = 0;
        var a = 1 - Math.Exp(-2 * Math.PI * tone / SampleRate);
        for (var i = 0; i < (int)(decay * 6 * SampleRate); i++)
        {
            var t = i / (double)SampleRate;
            var x = rng.NextDouble() * 2 - 1;
            lp += a * (x - lp);
            hp = 0.96 * (hp + lp - prev);
            prev = lp;
            track[(s0 + i) % Length] += (float)(hp * Math.Exp(-t / decay) * gain);
        }
    }

    internal static short[] ComposeMenuTheme()
    {
        float[] pad = new float[Length], bass = new float[Length], arp = new float[Length], lead = new float[Length], drums = new float[Length], snares = new float[Length];
        // Each part is written by one worker into its own track, so the sums come out as if played one by one.
        Parallel.Invoke(
            () => Pads(pad),
            () => Bass(bass),
            () => Arpeggio(arp),
            () => Drums(drums, snares),
            () =>
            {
                foreach (var m in Melody)
                    Note(lead, (m.Bar * 4 + m.At) * Beat, m.Len * Beat * 0.92, Hz(m.Note), LeadVoice, 0.3);
            });

        // Dotted-eighth echo on the arpeggio and lead; a reverb over everything melodic.
        var echoIn = Mix((arp, 0.6f), (lead, 0.45f));
        var echo = Circular(echoIn, new Echo((int)(0.75 * Beat * SampleRate), 0.38f, 0.45f).Process);
        var verbIn = Mix((pad, 0.5f), (lead, 0.5f), (arp, 0.4f), (snares, 0.5f), (echo, 0.3f));
        var verb = Circular(verbIn, new Reverb().Process);
        var mix = Mix((pad, 1f), (bass, 1f), (arp, 0.8f), (lead, 1f), (drums, 1f), (snares, 0.8f), (echo, 0.55f), (verb, 0.5f));
        return Normalise(mix, 0.89f);
    }

    private static void Pads(float[] pad)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar % 8];
            var t0 = bar * 4 * Beat;
            foreach (var note in chord) Note(pad, t0, 4 * Beat - 0.05, Hz(note), PadVoice, 0.16);
            Note(pad, t0, 4 * Beat - 0.05, Hz(chord[0] + 12), PadVoice, 0.08);
        }
    }

    /// <summary>Eighths on the root with a lift to the octave.</summary>
    private static void Bass(float[] bass)
    {
        for (var bar = 0; bar < Bars; bar++)
            for (var e = 0; e < 8; e++)
            {
                var root = Roots[bar % 8] + (e is 3 or 6 ? 12 : 0);
                Note(bass, bar * 4 * Beat + e * Beat / 2, Beat / 2 * 0.8, Hz(root), BassVoice, e % 2 == 0 ? 0.34 : 0.24);
            }
    }

    /// <summary>Sixteenths over the chord an octave up.</summary>
    private static void Arpeggio(float[] arp)
    {
        int[] steps = [0, 1, 2, 3, 2, 1, 0, 1];
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar % 8];
            for (var s = 0; s < 16; s++)
            {
                var k = steps[s % 8];
                var midi = k == 3 ? chord[0] + 24 : chord[k] + 12;
                Note(arp, bar * 4 * Beat + s * Beat / 4, Beat / 4 * 0.6, Hz(midi), ArpVoice, s % 4 == 0 ? 0.12 : 0.08);
            }
        }
    }

    /// <summary>The drums come in gently: hats first, then kick and snare. One noise source, drawn in bar order.</summary>
    private static void Drums(float[] drums, float[] snares)
    {
        var rng = new Random(7);
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * Beat;
            for (var e = 0; e < 8; e++)
                if (bar >= 2) Noise(drums, t0 + e * Beat / 2, e % 2 == 0 ? 0.018 : 0.03, 7000, e % 2 == 0 ? 0.1 : 0.14, rng);
            if (bar >= 4 || bar == 3)
            {
                Kick(drums, t0, 0.55);
                Kick(drums, t0 + 2 * Beat, 0.5);
                if (bar % 2 == 1) Kick(drums, t0 + 3.5 * Beat, 0.35);
            }
            if (bar >= 4)
            {
                Noise(snares, t0 + Beat, 0.07, 1900, 0.42, rng);
                Noise(snares, t0 + 3 * Beat, 0.07, 1900, 0.42, rng);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Mix(params (float[] Track, float Gain)[] parts)
    {
        var result = new float[Length];
        foreach (var (track, gain) in parts)
            for (var i = 0; i < Length; i++) result[i] += track[i] * gain;
        return result;
    }

    /// <summary>
    /// Runs an effect round the loop three times and keeps the last lap, so its tail from the end is
    /// already sounding at the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Circular(float[] input, Func<float, float> effect)
    {
        var result = new float[Length];
        for (var lap = 0; lap < 3; lap++)
            for (var i = 0; i < Length; i++)
            {
                var y = effect(input[i]);
                if (lap == 2) result[i] = y;
            }
        return result;
    }

    private static short[] Normalise(float[] mix, float peak)
    {
        var mean = mix.Average();
        var max = mix.Max(x => Math.Abs(x - mean));
        var k = max > 0 ? peak / max : 0;
        var pcm = new short[Length];
        for (var i = 0; i < Length; i++) pcm[i] = (short)Math.Round(Math.Clamp((mix[i] - mean) * k, -1f, 1f) * 32767);
        return pcm;
    }

    private sealed class Echo(int delay, float feedback, float damp)
    {
        private readonly float[] line = new float[delay];
        private int at;
        private float lp;

        public float Process(float x)
        {
            var y = line[at];
            lp += damp * (y - lp);
            line[at] = x + lp * feedback;
            at = (at + 1) % line.Length;
            return y;
        }
    }

    /// <summary>A small Schroeder reverb: damped combs in parallel, then allpass diffusers.</summary>
    private sealed class Reverb
    {
        private readonly float[][] combs = [new float[1557], new float[1617], new float[1491], new float[1422]];
        private readonly int[] combAt = new int[4];
        private readonly float[] combLp = new float[4];
        private readonly float[][] passes = [new float[556], new float[225]];
        private readonly int[] passAt = new int[2];

        public float Process(float x)
        {
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                var y = line[combAt[c]];
                combLp[c] += 0.35f * (y - combLp[c]);
                line[combAt[c]] = x + combLp[c] * 0.8f;
                combAt[c] = (combAt[c] + 1) % line.Length;
                sum += y;
            }
            var s = sum * 0.25f;
            for (var p = 0; p < passes.Length; p++)
            {
                var line = passes[p];
                var b = line[passAt[p]];
                var w = s + b * 0.5f;
                line[passAt[p]] = w;
                passAt[p] = (passAt[p] + 1) % line.Length;
                s = b - w * 0.5f;
            }
            return s;
        }
    }
}
