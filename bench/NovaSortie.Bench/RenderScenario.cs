using System.Globalization;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// Drawing a busy play scene (200 alien ships, 500 lasers, HUD, exhaust) in the real window. The
/// window runs in its own process; this relays the figures it measures.
/// </summary>
public sealed class RenderScenario : IScenario
{
    public string Name => "render";

    public void Run(Report report)
    {
        var dataFolder = Directory.CreateTempSubdirectory("nova-bench-").FullName;
        var (exitCode, output, errors) = RenderHost.Run(["--bench", "render", "--windowed", "--data-folder", dataFolder], TimeSpan.FromMinutes(4));
        if (exitCode != 0) throw new InvalidOperationException($"The render measurement failed ({exitCode}): {errors}");
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0].StartsWith("render_", StringComparison.Ordinal)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                report.Figure(parts[0], value, parts[2]);
        }
    }
}
