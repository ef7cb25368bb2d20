namespace Tamerok.Platform;

/// <summary>What an engine is made with.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of <see cref="Engine.Random"/>.</summary>
    public int Seed { get; init; }

    /// <summary>"Now" for the services; headless runs use a manual clock.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>The log to write to; a fresh one when not given (the desktop shares its log with the services it makes).</summary>
    public Log? Log { get; init; }

    /// <summary>The settings store (<see cref="SettingsStore.Open"/> for one on disk); one in memory when not given.</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>Where sound goes; a <see cref="HeadlessAudioBackend"/> recording cues when not given.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>Vibration, reachability and the web opener; <see cref="DeviceServices.Headless"/> when not given.</summary>
    public DeviceServices? Device { get; init; }
}

/// <summary>
/// The engine: scenes, objects, time and the frame loop. Headless and windowed runs call
/// <see cref="Frame(float)"/> the same way; the window draws between the after-update
/// callbacks and the end-of-frame destruction.
/// </summary>
public sealed class Engine
{
    private readonly List<EngineSystem> systems = [];
    private readonly Dictionary<Type, EngineSystem> systemsByType = [];
    private readonly HashSet<IEngineObject> destroyQueue = new(ReferenceEqualityComparer.Instance);
    private readonly List<IEngineObject> destroyBatch = [];
    private readonly List<(IEngineObject Target, float At)> delayedDestroys = [];
    private readonly ScratchLists<SceneObject> dyingTrees = new();
    private readonly ScratchLists<Component> dyingComponents = new();
    private bool shutDown;

