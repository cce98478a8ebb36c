using System.Globalization;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// Drawing a busy play scene (200 alien ships, 500 lasers, HUD, exhaust) in the real window, then the
/// ship inside a range zone among 200 alien ships at 1080p (the process's CPU per frame, which is what
/// a machine without a GPU pays for every picture in its software renderer). Each measurement runs
/// the window in its own process; this relays the figures they report. Then the arcade as a player
/// starts it, at 1080p the same way.
/// </summary>
public sealed class RenderScenario : IScenario
{
    public string Name => "render";

    public void Run(Report report)
    {
        foreach (var measurement in new[] { "render", "render-zone", "render-arcade" }) Relay(measurement, report);
    }

    private static void Relay(string measurement, Report report)
    {
        var dataFolder = Directory.CreateTempSubdirectory("nova-bench-").FullName;
        var (exitCode, output, errors) = RenderHost.Run(["--bench", measurement, "--windowed", "--data-folder", dataFolder], TimeSpan.FromMinutes(4));
        if (exitCode != 0) throw new InvalidOperationException($"The {measurement} measurement failed ({exitCode}): {errors}");
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0].StartsWith("render_", StringComparison.Ordinal)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                report.Figure(parts[0], value, parts[2]);
        }
    }
}
