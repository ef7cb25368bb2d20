namespace Tamerok.Platform;

/// <summary>The node values a vector tween drives.</summary>
internal enum NodeVector
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>Drives a node's world position, local position or local scale in a straight line.</summary>
internal class VectorTween : Tween
{
    private NodeVector channel;
    private Vector3 start;

    private protected Node Node { get; private set; } = null!;

    private protected Vector3 End { get; private set; }

    private protected Vector3 Start => start;

    public VectorTween Init(Node node, NodeVector channel, Vector3 end, float duration)
    {
        Begin(node, duration);
        Node = node;
        this.channel = channel;
        End = end;
        start = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        Node = null!;
    }

    private protected override void Capture() => start = Read();

    private protected override void Apply(float eased, float linear) => Write(TweenMath.Lerp(start, End, eased));

    private Vector3 Read() => channel switch
    {
        NodeVector.Position => Node.Position,
        NodeVector.LocalPosition => Node.LocalPosition,
        _ => Node.LocalScale,
    };

    private protected void Write(Vector3 value)
    {
        switch (channel)
        {
            case NodeVector.Position: Node.Position = value; break;
            case NodeVector.LocalPosition: Node.LocalPosition = value; break;
            default: Node.LocalScale = value; break;
        }
    }
}

/// <summary>
/// Hops a node to a point: the eased straight line carries it across, and each of the jumps adds a
/// parabola of the jump height on the vertical axis (of the parent's space for a local jump), timed linearly.
/// </summary>
internal sealed class JumpTween : VectorTween
{
    private float height;
    private int jumps;

    public JumpTween Init(Node node, NodeVector channel, Vector3 end, float height, int jumps, float duration)
    {
        Init(node, channel, end, duration);
        this.height = height;
        this.jumps = jumps;
        return this;
    }

    private protected override void Apply(float eased, float linear)
    {
        var p = TweenMath.Lerp(Start, End, eased);
        float f = linear * jumps;
        f -= MathF.Floor(f);
        // 4f(1 − f) is 0 at take-off and landing and 1 at the top of each hop.
        p.Y += height * 4f * f * (1f - f);
        Write(p);
    }
}

/// <summary>Turns a node's local rotation to an end rotation the shortest way round.</summary>
internal sealed class RotationTween : Tween
{
    private Node node = null!;
    private Quaternion end;
    private Quaternion start;

    public RotationTween Init(Node node, Quaternion end, float duration)
    {
        Begin(node, duration);
        this.node = node;
        this.end = end;
        start = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        node = null!;
    }

    private protected override void Capture() => start = node.LocalRotation;

    // Slerp takes the short arc, so +85° to −85° swings through 0° rather than round the back.
    private protected override void Apply(float eased, float linear) =>
        node.LocalRotation = linear >= 1f ? end : Quaternion.Slerp(start, end, eased);
}

/// <summary>
/// Drives any float: through a getter and a setter, or through accessors handed the tween's subject (static ones
/// capture nothing, so the platform's own float tweens, a node's height or an image's fill, start without garbage).
/// </summary>
internal sealed class FloatTween : Tween
{
    private object? subject;
    private Func<float>? getter;
    private Action<float>? setter;
    private Func<object, float>? read;
    private Action<object, float>? write;
    private float end;
    private float start;

    public FloatTween Init(object target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Init(target, null, getter, setter, null, null, end, duration);

    public FloatTween Init(object target, object subject, Func<object, float> read, Action<object, float> write, float end, float duration) =>
        Init(target, subject, null, null, read, write, end, duration);

    private FloatTween Init(object target, object? subject, Func<float>? getter, Action<float>? setter, Func<object, float>? read,
        Action<object, float>? write, float end, float duration)
    {
        Begin(target, duration);
        this.subject = subject;
        this.getter = getter;
        this.setter = setter;
        this.read = read;
        this.write = write;
        this.end = end;
        start = 0f;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        subject = null;
        getter = null;
        setter = null;
        read = null;
        write = null;
    }

    private protected override void Capture() => start = read is null ? getter!() : read(subject!);

    private protected override void Apply(float eased, float linear)
    {
        float value = TweenMath.Lerp(start, end, eased);
        if (write is null) setter!(value);
        else write(subject!, value);
    }
}

/// <summary>A call after a wait: no value, just the completion.</summary>
internal sealed class DelayedCall : Tween
{
    public DelayedCall Init(object? target, float seconds)
    {
        Begin(target, seconds);
        return this;
    }

    private protected override void Capture() { }

    private protected override void Apply(float eased, float linear) { }
}

internal static class TweenMath
{
    // Weighted form: lands exactly on b at t = 1 (a + (b − a)·t can miss it by a rounding step).
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
}
