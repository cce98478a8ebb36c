using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace NovaSortie.Engine;

/// <summary>
/// The base of every component. The runtime calls the virtual steps in the frame order documented on
/// <see cref="Runtime.Frame"/>; a component that is disabled, or whose object is inactive, gets no
/// per-frame steps, but its delayed and repeating calls still fall due.
/// </summary>
public abstract class Behaviour
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> FilledSteps = new();

    private bool enabled = true;

    protected Behaviour()
    {
        (RunsUpdate, RunsLateUpdate) = FilledSteps.GetOrAdd(GetType(), static type => (Fills(type, nameof(Update)), Fills(type, nameof(LateUpdate))));
    }

    /// <summary>The type has an Update (or LateUpdate) of its own; the runtime only calls the ones that do something.</summary>
    internal bool RunsUpdate { get; }
    internal bool RunsLateUpdate { get; }

    private static bool Fills(Type type, string step) =>
        type.GetMethod(step, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    public SceneObject GameObject { get; private set; } = null!;
    public Runtime Runtime => GameObject.Runtime;
    public GameServices Services => Runtime.Services;
    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject?.IsLive == true) OnEnabledChanged();
        }
    }

    /// <summary>Enabled, on an object that is active in its hierarchy and not being destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// What was kept for this behaviour in one life of its object (a call, a reply, a Start) is void: the
    /// behaviour or its object is destroyed, or the object was destroyed and has come back as a later copy.
    /// </summary>
    internal bool IsGoneSince(long life) => IsDestroyed || GameObject.IsDestroyed || GameObject.Id != life;

    internal void Attach(SceneObject owner) => GameObject = owner;

    /// <summary>A field-by-field copy for a new object; references into the original are remapped by the runtime.</summary>
    internal Behaviour ShallowCopy()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.GameObject = null!;
        copy.IsDestroyed = false;
        copy.Awoken = false;
        copy.Started = false;
        copy.DropEngineHandles();
        return copy;
    }

    /// <summary>A copy of a live component gets bodies and shapes of its own when it goes live.</summary>
    internal virtual void DropEngineHandles() { }

    /// <summary>
    /// Puts a parked copy's component back in the state a fresh copy of <paramref name="template"/> would
    /// start in: every field as the template has it, not yet woken; what the runtime keeps for it (its
    /// body, its shapes) stays, to be brought back with it.
    /// </summary>
    internal virtual void ResetTo(Behaviour template)
    {
        var owner = GameObject;
        ObjectCloner.CopyFields(template, this);
        GameObject = owner;
        IsDestroyed = false;
        Awoken = false;
        Started = false;
    }

    /// <summary>On creation, once the object is active for the first time.</summary>
    public virtual void Awake() { }
    /// <summary>When the scene starts, or on the first frame after a copy was created.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnTriggerEnter(SceneObject other) { }
    public virtual void OnTriggerExit(SceneObject other) { }
    /// <summary>When the application quits, after the frame in which the quit was asked for.</summary>
    public virtual void OnApplicationQuit() { }
    /// <summary>When the component or its object is destroyed (including by a scene load).</summary>
    public virtual void OnDestroy() { }
    internal virtual void OnEnabledChanged() { }

    /// <summary>
    /// A behaviour of the UI (a pause panel, menu navigation) keeps its Start and Update while the game
    /// is paused; every other behaviour stands still then.
    /// </summary>
    public virtual bool RunsWhilePaused => false;

    /// <summary>Called on the copy right after <see cref="Instantiate"/> cloned it, for state that must not be shared.</summary>
    protected internal virtual void OnCloned() { }

    // Helpers the game's behaviours use; all of them go through the runtime of the object.
    protected float DeltaTime => Runtime.DeltaTime;
    protected InputState Input => Runtime.Input;

    protected void Invoke(Action method, float delay) => Runtime.Calls.Schedule(this, method, delay, 0f);

    protected void InvokeRepeating(Action method, float firstDelay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a positive period.");
        Runtime.Calls.Schedule(this, method, firstDelay, period);
    }

    protected SceneObject Instantiate(SceneObject template, Vector3 position, float rotation) =>
        Runtime.Instantiate(template, position, rotation);

    protected void Destroy(SceneObject target, float delay = 0f) => Runtime.Destroy(target, delay);
    protected void Destroy(Behaviour component) => Runtime.Destroy(component);
    protected void DontDestroyOnLoad(SceneObject target) => Runtime.DontDestroyOnLoad(target);
    protected void LoadScene(int buildIndex) => Runtime.LoadScene(buildIndex);
    protected SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    protected string ActiveSceneName => Runtime.ActiveSceneName;
    protected void Log(string line) => Runtime.Log(line);

    /// <summary>A handler for a service's answer: callable from any thread, it runs on the main loop at the start of the next frame, and not at all once this behaviour is gone.</summary>
    protected Action BindReply(Action handler) => OwnerBoundReply.Bind(this, handler);
    protected Action<T> BindReply<T>(Action<T> handler) => OwnerBoundReply.Bind(this, handler);
    protected Action<T1, T2> BindReply<T1, T2>(Action<T1, T2> handler) => OwnerBoundReply.Bind(this, handler);
}
