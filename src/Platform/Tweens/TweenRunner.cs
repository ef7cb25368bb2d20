namespace Tamerok.Platform;

/// <summary>
/// The tweening library. Tweens advance once per frame after the timed sequences (frame step 6),
/// in the order they were started, so callbacks of tweens that complete in the same frame run in
/// that order. A tween started while tweens step (from one of their callbacks) first moves on the
/// next frame. Reach it as <c>engine.Tweens</c>. A tween that has ended is kept, by kind, and set up again
/// for a later start, so starting tweens in steady play makes no garbage.
/// </summary>
public sealed class TweenRunner : EngineSystem
{
    // PERF: pre-sized so that steady play does not grow them; a step allocates nothing.
    private readonly List<Tween> running = new(64);
    private readonly List<Tween> started = new(16);
    private readonly Dictionary<Type, Stack<Tween>> spare = [];

    // Tweens of each kind made with the runner, so the first screens of play (a win, a menu) find theirs waiting.
    private const int ReadyOfEachKind = 16;

    /// <summary>Makes the runner; the engine does this on first use.</summary>
    public TweenRunner()
    {
        Ready<VectorTween>();
        Ready<RotationTween>();
        Ready<JumpTween>();
        Ready<FloatTween>();
        Ready<DelayedCall>();
    }

    private void Ready<T>() where T : Tween, new()
    {
        var kept = spare[typeof(T)] = new Stack<Tween>(ReadyOfEachKind);
        for (int i = 0; i < ReadyOfEachKind; i++) kept.Push(new T());
    }

    /// <summary>Tweens still playing (delayed ones included).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.IsPlaying) n++;
            foreach (var t in started) if (t.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Moves <paramref name="node"/> to the world <paramref name="position"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Node node, Vector3 position, float duration) =>
        Add(Take<VectorTween>().Init(node, NodeVector.Position, position, duration));

    /// <summary>Moves <paramref name="node"/> to <paramref name="position"/> in its parent's space over <paramref name="duration"/> seconds.</summary>
    public Tween LocalMove(Node node, Vector3 position, float duration) =>
        Add(Take<VectorTween>().Init(node, NodeVector.LocalPosition, position, duration));

    /// <summary>
    /// Moves only the local Y of <paramref name="node"/> to <paramref name="height"/> over <paramref name="duration"/>
    /// seconds; the other axes stay whatever they are at each step.
    /// </summary>
    public Tween LocalHeight(Node node, float height, float duration) =>
        To(node, static n => ((Node)n).LocalPosition.Y, static (n, y) => ((Node)n).LocalPosition = ((Node)n).LocalPosition with { Y = y }, height, duration);

    /// <summary>Scales <paramref name="node"/> to the local <paramref name="scale"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Scale(Node node, Vector3 scale, float duration) =>
        Add(Take<VectorTween>().Init(node, NodeVector.LocalScale, scale, duration));

    /// <summary>
    /// Turns the local rotation of <paramref name="node"/> to the Euler angles <paramref name="degrees"/> over
    /// <paramref name="duration"/> seconds, the shortest way round (+85° to −85° passes through 0°).
    /// </summary>
    public Tween LocalRotation(Node node, Vector3 degrees, float duration) =>
        Add(Take<RotationTween>().Init(node, Mathx.Euler(degrees), duration));

    /// <summary>
    /// Jumps <paramref name="node"/> to the world <paramref name="position"/> in <paramref name="duration"/> seconds:
    /// the ease carries it along the straight line while it makes <paramref name="jumps"/> hops (at least one), each
    /// rising <paramref name="height"/> units above the line; it lands exactly on the target.
    /// </summary>
    public Tween Jump(Node node, Vector3 position, float height, int jumps, float duration) =>
        Add(Take<JumpTween>().Init(node, NodeVector.Position, position, height, Math.Max(1, jumps), duration));

    /// <summary>As <see cref="Jump"/>, in the parent's space: the target is a local position and the hops rise along the parent's up.</summary>
    public Tween LocalJump(Node node, Vector3 position, float height, int jumps, float duration) =>
        Add(Take<JumpTween>().Init(node, NodeVector.LocalPosition, position, height, Math.Max(1, jumps), duration));

