using System.Collections;

namespace Tamerok.Platform;

/// <summary>Where a behaviour is in its life. Moves forward only.</summary>
public enum LifeState
{
    /// <summary>Attached, not yet in a live scene.</summary>
    Created,
    /// <summary>Created callback done.</summary>
    Awake,
    /// <summary>First-frame callback done; per-frame callbacks run while enabled.</summary>
    Started,
    /// <summary>Removed; no callback runs again.</summary>
    Destroyed,
}

/// <summary>
/// A component with callbacks. Callbacks run only while the object is active in the hierarchy and
/// the behaviour is enabled, in the frame order documented on <see cref="Engine.Frame(float)"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    [NotCopied] internal LifeState State;
    [NotCopied] internal bool EnabledCalled;
    [NotCopied] internal bool StartQueued;
    [NotCopied] internal bool Listed;
    [NotCopied] internal readonly CallbackSet Callbacks;

    /// <summary>
    /// Makes the behaviour. PERF: which callbacks its kind overrides is read now (a scene or template built behind a
    /// loading screen, a copy), not when it is first enabled: the first look at a kind reflects over its methods.
    /// </summary>
    protected Behaviour() => Callbacks = Lifecycle.CallbacksOf(GetType());

    /// <summary>Whether this behaviour wants to run. Changing it calls OnEnable/OnDisable when the object is live.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (State is not LifeState.Created and not LifeState.Destroyed) Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True while enabled and on an object that is active in a live scene.</summary>
    public bool IsActiveAndEnabled => EnabledCalled;

    /// <summary>Where this behaviour is in its life.</summary>
    public LifeState Life => State;

    /// <summary>The engine's game clock.</summary>
    protected GameClock Time => Engine.Time;

    /// <summary>Created callback: once, when the object first becomes active in a live scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>First-frame callback: once, at the start of the first frame after the behaviour was enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Per-frame callback.</summary>
    protected internal virtual void Update() { }

    /// <summary>Per-physics-step callback (every 0.02 s of game time).</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>After-update callback: after every object's per-frame callback and the tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs each time the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once when the behaviour or its object is destroyed (at the end of the frame).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// A collider of this object (or one on this object's rigid body) began touching another; runs on the main
    /// thread after the physics step, once per contact start. <paramref name="collision"/> names the other collider.
    /// </summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A trigger and a collider began overlapping (after the physics step); <paramref name="other"/> is the other one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger and a collider stopped overlapping (after the physics step); <paramref name="other"/> is the other one.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Starts a timed sequence owned by this behaviour. It runs at once up to its first wait and
    /// stops when the object is deactivated or destroyed. Yield null for one frame,
    /// <see cref="Wait.Seconds(float)"/> for game time, an <see cref="IAsyncWait"/> or another IEnumerator.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops every timed sequence this behaviour started.</summary>
    public void StopAllSequences() => Engine.Sequences.StopOwnedBy(this);

    /// <summary>Copies a template (or live object) into the scene; see <see cref="Engine.Instantiate(SceneObject, SceneObject?)"/>.</summary>
    protected SceneObject Instantiate(SceneObject template, SceneObject? parent = null) => Engine.Instantiate(template, parent);

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    protected void Destroy(IEngineObject target, float delay = 0f) => Engine.Destroy(target, delay);

    internal override void Teardown() => Engine.Lifecycle.DestroyBehaviour(this);
}
