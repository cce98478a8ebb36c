/*
 * Checks the samples of the synthesised menu theme: its length and loudness, that no whole second
 * falls silent, and that the last sample leads into the first so the loop can repeat. The theme is
 * made once and shared by the tests that only read it; the last test makes its own, because it
 * writes to the array.
 */
using NovaSortie.Art;

namespace NovaSortie.Tests.Art;

public sealed class MenuThemeTests
{
    private static readonly short[] Theme = MusicSynth.MenuTheme();

    [Fact]
    public void The_theme_is_half_a_minute_to_a_minute_long_loud_enough_and_not_clipped()
    {
        var seconds = Theme.Length / (double)MusicSynth.SampleRate;
        Assert.InRange(seconds, 30, 60);
        var rms = Math.Sqrt(Theme.Average(s => (double)s * s)) / 32768;
        Assert.True(rms > 0.05, $"rms {rms:0.000} is nearly silent");
        // Widened to int first, as Math.Abs on a short throws for -32768.
        var peak = Theme.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 16000, 32000);
    }

    [Fact]
    public void Every_stretch_of_the_loop_is_sounding()
    {
        // No silent gaps: each second carries music.
        for (var start = 0; start + MusicSynth.SampleRate <= Theme.Length; start += MusicSynth.SampleRate)
        {
            var rms = Math.Sqrt(Theme.AsSpan(start, MusicSynth.SampleRate).ToArray().Average(s => (double)s * s)) / 32768;
            Assert.True(rms > 0.02, $"second {start / MusicSynth.SampleRate} is nearly silent ({rms:0.000})");
        }
    }

    [Fact]
    public void The_end_joins_the_start_without_a_click()
    {
        var steps = new int[Theme.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = Math.Abs(Theme[i + 1] - Theme[i]);
        Array.Sort(steps);
        // The 99th percentile of the sorted steps between neighbouring samples serves as the
        // limit, so a few sharp jumps don't loosen it as the maximum would.
        var usual = steps[(int)(steps.Length * 0.99)];
        var join = Math.Abs(Theme[0] - Theme[^1]);
        Assert.True(join <= usual, $"the loop jumps by {join} where 99 % of steps are at most {usual}");
        // The joint also continues the slope: the step into the start resembles the steps around it.
        var slopeIn = Theme[^1] - Theme[^2];
        var slopeAcross = Theme[0] - Theme[^1];
        Assert.True(Math.Abs(slopeAcross - slopeIn) <= usual, $"the waveform bends by {slopeAcross - slopeIn} at the joint");
    }

    [Fact]
    public void Each_call_hands_out_its_own_copy()
    {
        var a = MusicSynth.MenuTheme();
        a[0] = short.MaxValue;
        Assert.NotEqual(short.MaxValue, MusicSynth.MenuTheme()[0]);
    }
}
