using System.Buffers;

namespace Tamerok.Platform;

/// <summary>
/// An ordered list of parameterless handlers, such as a button's click. Handlers run in the order they
/// were added; one that throws is logged and the rest still run. Changes made by a handler take effect
/// from the next invocation. Copies of an object get their own list; a handler that is a method of a
/// component of the copied tree is rebound to the copy's component.
/// </summary>
[DeepCopied]
public sealed class HandlerList
{
    private readonly List<Action> handlers = [];
    // The snapshot a run goes over, sized as handlers are added (a screen is built behind the loading screen), so a
    // click allocates nothing; a run inside a run of the same list takes one from the pool.
    private Action[] snapshot = [];
    private bool running;

    /// <summary>How many handlers are listed.</summary>
    public int Count => handlers.Count;

    /// <summary>Adds a handler at the end (the same handler twice runs twice).</summary>
    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
        if (snapshot.Length < handlers.Count) snapshot = new Action[handlers.Capacity];
    }

    /// <summary>Removes the last-added occurrence of a handler; returns whether one was listed.</summary>
    public bool Remove(Action handler)
    {
        int i = handlers.LastIndexOf(handler);
        if (i < 0) return false;
        handlers.RemoveAt(i);
        return true;
    }

    /// <summary>Removes every handler.</summary>
    public void Clear() => handlers.Clear();

    /// <summary>
    /// Runs every handler in order; exceptions are logged to <paramref name="log"/> as thrown in
    /// "<paramref name="owner"/> <paramref name="what"/>" (the text is made only then, so a click allocates nothing).
    /// A <paramref name="trace"/> charges each handler's allocations to the handler's target.
    /// </summary>
    public void Invoke(Log log, object owner, string what, AllocationTrace? trace = null)
    {
        int n = handlers.Count;
        if (n == 0) return;
        // Over a snapshot: a handler may add or remove handlers, or invoke this list again.
        bool outer = !running;
        var snapshot = outer ? this.snapshot : ArrayPool<Action>.Shared.Rent(n);
        running = true;
        handlers.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var handler = snapshot[i];
                trace?.Enter();
                try
                {
                    handler();
                }
                catch (Exception ex)
                {
                    log.Exception(ex, $"{owner} {what}");
                }
                trace?.Leave(handler.Target?.GetType() ?? owner.GetType(), what);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            if (outer) running = false;
            else ArrayPool<Action>.Shared.Return(snapshot);
        }
    }
}
