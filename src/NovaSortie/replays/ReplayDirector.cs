using System.Globalization;
using NovaSortie.Engine;
using NovaSortie.Engine.Replay;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Scenes;

namespace NovaSortie.Replays;

/// <summary>
/// Records every flight and plays kept ones back. A flight is recorded from the frame its scene is
/// built to the frame before the next scene replaces it: the scene, the seed its chance starts from,
/// the class-wide numbers it started with, the keys held, and each frame's time and input, with a
/// hash of the world after the first frame, every second and after the frame that asks for the next
/// scene. It is kept when the flight ends.
/// <para>A playback builds the recorded scene afresh from the same start and feeds it the recorded
/// frames, checking each hash; meanwhile the player's store, analytics, ads and options are replaced
/// by quiet ones and the player's keys and buttons reach only the playback's own controls. Leaving
/// puts every class-wide value and service back as it was before the playback began.</para>
/// </summary>
public sealed class ReplayDirector : IFrameTap
{
    public const string GameName = "Nova Sortie";
    public const int Speed1 = 1, Speed2 = 2, Speed4 = 4;
    // At most this many recorded frames stand for one frame of the window, however slow it is.
    private const int MaxFramesPerHostFrame = 16;

    private readonly Runtime runtime;
    private Recording? recording;
    private Playback? playback;

    private ReplayDirector(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Quitting += () => FinishRecording(next: null);
    }

    /// <summary>Records the runtime's flights from now on.</summary>
    public static ReplayDirector Attach(Runtime runtime)
    {
        var director = new ReplayDirector(runtime);
        runtime.Tap = director;
        return director;
    }

    /// <summary>The director of a run (null where a test runs without one).</summary>
    public static ReplayDirector? Of(Runtime runtime) => runtime.Tap as ReplayDirector;

    private KeptRuns Kept => new(runtime.Services.Replays);

    /// <summary>The name the last finished flight is kept under.</summary>
    public string? LastRun { get; private set; }
    /// <summary>The last finished flight itself, kept or not.</summary>
    public ReplayFile? LastRunFile { get; private set; }

    public bool IsRecording => recording is not null;
    public bool Playing => playback is not null;
    public bool ViewerPaused => playback?.Paused ?? false;
    public int Speed => playback?.Speed ?? Speed1;
    /// <summary>Why the playback stopped (the run's end, or a drift), or null while it plays.</summary>
    public string? Stopped => playback?.Stopped;
    /// <summary>Seconds of the run played so far.</summary>
    public double PlayedSeconds => playback?.Seconds ?? 0;
    public ReplayFile? Watching => playback?.File;

    // ---- Watching ----

    /// <summary>Plays a kept run; returns why it cannot, in one line, or null when it starts.</summary>
    public string? Watch(string name, int returnTo)
    {
        var run = Kept.Open(name);
        return run.File is { } file ? Watch(file, returnTo) : run.Problem;
    }

    /// <summary>Plays the flight just flown: the one still on screen (a lost arcade ship) or the one that led here.</summary>
    public string? WatchLastRun(int returnTo)
    {
        if (recording is not null) FinishRecording(next: null);
        return LastRunFile is { } file ? Watch(file, returnTo) : "There is no flight to watch yet.";
    }

    /// <summary>Plays a run; returns why it cannot, in one line, or null when it starts.</summary>
    public string? Watch(ReplayFile file, int returnTo)
    {
        if (Refusal(file) is { } problem) return problem;
        if (playback is not null) return "A replay is playing already.";
        if (recording is not null) return "Finish the flight before watching a replay.";
        var scene = Flights.ByName(file["scene"])!.Value;
        playback = new Playback(file, new FrameLogReader(file.Frames), returnTo);
        runtime.LoadScene(scene);
        return null;
    }

