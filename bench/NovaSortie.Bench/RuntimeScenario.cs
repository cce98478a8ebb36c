/*
 * Measures what one runtime frame costs apart from the Aether physics step inside it. Run loads a
 * scene with a fixed random seed, lets it settle, then snapshots the counters, drives a fixed
 * number of frames and reports the differences. Worker and Drifter count their activity in static
 * fields, which Run reads before and after the window to show how much work the frames really
 * held.
 */
using System.Diagnostics;
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Testing;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Bench;

/// <summary>
/// The runtime's own cost per frame against Aether's step: 1,000 behaviours with a per-frame step and a
/// repeating call, and 1,000 trigger bodies drifting through one another inside a walled field.
/// </summary>
public sealed class RuntimeScenario : IScenario
{
    private const int Workers = 1000;
    private const int Bodies = 1000;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;
    /// <summary>
    /// Full side length, centred on the origin, so the walls stand at -20 and 20 on both axes.
    /// </summary>
    private const float Field = 40f;

    public string Name => "runtime";

    public void Run(Report report)
    {
        var runtime = new Runtime(HeadlessServices.Create(), new Scene());
        runtime.LoadScene(0);
        for (var i = 0; i < WarmUpFrames; i++) runtime.Frame(Runtime.FixedStep);

        runtime.Physics.MeasureAether = true;
        // Aether's time and allocations are read below as totals, not differences, so the reset
        // has to come after the warm-up and right before the window.
        runtime.Physics.ResetMeasurements();
        var steps = runtime.Physics.StepCount;
        // The static counters already hold the warm-up's events, so only their growth from here is
        // reported.
        var contacts = Drifter.Contacts;
        var ticks = Worker.Ticks;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) runtime.Frame(Runtime.FixedStep);
        var total = Stopwatch.GetElapsedTime(start);
        // Counts this thread's allocations only, less those made inside Aether's step.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes - runtime.Physics.AetherAllocatedBytes;
        steps = runtime.Physics.StepCount - steps;

        var aether = runtime.Physics.AetherStepTime;
        var frameUs = (total - aether).TotalMicroseconds / MeasuredFrames;
        // Divides by the steps really taken, not by the frames, so the figure stays a cost per
        // step.
        var stepUs = aether.TotalMicroseconds / steps;
        report.Figure("runtime_frame_us", frameUs, "us");
        report.Figure("physics_step_us", stepUs, "us");
        // The frame counts cancel out, leaving time outside Aether over time inside it: 900 ms in
        // total with 600 ms in Aether gives 300 / 600 = 0.5.
        report.Figure("runtime_overhead_ratio", frameUs / (stepUs * steps / MeasuredFrames), "ratio");
        report.Figure("runtime_alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes");
        report.Figure("contact_changes_per_frame", (double)(Drifter.Contacts - contacts) / MeasuredFrames, "count");
        report.Figure("repeating_calls_per_frame", (double)(Worker.Ticks - ticks) / MeasuredFrames, "count");
    }

    private sealed class Scene : ISceneSource
    {
        public int SceneCount => 1;
        public string NameOf(int buildIndex) => "RuntimeBench";

        public void Populate(int buildIndex, Runtime runtime)
        {
            // Workers and drifters draw from one seeded sequence, so an added or reordered draw
            // changes everything created after it.
            var random = new Random(7);
            for (var i = 0; i < Workers; i++)
            {
                var worker = runtime.CreateObject($"Worker{i}").AddComponent<Worker>();
                // Spreads the first calls over a second and the periods over 0.1 to 0.5 s, so the
                // calls do not all fall in the same frame. Both must be set before Start reads
                // them.
                worker.FirstDelay = (float)random.NextDouble();
                worker.Period = 0.1f + (float)random.NextDouble() * 0.4f;
            }
            for (var i = 0; i < Bodies; i++)
            {
                var obj = runtime.CreateObject($"Drifter{i}");
                obj.Tag = "Drifter";
                obj.LocalPosition = new Vector3((float)(random.NextDouble() - 0.5) * Field, (float)(random.NextDouble() - 0.5) * Field, 0);
                obj.LocalRotation = (float)random.NextDouble() * 360f;
                var body = obj.AddComponent<Rigidbody2D>();
                var angle = random.NextDouble() * Math.PI * 2;
                // A unit direction times a speed from 2 up to 6.
                body.Velocity = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * (2f + (float)random.NextDouble() * 4f);
                obj.AddComponent(new CircleCollider2D { Radius = 0.35f });
                obj.AddComponent<Drifter>();
            }
        }
    }

    /// <summary>A behaviour with a little work each frame and a repeating call.</summary>
    private sealed class Worker : Behaviour
    {
        public static long Ticks;
        public float FirstDelay;
        public float Period;
        private float accumulated;

        public override void Start() => InvokeRepeating(Tick, FirstDelay, Period);
        public override void Update() => accumulated += DeltaTime;
        private void Tick() { Ticks++; accumulated = 0f; }
    }

    /// <summary>Keeps its body inside the field, bouncing off the walls, and counts its contacts.</summary>
    private sealed class Drifter : Behaviour
    {
        public static long Contacts;
        private Rigidbody2D body = null!;

        public override void Start() => body = GameObject.RequireComponent<Rigidbody2D>();

        public override void Update()
        {
            var p = GameObject.Position;
            var v = body.Velocity;
            const float half = Field / 2;
            // Turns a body only while it is heading outwards. At X = 20.1 with speed 3 it becomes
            // -3; if it is still past 20 a frame later, the sign test leaves it alone instead of
            // flipping it back out.
            if ((p.X > half && v.X > 0) || (p.X < -half && v.X < 0)) v.X = -v.X;
            if ((p.Y > half && v.Y > 0) || (p.Y < -half && v.Y < 0)) v.Y = -v.Y;
            if (v != body.Velocity) body.Velocity = v;
        }

        public override void OnTriggerEnter(SceneObject other) { if (other.Tag == "Drifter") Contacts++; }
        public override void OnTriggerExit(SceneObject other) => Contacts++;
    }
}
