using System.Numerics;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Replay;

namespace NovaSortie.Engine;

/// <summary>
/// The scene and object runtime. Everything the game does happens inside <see cref="Frame"/>, on one
/// thread. One frame runs in this order:
/// <list type="number">
/// <item>a scene load requested in the previous frame completes: the objects that do not survive are
///   destroyed with their pending calls, the new scene's objects are created, and each is woken
///   (Awake) in authoring order;</item>
/// <item>work posted from other threads runs, and this frame's input edges are latched;</item>
/// <item>Start for every behaviour that has not started, so a behaviour has started before it hears
///   of its first contact;</item>
/// <item>fixed physics steps of 1/60 s, as many as the frame time has accumulated (at most
///   <see cref="MaxStepsPerFrame"/>), each followed by its trigger contacts;</item>
/// <item>Start for behaviours woken by those contacts;</item>
/// <item>Update for every active behaviour;</item>
/// <item>delayed and repeating calls that are due, by due time, then in the order they were scheduled;</item>
/// <item>LateUpdate;</item>
/// <item>destroys requested this frame take effect; a load requested this frame is kept for step 1 of
///   the next one (the last request wins); a quit ends the run here.</item>
/// </list>
/// Objects and behaviours run in creation order, so a run is deterministic.
/// <para>While <see cref="Paused"/>, a frame runs steps 1 and 2 only, then Start and Update for the
/// behaviours that belong to the UI (<see cref="Behaviour.RunsWhilePaused"/>), then step 9's destroys
/// and quit: game time, the frame time, physics, delayed and repeating calls and every other behaviour
/// stand still, and resuming carries on exactly where the pause began; a key let go during the pause is
/// released for the game in the first frame after it. A pause asked for during a frame begins with the
/// next one; a completed scene load ends it.</para>
/// <para>A scene load also starts the physics clock afresh, so a scene runs the same whatever frame
/// times came before it. Every frame's input passes <see cref="Tap"/>, where a run can be recorded
/// and played back.</para>
/// <para>Below a <see cref="TimeScale"/> of 1 some calls of <see cref="Frame"/> are still: nothing runs
/// and input waits for the next frame that does, so the game runs the same frames, only fewer of them
/// a second. A pause and a scene load are never held back, and a load puts the scale back to 1.</para>
/// </summary>
public sealed class Runtime
{
    public const float FixedStep = 1f / 60f;
    public const int MaxStepsPerFrame = 4;

    private readonly ISceneSource scenes;
    private readonly List<SceneObject> objects = [];
    // The objects with an Update or LateUpdate to run, in the same order as objects.
    private readonly List<SceneObject> stepped = [];
    private readonly TrackedComponents tracked = new();
    private bool steppedStale;
    private readonly StepPass updatePass = new(late: false);
    private readonly StepPass latePass = new(late: true);
    private bool passesStale = true;
    // Each with the life of its object it woke in: a copy destroyed before its Start and reused drops the old entry.
    private readonly List<(Behaviour Component, long Life)> unstarted = [];
    private readonly List<SceneObject> awaitingAwake = [];
    private readonly List<SceneObject> destroyQueue = [];
    // The first places in the objects and in the stepped list that a destroy this frame emptied: the lists
    // are closed up from there, so a crowd's older objects before it are not visited for every shot that ends.
    private int firstDestroyedObject = int.MaxValue;
    private int firstDestroyedStepped = int.MaxValue;
    private readonly List<Behaviour> componentDestroyQueue = [];
    // A delayed destroy is for the life of the copy it was asked for, told by the copy's place in the
    // creation order. Every shot waits here for its timed removal, so a crowd's fire keeps hundreds
    // pending: there is room for them from the start, and the list never grows in the middle of a fight.
    private readonly List<(double Due, SceneObject Target, long Life)> delayedDestroys = new(2048);
    // The soonest of them: until it falls due the list is not walked, and those whose copy went another
    // way wait in it until then.
    private double earliestDelayedDestroy = double.PositiveInfinity;
    // Destroyed copies of templates that reuse their copies, oldest first.
    private readonly Dictionary<SceneObject, Queue<SceneObject>> parkedCopies = new(ReferenceEqualityComparer.Instance);
    // Enough for the densest fire of a crowd; beyond it a destroyed copy is let go as any other object.
    private const int MostParkedPerTemplate = 1024;
    private bool clearingScene;
    private int? requestedLoad;
    private bool buildingScene;
    private bool quitRequested;
    private double physicsBacklog;
    private bool pausedLastFrame;
    private float timeScale = 1f;
    // The share of the caller's time that the slowed game has not yet spent in frames.
    private float slowedTime;