    /// <summary>Why this game cannot play a run back, or null.</summary>
    public static string? Refusal(ReplayFile file)
    {
        if (file["game"] != GameName) return "This file is not a Nova Sortie replay.";
        if (file["version"] != GameVersion.Number)
            return $"This replay was recorded by version {file["version"]} of the game; this is {GameVersion.Number}, so it cannot be played back.";
        if (Flights.ByName(file["scene"]) is null) return $"This replay is of a flight this game does not have ({file["scene"]}).";
        if (!int.TryParse(file["seed"], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return "This replay is damaged: it has no seed.";
        return null;
    }

    public void TogglePause()
    {
        if (playback is { Stopped: null } p) p.Paused = !p.Paused;
    }

    public void SetSpeed(int speed)
    {
        if (playback is { } p && speed is Speed1 or Speed2 or Speed4) p.Speed = speed;
    }

    /// <summary>Ends the playback: everything the player had comes back, and the scene it was started from opens.</summary>
    public void Leave()
    {
        if (playback is not { } p) return;
        playback = null;
        if (p.Began)
        {
            p.Snapshot!.Restore();
            runtime.UseServices(p.PlayerServices!);
            runtime.Input.Divert(null);
            // Nothing the recording held stays held for the player.
            runtime.Input.Restart([]);
            runtime.Paused = false;
        }
        runtime.LoadScene(p.ReturnTo);
    }

    /// <summary>Plays the rest of the run as fast as it goes (headless: tests and the bench).</summary>
    public void PlayToEnd()
    {
        while (playback is { Stopped: null } && !runtime.HasQuit) PlayOneFrame();
    }

    // ---- The frame tap ----

    void IFrameTap.HostFrame(Runtime host, float deltaTime)
    {
        if (playback is not { } p)
        {
            host.RunFrame(deltaTime);
            return;
        }
        if (p.Began) ViewerControls(p);
        if (playback is null) return; // left just now
        if (p.Paused || p.Stopped is not null)
        {
            // Nothing of the run moves, but the window's clicks still reach the playback's controls.
            host.StandStill();
            host.MainThread.Drain();
            return;
        }
        p.Budget += deltaTime * p.Speed;
        for (var frames = 0; p.Budget > 0 && p.Stopped is null && playback is not null; frames++)
        {
            if (frames == MaxFramesPerHostFrame)
            {
                p.Budget = 0;
                break;
            }
            p.Budget -= PlayOneFrame();
        }
    }

    // One recorded frame; returns its frame time.
    private float PlayOneFrame()
    {
        var p = playback!;
        if (!p.Reader.NextFrame())
        {
            p.Stopped = "The end of the run.";
            return 0f;
        }
        var deltaTime = p.Reader.DeltaTime;
        runtime.RunFrame(deltaTime);
        if (p.Began) p.Seconds += deltaTime;
        if (p.Reader.TryTakeHash(out var expected) && expected != WorldHash.Of(runtime))
            p.Stopped = string.Create(CultureInfo.InvariantCulture,
                $"This replay stops here: after {p.Seconds:0} s the game no longer flies the way it was recorded (it was recorded by another build).");
        return deltaTime;
    }

    // The player's own keys while a run plays: Space or P pause, 1, 2 and 4 set the speed, Esc leaves.
    private void ViewerControls(Playback p)
    {
        var keys = p.Viewer;
        keys.Latch(running: true, resuming: false);
        if (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.PadB)) Leave();
        else if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.P) || keys.GetKeyDown(Key.PadStart) || (keys.FocusLost && !p.Paused)) TogglePause();
        else if (keys.GetKeyDown(Key.D1)) SetSpeed(Speed1);
        else if (keys.GetKeyDown(Key.D2)) SetSpeed(Speed2);
        else if (keys.GetKeyDown(Key.D4)) SetSpeed(Speed4);
    }

    void IFrameTap.SceneLoading(int buildIndex)
    {
        if (playback is { Began: false } starting)
        {
            if (Flights.ByName(starting.File["scene"]) == buildIndex)
            {
                Begin(starting);
                return;
            }
            // Another scene was asked for after the replay's: the replay gives way.
            playback = null;
        }
        if (playback is not null) return;
        FinishRecording(buildIndex);
        // Only the game's own flights: a scene a test brings under the same number is not one.
        if (Flights.Is(buildIndex) && runtime.ActiveSceneName == SceneCatalogue.NameOf(buildIndex)) StartRecording(buildIndex);
    }

    void IFrameTap.SceneBuilt(int buildIndex)
    {
        if (playback is { } p && p.Began) ReplayControls.AddTo(new SceneKit(runtime), this);
    }

    void IFrameTap.FrameInput(InputState input, float deltaTime)
    {
        if (playback is { Began: true } p) input.PlayFrom(p.Reader, runtime);
        else if (recording is { } r)
        {
            r.Log.BeginFrame(deltaTime);
            input.RecordInto(r.Log, runtime);
        }
    }

    void IFrameTap.FrameEnded()
    {
        if (recording is not { } r) return;
        r.Log.EndFrame();
        r.Frames++;
        r.Seconds += runtime.DeltaTime;
        // Every second, after the first frame, and after the last one (a load is asked for: the flight ends with this frame).
        if (r.Frames < r.NextHashFrame && runtime.Time - r.StartTime < r.NextHashAt && runtime.RequestedScene is null) return;
        r.Log.Hash(WorldHash.Of(runtime));
        r.NextHashAt = Math.Floor(runtime.Time - r.StartTime) + 1;
        r.NextHashFrame = long.MaxValue;
    }

    // ---- Recording ----

    private void StartRecording(int scene)
    {
        // A fresh seed for every flight, drawn from the run's own chance, so a seeded run still repeats.
        var seed = runtime.Random.Next();
        runtime.Reseed(seed);
        recording = new Recording(scene, seed, ClassWideSnapshot.Numbers(), RunOptions.Of(runtime.Services), runtime.Input.HeldIndices(),
            runtime.Time, PlayerSpaceshipController.coins);
    }

    private void FinishRecording(int? next)
    {
        if (recording is not { } r) return;
        recording = null;
        var fighter = r.Scene != SceneCatalogue.MeteorRush;
        var health = fighter ? PlayerSpaceshipController.health : PlayerSpaceshipMeteorRushController.meteorRushHealth;
        var outcome = next is { } n && Flights.WonInto(r.Scene) == n ? Flights.Won : health <= 0 ? Flights.Lost : Flights.Left;
        var about = new Dictionary<string, string>(r.Options, StringComparer.Ordinal)
        {
            ["game"] = GameName,
            ["version"] = GameVersion.Number,
            ["scene"] = SceneCatalogue.NameOf(r.Scene),
            ["seed"] = r.Seed.ToString(CultureInfo.InvariantCulture),
            ["recorded"] = runtime.Services.Device.Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
            ["outcome"] = outcome,
            ["kills"] = (fighter ? PlayerSpaceshipController.aliensEliminated : 0).ToString(CultureInfo.InvariantCulture),
            ["coins"] = (PlayerSpaceshipController.coins - r.CoinsAtStart).ToString(CultureInfo.InvariantCulture),
            ["seconds"] = r.Seconds.ToString("0.###", CultureInfo.InvariantCulture),
            ["frames"] = r.Frames.ToString(CultureInfo.InvariantCulture),
        };
        var file = new ReplayFile(about, r.StartValues, r.HeldKeys, r.Log.ToArray());
        LastRunFile = file;
        LastRun = Kept.Keep(file, file.ToBytes(), runtime.Services.Device.Clock.GetUtcNow(), out var problem);
        if (problem is not null) runtime.Log($"The replay of this flight could not be kept: {problem}");
    }

    // ---- Playback ----

    private void Begin(Playback p)
    {
        p.Began = true;
        p.Snapshot = ClassWideSnapshot.Take();
        var unknown = ClassWideSnapshot.Apply(p.File.StartValues);
        if (unknown.Count > 0) runtime.Log($"The replay names values this game does not have: {string.Join(", ", unknown)}");
        runtime.Reseed(int.Parse(p.File["seed"], CultureInfo.InvariantCulture));
        p.PlayerServices = runtime.UseServices(QuietServices.Over(runtime.Services, RunOptions.ForPlayback(runtime.Services.Options, p.File)));
        runtime.Input.Restart(p.File.HeldKeys);
        runtime.Input.Divert(p.Viewer);
        runtime.Log($"Watching a replay of {p.File["scene"]}: until it ends nothing is saved, sent or shown as an ad.");
    }

    private sealed class Recording(int scene, int seed, Dictionary<string, string> startValues, Dictionary<string, string> options,
        int[] heldKeys, double startTime, int coinsAtStart)
    {
        public int Scene { get; } = scene;
        public int Seed { get; } = seed;
        public Dictionary<string, string> StartValues { get; } = startValues;
        public Dictionary<string, string> Options { get; } = options;
        public int[] HeldKeys { get; } = heldKeys;
        public double StartTime { get; } = startTime;
        public int CoinsAtStart { get; } = coinsAtStart;
        public FrameLogWriter Log { get; } = new();
        public long Frames { get; set; }
        public double Seconds { get; set; }
        public double NextHashAt { get; set; } = 1;
        // The first frame is hashed too, so a playback that starts wrong stops at once.
        public long NextHashFrame { get; set; } = 1;
    }

    private sealed class Playback(ReplayFile file, FrameLogReader reader, int returnTo)
    {
        public ReplayFile File { get; } = file;
        public FrameLogReader Reader { get; } = reader;
        public int ReturnTo { get; } = returnTo;
        public InputState Viewer { get; } = new();
        public bool Began { get; set; }
        public ClassWideSnapshot? Snapshot { get; set; }
        public GameServices? PlayerServices { get; set; }
        public bool Paused { get; set; }
        public int Speed { get; set; } = Speed1;
        public double Budget { get; set; }
        public double Seconds { get; set; }
        public string? Stopped { get; set; }
    }
}
