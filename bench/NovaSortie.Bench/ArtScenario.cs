/*
 * Times one piece of work after another on a single stopwatch, restarted just before each later
 * call so that reporting and set-up stay out of the next figure. Atlas and theme are first made
 * directly, then stored through one cache and read back through another on the same temporary
 * folder.
 */
using System.Diagnostics;
using NovaSortie.Art;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>How long the procedural art and music take to make at start, cold and again, and to load from the cache.</summary>
public sealed class ArtScenario : IScenario
{
    public string Name => "art";

    public void Run(Report report)
    {
        var clock = Stopwatch.StartNew();
        // This has to be the first art call: it also pays for compiling the code it runs, which
        // the rebuild below no longer does.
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

        var folder = Directory.CreateTempSubdirectory("nova-bench-art-").FullName;
        try
        {
            // This instance only fills the folder; the timed loads use a second one, which cannot
            // answer from objects the first keeps.
            var filling = new ArtCache(folder, new CapturedLog());
            filling.Atlas();
            filling.MenuTheme();
            var cache = new ArtCache(folder, new CapturedLog());
            clock.Restart();
            cache.Atlas();
            report.Figure("art_atlas_cache_load_ms", clock.Elapsed.TotalMilliseconds, "ms");
            clock.Restart();
            cache.MenuTheme();
            report.Figure("art_theme_cache_load_ms", clock.Elapsed.TotalMilliseconds, "ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