    /// <param name="seed">Seeds <see cref="Random"/>: tests and the bench pass one so that a run repeats exactly;
    /// the game leaves it out and every run plays differently.</param>
    public Runtime(GameServices services, ISceneSource scenes, int? seed = null)
    {
        Services = services;
        Random = seed is { } fixedSeed ? new Random(fixedSeed) : new Random();
        this.scenes = scenes;
        Physics = new PhysicsWorld();
        Calls = new ScheduledCalls(this);
    }

    public GameServices Services { get; private set; }

    /// <summary>Runs the game with other services from now on (a playback's quiet ones); returns the ones it had.</summary>
    public GameServices UseServices(GameServices services)
    {
        var before = Services;
        Services = services;
        return before;
    }

    /// <summary>Where every frame's input passes: a recorder or a playback, or none.</summary>
    public IFrameTap? Tap { get; set; }
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public PhysicsWorld Physics { get; }
    /// <summary>The one source of chance for the game's behaviours.</summary>
    public Random Random { get; private set; }

    /// <summary>Starts chance afresh from a seed, so what follows repeats exactly.</summary>
    public void Reseed(int seed) => Random = new Random(seed);
    internal ScheduledCalls Calls { get; }

    /// <summary>The duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Game time in seconds since the run started.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";
    public int? RequestedScene => requestedLoad;

    /// <summary>The live objects in creation order, including those waiting for their destroy.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>True once a quit has been carried out; the host then ends the process.</summary>
    public bool HasQuit { get; private set; }
    public event Action? Quitting;

    public int PendingCallCount => Calls.Count;

