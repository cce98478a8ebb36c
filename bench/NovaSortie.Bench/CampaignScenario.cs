using System.Diagnostics;
using NovaSortie.Engine;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// The scripted pilot flies the five missions one after another, headless, each until its outro
/// loads (a lost ship flies the mission again). Wall time for the whole campaign, the slowest
/// frames, and what a frame allocates outside Aether's step; the pilot's own thinking is left out
/// of the frame figures. Young-generation collections are counted over the frames of mission play
/// (a frame that loads a scene is left out). The debug log keeps no lines, so the figures hold what
/// the game makes, not what a test's log keeps.
/// </summary>
public sealed class CampaignScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const double MissionLimit = 15 * 60;

    private static readonly (int Mission, int Outro)[] Missions =
    [
        (SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission1Outro),
        (SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission2Outro),
        (SceneCatalogue.CampaginMission3, SceneCatalogue.CampaginLevel3Outro),
        (SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginLevel4Outro),
        (SceneCatalogue.CampaginMission5, SceneCatalogue.Mission5Outro),
    ];

    public string Name => "campaign";

    public void Run(Report report)
    {
        var wall = Stopwatch.StartNew();
        var runtime = GameRun.Start(HeadlessServices.Create(log: new SilentLog()), seed: 1);
        runtime.Frame(Frame);
        var pilot = new MissionPilot(runtime);
        runtime.Physics.MeasureAether = true;
        runtime.Physics.ResetMeasurements();

        var frameTicks = new List<long>(100_000);
        long allocated = 0; // outside Aether's step
        var allocatingFrames = 0;
        long quietAllocated = 0;
        var quietFrames = 0;
        var allocatingQuietFrames = 0;
        var attempts = 0;
        var gameSeconds = 0.0;
        var playSeconds = 0.0; // game time of frames that neither load nor leave a scene
        var playCollections = 0;
        foreach (var (mission, outro) in Missions)
        {
            var started = runtime.Time;
            while (runtime.ActiveSceneIndex != outro)
            {
                if (runtime.Time - started > MissionLimit)
                    throw new InvalidOperationException($"The pilot did not finish scene {mission} in {MissionLimit} s.");
                if (runtime.ActiveSceneIndex != mission)
                {
                    // The first visit, or the intro after a lost ship: straight into the mission.
                    runtime.LoadScene(mission);
                    attempts++;
                }
                pilot.Fly();
                var objects = runtime.Objects.Count;
                var newest = objects > 0 ? runtime.Objects[objects - 1] : null;
                var scene = runtime.ActiveSceneIndex;
                var aether = runtime.Physics.AetherAllocatedBytes;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var collections = GC.CollectionCount(0);
                var start = Stopwatch.GetTimestamp();
                runtime.Frame(Frame);
                frameTicks.Add(Stopwatch.GetTimestamp() - start);
                if (runtime.ActiveSceneIndex == scene)
                {
                    playCollections += GC.CollectionCount(0) - collections;
                    playSeconds += Frame;
                }
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (runtime.Physics.AetherAllocatedBytes - aether);
                allocated += frameBytes;
                if (frameBytes > 0) allocatingFrames++;
                // Objects join at the end of the list: a frame that made one has a new last object even
                // if it removed as many.
                var count = runtime.Objects.Count;
                if (count == objects && (count == 0 || runtime.Objects[count - 1] == newest) && runtime.ActiveSceneIndex == scene)
                {
                    quietAllocated += frameBytes;
                    quietFrames++;
                    if (frameBytes > 0) allocatingQuietFrames++;
                }
            }
            var seconds = runtime.Time - started;
            gameSeconds += seconds;
            report.Figure($"campaign_mission{Array.FindIndex(Missions, m => m.Mission == mission) + 1}_game_s", seconds, "s");
        }
        wall.Stop();

        var p99 = Statistics.Percentile(frameTicks.Select(t => t * 1e6 / Stopwatch.Frequency), 0.99);
        report.Figure("campaign_wall_s", wall.Elapsed.TotalSeconds, "s");
        report.Figure("campaign_game_s", gameSeconds, "s");
        report.Figure("campaign_attempts", attempts, "missions");
        report.Figure("campaign_frames", frameTicks.Count, "frames");
        report.Figure("campaign_frame_p99_us", p99, "us");
        report.Figure("campaign_alloc_bytes_per_frame", (double)allocated / frameTicks.Count, "bytes");
        // Frames that allocate outside Aether at all: scene loads, new shots and wrecks, readouts whose number changed.
        report.Figure("campaign_allocating_frames_share", 100.0 * allocatingFrames / frameTicks.Count, "%");
        // Frames in which no object was made or removed (no shot fired, no wreck cleared, no scene load).
        report.Figure("campaign_quiet_frames_share", 100.0 * quietFrames / frameTicks.Count, "%");
        report.Figure("campaign_alloc_bytes_per_quiet_frame", (double)quietAllocated / Math.Max(1, quietFrames), "bytes");
        // How many of them allocate at all: a list or set of the runtime's reaching a new size, or a first use.
        report.Figure("campaign_allocating_quiet_frames", allocatingQuietFrames, "frames");
        report.Figure("campaign_gen0_per_game_minute", playCollections / (playSeconds / 60), "collections");
        report.Figure("campaign_aether_alloc_bytes_per_frame", (double)runtime.Physics.AetherAllocatedBytes / frameTicks.Count, "bytes");
    }
}
