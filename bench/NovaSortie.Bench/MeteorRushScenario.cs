using System.Diagnostics;
using NovaSortie.Engine;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// Meteor rush: building the scene with its two belts and the loose field, and a frame halfway along
/// the corridor (the ship kept whole so the run lasts), with what a frame allocates.
/// </summary>
public sealed class MeteorRushScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int MeasuredFrames = 600;

    public string Name => "meteorrush";

    public void Run(Report report)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed: 1, firstScene: SceneCatalogue.MeteorRush);
        var build = Stopwatch.GetTimestamp();
        runtime.Frame(Frame);
        var buildMs = Stopwatch.GetElapsedTime(build).TotalMilliseconds;
        var meteors = runtime.Objects.Count(o => o.Tag == "Meteor");

        PlayerSpaceshipMeteorRushController.meteorRushHealth = 1_000_000;
        for (var i = 0; i < 25 * 60; i++) runtime.Frame(Frame);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) runtime.Frame(Frame);
        var frameUs = Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredFrames;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        report.Figure("meteorrush_meteors", meteors, "meteors");
        report.Figure("meteorrush_first_frame_ms", buildMs, "ms");
        report.Figure("meteorrush_frame_us", frameUs, "us");
        report.Figure("meteorrush_alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes");
    }
}
