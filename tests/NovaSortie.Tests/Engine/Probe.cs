using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Engine;

/// <summary>
/// A behaviour that writes every callback it receives into a shared journal as "Object:Event", and
/// runs optional hooks so a test can act from inside any step. Copies share the journal and hooks.
/// </summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal = [];
    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnLate;
    public Action<Probe, SceneObject>? OnEnter, OnExit;

    public string Name => GameObject.Name;
    public void Note(string line) => Journal.Add($"{Name}:{line}");
    public void Later(string label, float delay, Action<Probe>? then = null) =>
        Invoke(() => { Note(label); then?.Invoke(this); }, delay);
    public void Every(string label, float first, float period, Action<Probe>? then = null) =>
        InvokeRepeating(() => { Note(label); then?.Invoke(this); }, first, period);
    public SceneObject Copy(SceneObject template, Vector3 at, float rotation = 0f) => Instantiate(template, at, rotation);

    public override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    public override void Start() { Note("Start"); OnStart?.Invoke(this); }
    public override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    public override void LateUpdate() { Note("LateUpdate"); OnLate?.Invoke(this); }
    public override void OnTriggerEnter(SceneObject other) { Note("Enter " + other.Name); OnEnter?.Invoke(this, other); }
    public override void OnTriggerExit(SceneObject other) { Note("Exit " + other.Name); OnExit?.Invoke(this, other); }
    public override void OnApplicationQuit() => Note("Quit");
    public override void OnDestroy() => Note("Destroy");
}

/// <summary>Builds inline scenes whose probes all write into one journal.</summary>
public sealed class ProbeWorld
{
    public List<string> Journal { get; } = [];

    public Probe Add(SceneKit kit, string name, float x = 0, float y = 0, SceneObject? parent = null) =>
        Attach(kit.Object(name, x, y, parent: parent));

    public Probe Attach(SceneObject obj)
    {
        var probe = obj.AddComponent<Probe>();
        probe.Journal = Journal;
        return probe;
    }

    /// <summary>The journal's lines that mention one of the events, in order.</summary>
    public List<string> Only(params string[] events) =>
        Journal.Where(line => events.Any(e => line.EndsWith(":" + e, StringComparison.Ordinal) || line.Contains(":" + e + " "))).ToList();

    public GameHarness Harness(params Action<SceneKit>[] scenes) => new(new InlineScenes(scenes));
}
