namespace NovaSortie.Art;

/// <summary>The names of the game's sound effects; the game picks one, the host plays it.</summary>
public static class SoundNames
{
    public const string Laser = "Laser";
    public const string Rocket = "Rocket";
    public const string Blast = "Blast";
    public const string PlayerHit = "PlayerHit";
    public const string AlienHit = "AlienHit";
    public const string AlienExplosion = "AlienExplosion";
    public const string ShipExplosion = "ShipExplosion";
    public const string Pickup = "Pickup";
    public const string Coin = "Coin";
    public const string Reload = "Reload";
    public const string ButtonHover = "ButtonHover";
    public const string ButtonClick = "ButtonClick";

    public static readonly IReadOnlyList<string> All =
        [Laser, Rocket, Blast, PlayerHit, AlienHit, AlienExplosion, ShipExplosion, Pickup, Coin, Reload, ButtonHover, ButtonClick];
}

/// <summary>
/// The sound effects, synthesised like the music: short chirps, noise bursts and tones with quick
/// envelopes, mono 16-bit at <see cref="MusicSynth.SampleRate"/>. Each clip starts and ends at
/// silence, so it never clicks, and none is louder than the music's peaks.
/// </summary>
public static class SoundSynth
{
    private const int Rate = MusicSynth.SampleRate;
    private const double Peak = 0.8 * short.MaxValue;

    /// <summary>The clip of a name in <see cref="SoundNames"/>, or null for a name it does not know.</summary>
    public static short[]? Clip(string name) => name switch
    {
        SoundNames.Laser => Render(0.16, t => Chirp(t, 1500, 380, 0.16, Square) * Fall(t, 0.16, 1.6) * 0.45),
        SoundNames.Rocket => Render(0.45, t => (Noise(t, 7) * 0.6 + Chirp(t, 140, 90, 0.45, Saw) * 0.4) * Swell(t, 0.05, 0.45) * 0.5),
        SoundNames.Blast => Render(0.75, t => Muffled(t, 11, 0.75) * Fall(t, 0.75, 3.2) * 0.6 + Math.Sin(Tau * 55 * t) * Fall(t, 0.5, 4) * 0.35),
        SoundNames.PlayerHit => Render(0.22, t => (Math.Sin(Tau * Lerp(180, 70, t / 0.22) * t) * 0.7 + Noise(t, 3) * 0.35) * Fall(t, 0.22, 2.5)),
        SoundNames.AlienHit => Render(0.14, t => (Math.Sin(Tau * 1240 * t) + 0.5 * Math.Sin(Tau * 1870 * t)) * Fall(t, 0.14, 4) * 0.35),
        SoundNames.AlienExplosion => Render(0.6, t => Muffled(t, 17, 0.6) * Fall(t, 0.6, 2.6) * 0.75 + Chirp(t, 320, 60, 0.6, Saw) * Fall(t, 0.6, 3) * 0.25),
        SoundNames.ShipExplosion => Render(1.2, t => Muffled(t, 23, 1.2) * Fall(t, 1.2, 2.2) * 0.6 + Math.Sin(Tau * 42 * t) * Fall(t, 1.0, 2.5) * 0.4),
        SoundNames.Pickup => Render(0.3, t => Math.Sin(Tau * Step(t, 0.075, 660, 880, 990, 1320) * t) * Fall(t % 0.075, 0.075, 1.2) * 0.4),
        SoundNames.Coin => Render(0.2, t => Square(Tau * (t < 0.06 ? 988 : 1319) * t) * Fall(t, 0.2, 1.4) * 0.22),
        SoundNames.Reload => Render(0.26, t => (Click(t, 0.0) + Click(t, 0.16)) * 0.6),
        SoundNames.ButtonHover => Render(0.035, t => Math.Sin(Tau * 2100 * t) * Fall(t, 0.035, 2) * 0.16),
        SoundNames.ButtonClick => Render(0.07, t => (Math.Sin(Tau * 900 * t) * 0.5 + Noise(t, 5) * 0.2) * Fall(t, 0.07, 3) * 0.45),
        _ => null,
    };

    private const double Tau = Math.PI * 2;

    private static short[] Render(double seconds, Func<double, double> wave)
    {
        var samples = new short[(int)(seconds * Rate)];
        var fadeIn = Rate / 500; // 2 ms, so no clip starts with a click
        for (var i = 0; i < samples.Length; i++)
        {
            var value = wave(i / (double)Rate);
            var edge = Math.Min(1.0, Math.Min(i, samples.Length - 1 - i) / (double)fadeIn);
            samples[i] = (short)Math.Clamp(value * edge * Peak, short.MinValue, short.MaxValue);
        }
        return samples;
    }

    // An envelope that falls from 1 to 0 over the length, steeper for a larger power.
    private static double Fall(double t, double length, double power) => Math.Pow(Math.Max(0, 1 - t / length), power);

    private static double Swell(double t, double attack, double length) => t < attack ? t / attack : Fall(t - attack, length - attack, 1.5);

    private static double Lerp(double a, double b, double k) => a + (b - a) * Math.Clamp(k, 0, 1);

    // A tone gliding from one pitch to another (the phase is the integral of the frequency).
    private static double Chirp(double t, double from, double to, double length, Func<double, double> shape)
    {
        var k = (to - from) / length;
        return shape(Tau * (from * t + k * t * t / 2));
    }

    private static double Square(double phase) => Math.Sin(phase) >= 0 ? 1 : -1;
    private static double Saw(double phase) => (phase / Tau % 1) * 2 - 1;

    // Repeatable white noise: the same clip every time it is made.
    private static double Noise(double t, int seed)
    {
        var n = (uint)(t * Rate) * 747796405u + (uint)seed * 2891336453u;
        n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
        return ((n >> 22) ^ n) / (double)uint.MaxValue * 2 - 1;
    }

    // Noise through a filter that closes as the sound fades: a boom rather than a hiss.
    private static double Muffled(double t, int seed, double length)
    {
        var taps = 6 + (int)(58 * Math.Min(1, t / length));
        double sum = 0;
        for (var k = 0; k < taps; k++) sum += Noise(t - k / (double)Rate, seed);
        return sum / Math.Sqrt(taps) * 0.5;
    }

    // Notes one after another, each lasting the step.
    private static double Step(double t, double step, params double[] notes) => notes[Math.Min(notes.Length - 1, (int)(t / step))];

    // A short mechanical click at a moment: a burst of noise over a knock.
    private static double Click(double t, double at)
    {
        var d = t - at;
        if (d < 0 || d > 0.06) return 0;
        return (Noise(t, 31) * 0.6 + Math.Sin(Tau * 420 * d) * 0.6) * Fall(d, 0.06, 3);
    }
}
