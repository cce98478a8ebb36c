using System.Diagnostics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// The arcade for 30 simulated minutes, once with the ship left idle and once with the scripted
/// pilot, the ship made to outlive the fire. The frame cost (median of the last ten seconds) and
/// the managed heap after a full collection, at minute 30 against minute 10: a long run must not
/// grow slower or bigger without end.
/// </summary>
public sealed class SoakScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int FramesPerMinute = 60 * 60;
    private const int WindowFrames = 600;

    public string Name => "soak";

    public void Run(Report report)
    {
        var growth = new List<(double Frame, double Heap)>();
        foreach (var (label, piloted) in new[] { ("idle", false), ("pilot", true) })
        {
            var (at10, at20, at30) = Soak(piloted);
            report.Figure($"soak_{label}_aliens_minute_10", at10.Aliens, "ships");
            report.Figure($"soak_{label}_aliens_minute_30", at30.Aliens, "ships");
            report.Figure($"soak_{label}_pending_calls_minute_30", at30.PendingCalls, "calls");
            report.Figure($"soak_{label}_objects_minute_30", at30.Objects, "objects");
            report.Figure($"soak_{label}_frame_us_minute_10", at10.FrameUs, "us");
            report.Figure($"soak_{label}_frame_us_minute_30", at30.FrameUs, "us");
            report.Figure($"soak_{label}_heap_mb_minute_10", at10.HeapBytes / 1048576.0, "MB");
            report.Figure($"soak_{label}_heap_mb_minute_20", at20.HeapBytes / 1048576.0, "MB");
            report.Figure($"soak_{label}_heap_mb_minute_30", at30.HeapBytes / 1048576.0, "MB");
            var frameGrowth = at30.FrameUs / at10.FrameUs;
            var heapGrowth = (double)at30.HeapBytes / at10.HeapBytes;
            report.Figure($"soak_{label}_frame_us_growth", frameGrowth, "x");
            report.Figure($"soak_{label}_heap_growth", heapGrowth, "x");
            growth.Add((frameGrowth, heapGrowth));
        }
        report.Figure("soak_frame_us_growth", growth.Max(g => g.Frame), "x");
        report.Figure("soak_heap_growth", growth.Max(g => g.Heap), "x");

        // Past the spawners' bound: the cost of a frame per alien ship, from a hundred to two thousand.
        var small = UsPerAlien(100);
        var large = UsPerAlien(2000);
        report.Figure("soak_frame_us_per_alien_100", small, "us");
        report.Figure("soak_frame_us_per_alien_2000", large, "us");
        report.Figure("soak_scaling_exponent", 1 + Math.Log(large / small) / Math.Log(20), "");
    }

    // Ships placed across both spawn areas at once, then measured a minute later, gathered above the idle ship.
    private static double UsPerAlien(int aliens)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed: 1, firstScene: SceneCatalogue.ArcadeMode);
        runtime.Frame(Frame);
        PlayerSpaceshipController.health = 1_000_000;
        var spawn = runtime.ComponentsOf<AlienSpawn>().ToList();
        var template = spawn[0].AlienSpaceshipRB.GameObject;
        var random = new Random(2);
        for (var i = 0; i < aliens; i++)
        {
            var corner = spawn[i % spawn.Count].AlienSpawner.Position;
            var at = new System.Numerics.Vector3(corner.X + random.NextSingle() * AlienSpawn.AreaWidth, corner.Y + random.NextSingle() * AlienSpawn.AreaHeight, 0f);
            runtime.Instantiate(template, at, 0f);
        }
        for (var i = 0; i < 60 * 60; i++) runtime.Frame(Frame);
        var costs = new double[WindowFrames];
        for (var i = 0; i < WindowFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return Statistics.Median(costs) / aliens;
    }

    private readonly record struct Sample(double FrameUs, long HeapBytes, int Aliens, int PendingCalls, int Objects);

    private static (Sample Minute10, Sample Minute20, Sample Minute30) Soak(bool piloted)
    {
        // The log and analytics keep nothing, so the heap is the game's own.
        var services = HeadlessServices.Create(log: new SilentLog(), analytics: new DiscardingAnalytics());
        var runtime = GameRun.Start(services, seed: 1, firstScene: SceneCatalogue.ArcadeMode);
        runtime.Frame(Frame);
        PlayerSpaceshipController.health = 1_000_000;
        var costs = new double[WindowFrames];
        var samples = new Dictionary<int, Sample>();
        for (var minute = 1; minute <= 30; minute++)
        {
            for (var i = 0; i < FramesPerMinute; i++)
            {
                var frame = (long)(minute - 1) * FramesPerMinute + i;
                if (piloted)
                {
                    if (ScriptedPilot.FiresRocket(frame)) ControlScript.rocketCount = 2;
                    ScriptedPilot.Steer(runtime.Input, frame);
                }
                var start = Stopwatch.GetTimestamp();
                runtime.Frame(Frame);
                var slot = i - (FramesPerMinute - WindowFrames);
                if (slot >= 0) costs[slot] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            if (minute % 10 != 0) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            samples[minute] = new Sample(Statistics.Median(costs), GC.GetTotalMemory(forceFullCollection: true),
                runtime.ComponentsOf<AlienSpaceshipController>().Count(), runtime.PendingCallCount, runtime.Objects.Count);
        }
        return (samples[10], samples[20], samples[30]);
    }
}
