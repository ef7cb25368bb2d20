namespace Tamerok.Platform;

/// <summary>How a service operation ended.</summary>
public enum ServiceTaskState
{
    /// <summary>Still under way.</summary>
    Pending,
    /// <summary>Finished with a result.</summary>
    Completed,
    /// <summary>Failed; <see cref="ServiceTask{T}.Error"/> says why.</summary>
    Faulted,
    /// <summary>Given up: it took longer than its time-out.</summary>
    Canceled,
}

/// <summary>
/// An asynchronous operation of a local service. It finishes on the main thread at the start of a frame
/// (<see cref="ServiceTasks"/>), and its continuations run there, so nothing the game touches needs a lock.
/// A timed sequence can wait for it.
/// </summary>
public sealed class ServiceTask<T> : IAsyncWait
{
    private List<Action<ServiceTask<T>>>? continuations;

    /// <summary>Pending until the operation ends, then how it ended.</summary>
    public ServiceTaskState State { get; private set; }

    /// <inheritdoc />
    public bool IsDone => State != ServiceTaskState.Pending;

    /// <summary>The result once <see cref="ServiceTaskState.Completed"/>; the default otherwise.</summary>
    public T? Result { get; private set; }

    /// <summary>Why it faulted or was canceled; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once the task ends (at once when it has ended).</summary>
    public ServiceTask<T> ContinueWith(Action<ServiceTask<T>> continuation)
    {
        if (IsDone) continuation(this);
        else (continuations ??= []).Add(continuation);
        return this;
    }

    internal void Finish(ServiceTaskState state, T? result, string? error, Log log)
    {
        State = state;
        Result = result;
        Error = error;
        if (continuations is null) return;
        foreach (var c in continuations)
        {
            try
            {
                c(this);
            }
            catch (Exception ex)
            {
                log.Exception(ex, "service task continuation");
            }
        }
        continuations = null;
    }
}

/// <summary>
/// Finishes the local services' asynchronous operations on the main thread at the start of each frame: results
/// ready at once, and work run on a worker thread (a file read) that must end within its time-out of real time.
/// Reached as <c>engine.ServiceTasks</c>.
/// </summary>
public sealed class ServiceTasks : EngineSystem
{
    private readonly List<Func<bool>> pending = [];

    /// <summary>Operations still under way.</summary>
    public int PendingCount => pending.Count;

    /// <summary>
    /// When set, the next frame waits for work under way (up to its time-out) instead of polling it, so a run faster than
    /// real time (headless) sees each answer on the same frame every time. A window polls and never stalls.
    /// </summary>
    public bool WaitForWorkers { get; set; }

    /// <summary>A task that completes with <paramref name="value"/> at the start of the next frame, as a service answering at once would.</summary>
    public ServiceTask<T> FromResult<T>(T value) => FromOutcome(ServiceTaskState.Completed, value, null);

    /// <summary>A task that faults with <paramref name="error"/> at the start of the next frame.</summary>
    public ServiceTask<T> FromError<T>(string error) => FromOutcome<T>(ServiceTaskState.Faulted, default, error);

    private ServiceTask<T> FromOutcome<T>(ServiceTaskState state, T? value, string? error)
    {
        var task = new ServiceTask<T>();
        pending.Add(() =>
        {
            task.Finish(state, value, error, Engine.Log);
            return true;
        });
        return task;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread. The task completes with its result, faults with its exception's
    /// message, or is canceled (and the work's token signalled) when <paramref name="timeout"/> of real time pass first.
    /// </summary>
    public ServiceTask<T> Run<T>(Func<CancellationToken, T> work, TimeSpan timeout)
    {
        var task = new ServiceTask<T>();
        var cancel = new CancellationTokenSource();
        var worker = Task.Run(() => work(cancel.Token)).WaitAsync(timeout);
        pending.Add(() =>
        {
            if (!worker.IsCompleted)
            {
                if (!WaitForWorkers) return false;
                ((IAsyncResult)worker).AsyncWaitHandle.WaitOne();
            }
            if (worker.IsCompletedSuccessfully) task.Finish(ServiceTaskState.Completed, worker.Result, null, Engine.Log);
            else if (worker.Exception?.GetBaseException() is TimeoutException)
            {
                cancel.Cancel();
                task.Finish(ServiceTaskState.Canceled, default, $"no answer within {timeout.TotalSeconds:0.#} s", Engine.Log);
            }
            else task.Finish(ServiceTaskState.Faulted, default, worker.Exception?.GetBaseException().Message ?? "canceled", Engine.Log);
            return true;
        });
        return task;
    }

    /// <inheritdoc />
    protected internal override void BeginFrame()
    {
        // Continuations may start more operations: those wait for the next frame.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            if (!pending[i]()) continue;
            pending.RemoveAt(i--);
            count--;
        }
    }
}

/// <summary>The short accessor <c>engine.ServiceTasks</c>.</summary>
public static class ServiceTasksAccess
{
    extension(Engine engine)
    {
        /// <summary>The finisher of the local services' asynchronous operations.</summary>
        public ServiceTasks ServiceTasks => engine.GetSystem<ServiceTasks>();
    }
}