    /// <summary>How fast the game runs against the caller's clock, above 0 and at most 1; a scene load sets it back to 1.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value > 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale lies above 0 and at most 1.");
            timeScale = value;
        }
    }

    /// <summary>Game time stands still; only the UI's own behaviours run (see the frame order above).</summary>
    public bool Paused { get; set; }

    public void Log(string line) => Services.Log.Log(line);

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene {buildIndex}.");
        requestedLoad = buildIndex;
    }

    /// <summary>Ends the run after the current frame; the quitting handlers run first.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>The host's frame of <paramref name="deltaTime"/> seconds: one frame of the game, or the recorded frames a playback stands it for.</summary>
    public void Frame(float deltaTime)
    {
        if (Tap is { } tap) tap.HostFrame(this, deltaTime);
        else RunFrame(deltaTime);
    }

    /// <summary>A host frame in which no frame of the game runs (a playback held still): the frame time reads 0
    /// until the next frame, so whatever the host animates by it stands still too.</summary>
    public void StandStill() => DeltaTime = 0f;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        if (HasQuit) return;
        // A load that completes this frame ends the pause, so the new scene runs.
        var paused = Paused && requestedLoad is null;
        if (!paused && requestedLoad is null && timeScale < 1f)
        {
            // Whole frames of the caller's length, fewer of them: the game plays as it does at full speed.
            slowedTime += deltaTime * timeScale;
            if (slowedTime < deltaTime * (1f - 1e-4f)) return;
            slowedTime -= deltaTime;
        }
        DeltaTime = paused ? 0f : deltaTime;
        if (!paused) Time += deltaTime;
        FrameCount++;

        // 1. A requested scene replaces the current one.
        if (requestedLoad is { } index)
        {
            requestedLoad = null;
            CompleteLoad(index);
        }

        // 2. Work from other threads, then this frame's input.
        MainThread.Drain();
        Tap?.FrameInput(Input, deltaTime);
        Input.Latch(running: !paused, resuming: !paused && pausedLastFrame);
        pausedLastFrame = paused;

        if (paused)
        {
            RunPausedUi();
            FinishDestroys();
            if (quitRequested) CarryOutQuit();
            Tap?.FrameEnded();
            return;
        }

        // 3. Start, for behaviours that have not started and are active.
        if (unstarted.Count > 0) RunStarts();

        // 4. Fixed physics steps.
        physicsBacklog += deltaTime;
        var steps = 0;
        while (physicsBacklog >= FixedStep - 1e-6 && steps < MaxStepsPerFrame)
        {
            Physics.Step(FixedStep);
            physicsBacklog -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame) physicsBacklog = Math.Min(physicsBacklog, FixedStep);

        // 5. Start, for behaviours woken during the contacts.
        if (unstarted.Count > 0) RunStarts();

        // 6. Update.
        RunSteps(Step.Update);

        // 7. Delayed and repeating calls.
        Calls.RunDue();

        // 8. LateUpdate.
        RunSteps(Step.LateUpdate);

        // 9. Destroys take effect; a quit ends the run.
        // Those that are due or gone are struck out as the list is walked and dropped in one pass after
        // it: taking each out on its own would shift the rest of a crowd's pending removals every time.
        if (earliestDelayedDestroy <= Time + 1e-6) RunDelayedDestroys();
        FinishDestroys();
        if (quitRequested) CarryOutQuit();
        Tap?.FrameEnded();
    }

    private void RunDelayedDestroys()
    {
        var struckOut = false;
        var earliest = double.PositiveInfinity;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, target, life) = delayedDestroys[i];
            if (target is null) continue;
            if (target.IsDestroyed || target.Id != life) { delayedDestroys[i] = default; struckOut = true; }
            else if (due <= Time + 1e-6) { delayedDestroys[i] = default; struckOut = true; Destroy(target); }
            else earliest = Math.Min(earliest, due);
        }
        if (struckOut) delayedDestroys.RemoveAll(static d => d.Target is null);
        earliestDelayedDestroy = earliest;
    }

    // A component with per-frame steps joined an object that had none: the list is drawn again
    // from the objects, which keeps it in creation order.
    private void RebuildStepped()
    {
        steppedStale = false;
        passesStale = true;
        stepped.Clear();
        foreach (var obj in objects)
        {
            obj.InSteppedList = obj.SteppedComponents > 0;
            if (!obj.InSteppedList) continue;
            obj.SteppedIndex = stepped.Count;
            stepped.Add(obj);
        }
    }

    // The paused frame: the UI's behaviours start and update, nothing else moves.
    private void RunPausedUi()
    {
        if (unstarted.Count > 0) RunStarts(onlyWhilePaused: true);
        RunSteps(Step.PausedUpdate);
    }

    private enum Step { Update, LateUpdate, PausedUpdate }

    // One pass over the objects that have per-frame steps, in creation order, calling the started,
    // enabled, live components that fill in this step.
    private void RunSteps(Step step)
    {
        if (steppedStale) RebuildStepped();
        if (passesStale)
        {
            passesStale = false;
            updatePass.LayOut(stepped);
            latePass.LayOut(stepped);
        }
        var pass = step == Step.LateUpdate ? latePass : updatePass;
        var count = pass.ObjectCount;
        for (var i = 0; i < count; i++)
        {
            var obj = pass.ObjectAt(i);
            if (!obj.ActiveInHierarchy) continue;
            for (int j = pass.StartOf(i), end = pass.EndOf(i); j < end; j++)
            {
                var c = pass.ComponentAt(j);
                if (!c.Started || !c.Enabled || c.IsDestroyed || obj.IsDestroyed) continue;
                switch (step)
                {
                    case Step.Update:
                        c.Update();
                        break;
                    case Step.PausedUpdate when c.RunsWhilePaused:
                        c.Update();
                        break;
                    case Step.LateUpdate:
                        c.LateUpdate();
                        break;
                }
            }
        }
    }

    private void RunStarts(bool onlyWhilePaused = false)
    {
        var count = unstarted.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var (c, life) = unstarted[i];
            if (c.IsGoneSince(life)) continue;
            if (c.IsActiveAndEnabled && (!onlyWhilePaused || c.RunsWhilePaused))
            {
                c.Started = true;
                c.Start();
            }
            else unstarted[kept++] = (c, life);
        }
        // Behaviours woken during these Starts wait for the next frame.
        for (var i = count; i < unstarted.Count; i++) unstarted[kept++] = unstarted[i];
        unstarted.RemoveRange(kept, unstarted.Count - kept);
    }

    // ---- Objects ----

    /// <summary>Creates an object of the running scene (scene content and tests use this).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        // The parts of a template are template parts themselves: they only come alive in its copies.
        if (parent is { IsTemplate: true }) return CreateTemplate(name, parent);
        var obj = new SceneObject(this, name, isTemplate: false);
        if (parent is not null) obj.SetParent(parent);
        if (buildingScene) awaitingAwake.Add(obj);
        return obj;
    }

    /// <summary>
    /// Creates a template: an object that is never simulated, only copied. Build it fully, then
    /// <see cref="Instantiate"/> makes live copies.
    /// </summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        if (parent is not null) obj.SetParent(parent);
        return obj;
    }

    /// <summary>
    /// Brings an object made with <see cref="CreateObject"/> outside of scene building into the world:
    /// its bodies are created and, if active, it is woken now.
    /// </summary>
    public void Spawn(SceneObject root)
    {
        if (buildingScene) return;
        GoLive(root);
        WakeTree(root);
    }

    /// <summary>
    /// A copy of <paramref name="original"/> and its children at a world position and rotation. For a template
    /// that <see cref="SceneObject.ReusesCopies"/>, the copy may be a destroyed one brought back, reset to the
    /// template's state, woken and started as a new copy is.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, float rotation)
    {
        if (!buildingScene && TakeParked(original) is { } parked)
        {
            ObjectCloner.Reuse(original, parked, position, rotation);
            GoLive(parked, reviving: true);
            WakeTree(parked);
            return parked;
        }
        var copy = ObjectCloner.Copy(this, original, position, rotation);
        if (original is { IsTemplate: true, ReusesCopies: true }) copy.ParksFor = original;
        if (buildingScene) AddToAwaiting(copy);
        else
        {
            GoLive(copy);
            WakeTree(copy);
        }
        return copy;
    }

    // The oldest parked copy of the template, once a physics step has passed since it was parked.
    private SceneObject? TakeParked(SceneObject template)
    {
        if (!template.ReusesCopies || !parkedCopies.TryGetValue(template, out var parked)) return null;
        while (parked.TryPeek(out var oldest) && oldest.ParkedAtStep < Physics.StepCount)
        {
            parked.Dequeue();
            if (ObjectCloner.SameTree(template, oldest)) return oldest;
            Release(oldest);
        }
        return null;
    }

    // A copy can wait for reuse when its tree is still the template's and none of its components is on its way out alone.
    private bool CanPark(SceneObject obj)
    {
        if (clearingScene || obj.ParksFor is not { ReusesCopies: true } template || obj.Parent is not null) return false;
        if (parkedCopies.TryGetValue(template, out var parked) && parked.Count >= MostParkedPerTemplate) return false;
        return ObjectCloner.SameTree(template, obj) && NoneLeavingAlone(obj);
    }

    private static bool NoneLeavingAlone(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
            if (c.IsDestroyed) return false;
        foreach (var child in obj.ChildList)
            if (!NoneLeavingAlone(child)) return false;
        return true;
    }

    private void Park(SceneObject obj)
    {
        obj.ParkedAtStep = Physics.StepCount;
        if (!parkedCopies.TryGetValue(obj.ParksFor!, out var parked)) parkedCopies.Add(obj.ParksFor!, parked = new Queue<SceneObject>());
        parked.Enqueue(obj);
    }

    // A parked copy that will not come back gives its bodies and shapes up.
    private void Release(SceneObject obj)
    {
        foreach (var c in obj.ComponentList) if (c is Rigidbody2D or Collider2D) Physics.Detach(c);
        foreach (var child in obj.ChildList) Release(child);
    }

    private void AddToAwaiting(SceneObject obj)
    {
        awaitingAwake.Add(obj);
        foreach (var child in obj.ChildList) AddToAwaiting(child);
    }

    private void GoLive(SceneObject obj, bool reviving = false)
    {
        if (obj.IsTemplate) throw new InvalidOperationException($"{obj.Name} is a template; instantiate it instead.");
        if (obj.IsLive) return;
        obj.IsLive = true;
        obj.ObjectIndex = objects.Count;
        objects.Add(obj);
        foreach (var c in obj.ComponentList) tracked.Added(c);
        obj.InSteppedList = obj.SteppedComponents > 0;
        if (obj.InSteppedList)
        {
            obj.SteppedIndex = stepped.Count;
            stepped.Add(obj);
            passesStale = true;
        }
        // Bodies first, so shapes find the body of their object.
        if (reviving)
        {
            foreach (var c in obj.ComponentList) if (c is Rigidbody2D) Physics.Revive(c);
            foreach (var c in obj.ComponentList) if (c is Collider2D) Physics.Revive(c);
        }
        else
        {
            foreach (var c in obj.ComponentList) if (c is Rigidbody2D) Physics.Attach(c);
            foreach (var c in obj.ComponentList) if (c is Collider2D) Physics.Attach(c);
        }
        foreach (var child in obj.ChildList) GoLive(child, reviving);
    }

    private void WakeTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        Wake(obj);
        foreach (var child in obj.ChildList) WakeTree(child);
    }

    private void Wake(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Awoken || c.IsDestroyed) continue;
            c.Awoken = true;
            unstarted.Add((c, obj.Id));
            c.Awake();
            if (obj.IsDestroyed) return;
        }
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        if (!obj.IsLive) return;
        PhysicsWorld.OnActiveChanged(obj);
        if (obj.ActiveInHierarchy && !buildingScene) WakeTree(obj);
    }

    internal void OnComponentAdded(Behaviour component)
    {
        if (component.RunsUpdate || component.RunsLateUpdate)
        {
            if (!component.GameObject.InSteppedList) steppedStale = true;
            passesStale = true;
        }
        if (component is Rigidbody2D or Collider2D) Physics.Attach(component);
        tracked.Added(component);
        if (!buildingScene && component.GameObject.ActiveInHierarchy) Wake(component.GameObject);
    }

    /// <summary>Destroys the object and its children at the end of this frame; from now on no callback reaches them.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed) return;
        if (target.IsTemplate) throw new InvalidOperationException($"{target.Name} is a template and is never destroyed.");
        if (delay > 0f)
        {
            delayedDestroys.Add((Time + delay, target, target.Id));
            earliestDelayedDestroy = Math.Min(earliestDelayedDestroy, Time + delay);
            return;
        }
        MarkDestroyed(target);
        destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Behaviour component)
    {
        if (component.IsDestroyed) return;
        component.IsDestroyed = true;
        componentDestroyQueue.Add(component);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        if (obj.IsLive)
        {
            firstDestroyedObject = Math.Min(firstDestroyedObject, PlaceIn(objects, obj, obj.ObjectIndex));
            if (obj.InSteppedList) firstDestroyedStepped = Math.Min(firstDestroyedStepped, PlaceIn(stepped, obj, obj.SteppedIndex));
        }
        foreach (var child in obj.ChildList) MarkDestroyed(child);
    }

    // Where the object stands in the list: the place it keeps, or the start when the list holds it elsewhere.
    private static int PlaceIn(List<SceneObject> list, SceneObject obj, int kept) =>
        kept < list.Count && list[kept] == obj ? kept : 0;

    // Drops the destroyed objects from the place given on, in order, and tells those that move their new places.
    private static int CloseUp(List<SceneObject> list, int from, bool steppedList)
    {
        var kept = Math.Min(from, list.Count);
        for (var i = kept; i < list.Count; i++)
        {
            var obj = list[i];
            if (obj.IsDestroyed) continue;
            if (steppedList) obj.SteppedIndex = kept;
            else obj.ObjectIndex = kept;
            list[kept++] = obj;
        }
        var removed = list.Count - kept;
        list.RemoveRange(kept, removed);
        return removed;
    }

    private void FinishDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            passesStale = true;
            foreach (var c in componentDestroyQueue)
            {
                if (c is Rigidbody2D or Collider2D) Physics.Detach(c);
                c.GameObject.RemoveComponent(c);
                tracked.Removed(c);
                c.OnDestroy();
            }
            componentDestroyQueue.Clear();
        }
        if (destroyQueue.Count == 0) return;
        // Destroying may queue further destroys (OnDestroy handlers); handle them in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++) Dispose(destroyQueue[i]);
        destroyQueue.Clear();
        CloseUp(objects, firstDestroyedObject, steppedList: false);
        if (CloseUp(stepped, firstDestroyedStepped, steppedList: true) > 0) passesStale = true;
        (firstDestroyedObject, firstDestroyedStepped) = (int.MaxValue, int.MaxValue);
    }

    private void Dispose(SceneObject obj) => Dispose(obj, CanPark(obj));

    // A parked copy keeps its tree and its switched-off bodies; everything else about a destroy is the same.
    private void Dispose(SceneObject obj, bool parking)
    {
        if (!obj.IsLive) return;
        obj.IsLive = false;
        var children = obj.ChildList;
        if (parking)
            for (var i = 0; i < children.Count; i++) Dispose(children[i], parking);
        else
            foreach (var child in children.ToArray()) Dispose(child, parking);
        foreach (var c in obj.ComponentList)
        {
            if (c is Rigidbody2D or Collider2D)
            {
                if (parking) Physics.Park(c);
                else Physics.Detach(c);
            }
            c.IsDestroyed = true;
            tracked.Removed(c);
        }
        foreach (var c in obj.ComponentList) c.OnDestroy();
        if (obj.Parent is { IsDestroyed: false }) obj.DetachFromParent();
        if (parking && obj.Parent is null) Park(obj);
    }

    /// <summary>Keeps the object (with its whole tree) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        if (target.Runtime != this) throw new InvalidOperationException($"{target.Name} belongs to another run.");
        var root = target;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
            if (obj.Tag == tag && obj.ActiveInHierarchy) return obj;
        return null;
    }

    /// <summary>The first object with the name, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
            if (obj.Name == name && !obj.IsDestroyed) return obj;
        return null;
    }

    /// <summary>Every live component of a kind, in creation order; a plain foreach over it allocates nothing.</summary>
    public ComponentView<T> ComponentsOf<T>() where T : class => new(objects);

    /// <summary>
    /// The same as <see cref="ComponentsOf{T}"/> for a kind that is looked through every frame and is rare
    /// among the objects (the buttons of a screen): kept as objects come and go rather than found by walking
    /// them all, in the order they came alive.
    /// </summary>
    public TrackedView<T> Tracked<T>() where T : Behaviour => new(tracked.Of<T>(objects));

    // ---- Scenes ----

    private void CompleteLoad(int index)
    {
        timeScale = 1f;
        slowedTime = 0f;
        clearingScene = true;
        foreach (var obj in objects)
            if (!obj.SurvivesSceneLoads && obj.Parent is null && !obj.IsDestroyed)
            {
                MarkDestroyed(obj);
                destroyQueue.Add(obj);
            }
        for (var i = 0; i < destroyQueue.Count; i++) Dispose(destroyQueue[i]);
        destroyQueue.Clear();
        clearingScene = false;
        // The templates of the scene that ends are not copied again.
        foreach (var parked in parkedCopies.Values)
            foreach (var obj in parked) Release(obj);
        parkedCopies.Clear();
        CloseUp(objects, 0, steppedList: false);
        CloseUp(stepped, 0, steppedList: true);
        (firstDestroyedObject, firstDestroyedStepped) = (int.MaxValue, int.MaxValue);
        passesStale = true;
        delayedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        earliestDelayedDestroy = double.NegativeInfinity;

        Paused = false;
        pausedLastFrame = false;
        physicsBacklog = 0;
        ActiveSceneIndex = index;
        ActiveSceneName = scenes.NameOf(index);
        Tap?.SceneLoading(index);
        buildingScene = true;
        try
        {
            scenes.Populate(index, this);
            Tap?.SceneBuilt(index);
        }
        finally
        {
            buildingScene = false;
        }
        var created = awaitingAwake.ToArray();
        awaitingAwake.Clear();
        foreach (var obj in created) GoLive(obj);
        foreach (var obj in created)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) Wake(obj);
    }

    /// <summary>
    /// The window is closing between frames: the quitting handlers run now, as after a quit the game
    /// asked for. Nothing happens when the run has already ended.
    /// </summary>
    public void EndRun()
    {
        if (!HasQuit) CarryOutQuit();
    }

    private void CarryOutQuit()
    {
        quitRequested = false;
        foreach (var obj in objects.ToArray())
            foreach (var c in obj.Components.ToArray())
                if (!c.IsDestroyed && !obj.IsDestroyed) c.OnApplicationQuit();
        Quitting?.Invoke();
        HasQuit = true;
    }
}
