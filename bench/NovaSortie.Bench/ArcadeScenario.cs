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
/// frame against Aether's bare step on the same bodies, and what a frame allocates.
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
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) runtime.Frame(Frame);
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
        report.Figure("arcade_alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes");
        report.Figure("arcade_aether_alloc_bytes_per_frame", (double)runtime.Physics.AetherAllocatedBytes / MeasuredFrames, "bytes");
        report.Figure("arcade_readout_alloc_bytes_per_frame", ReadoutAllocation(runtime), "bytes");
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
