using NovaSortie.Engine;
using NovaSortie.Engine.Replay;
using NovaSortie.Testing;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;
using NovaSortie.Scenes;

namespace NovaSortie.Tests;

/// <summary>
/// Runs the game headless with test doubles, one fixed 1/60 s frame at a time. Every harness starts
/// from the class-wide state of a fresh application.
/// </summary>
public sealed class GameHarness
{
    public const float FrameTime = 1f / 60f;

    /// <param name="http">The web client, for tests that bring a loopback server; none means no network.</param>
    /// <param name="store">A real store instead of the in-memory one (<see cref="Store"/> then stays unused).</param>
    /// <param name="replays">Where flights are kept; in memory unless a test brings a folder.</param>
    public GameHarness(ISceneSource? scenes = null, Action<GameSettings>? configure = null, HttpClient? http = null, IKeyValueStore? store = null,
        IReplayShelf? replays = null)
    {
        var settings = new GameSettings();
        configure?.Invoke(settings);
        Scenes = scenes ?? new GameScenes();
        Runtime = GameRun.Start(new GameServices
        {
            Store = store ?? Store,
            Analytics = Analytics,
            Ads = Ads,
            Device = Device,
            Audio = Audio,
            Log = LogLines,
            Http = http,
            Settings = settings,
            Options = Options,
            OptionsStore = OptionsStore,
            Replays = replays ?? new MemoryReplayShelf(),
        }, seed: 1, scenes: Scenes);
    }

    public Runtime Runtime { get; }
    public ISceneSource Scenes { get; }
    public InMemoryKeyValueStore Store { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public ScriptedAdService Ads { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakeAudioDevice Audio { get; } = new();
    public CapturedLog LogLines { get; } = new();
    public UserOptions Options { get; } = new();
    public RecordingOptionsStore OptionsStore { get; } = new();
    public IReadOnlyList<string> Log => LogLines.Lines;

    public string SceneName => Runtime.ActiveSceneName;

    /// <summary>Asks for the scene and runs the frame in which it is created and started.</summary>
    public GameHarness LoadScene(int buildIndex)
    {
        Runtime.LoadScene(buildIndex);
        Step();
        return this;
    }

    public GameHarness Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(FrameTime);
        return this;
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public GameHarness Advance(double seconds)
    {
        var until = Runtime.Time + seconds - 1e-6;
        while (Runtime.Time < until && !Runtime.HasQuit) Runtime.Frame(FrameTime);
        return this;
    }

    public GameHarness Press(Key key) { Runtime.Input.Press(key); return this; }
    public GameHarness Release(Key key) { Runtime.Input.Release(key); return this; }
    public GameHarness Press(MouseButton button) { Runtime.Input.Press(button); return this; }
    public GameHarness Release(MouseButton button) { Runtime.Input.Release(button); return this; }

    /// <summary>A key tapped for one frame: pressed, one frame, released.</summary>
    public GameHarness Tap(Key key) => Press(key).Step().Release(key);

    public SceneObject Find(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No object named {name} in {SceneName}.");

    public T Get<T>(string objectName) where T : class => Find(objectName).RequireComponent<T>();

    /// <summary>Clicks the named button as the host does, through the game's input: the click runs at the start of the next frame, which is run.</summary>
    public GameHarness Click(string objectName)
    {
        var button = Get<UiButton>(objectName);
        if (!button.IsVisible) throw new InvalidOperationException($"{objectName} is not shown.");
        Runtime.Input.Click(button);
        return Step();
    }

    /// <summary>Holds an on-screen control down (for thrust and turn controls).</summary>
    public GameHarness Hold(string objectName)
    {
        var button = Get<UiButton>(objectName);
        Runtime.Input.PressButton(button);
        return Step();
    }

    public GameHarness Unhold(string objectName)
    {
        var button = Get<UiButton>(objectName);
        Runtime.Input.ReleaseButton(button);
        return Step();
    }

    /// <summary>Types into the named field as the host does, then runs a frame.</summary>
    public GameHarness Type(string objectName, string text)
    {
        var field = Get<InputField>(objectName);
        Runtime.MainThread.Post(() => field.Text = text);
        return Step();
    }

    public string TextOf(string objectName) => Get<TextLabel>(objectName).Text;
}

/// <summary>The tests that run the game share class-wide fields, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}

/// <summary>A scene source built inline by a test: scene i runs the i-th builder.</summary>
public sealed class InlineScenes(params Action<SceneKit>[] builders) : ISceneSource
{
    public int SceneCount => builders.Length;
    public string NameOf(int buildIndex) => $"Scene{buildIndex}";
    public void Populate(int buildIndex, Runtime runtime) => builders[buildIndex](new SceneKit(runtime));
}
