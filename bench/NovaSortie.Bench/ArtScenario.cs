using System.Diagnostics;
using NovaSortie.Art;

namespace NovaSortie.Bench;

/// <summary>How long the procedural art and music take to make at start, cold and again.</summary>
public sealed class ArtScenario : IScenario
{
    public string Name => "art";

    public void Run(Report report)
    {
        var clock = Stopwatch.StartNew();
        var atlas = SpriteAtlas.Build();
        report.Figure("art_atlas_first_build_ms", clock.Elapsed.TotalMilliseconds, "ms");
        clock.Restart();
        SpriteAtlas.Compose();
        report.Figure("art_atlas_rebuild_ms", clock.Elapsed.TotalMilliseconds, "ms");
        report.Figure("art_atlas_bytes", atlas.Pixels.Length, "bytes");
        clock.Restart();
        var theme = MusicSynth.MenuTheme();
        report.Figure("art_theme_synth_ms", clock.Elapsed.TotalMilliseconds, "ms");
        report.Figure("art_theme_seconds", theme.Length / (double)MusicSynth.SampleRate, "s");
    }
}