    /// <summary>Makes an engine with an empty active scene.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Time = new GameClock();
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        WallClock = options.WallClock ?? new ManualWallClock();
        Resources = new ResourceRegistry(Log);
        Settings = options.Settings ?? new SettingsStore();
        Device = options.Device ?? DeviceServices.Headless(Log, WallClock);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneLoader(this);
        PersistentScene = new Scene(this, "Kept", -1) { IsLive = true };
        ActiveScene = new Scene(this, "Untitled", -1) { IsLive = true };
        Audio = GetSystem<AudioSystem>();
        Audio.Attach(options.AudioBackend ?? new HeadlessAudioBackend(Time));
    }

    /// <summary>The log every part of the game writes to.</summary>
    public Log Log { get; }

    /// <summary>Game time.</summary>
    public GameClock Time { get; }

    /// <summary>The one random source of the run.</summary>
    public GameRandom Random { get; }

    /// <summary>The seed of the run, for the services' own random sources (their draws leave the game's sequence alone).</summary>
    public int Seed { get; }

    /// <summary>"Now" for the services.</summary>
    public IWallClock WallClock { get; }

    /// <summary>Templates and materials by path.</summary>
    public ResourceRegistry Resources { get; }

    /// <summary>Saved integers and floats by key.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The effects and music sources.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Vibration, network reachability and the web opener.</summary>
    public DeviceServices Device { get; }

    /// <summary>The scene list and scene loading.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>Timed sequences.</summary>
    public SequenceRunner Sequences { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene changes live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>When set, charges what the main thread allocates to the callbacks and steps that allocated it (for benchmarks).</summary>
    public AllocationTrace? AllocationTrace { get; set; }

    /// <summary>Behaviours currently enabled and live.</summary>
    public int EnabledBehaviourCount => Lifecycle.EnabledCount;

    /// <summary>The system of type T, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { Engine = this };
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        return made;
    }

    /// <summary>The system of type T if one was made, else null.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds:
    /// 1 input, 2 first-frame calls, 3 physics steps (per-step callbacks, then the physics system),
    /// 4 per-frame callbacks, 5 timed sequences, 6 tweens, 7 animation, 8 after-update callbacks.
    /// Call <see cref="EndFrame"/> after drawing for step 10, the end-of-frame destruction.
    /// </summary>
    public void BeginFrame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        RunSystems(static (x, _) => x.BeginFrame(), 0f, "BeginFrame");
        Lifecycle.RunStarts();
        while (Time.TryBeginPhysicsStep())
        {
            try
            {
                Lifecycle.RunFixedUpdates();
                RunSystems(static (x, dt) => x.PhysicsStep(dt), GameClock.PhysicsStep, "PhysicsStep");
            }
            finally
            {
                Time.EndPhysicsStep();
            }
        }
        Lifecycle.RunUpdates();
        Sequences.Run();
        RunSystems(static (x, dt) => x.AfterSequences(dt), Time.DeltaTime, "AfterSequences");
        RunSystems(static (x, dt) => x.Animate(dt), Time.DeltaTime, "Animate");
        Lifecycle.RunLateUpdates();
    }

    /// <summary>Frame step 10: delayed destroys that are due, the end-of-frame destruction, then pending scene changes.</summary>
    public void EndFrame()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At > Time.Time) continue;
            Destroy(delayedDestroys[i].Target);
            delayedDestroys.RemoveAt(i);
        }
        var trace = AllocationTrace;
        trace?.Enter();
        FlushDestroys();
        Scenes.Process();
        FlushDestroys();
        Lifecycle.Compact();
        trace?.Leave(typeof(Engine), "EndFrame");
    }

    /// <summary>A whole frame without drawing: <see cref="BeginFrame"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(float unscaledDelta)
    {
        BeginFrame(unscaledDelta);
        EndFrame();
    }

    private void RunSystems(Action<EngineSystem, float> call, float dt, string step)
    {
        var trace = AllocationTrace;
        // By index: a callback inside a system may make another system on first use.
        for (int i = 0; i < systems.Count; i++)
        {
            trace?.Enter();
            try
            {
                call(systems[i], dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, systems[i].GetType().Name);
            }
            trace?.Leave(systems[i].GetType(), step);
        }
    }

    /// <summary>Creates an empty object at the root of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) =>
        parent is null ? ActiveScene.CreateObject(name) : new SceneObject(name, parent);

    /// <summary>Creates a dormant template root: no callback runs on it or its children until it is instantiated.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null);

    /// <summary>
    /// Copies a template (or a live object, with its current state) into a new dormant template, as
    /// <see cref="Instantiate(SceneObject, SceneObject?)"/> copies it, so templates can be built from other templates.
    /// </summary>
    public SceneObject CopyTemplate(SceneObject source) => Cloner.Copy(source);

    /// <summary>
    /// Readies copying <paramref name="template"/> for play: what copying each kind of component in it takes is
    /// compiled now (tens of milliseconds the first time a level's kinds are met), not in the frame of its first copy.
    /// </summary>
    public void PrepareCopies(SceneObject template) => Cloner.Prepare(template);

    /// <summary>
    /// PERF: readies <paramref name="copy"/>, a dormant copy made ahead behind a loading screen, for its first entry
    /// into play as a copy that was in play and left is ready: its physics bodies made and parked, its animators bound
    /// and sized. The frame it enters then allocates no more than a reused copy's.
    /// </summary>
    public void ReadyForPlay(SceneObject copy)
    {
        this.Physics.ReadyBodies(copy);
        copy.ForEachComponentInTree(static c => (c as Animator)?.Ready());
    }

    /// <summary>
    /// Copies a template or a live object, with its current state, into the scene: under
    /// <paramref name="parent"/> (keeping the template's local placement) or at the root of the active scene.
    /// The copy's behaviours are created and enabled before this returns; under a dormant template
    /// parent the copy stays dormant as part of that template.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) => Place(template, parent, false, default, default);

    /// <summary>Copies a template and places the copy at a world position and rotation before it wakes.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Place(template, parent, true, position, rotation);

    /// <summary>
    /// As <see cref="Instantiate(SceneObject, Vector3, Quaternion, SceneObject?)"/>, making the copy from spent
    /// copies where <paramref name="stock"/> has them: each object of the template is first offered to the stock, top
    /// down, and an inactive spent copy it gives that has the object's very shape (components and children alike)
    /// stands in for the object and its subtree, made exactly what a new copy would be, as <see cref="Recycle(SceneObject, SceneObject, SceneObject?)"/>
    /// makes it; one that does not fit is left where it is. References between the parts of the copy, new or reused,
    /// point within the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent, ICopyStock stock) =>
        Place(template, parent, true, position, rotation, stock);

    /// <summary>As <see cref="Instantiate(SceneObject, SceneObject?)"/>, making the copy from <paramref name="stock"/>'s spent copies where they fit.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent, ICopyStock stock) => Place(template, parent, false, default, default, stock);

    private SceneObject Place(SceneObject template, SceneObject? parent, bool placed, Vector3 position, Quaternion rotation, ICopyStock? stock = null)
    {
        var reused = stock is null ? null : dyingTrees.Rent();
        SceneObject copy;
        try
        {
            copy = Cloner.Copy(template, stock, reused);
            if (reused is not null) foreach (var root in reused) RebornTree(root);
        }
        finally
        {
            if (reused is not null) dyingTrees.Return(reused);
        }
        // Under a dormant template the copy stays dormant too: it becomes part of that template.
        var scene = parent is null ? ActiveScene : parent.Scene;
        if (parent is null) ActiveScene.AddRoot(copy);
        else parent.Node.AttachChildRaw(copy.Node);
        if (placed) copy.Node.SetPositionAndRotation(position, rotation);
        if (scene is null) return copy;
        copy.SetSceneInTree(scene);
        Lifecycle.RefreshTree(copy);
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="spent"/>, an inactive earlier copy of the template <paramref name="source"/> comes from
    /// (or of <paramref name="source"/> itself), into what <see cref="Instantiate(SceneObject, SceneObject?)"/> of
    /// <paramref name="source"/> would give, reusing its objects: it moves under <paramref name="parent"/> (or to the
    /// root of its scene) and takes every copied value again, and its behaviours begin their lives anew (created,
    /// enabled, first frame), bodies and colliders rejoining the physics as a new copy's would. False, with nothing
    /// changed, when <paramref name="spent"/> is destroyed, still active, or no longer has the source's shape.
    /// </summary>
    public bool Recycle(SceneObject spent, SceneObject source, SceneObject? parent = null)
    {
        if (!CanRecycle(spent)) return false;
        spent.ForEachComponentInTree(static c => c.Recycle());
        if (!Cloner.CopyOnto(source, spent)) return false;
        bool active = spent.ActiveSelf;
        spent.SetActiveRaw(false);
        spent.Node.SetParent(parent?.Node, keepWorld: false);
        RebornTree(spent);
        spent.SetActive(active);
        return true;
    }

    /// <summary>Whether <paramref name="spent"/> can be made a copy again: in a scene, inactive, not destroyed, and none of its behaviours still enabled.</summary>
    internal static bool CanRecycle(SceneObject spent)
    {
        if (spent.IsDestroyed || spent.IsDestroying || spent.ActiveSelf || spent.Scene is null) return false;
        var lifecycle = spent.Engine.Lifecycle;
        var behaviours = lifecycle.Batch(spent);
        try
        {
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i].EnabledCalled) return false;
            return true;
        }
        finally
        {
            lifecycle.Return(behaviours);
        }
    }

    // The behaviours of a copy made again begin their lives anew, as a new copy's would.
    private void RebornTree(SceneObject root)
    {
        var behaviours = Lifecycle.Batch(root);
        try
        {
            for (int i = 0; i < behaviours.Count; i++) Lifecycle.Reborn(behaviours[i]);
        }
        finally
        {
            Lifecycle.Return(behaviours);
        }
    }

    /// <summary>Recycles the object of a spent component as <see cref="Recycle(SceneObject, SceneObject, SceneObject?)"/> does; the component itself is returned, or null when it could not be.</summary>
    public T? Recycle<T>(T spent, T source, SceneObject? parent = null) where T : Component =>
        Recycle(spent.SceneObject, source.SceneObject, parent) ? spent : null;

    /// <summary>Copies the object of a component and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T component, SceneObject? parent = null) where T : Component
    {
        var source = component.SceneObject;
        var copy = Instantiate(source, parent);
        return (T)FindCounterpart(source, copy, component);
    }

    private static Component FindCounterpart(SceneObject source, SceneObject copy, Component c)
    {
        if (c.SceneObject == source) return copy.Components[IndexOf(source.Components, c)];
        throw new ArgumentException("The component is not on the copied object.", nameof(c));
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        int skipped = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == c) return i - skipped;
            if (list[i].IsDestroyed) skipped++;
        }
        return -1;
    }

    /// <summary>
    /// Destroys an object (with its children), a component or a node's object at the end of the
    /// frame, or after <paramref name="delay"/> seconds of game time. Destroying twice is harmless.
    /// </summary>
    public void Destroy(IEngineObject? target, float delay = 0f)
    {
        if (!target.Exists()) return;
        if (target is Node n) target = n.SceneObject;
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.Time + delay));
            return;
        }
        if (!destroyQueue.Add(target)) return;
        if (target is SceneObject o) o.ForEachInTree(static x => x.IsDestroying = true);
    }

    private void FlushDestroys()
    {
        // Destroy callbacks may destroy more; keep going until nothing is left.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var t in destroyBatch) DestroyNow(t);
        }
        // What was destroyed is let go of at once, not at the next destruction.
        destroyBatch.Clear();
    }

    private void DestroyNow(IEngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject o:
                DestroyTree(o);
                break;
            case Component c:
                var owner = c.SceneObject;
                c.Teardown();
                c.MarkDestroyed();
                owner.RemoveComponentRaw(c);
                break;
        }
    }

    private void DestroyTree(SceneObject root)
    {
        // Teardown callbacks may destroy or add more; the walks go over snapshots.
        var all = dyingTrees.Rent();
        try
        {
            root.CollectTree(all);
            foreach (var o in all)
            {
                var components = dyingComponents.Rent();
                try
                {
                    components.AddRange(o.Components);
                    foreach (var c in components) c.Teardown();
                }
                finally
                {
                    dyingComponents.Return(components);
                }
            }
            if (root.Parent is null) root.Scene?.RemoveRoot(root);
            root.Node.DetachRaw();
            foreach (var o in all)
            {
                o.IsDestroyed = true;
                var components = o.Components;
                for (int i = 0; i < components.Count; i++) components[i].MarkDestroyed();
            }
        }
        finally
        {
            dyingTrees.Return(all);
        }
    }

    /// <summary>Moves a root object (and its children) to the scene that survives scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Scene == PersistentScene) return;
        if (obj.Parent is not null) obj.Node.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        PersistentScene.AddRoot(obj);
        obj.SetSceneInTree(PersistentScene);
    }

    internal void ActivateScene(Scene next)
    {
        var old = ActiveScene;
        DestroyRoots(old);
        FlushDestroys();
        old.IsLive = false;
        ActiveScene = next;
        next.IsLive = true;
        foreach (var root in next.Roots.ToArray()) Lifecycle.RefreshTree(root);
    }

    // Destroy only queues, so the roots stay put while they are walked.
    private void DestroyRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Destroy(roots[i]);
    }

    /// <summary>Tells every behaviour that the app went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        // An ad or sheet over the window closes as the app leaves, before the game hears of it.
        if (paused) FindSystem<ScreenOverlays>()?.AppPaused();
        Lifecycle.RunPause(paused);
    }

    /// <summary>Destroys every object, kept ones too, so that references held elsewhere read as absent; then saves the settings.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        DestroyRoots(ActiveScene);
        DestroyRoots(PersistentScene);
        FlushDestroys();
        RunSystems(static (x, _) => x.Shutdown(), 0f, "Shutdown");
        Settings.Save();
    }
}
