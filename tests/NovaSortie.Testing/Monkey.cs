using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
namespace NovaSortie.Testing;

/// <summary>
/// Random input over the whole game, repeatable from its seed: keys and mouse buttons pressed and
/// released, clicks on whatever buttons are shown, holds on hold controls, text typed into fields
/// (plain, empty, very long, odd characters), and the scene changes those buttons cause. Every
/// <see cref="FramesPerSceneVisit"/> frames it also goes straight to the scene it has seen least, so
/// a run visits every scene however the buttons lead. A quit starts a new run.
/// <para>
/// It counts what a player must never meet: an exception out of a frame (the run is then started
/// afresh), an object at a position that is not a finite number, and the most objects alive at once.
/// </para>
/// </summary>
public sealed class Monkey
{
    /// <summary>Frames after which the monkey goes to the scene it has seen least.</summary>
    public const int FramesPerSceneVisit = 600;
    private const int KeptFailures = 5;

    // Listed rather than taken from the enum, so a seed plays the same keys whatever order the enum is in.
    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.H, Key.J, Key.R,
        Key.Escape, Key.P, Key.Enter, Key.Space, Key.Tab, Key.Shift,
        Key.B, Key.C, Key.E, Key.F, Key.G, Key.I, Key.K, Key.L, Key.M, Key.N, Key.O, Key.Q, Key.T, Key.U, Key.V, Key.X, Key.Y, Key.Z,
        Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9,
        Key.Control, Key.Alt, Key.Back, Key.Insert, Key.Delete, Key.Home, Key.End, Key.PageUp, Key.PageDown,
        Key.NumPad0, Key.NumPad1, Key.NumPad2, Key.NumPad3, Key.NumPad4, Key.NumPad5, Key.NumPad6, Key.NumPad7, Key.NumPad8, Key.NumPad9,
        Key.PadStart, Key.PadA, Key.PadB, Key.PadX, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight,
    ];
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();
    private static readonly string[] Typing =
    [
        "", "pilot@example.com", "not an e-mail", "ünïcødé ✓ 🚀", "'; DROP TABLE kv; --", "\t\r\n", "0", "-1", "99999999999999999999",
        new string('x', 5000),
    ];

    private readonly Func<Runtime> startRun;
    private readonly int sceneCount;
    private readonly Random random;
    private readonly List<string> failures = [];
    private Runtime runtime;
    private int framesSinceJump;
    private int lastScene = -1;

    /// <param name="startRun">Starts a fresh run of the game, as the window does.</param>
    public Monkey(Func<Runtime> startRun, int sceneCount, int seed)
    {
        this.startRun = startRun;
        this.sceneCount = sceneCount;
        random = new Random(seed);
        SceneVisits = new int[sceneCount];
        runtime = startRun();
    }

    public long Frames { get; private set; }
    public long Exceptions { get; private set; }
    public long NonFinitePositions { get; private set; }
    public int MaxObjects { get; private set; }
    public int Runs { get; private set; } = 1;
    /// <summary>How often each scene was entered.</summary>
    public int[] SceneVisits { get; }
    /// <summary>The first few failures, with their scene, for the report.</summary>
    public IReadOnlyList<string> Failures => failures;

    public void Run(long frames)
    {
        for (long i = 0; i < frames; i++) Step();
    }

    private void Step()
    {
        if (runtime.HasQuit) Restart();
        Act();
        var scene = runtime.ActiveSceneName;
        try
        {
            runtime.Frame(1f / 60f);
        }
        catch (Exception e)
        {
            Exceptions++;
            Fail($"{scene} frame {runtime.FrameCount}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            Restart();
        }
        Frames++;
        Inspect();
    }

    private void Restart()
    {
        runtime = startRun();
        Runs++;
        lastScene = -1;
    }

    private void Act()
    {
        var input = runtime.Input;
        var roll = random.Next(100);
        if (roll < 12) input.Press(Keys[random.Next(Keys.Length)]);
        else if (roll < 24) input.Release(Keys[random.Next(Keys.Length)]);
        else if (roll < 28) input.Press(Buttons[random.Next(Buttons.Length)]);
        else if (roll < 32) input.Release(Buttons[random.Next(Buttons.Length)]);
        else if (roll < 36) input.Type(Typing[random.Next(Typing.Length)]);
        else if (roll < 41) Click();
        else if (roll < 43) TypeIntoAField();

        if (++framesSinceJump >= FramesPerSceneVisit && runtime.RequestedScene is null)
        {
            framesSinceJump = 0;
            runtime.LoadScene(LeastVisitedOtherScene());
        }
    }

    // As the window does it: the click runs at the start of the next frame.
    private void Click()
    {
        var shown = new List<UiButton>();
        foreach (var button in runtime.ComponentsOf<UiButton>())
            if (button.IsVisible && button.Interactable) shown.Add(button);
        if (shown.Count == 0) return;
        var chosen = shown[random.Next(shown.Count)];
        switch (random.Next(6))
        {
            case 0: runtime.Input.PressButton(chosen); break;
            case 1: runtime.Input.ReleaseButton(chosen); break;
            default: runtime.Input.Click(chosen); break;
        }
    }

    private void TypeIntoAField()
    {
        var shown = new List<InputField>();
        foreach (var field in runtime.ComponentsOf<InputField>())
            if (field.IsVisible) shown.Add(field);
        if (shown.Count == 0) return;
        var chosen = shown[random.Next(shown.Count)];
        var text = Typing[random.Next(Typing.Length)];
        runtime.MainThread.Post(() => chosen.Text = text);
    }

    private int LeastVisitedOtherScene()
    {
        var least = -1;
        for (var i = 0; i < sceneCount; i++)
            if (i != runtime.ActiveSceneIndex && (least < 0 || SceneVisits[i] < SceneVisits[least])) least = i;
        return least;
    }

    private void Inspect()
    {
        var scene = runtime.ActiveSceneIndex;
        if (scene != lastScene)
        {
            lastScene = scene;
            if (scene >= 0) SceneVisits[scene]++;
        }

        var objects = runtime.Objects;
        MaxObjects = Math.Max(MaxObjects, objects.Count);
        foreach (var obj in objects)
        {
            var p = obj.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(obj.Rotation)) continue;
            NonFinitePositions++;
            Fail($"{runtime.ActiveSceneName} frame {runtime.FrameCount}: {obj.Name} at {p}, {obj.Rotation}°");
        }
    }

    private void Fail(string what)
    {
        if (failures.Count < KeptFailures) failures.Add(what);
    }
}
