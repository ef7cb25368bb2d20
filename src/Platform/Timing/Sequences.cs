using System.Collections;

namespace Tamerok.Platform;

/// <summary>Something a timed sequence can wait for.</summary>
public interface IAsyncWait
{
    /// <summary>True once the operation has finished.</summary>
    bool IsDone { get; }
}

/// <summary>Waits a timed sequence can yield.</summary>
public static class Wait
{
    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed (never while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Resumes once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, scaled: false);

    /// <summary>Resumes on the first frame where <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A wait of a number of seconds.</summary>
public sealed class WaitSeconds(float seconds, bool scaled)
{
    /// <summary>Seconds to wait.</summary>
    public float Duration { get; } = seconds;

    /// <summary>True for game time, false for unscaled time.</summary>
    public bool Scaled { get; } = scaled;
}

/// <summary>A wait for a condition, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IAsyncWait
{
    /// <inheritdoc />
    public bool IsDone => condition();
}

/// <summary>A running timed sequence. Stopping it twice is harmless.</summary>
public sealed class SequenceHandle : IAsyncWait
{
    internal SequenceHandle(Behaviour? owner) => Owner = owner;

    /// <summary>The behaviour that started it.</summary>
    public Behaviour? Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <inheritdoc />
    public bool IsDone => !IsRunning;

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal int LastFrame;

    /// <summary>Stops the sequence where it is; it never resumes.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }
}

/// <summary>Frame step 5: resumes timed sequences whose wait is over.</summary>
public sealed class SequenceRunner
{
    private readonly Engine engine;
    private readonly List<SequenceHandle> running = [];

    internal SequenceRunner(Engine engine) => this.engine = engine;

    /// <summary>Sequences still running.</summary>
    public int Count => running.Count;

    internal SequenceHandle Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new SequenceHandle(owner);
        if (!owner.SceneObject.IsLive || owner.IsDestroyed)
        {
            engine.Log.Warning($"{owner}: a timed sequence was started on an inactive object and did not run.");
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Push(routine);
        Advance(handle);
        if (handle.IsRunning) running.Add(handle);
        return handle;
    }

    internal void StopOwnedBy(Behaviour owner)
    {
        foreach (var h in running)
            if (h.Owner == owner) h.Stop();
    }

    internal void Run()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = running[i];
            // A sequence that moved this frame (started during the updates) waits for the next one.
            if (h.IsRunning && h.LastFrame != engine.Time.FrameCount && IsReady(h)) Advance(h);
        }
        running.RemoveAll(static h => !h.IsRunning);
    }

    private bool IsReady(SequenceHandle h) => h.Waiting switch
    {
        WaitSeconds w => (w.Scaled ? engine.Time.Time : engine.Time.UnscaledTime) >= h.ResumeAt - 1e-6,
        IAsyncWait a => a.IsDone,
        _ => true,
    };

    private void Advance(SequenceHandle h)
    {
        h.Waiting = null;
        h.LastFrame = engine.Time.FrameCount;
        while (h.IsRunning && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool more;
            var trace = engine.AllocationTrace;
            trace?.Enter();
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, $"{h.Owner} timed sequence");
                h.Stop();
                return;
            }
            finally
            {
                trace?.Leave(top.GetType(), "sequence");
            }
            if (!h.IsRunning) return;
            if (!more)
            {
                h.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    h.ResumeAt = (w.Scaled ? engine.Time.Time : engine.Time.UnscaledTime) + w.Duration;
                    h.Waiting = w;
                    return;
                case IAsyncWait a when !a.IsDone:
                    h.Waiting = a;
                    return;
                default:
                    // One frame, a wait already done included: a wait always takes at least one frame.
                    return;
            }
        }
        h.IsRunning = false;
    }
}
