/*
 * Builds a repeatable, crowded scene, or hands over the real game's scenes, and turns the cost of
 * drawing them into printed averages. The game window reads Scenes, FirstScene and DrawSize to set
 * itself up, then calls RecordFrame at the end of each draw. Its update polls Done, and once that
 * is true calls Report and exits. The counters run through a warm-up that is thrown away and then
 * a fixed span of measured frames, so Report makes sense only after Done. Scene content moves
 * through Drift alone, apart from the exhaust's particles and whatever the arcade scene does.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Scenes;

namespace NovaSortie.Desktop;

/// <summary>
/// The render measurements. "render": a play scene with 200 alien ships and 500 lasers in flight, a
/// HUD and an engine exhaust, drawn in the window frame after frame; it reports frames per second,
/// draw calls per frame and the bytes the drawing and the widget mirroring allocate per frame.
/// "render-zone": the ship inside a range zone among 200 alien ships, drawn at 1920 × 1080 whatever
/// the window's size; it reports the process's CPU time per frame, which on a machine without a GPU
/// is mostly the software rasteriser's. "render-arcade": the arcade itself as a player starts it, drawn
/// at 1920 × 1080 the same way.
/// </summary>
public sealed class RenderMeasurement
{
    public const string Name = "render";
    public const string ZoneName = "render-zone";
    public const string ArcadeName = "render-arcade";
    /// <summary>
    /// The window checks a requested bench name against this list: a name found here starts a
    /// measurement, any other non-empty one is looked up as a run probe. A new measurement has to
    /// be listed here to be reachable.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = [Name, ZoneName, ArcadeName];
    public const int Aliens = 200;
    public const int Lasers = 500;
    /// <summary>
    /// Frames 1 to 120 count towards no average, which keeps start-up work such as first-use
    /// compilation and buffer creation out of the figures.
    /// </summary>
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    private int frame;
    private long drawCalls;
    private long allocated;
    private long firstTimestamp;
    private long lastTimestamp;
    private TimeSpan firstCpu;
    private TimeSpan lastCpu;
    private readonly bool zone;
    private readonly bool arcade;

    public RenderMeasurement(string name)
    {
        if (!Names.Contains(name)) throw new ArgumentException($"There is no measurement named {name}.");
        zone = name == ZoneName;
        arcade = name == ArcadeName;
        // The arcade runs from the game's own scene list, so FirstScene is an index into that
        // list; the two built scenes are the sole scene of their source, at index 0.
        Scenes = arcade ? new GameScenes() : new SingleScene(zone ? BuildZone : Build);
    }

    public ISceneSource Scenes { get; }

    /// <summary>The scene the measurement starts in.</summary>
    public int FirstScene => arcade ? SceneCatalogue.ArcadeMode : 0;

    /// <summary>The size every frame is drawn at, or null to draw into the window.</summary>
    public (int Width, int Height)? DrawSize => zone || arcade ? (1920, 1080) : null;

    /// <summary>
    /// Becomes true when frame 720 has been recorded, 120 of warm-up plus 600 measured.
    /// </summary>
    public bool Done => frame >= WarmUpFrames + MeasuredFrames;

    /// <summary>
    /// The timestamp is taken as the draw begins, while the processor time is read here, after the
    /// drawing. Each is compared only with its own kind, so both spans cover 600 frames.
    /// </summary>
    public void RecordFrame(long drawCallsThisFrame, long bytesThisFrame, long timestamp)
    {
        frame++;
        // The last warm-up frame supplies the starting marks. Its own draw calls and bytes are
        // still left out by the return below, so the sums begin with frame 121.
        if (frame == WarmUpFrames)
        {
            firstTimestamp = timestamp;
            firstCpu = Process.GetCurrentProcess().TotalProcessorTime;
        }
        if (frame <= WarmUpFrames) return;
        drawCalls += drawCallsThisFrame;
        allocated += bytesThisFrame;
        lastTimestamp = timestamp;
        // Processor time is read only at the two ends of the span, so the query itself adds
        // nothing to the frames between them.
        if (frame == WarmUpFrames + MeasuredFrames) lastCpu = Process.GetCurrentProcess().TotalProcessorTime;
    }

    /// <summary>
    /// Needs a finished run: at frame 120 the divisor would be zero, and before that negative.
    /// </summary>
    public void Report(TextWriter output)
    {
        var measured = frame - WarmUpFrames;
        // From the start of draw 120 to the start of draw 720 there are 600 whole frame intervals,
        // updates included. If they take 5 seconds, the rate is 120 fps.
        var seconds = Stopwatch.GetElapsedTime(firstTimestamp, lastTimestamp).TotalSeconds;
        if (zone || arcade)
        {
            var prefix = zone ? "render_zone_1080p" : "render_arcade_1080p";
            // Total processor time adds up all the process's threads, so this can exceed the wall
            // time of a frame: 9000 ms over 600 frames gives 15 ms each.
            Line(output, prefix + "_cpu_ms", (lastCpu - firstCpu).TotalMilliseconds / measured, "ms");
            Line(output, prefix + "_fps", seconds > 0 ? measured / seconds : 0, "fps");
            return;
        }
        Line(output, "render_fps", seconds > 0 ? measured / seconds : 0, "fps");
        Line(output, "render_draw_calls_per_frame", drawCalls / (double)measured, "calls");
        Line(output, "render_alloc_bytes_per_frame", allocated / (double)measured, "bytes");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, so a script can read
    /// the figures.
    /// </summary>
    private static void Line(TextWriter output, string figure, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure} {value:0.###} {unit}"));

    private static void Build(SceneKit kit)
    {
        kit.Camera(Backdrop.Starfield, viewHeight: 18f).AddComponent<Drift>().Velocity = new Vector2(0.8f, 0.3f);
        // The fixed seed gives the same layout on every run, which makes runs comparable. An extra
        // random call anywhere below shifts all the values drawn after it.
        var random = new Random(42);
        for (var i = 0; i < Aliens; i++)
        {
            // Ten rows of twenty: x runs from -15 to 15.4 and y from -8 to 7.3, within the 18-unit
            // view height while the camera is still near its start.
            var alien = kit.Object("AlienShip", -15f + (i % 20) * 1.6f, -8f + (i / 20) * 1.7f, random.NextSingle() * 360f);
            kit.Sprite(alien, SpriteNames.AlienShip, 2f, 1.6f, order: 1);
            alien.AddComponent<Drift>().Spin = 20f + random.NextSingle() * 40f;
        }
        for (var i = 0; i < Lasers; i++)
        {
            var heading = random.NextSingle() * 360f;
            var laser = kit.Object("Laser", random.NextSingle() * 32f - 16f, random.NextSingle() * 18f - 9f, heading);
            kit.Sprite(laser, i % 2 == 0 ? SpriteNames.PlayerLaser : SpriteNames.AlienLaser, 0.22f, 0.8f, order: 2, additive: true);
            // The unit vector turned by the heading makes the laser fly along its own length, at
            // 12 units a second.
            laser.AddComponent<Drift>().Velocity = SceneObject.Rotate(Vector2.UnitY, heading) * 12f;
        }
        var ship = kit.Object("Player", 0, 0);
        kit.Sprite(ship, SpriteNames.PlayerShip, 1.2f, 1.6f, order: 3);
        var exhaust = kit.Object("Exhaust", 0, -0.8f, parent: ship).AddComponent<ParticleEffect>();
        exhaust.Preset = ParticlePreset.EngineExhaust;
        // Looping keeps the emitter running for the whole measurement; a one-shot effect would
        // stop emitting after one particle lifetime.
        exhaust.Looping = true;
        exhaust.PlayOnStart = true;
        kit.Label("Health", "Health: 100", ScreenAnchor.TopLeft, new Vector2(40, 40), SceneKit.HudSize, align: TextAlign.Left, box: new Vector2(400, 44));
        kit.Label("Coins", "Coins: 250", ScreenAnchor.TopLeft, new Vector2(40, 90), SceneKit.HudSize, Palette.Coins, TextAlign.Left, new Vector2(400, 44));
        kit.Label("Kills", "Kills: 0", ScreenAnchor.TopLeft, new Vector2(40, 140), SceneKit.HudSize, align: TextAlign.Left, box: new Vector2(400, 44));
        kit.RoundControl("Fire", SpriteNames.IconFire, ScreenAnchor.BottomRight, new Vector2(-60, -60));
        kit.RoundControl("Forward", SpriteNames.IconForward, ScreenAnchor.BottomLeft, new Vector2(220, -220));
    }

    // The ship in the middle of a range zone 44 by 22 units, 200 alien ships around it.
    private static void BuildZone(SceneKit kit)
    {
        var (name, area) = ("RangeZoneBase", new PlayArea(0f, 16f, 44f, 22f));
        var (x, y) = (area.X, area.Y);
        kit.Camera(Backdrop.Starfield, x, y, viewHeight: 18f).AddComponent<Drift>().Velocity = new Vector2(0.6f, 0.2f);
        new PlaySceneKit(kit).RangeZone(name, area);
        var random = new Random(7);
        for (var i = 0; i < Aliens; i++)
        {
            // The same grid as in the other scene, moved to the zone's position: with y at 16 the
            // rows run from 8 to 23.3.
            var alien = kit.Object("AlienShip", x - 15f + (i % 20) * 1.6f, y - 8f + (i / 20) * 1.7f, random.NextSingle() * 360f);
            kit.Sprite(alien, SpriteNames.AlienShip, 2f, 1.4f, order: 9);
            alien.AddComponent<Drift>().Spin = 20f + random.NextSingle() * 40f;
        }
        var ship = kit.Object("Player", x, y);
        kit.Sprite(ship, SpriteNames.PlayerShip, 1.2f, 1.6f, order: 10);
        var exhaust = kit.Object("Exhaust", 0, -0.85f, parent: ship).AddComponent<ParticleEffect>();
        exhaust.Preset = ParticlePreset.EngineExhaust;
        exhaust.Looping = true;
        exhaust.PlayOnStart = true;
        kit.Label("Health", "Health: 100", ScreenAnchor.TopLeft, new Vector2(40, 30), SceneKit.HudSize, align: TextAlign.Left, box: new Vector2(420, 44));
    }

    /// <summary>Moves and turns its object at a steady rate, without allocating.</summary>
    private sealed class Drift : Behaviour
    {
        public Vector2 Velocity { get; set; }
        public float Spin { get; set; }

        public override void Update()
        {
            var obj = GameObject;
            var p = obj.LocalPosition;
            var x = p.X + Velocity.X * DeltaTime;
            var y = p.Y + Velocity.Y * DeltaTime;
            // Only objects named Laser wrap, so that name must match the one given in Build; the
            // camera drifts on without limit. Stepping by the full width keeps the overshoot, so x
            // at 40.1 becomes -39.9, and no laser is lost from the scene.
            if (Velocity != Vector2.Zero && obj.Name == "Laser")
            {
                if (x > 40f) x -= 80f; else if (x < -40f) x += 80f;
                if (y > 30f) y -= 60f; else if (y < -30f) y += 60f;
            }
            obj.LocalPosition = new Vector3(x, y, p.Z);
            if (Spin != 0f) obj.LocalRotation += Spin * DeltaTime;
        }
    }

    private sealed class SingleScene(Action<SceneKit> build) : ISceneSource
    {
        public int SceneCount => 1;
        public string NameOf(int buildIndex) => "RenderBench";
        public void Populate(int buildIndex, Runtime runtime) => build(new SceneKit(runtime));
    }
}
