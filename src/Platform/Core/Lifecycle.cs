using System.Collections.Concurrent;
using System.Reflection;

namespace Tamerok.Platform;

/// <summary>Which per-frame, pause and contact callbacks a behaviour type overrides; the others are never called.</summary>
[Flags]
internal enum CallbackSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Pause = 8,
    Known = 16,
    Collision = 32,
    TriggerEnter = 64,
    TriggerExit = 128,
}

/// <summary>
/// Runs behaviour callbacks: the created/enabled/disabled/destroyed transitions and the per-frame lists.
/// An exception thrown by a callback is logged with the object's name and does not stop the frame.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    private static readonly ConcurrentDictionary<Type, CallbackSet> overrides = new();

    // PERF: room for the behaviours of a crowded level with its screens (a shipped one enables a few hundred), so
    // the first launch or figure past the most so far does not grow them.
    private readonly List<Behaviour> listed = new(1024);
    private readonly List<Behaviour> startQueue = new(256);
    private readonly List<Behaviour> updating = new(1024);
    private readonly List<Behaviour> fixedUpdating = new(512);
    private readonly List<Behaviour> lateUpdating = new(512);
    // A callback may refresh another subtree while one is walked: one snapshot per level of nesting.
    private readonly ScratchLists<Behaviour> batches = new();

    /// <summary>A behaviour was attached: bring it up to its object's state.</summary>
    public void Enter(Behaviour b)
    {
        if (!b.SceneObject.IsLive) return;
        Awaken(b);
        Refresh(b);
    }

    /// <summary>Brings every behaviour of a subtree up to date after an activation, scene or parent change.</summary>
    public void RefreshTree(SceneObject root)
    {
        // Every created callback of the subtree runs before any enabled callback, so that a
        // behaviour's OnEnable can rely on its neighbours having set themselves up.
        var batch = batches.Rent();
        try
        {
            root.GetComponentsInChildren(includeInactive: true, into: batch);
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (b.State == LifeState.Created && b.SceneObject.IsLive) Awaken(b);
            }
            for (int i = 0; i < batch.Count; i++) Refresh(batch[i]);
        }
        finally
        {
            batches.Return(batch);
        }
    }

    /// <summary>Every behaviour of a subtree, inactive ones too, in a list to give back with <see cref="Return"/>.</summary>
    public List<Behaviour> Batch(SceneObject root)
    {
        var batch = batches.Rent();
        root.GetComponentsInChildren(includeInactive: true, into: batch);
        return batch;
    }

    public void Return(List<Behaviour> batch) => batches.Return(batch);

    /// <summary>A disabled behaviour of a recycled object starts its life again, as a new copy's would.</summary>
    public void Reborn(Behaviour b)
    {
        if (b.State == LifeState.Destroyed || b.EnabledCalled) return;
        b.State = LifeState.Created;
        b.StartQueued = false;
    }

    private void Awaken(Behaviour b)
    {
        if (b.State != LifeState.Created) return;
        b.State = LifeState.Awake;
        Invoke(b, static x => x.Awake(), "Awake");
    }

    /// <summary>Calls OnEnable or OnDisable when the behaviour's wanted state differs from what it was told.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.State is LifeState.Created or LifeState.Destroyed) return;
        bool wanted = b.Enabled && b.SceneObject.IsLive && !b.IsDestroyed;
        if (wanted == b.EnabledCalled) return;
        b.EnabledCalled = wanted;
        if (wanted)
        {
            if (!b.Listed)
            {
                b.Listed = true;
                listed.Add(b);
                if ((b.Callbacks & CallbackSet.Update) != 0) updating.Add(b);
                if ((b.Callbacks & CallbackSet.FixedUpdate) != 0) fixedUpdating.Add(b);
                if ((b.Callbacks & CallbackSet.LateUpdate) != 0) lateUpdating.Add(b);
            }
            Invoke(b, static x => x.OnEnable(), "OnEnable");
            if (b.State == LifeState.Awake && !b.StartQueued && b.EnabledCalled)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
        else
        {
            if (!b.SceneObject.IsLive) engine.Sequences.StopOwnedBy(b);
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Final removal of a behaviour: disabled if it was enabled, then destroyed if it had been created.</summary>
    public void DestroyBehaviour(Behaviour b)
    {
        if (b.State == LifeState.Destroyed) return;
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
        engine.Sequences.StopOwnedBy(b);
        bool wasCreated = b.State != LifeState.Created;
        b.State = LifeState.Destroyed;
        if (wasCreated) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
    }

    /// <summary>Frame step 2: first-frame calls, including those of behaviours enabled by other first-frame calls.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.State != LifeState.Awake || !b.EnabledCalled) continue;
            b.State = LifeState.Started;
            Invoke(b, static x => x.Start(), "Start");
        }
        startQueue.Clear();
    }

    /// <summary>Frame step 3a: per-physics-step callbacks.</summary>
    public void RunFixedUpdates() => RunList(fixedUpdating, static x => x.FixedUpdate(), "FixedUpdate");

    /// <summary>Frame step 4: per-frame callbacks.</summary>
    public void RunUpdates() => RunList(updating, static x => x.Update(), "Update");

    /// <summary>Frame step 8: after-update callbacks.</summary>
    public void RunLateUpdates() => RunList(lateUpdating, static x => x.LateUpdate(), "LateUpdate");

    /// <summary>Tells every enabled behaviour that overrides it that the app was paused or resumed.</summary>
    public void RunPause(bool paused)
    {
        // PERF: a closure per call is fine, pausing is rare.
        foreach (var b in listed.ToArray())
            if (b.EnabledCalled && (b.Callbacks & CallbackSet.Pause) != 0)
                Invoke(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    private void RunList(List<Behaviour> list, Action<Behaviour> call, string name)
    {
        // Count is read each pass: behaviours enabled during the loop are appended and, once
        // started, join in; removals wait for the end-of-frame compaction.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.EnabledCalled && b.State == LifeState.Started) Invoke(b, call, name);
        }
    }

    /// <summary>Frame step 10: drops behaviours that are no longer enabled from the per-frame lists.</summary>
    public void Compact()
    {
        if (listed.RemoveAll(static b => !b.EnabledCalled && Unlist(b)) == 0) return;
        updating.RemoveAll(static b => !b.Listed);
        fixedUpdating.RemoveAll(static b => !b.Listed);
        lateUpdating.RemoveAll(static b => !b.Listed);
    }

    private static bool Unlist(Behaviour b)
    {
        b.Listed = false;
        return true;
    }

    /// <summary>Number of behaviours that are enabled and live.</summary>
    public int EnabledCount
    {
        get
        {
            int n = 0;
            foreach (var b in listed) if (b.EnabledCalled) n++;
            return n;
        }
    }

    private void Invoke(Behaviour b, Action<Behaviour> call, string name)
    {
        var trace = engine.AllocationTrace;
        trace?.Enter();
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, $"{b}.{name}");
        }
        trace?.Leave(b.GetType(), name);
    }

    internal static CallbackSet CallbacksOf(Type type) => overrides.GetOrAdd(type, static t =>
    {
        var set = CallbackSet.Known;
        if (Overrides(t, nameof(Behaviour.Update))) set |= CallbackSet.Update;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) set |= CallbackSet.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) set |= CallbackSet.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnApplicationPause))) set |= CallbackSet.Pause;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter))) set |= CallbackSet.Collision;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter))) set |= CallbackSet.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit))) set |= CallbackSet.TriggerExit;
        return set;
    });

    /// <summary>Whether <paramref name="t"/> overrides the behaviour callback named <paramref name="method"/>.</summary>
    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
