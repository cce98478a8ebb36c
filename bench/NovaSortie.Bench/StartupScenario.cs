using System.Diagnostics;
using System.Globalization;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// Start-up as a player sees it: process start to the first presented main-menu frame, with no art
/// cache (a fresh data folder) and with the cache of an earlier run, against a .NET hello world
/// started the same way in between; then the game's resident memory after a minute in the arcade.
/// Every window runs in its own process on one virtual X server kept for the whole scenario.
/// </summary>
public sealed class StartupScenario : IScenario
{
    private const int Rounds = 7;
    private const int ResidentRuns = 3;
    private const string FirstFrameProbe = "first-frame";
    private const string FirstFrameMarker = "first_frame_presented";
    private const string ArcadeScene = "1";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public string Name => "startup";

    public void Run(Report report)
    {
        using var display = VirtualDisplay.Start();
        var game = RenderHost.DesktopAssembly();
        var hello = RenderHost.BuiltAssembly(Path.Combine("bench", "NovaSortie.Hello"), "NovaSortie.Hello");
        var warmFolder = FreshFolder();
        Launch(display, game, FirstFrameMarker, "--bench", FirstFrameProbe, "--windowed", "--data-folder", warmFolder);

        List<double> helloMs = [], coldMs = [], warmMs = [];
        for (var round = 0; round < Rounds; round++)
        {
            helloMs.Add(Launch(display, hello, "Hello, world."));
            coldMs.Add(Launch(display, game, FirstFrameMarker, "--bench", FirstFrameProbe, "--windowed", "--data-folder", FreshFolder()));
            warmMs.Add(Launch(display, game, FirstFrameMarker, "--bench", FirstFrameProbe, "--windowed", "--data-folder", warmFolder));
        }
        report.Figure("startup_first_frame_ms", Statistics.Median(warmMs), "ms");
        report.Figure("startup_first_frame_cold_ms", Statistics.Median(coldMs), "ms");
        report.Figure("startup_hello_ms", Statistics.Median(helloMs), "ms");
        report.Figure("startup_vs_hello_ratio", Statistics.Median(warmMs) / Statistics.Median(helloMs), "x");

        // Resident memory differs by up to about 20 MB from one run to the next, so the middle of three.
        var warm = Enumerable.Range(0, ResidentRuns).Select(_ => Resident(display, game, warmFolder)).ToList();
        report.Figure("resident_mb", Statistics.Median(warm.Select(r => r.Resident)), "MB");
        report.Figure("resident_gc_heap_mb", Statistics.Median(warm.Select(r => r.GcHeap)), "MB");
        report.Figure("resident_cold_mb", Resident(display, game, FreshFolder()).Resident, "MB");
    }

    private static (double Resident, double GcHeap) Resident(VirtualDisplay display, string game, string dataFolder)
    {
        var output = new List<string>();
        Launch(display, game, null, output, "--bench", "resident", "--windowed", "--scene", ArcadeScene, "--data-folder", dataFolder);
        double Figure(string name)
        {
            var line = output.Select(l => l.Split(' ')).FirstOrDefault(p => p.Length == 3 && p[0] == name)
                ?? throw new InvalidOperationException($"The arcade run reported no {name}: " + string.Join('\n', output));
            return double.Parse(line[1], CultureInfo.InvariantCulture);
        }
        return (Figure("resident_mb"), Figure("resident_gc_heap_mb"));
    }

    private static double Launch(VirtualDisplay display, string assembly, string marker, params string[] arguments) =>
        Launch(display, assembly, marker, [], arguments);

    /// <summary>Milliseconds from starting the process to the line that marks its first frame (or to its exit).</summary>
    private static double Launch(VirtualDisplay display, string assembly, string? marker, List<string> output, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var launched = Stopwatch.GetTimestamp();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {assembly}.");
        var errors = process.StandardError.ReadToEndAsync();
        double? markedMs = null;
        var reading = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (markedMs is null && line == marker) markedMs = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
                lock (output) output.Add(line);
            }
        });
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{assembly} did not finish within {Timeout.TotalSeconds} s.");
        }
        reading.Wait();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{assembly} failed ({process.ExitCode}): {errors.Result}");
        if (marker is not null && markedMs is null) throw new InvalidOperationException($"{assembly} never printed \"{marker}\": {errors.Result}");
        return markedMs ?? Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
    }

    private static string FreshFolder() => Directory.CreateTempSubdirectory("nova-bench-startup-").FullName;
}
