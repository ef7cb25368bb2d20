namespace Tamerok.Platform;

/// <summary>
/// A running tween: a value driven from where it is when the tween starts to an end value over a
/// duration. Set it up fluently right after making it (the set-up is read on its first step); the
/// tween advances once per frame after the timed sequences, in game time unless
/// <see cref="SetUnscaled"/> is called. A timed sequence can yield it to wait until it is done.
/// Once a tween has ended (completed or stopped) the runner may use the object again for a later tween, set up
/// exactly as a new one: read or stop a tween while it plays, and let go of it when it ends (a timed sequence
/// waiting on it, and the platform's own holders, tell the two lives apart by <see cref="Life"/>).
/// </summary>
public abstract class Tween : IAsyncWait
{
    private enum State { Delayed, Running, Completed, Stopped }

    private State state;
    private float delayLeft;
    private float elapsed;
    private int round;
    private int rounds = 1;
    private LoopType loopType;
    private Ease ease = Ease.OutQuad;
    private bool unscaled;
    private Action? onUpdate;
    private Action? onComplete;

    /// <summary>Sets the tween up as a new one: every setting back to its default, <paramref name="target"/> and <paramref name="duration"/> its own.</summary>
    private protected void Begin(object? target, float duration)
    {
        Life++;
        Target = target;
        Duration = MathF.Max(0f, duration);
        state = State.Delayed;
        delayLeft = 0f;
        elapsed = 0f;
        round = 0;
        rounds = 1;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        unscaled = false;
        onUpdate = null;
        onComplete = null;
    }

    /// <summary>What the tween animates (a node, a component or any object); what StopAll matches.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of one round, after the delay.</summary>
    public float Duration { get; private set; }

    /// <summary>Which of the object's tweens this is: it counts the tweens the object has been, so one kept past its end can be told from the next.</summary>
    public int Life { get; private set; }

    /// <summary>The ease of every round; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease => ease;

    /// <summary>True from the start (its delay included) until the tween completes or is stopped.</summary>
    public bool IsPlaying => state is State.Delayed or State.Running;

    /// <summary>True once the last round has played to its end (never for a stopped tween).</summary>
    public bool IsCompleted => state == State.Completed;

    /// <inheritdoc />
    public bool IsDone => !IsPlaying;

    /// <summary>Sets the ease of every round.</summary>
    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (game or unscaled time, as the tween runs) before the first round; start values are read after it.</summary>
    public Tween SetDelay(float seconds)
    {
        if (state == State.Delayed) delayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> rounds (any negative count: forever; 0 counts as 1). With
    /// <see cref="LoopType.Yoyo"/> every second round plays the first in reverse.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        rounds = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> after every step that moved the value (replaces an earlier one).</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once the last round has ended (replaces an earlier one). Not called when stopped.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Runs the tween (and its delay) on unscaled time, so a time scale of 0 does not hold it.</summary>
    public Tween SetUnscaled()
    {
        unscaled = true;
        return this;
    }

    /// <summary>Stops the tween where it is; it never completes. Stopping twice or after completion is harmless.</summary>
    /// <returns>True when this call stopped a playing tween.</returns>
    public bool Stop()
    {
        if (!IsPlaying) return false;
        state = State.Stopped;
        return true;
    }

    /// <summary>Lets go of what the ended tween referred to (its target and callbacks), so a spare one keeps nothing alive.</summary>
    internal virtual void Release()
    {
        Target = null;
        onUpdate = null;
        onComplete = null;
    }

    /// <summary>Reads the start values, once, when the first round begins.</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/>; <paramref name="linear"/> is the same point before easing.</summary>
    private protected abstract void Apply(float eased, float linear);

    internal void Step(float scaledDelta, float unscaledDelta, AllocationTrace? trace)
    {
        if (!IsPlaying) return;
        // The animated object is gone: end without a word.
        if (Target is IEngineObject o && o.IsDestroyed)
        {
            state = State.Stopped;
            return;
        }
        float dt = unscaled ? unscaledDelta : scaledDelta;
        if (state == State.Delayed)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            state = State.Running;
            Capture();
        }

        bool last = Advance(dt);
        float t = Duration > 0f && !last ? MathF.Min(1f, elapsed / Duration) : 1f;
        if (loopType == LoopType.Yoyo && (round & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(ease, t), t);

        Call(onUpdate, "OnUpdate", trace);
        // The per-step callback may have stopped this tween.
        if (!last || state != State.Running) return;
        state = State.Completed;
        Call(onComplete, "OnComplete", trace);
    }

    private static void Call(Action? callback, string what, AllocationTrace? trace)
    {
        if (callback is null) return;
        trace?.Enter();
        try
        {
            callback();
        }
        finally
        {
            trace?.Leave(callback.Target?.GetType() ?? typeof(Tween), what);
        }
    }

    /// <summary>Moves the clock on by <paramref name="dt"/>, starting new rounds as they come; true when the last round has ended.</summary>
    private bool Advance(float dt)
    {
        if (Duration <= 0f)
        {
            // A zero-length tween lands at once (on its last round), or every step when it loops forever.
            if (rounds > 0) round = rounds - 1;
            return rounds > 0;
        }
        elapsed += dt;
        if (elapsed < Duration) return false;
        // Whole rounds are counted by division: subtracting a tiny duration from a large clock may never get below it.
        double passed = Math.Floor((double)elapsed / Duration);
        double wraps = rounds < 0 ? passed : Math.Min(passed, rounds - 1 - round);
        // Forever loops keep only the parity of the round, all that the direction needs.
        round = rounds < 0 ? (int)((round + wraps) % 2) : round + (int)wraps;
        elapsed = (float)Math.Max(0.0, elapsed - wraps * Duration);
        return round + 1 == rounds && elapsed >= Duration;
    }
}