    /// <summary>
    /// Drives any float from its value when the tween starts (read through <paramref name="getter"/>) to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds, writing through <paramref name="setter"/>.
    /// <paramref name="target"/> is what <see cref="StopAll"/> matches; when it is an engine object that gets destroyed the tween ends quietly.
    /// </summary>
    public Tween To(object target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(Take<FloatTween>().Init(TargetKey(target), getter, setter, endValue, duration));

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time, as a tween (stoppable, loopable).
    /// With a <paramref name="target"/>, <see cref="StopAll"/> on it cancels the call, and so does destroying it.
    /// </summary>
    public Tween Delay(float seconds, Action callback, object? target = null) =>
        Add(Take<DelayedCall>().Init(target is null ? null : TargetKey(target), seconds)).OnComplete(callback);

    /// <summary>
    /// Stops every playing tween on <paramref name="target"/> (a scene object and its node count as one target);
    /// none of them completes.
    /// </summary>
    /// <returns>How many tweens were stopped.</returns>
    public int StopAll(object target)
    {
        var key = TargetKey(target);
        return StopIn(running, key) + StopIn(started, key);
    }

    /// <summary>
    /// Stops every tween on a node of <paramref name="root"/>'s tree or on a component of one, in one pass over the
    /// tweens (a tree that leaves play without being destroyed, whose tweens would otherwise run on).
    /// </summary>
    /// <returns>How many tweens were stopped.</returns>
    public int StopAllUnder(Node root) => StopUnder(running, root) + StopUnder(started, root);

    private static int StopUnder(List<Tween> list, Node root)
    {
        int n = 0;
        foreach (var t in list)
        {
            var node = t.Target switch { Node o => o, Component c => c.SceneObject.Node, _ => null };
            if (node is not null && node.IsChildOf(root) && t.Stop()) n++;
        }
        return n;
    }

    private static int StopIn(List<Tween> list, object key)
    {
        int n = 0;
        foreach (var t in list)
            if (ReferenceEquals(t.Target, key) && t.Stop()) n++;
        return n;
    }

    /// <summary>
    /// As <see cref="To(object, Func{float}, Action{float}, float, float)"/>, through accessors that are handed
    /// <paramref name="target"/> (static ones capture nothing, so the start makes no garbage).
    /// </summary>
    internal Tween To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        Add(Take<FloatTween>().Init(TargetKey(target), target, getter, setter, endValue, duration));

    // Node tweens are kept by node; a scene object stands for its node.
    private static object TargetKey(object target) => target is SceneObject o ? o.Node : target;

    private T Take<T>() where T : Tween, new() =>
        spare.TryGetValue(typeof(T), out var kept) && kept.Count > 0 ? (T)kept.Pop() : new T();

    private void Spare(Tween tween)
    {
        tween.Release();
        var type = tween.GetType();
        if (!spare.TryGetValue(type, out var kept)) spare[type] = kept = new Stack<Tween>();
        kept.Push(tween);
    }

    private T Add<T>(T tween) where T : Tween
    {
        started.Add(tween);
        return tween;
    }

    /// <inheritdoc />
    protected internal override void AfterSequences(float deltaTime)
    {
        // Tweens started since the last step join behind the others: the list stays in start order.
        foreach (var t in started)
        {
            if (t.IsPlaying) running.Add(t);
            else Spare(t);
        }
        started.Clear();

        float unscaledDelta = Engine.Time.UnscaledDeltaTime;
        var trace = Engine.AllocationTrace;
        // Callbacks add to `started`, never to `running`, so this list holds still while it is walked.
        foreach (var t in running)
        {
            try
            {
                t.Step(deltaTime, unscaledDelta, trace);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"tween on {t.Target}");
                t.Stop();
            }
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsPlaying) running[kept++] = t;
            else Spare(t);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        foreach (var t in running) t.Stop();
        foreach (var t in started) t.Stop();
        running.Clear();
        started.Clear();
        spare.Clear();
    }
}
