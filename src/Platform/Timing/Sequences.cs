using System.Collections;
using System.Collections.Concurrent;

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
    // A wait holds nothing but its length, so one per length is shared; waits of lengths made up on the fly stay
    // fresh objects past this many lengths.
    private const int SharedLengths = 256;
    private static readonly ConcurrentDictionary<(float, bool), WaitSeconds> Shared = new();

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed (never while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => Of(seconds, scaled: true);

    /// <summary>Resumes once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static WaitSeconds RealSeconds(float seconds) => Of(seconds, scaled: false);

    /// <summary>Resumes on the first frame where <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private static WaitSeconds Of(float seconds, bool scaled)
    {
        if (Shared.TryGetValue((seconds, scaled), out var wait)) return wait;
        wait = new WaitSeconds(seconds, scaled);
        return Shared.Count < SharedLengths ? Shared.GetOrAdd((seconds, scaled), wait) : wait;
    }
}

/// <summary>A wait of a number of seconds; it never changes, so one object can be yielded by any number of sequences.</summary>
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

/// <summary>
/// A running timed sequence, as its starter holds it. The runner uses a sequence's record again once it has ended,
/// so a handle names its own run only: once that run is over it reads as ended for good, and stopping it (twice, or
/// long after) is harmless.
/// </summary>
public readonly struct SequenceHandle : IAsyncWait
{
    private readonly Sequence? run;
    private readonly int life;

    internal SequenceHandle(Sequence? run, Behaviour? owner)
    {
        this.run = run;
        life = run?.Life ?? 0;
        Owner = owner;
    }

    /// <summary>The behaviour that started it.</summary>
    public Behaviour? Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => run is not null && run.Life == life && run.IsRunning;

    /// <inheritdoc />
    public bool IsDone => !IsRunning;

    /// <summary>Stops the sequence where it is; it never resumes.</summary>
    public void Stop()
    {
        if (IsRunning) run!.Stop();
    }
}

/// <summary>The record of one sequence's run; the runner's, and used again for a later sequence once the run ends.</summary>
internal sealed class Sequence
{
    // Room for a sequence inside a sequence inside a sequence.
    public readonly Stack<IEnumerator> Stack = new(4);
    public Behaviour? Owner;
    public bool IsRunning;
    public object? Waiting;
    // The life of a tween waited on: a tween that ended may come back as another before the sequence looks again.
    public int WaitingLife;
    public double ResumeAt;
    public int LastFrame;
    // Counts the runs this record has held, so a handle of an earlier run reads as ended.
    public int Life;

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
    // PERF: room and records for the sequences a busy screen runs at once, made with the runner, so the first
    // screens of play (a win, a menu) do not make them.
    private const int ReadyRuns = 32;
    private readonly List<Sequence> running = new(ReadyRuns);
    private readonly Stack<Sequence> spare = new(ReadyRuns);

    internal SequenceRunner(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < ReadyRuns; i++) spare.Push(new Sequence());
    }

    /// <summary>Sequences still running.</summary>
    public int Count => running.Count;

    internal SequenceHandle Start(Behaviour owner, IEnumerator routine)
    {
        if (!owner.SceneObject.IsLive || owner.IsDestroyed)
        {
            engine.Log.Warning($"{owner}: a timed sequence was started on an inactive object and did not run.");
            return new SequenceHandle(null, owner);
        }
        var run = spare.Count > 0 ? spare.Pop() : new Sequence();
        run.Life++;
        run.Owner = owner;
        run.IsRunning = true;
        run.LastFrame = 0;
        run.ResumeAt = 0;
        run.Stack.Push(routine);
        var handle = new SequenceHandle(run, owner);
        Advance(run);
        if (run.IsRunning) running.Add(run);
        else Spare(run);
        return handle;
    }

    internal void StopOwnedBy(Behaviour owner)
    {
        foreach (var s in running)
            if (s.Owner == owner) s.Stop();
    }

    internal void Run()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            // A sequence that moved this frame (started during the updates) waits for the next one.
            if (s.IsRunning && s.LastFrame != engine.Time.FrameCount && IsReady(s)) Advance(s);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning) running[kept++] = s;
            else Spare(s);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    // An ended run lets go of what it referred to, so a spare record keeps nothing of the game alive.
    private void Spare(Sequence s)
    {
        s.Stop();
        s.Owner = null;
        spare.Push(s);
    }

    private bool IsReady(Sequence s) => s.Waiting switch
    {
        WaitSeconds w => (w.Scaled ? engine.Time.Time : engine.Time.UnscaledTime) >= s.ResumeAt - 1e-6,
        Tween t => t.Life != s.WaitingLife || t.IsDone,
        IAsyncWait a => a.IsDone,
        _ => true,
    };

    private void Advance(Sequence s)
    {
        s.Waiting = null;
        s.LastFrame = engine.Time.FrameCount;
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool more;
            var trace = engine.AllocationTrace;
            trace?.Enter();
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, $"{s.Owner} timed sequence");
                s.Stop();
                return;
            }
            finally
            {
                trace?.Leave(top.GetType(), "sequence");
            }
            if (!s.IsRunning) return;
            if (!more)
            {
                s.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    s.ResumeAt = (w.Scaled ? engine.Time.Time : engine.Time.UnscaledTime) + w.Duration;
                    s.Waiting = w;
                    return;
                case IAsyncWait a when !a.IsDone:
                    s.Waiting = a;
                    if (a is Tween t) s.WaitingLife = t.Life;
                    return;
                default:
                    // One frame, a wait already done included: a wait always takes at least one frame.
                    return;
            }
        }
        s.IsRunning = false;
    }
}
