using System.Diagnostics;
using System.Numerics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Testing;
using NovaSortie.Engine.Physics;
using NovaSortie.Progress;
using NovaSortie.Scenes;

namespace NovaSortie.Bench;

/// <summary>
/// The arcade after ten simulated minutes of spawning, with 500 live player lasers on top: the whole
/// frame against Aether's bare step on the same bodies (with its contact search for the shapes code
/// moved or brought back, which runs just before it), and what a frame allocates outside Aether's
/// step. Then how the frame grows with the crowd: 1,000 and 3,000 alien ships closing in on the ship
/// from all over a wide field.
/// </summary>
public sealed class ArcadeScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int LiveLasers = 500;
    private const int MeasuredFrames = 240;

    public string Name => "arcade";

    public void Run(Report report)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed: 1, firstScene: SceneCatalogue.ArcadeMode);
        runtime.Frame(Frame);
        // The ship has to outlive ten minutes of fire for the crowd to build up.
        PlayerSpaceshipController.health = 1_000_000;
        for (var i = 0; i < 10 * 60 * 60; i++) runtime.Frame(Frame);

        // Lasers in a sheet below the fight, drifting slowly so they outlive the measurement.
        var template = runtime.ComponentsOf<ControlScript>().First().Laser.GameObject;
        var ship = runtime.FindWithTag("Player")!.Position;
        for (var i = 0; i < LiveLasers; i++)
        {
            var laser = runtime.Instantiate(template, new Vector3(ship.X - 50f + i % 50 * 2f, ship.Y - 30f - i / 50 * 2f, 0f), 180f);
            laser.RequireComponent<Rigidbody2D>().Velocity = new Vector2(0f, -1f);
        }
        for (var i = 0; i < 5; i++) runtime.Frame(Frame);

        var aliens = runtime.ComponentsOf<AlienSpaceshipController>().Count();
        var lasers = runtime.Objects.Count(o => o.Tag == "Laser" && !o.IsDestroyed);

        runtime.Physics.MeasureAether = true;
        runtime.Physics.ResetMeasurements();
        var steps = runtime.Physics.StepCount;
        PlayerSpaceshipController.health = PlayerShipState.KeptHealthTexts - 1;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // The crowd hits harder than any player could outlive, so the health is topped up between frames,
            // within what a ship can have in play (the million only had to outlast the build-up): a hit shows
            // one of the health texts the ship keeps, as it does in play.
            if (PlayerSpaceshipController.health < PlayerShipState.KeptHealthTexts / 2)
                PlayerSpaceshipController.health = PlayerShipState.KeptHealthTexts - 1;
            runtime.Frame(Frame);
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        steps = runtime.Physics.StepCount - steps;

        var frameUs = elapsed.TotalMicroseconds / MeasuredFrames;
        var stepUs = runtime.Physics.AetherStepTime.TotalMicroseconds / steps;
        var stepsPerFrame = (double)steps / MeasuredFrames;
        report.Figure("arcade_alien_ships", aliens, "ships");
        report.Figure("arcade_live_lasers", lasers, "lasers");
        report.Figure("arcade_frame_us", frameUs, "us");
        report.Figure("arcade_physics_step_us", stepUs, "us");
        report.Figure("arcade_vs_physics_ratio", frameUs / (stepUs * stepsPerFrame), "x");
        report.Figure("arcade_alloc_bytes_per_frame", (double)(allocated - runtime.Physics.AetherAllocatedBytes) / MeasuredFrames, "bytes");
        report.Figure("arcade_aether_alloc_bytes_per_frame", (double)runtime.Physics.AetherAllocatedBytes / MeasuredFrames, "bytes");
        report.Figure("arcade_readout_alloc_bytes_per_frame", ReadoutAllocation(runtime), "bytes");

        // Each crowd three times, taking turns, the quickest standing for it: the first runs pay for
        // code that is still being compiled, so that two runs would leave one compiled run of each.
        double few = double.MaxValue, many = double.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            few = Math.Min(few, ConvergingFrameUs(ScalingCrowds[0]));
            many = Math.Min(many, ConvergingFrameUs(ScalingCrowds[1]));
        }
        report.Figure("alien_converging_1000_frame_us", few, "us");
        report.Figure("alien_converging_3000_frame_us", many, "us");
        report.Figure("alien_scaling_exponent_1000_3000", Math.Log(many / few) / Math.Log((double)ScalingCrowds[1] / ScalingCrowds[0]), "x");
    }

    private static readonly int[] ScalingCrowds = [1000, 3000];
    private const float ScalingField = 160f;
    private const int ScalingWarmUpFrames = 30;
    // Blocks of 42 frames hold ten chase steps each; the middle block stands for the crowd, so that a
    // stall from outside the game does not.
    private const int ScalingBlocks = 7;
    private const int ScalingBlockFrames = 42;

    // The mean frame while a crowd of alien ships, dropped at random over a square field around the
    // ship, closes in on it (the first five seconds of the chase).
    private static double ConvergingFrameUs(int crowd)
    {
        // What the crowd before left behind is collected first, so that no crowd pays for another's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var runtime = GameRun.Start(HeadlessServices.Create(), seed: 1, firstScene: SceneCatalogue.ArcadeMode);
        runtime.Frame(Frame);
        PlayerSpaceshipController.health = 1_000_000;
        var template = runtime.ComponentsOf<AlienSpawn>().First().AlienSpaceshipRB.GameObject;
        var ship = runtime.FindWithTag("Player")!.Position;
        var random = new Random(3);
        for (var i = 0; i < crowd; i++)
        {
            var x = ship.X + ((float)random.NextDouble() - 0.5f) * ScalingField;
            var y = ship.Y + ((float)random.NextDouble() - 0.5f) * ScalingField;
            runtime.Instantiate(template, new Vector3(x, y, 0f), 0f);
        }
        for (var i = 0; i < ScalingWarmUpFrames; i++) runtime.Frame(Frame);
        var blocks = new List<double>(ScalingBlocks);
        for (var block = 0; block < ScalingBlocks; block++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < ScalingBlockFrames; i++) runtime.Frame(Frame);
            blocks.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / ScalingBlockFrames);
        }
        return Statistics.Median(blocks);
    }
    // The HUD's per-frame steps alone, with numbers that do not change.
    private static double ReadoutAllocation(Runtime runtime)
    {
        var behaviours = runtime.ComponentsOf<Behaviour>()
            .Where(b => b is ControlScript or PlayerSpaceshipController or GameOverUIController).ToList();
        foreach (var b in behaviours) b.Update();
        const int rounds = 1000;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < rounds; i++)
            foreach (var b in behaviours) b.Update();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / rounds;
    }
}
