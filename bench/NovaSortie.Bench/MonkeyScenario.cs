/*
 * Gives the monkey a way to start headless games, lets it play the whole frame budget, then
 * reports its counters.
 */
using NovaSortie.Scenes;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>A million frames of seeded random input over every scene; the first failures go to stderr.</summary>
public sealed class MonkeyScenario : IScenario
{
    private const long Frames = 1_000_000;

    public string Name => "monkey";

    public void Run(Report report)
    {
        var scenes = new GameScenes();
        // Every game started shares the one set of scenes, and both seeds are fixed.
        var monkey = new Monkey(() => GameRun.Start(HeadlessServices.Create(), seed: 16, scenes), scenes.SceneCount, seed: 16);
        monkey.Run(Frames);
        // Standard output is left to the figure lines the report prints.
        foreach (var failure in monkey.Failures) Console.Error.WriteLine(failure);
        report.Figure("monkey_frames", monkey.Frames, "frames");
        report.Figure("monkey_exceptions", monkey.Exceptions, "exceptions");
        report.Figure("monkey_nonfinite_positions", monkey.NonFinitePositions, "positions");
        report.Figure("monkey_max_objects", monkey.MaxObjects, "objects");
        report.Figure("monkey_runs", monkey.Runs, "runs");
        // A zero here means that at least one scene was never counted as visited.
        report.Figure("monkey_least_visited_scene", monkey.SceneVisits.Min(), "visits");
    }
}
