using System.Diagnostics;
using NovaSortie.Game.Player;
using NovaSortie.Engine;
using NovaSortie.Testing;
using NovaSortie.Engine.Storage;
using NovaSortie.Progress;

namespace NovaSortie.Bench;

/// <summary>
/// A save requested every frame for 600 frames, first with nothing changing, then with the coins
/// changing every frame, through the progress manager and the SQLite store. Game-thread cost only:
/// commits and checkpoints happen on the store's writer thread.
/// </summary>
public sealed class SaveScenario : IScenario
{
    private const int Frames = 600;

    public string Name => "save";

    public void Run(Report report)
    {
        var folder = Directory.CreateTempSubdirectory("nova-bench-save-").FullName;
        try
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder, "progress.db"), new SilentLog());
            var runtime = GameRun.Start(HeadlessServices.Create(store, new SilentLog()), scenes: new OneScene(), firstScene: 0);
            runtime.Frame(1f / 60f);

            // Warm up: the first save writes every key, and the code paths get compiled.
            for (var i = 0; i < 120; i++) SaveFrame(runtime, () => PlayerSpaceshipController.coins++);
            store.Flush();

            var commitsBefore = store.Commits;
            var unchanged = Measure(runtime, () => { });
            store.Flush();
            var unchangedCommits = store.Commits - commitsBefore;

            var changed = Measure(runtime, () => PlayerSpaceshipController.coins++);
            store.Flush();

            report.Figure("save_unchanged_us", unchanged.Average(), "us");
            report.Figure("save_changed_p99_us", Statistics.Percentile(changed, 0.99), "us");
            report.Figure("save_worst_frame_us", unchanged.Concat(changed).Max(), "us");
            report.Figure("save_disk_commits_unchanged", unchangedCommits, "commits");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Measure(Runtime runtime, Action change)
    {
        var costs = new double[Frames];
        for (var i = 0; i < Frames; i++) costs[i] = SaveFrame(runtime, change);
        return costs;
    }

    // The whole frame is timed; the scene holds nothing but the progress manager.
    private static double SaveFrame(Runtime runtime, Action change)
    {
        change();
        ProgressManager.saveData = true;
        var start = Stopwatch.GetTimestamp();
        runtime.Frame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private sealed class OneScene : ISceneSource
    {
        public int SceneCount => 1;
        public string NameOf(int buildIndex) => "ArcadeMode";
        public void Populate(int buildIndex, Runtime runtime) => runtime.CreateObject("ProgressManager").AddComponent<ProgressManager>();
    }
}
