using System.Diagnostics;
using System.Globalization;
using NovaSortie.Engine;
using NovaSortie.Engine.Replay;
using NovaSortie.Menus;
using NovaSortie.Replays;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// Replays: five minutes of the arcade flown by the scripted pilot and recorded, what the recording
/// takes on disk per minute of flight, what the recorder allocates in a frame of steady play, and how
/// fast a headless playback
/// runs, as a multiple of real time (median and range of five playbacks).
/// </summary>
public sealed class ReplayScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int FlightFrames = 5 * 60 * 60;
    private const int WarmUpFrames = 10 * 60;
    private const int Playbacks = 5;

    public string Name => "replay";

    public void Run(Report report)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed: 1);
        runtime.Frame(Frame);
        runtime.LoadScene(SceneCatalogue.ArcadeMode);
        var director = ReplayDirector.Of(runtime)!;
        // The recorder's own work in every frame, measured where the runtime calls it.
        var measuring = new MeasuringTap(director);
        runtime.Tap = measuring;
        for (long frame = 0; frame < FlightFrames; frame++)
        {
            ScriptedPilot.Steer(runtime.Input, frame);
            measuring.Counting = frame >= WarmUpFrames;
            runtime.Frame(Frame);
        }
        runtime.Tap = director;
        runtime.LoadScene(SceneCatalogue.MainMenu);
        runtime.Frame(Frame);
        var run = director.LastRunFile!;
        var bytes = run.ToBytes().Length;
        var seconds = double.Parse(run["seconds"], CultureInfo.InvariantCulture);

        var speeds = new List<double>();
        for (var i = 0; i < Playbacks; i++)
        {
            var viewer = GameRun.Start(HeadlessServices.Create(), seed: 1);
            viewer.Frame(Frame);
            var playback = ReplayDirector.Of(viewer)!;
            if (playback.Watch(run, SceneCatalogue.MainMenu) is { } problem) throw new InvalidOperationException(problem);
            var start = Stopwatch.GetTimestamp();
            playback.PlayToEnd();
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (playback.Stopped != "The end of the run.") throw new InvalidOperationException(playback.Stopped);
            speeds.Add(seconds / wall);
        }

        report.Figure("replay_flight_s", seconds, "s");
        report.Figure("replay_bytes_per_minute", bytes / (seconds / 60), "bytes");
        report.Figure("replay_record_alloc_bytes_per_frame", (double)measuring.Allocated / measuring.Frames, "bytes");
        report.Figure("replay_playback_speed", Statistics.Median(speeds), "x");
        report.Figure("replay_playback_speed_min", speeds.Min(), "x");
        report.Figure("replay_playback_speed_max", speeds.Max(), "x");
    }

    /// <summary>Passes every call on to the recorder and counts what those calls allocate.</summary>
    private sealed class MeasuringTap(IFrameTap recorder) : IFrameTap
    {
        public bool Counting { get; set; }
        public long Allocated { get; private set; }
        public long Frames { get; private set; }

        public void SceneLoading(int buildIndex) => recorder.SceneLoading(buildIndex);
        public void SceneBuilt(int buildIndex) => recorder.SceneBuilt(buildIndex);

        public void FrameInput(InputState input, float deltaTime) => Measure(() => recorder.FrameInput(input, deltaTime));

        public void FrameEnded()
        {
            Measure(recorder.FrameEnded);
            if (Counting) Frames++;
        }

        private void Measure(Action call)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            call();
            if (Counting) Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
