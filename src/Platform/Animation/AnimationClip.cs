namespace Tamerok.Platform;

/// <summary>What a state plays: one <see cref="AnimationClip"/> or a <see cref="BlendTree1D"/> of clips.</summary>
public abstract class Motion
{
    private protected Motion() { }

    /// <summary>True when the motion repeats after normalised time 1 instead of holding its last pose.</summary>
    public abstract bool Loop { get; }

    /// <summary>The float parameter that weighs the clips, or null for a single clip.</summary>
    internal abstract string? Parameter { get; }

    /// <summary>The clips with their blend thresholds, thresholds ascending.</summary>
    internal abstract IReadOnlyList<(AnimationClip Clip, float Threshold)> Entries { get; }
}

/// <summary>An event mark: at <paramref name="Time"/> (normalised, 0 to 1) the clip calls <paramref name="Function"/>.</summary>
/// <param name="Time">Normalised time of the mark in the clip, 0 to 1.</param>
/// <param name="Function">Name of the operation called on the animated object's behaviours.</param>
/// <param name="Argument">Passed when the operation takes one parameter that accepts it; null passes the parameter's default.</param>
public readonly record struct AnimationEvent(float Time, string Function, object? Argument);

/// <summary>A bone a clip addresses: a humanoid bone, or a node found by name below the animator.</summary>
internal readonly record struct BoneTarget(HumanBone Bone, string? Name);

/// <summary>One animated value of one bone: a local rotation offset (Euler degrees) or a local position offset.</summary>
internal readonly record struct ClipChannel(BoneTarget Target, bool IsPosition, Func<float, Vector3> Sample);

/// <summary>
/// A clip written as code: each channel is a function from the clip's normalised time (0 to 1) to a
/// bone's local rotation, in Euler degrees from its rest pose, or to its local position offset from rest.
/// Clips are assets: build them once and share them between controllers and copies.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<ClipChannel> channels = [];
    private readonly List<AnimationEvent> events = [];
    private readonly (AnimationClip, float)[] entries;
    private readonly bool loop;

    /// <summary>Makes an empty clip.</summary>
    /// <param name="name">Shown in log lines.</param>
    /// <param name="length">Seconds one pass takes at speed 1; must be positive.</param>
    /// <param name="loop">Repeat after the end instead of holding the last pose.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive number of seconds.");
        Name = name;
        Length = length;
        this.loop = loop;
        entries = [(this, 0f)];
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Seconds one pass takes at speed 1.</summary>
    public float Length { get; }

    /// <inheritdoc />
    public override bool Loop => loop;

    internal override string? Parameter => null;

    internal override IReadOnlyList<(AnimationClip Clip, float Threshold)> Entries => entries;

    internal IReadOnlyList<ClipChannel> Channels => channels;

    /// <summary>The event marks, in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Turns a humanoid bone from its rest rotation by Euler degrees (Z, then X, then Y) given per normalised time.</summary>
    public AnimationClip Rotate(HumanBone bone, Func<float, Vector3> eulerDegrees) => Add(new BoneTarget(bone, null), false, eulerDegrees);

    /// <summary>Turns the node of this name (searched below the animator) from its rest rotation by Euler degrees.</summary>
    public AnimationClip Rotate(string boneName, Func<float, Vector3> eulerDegrees) => Add(Named(boneName), false, eulerDegrees);

    /// <summary>Moves a humanoid bone from its rest position by an offset in its parent's space, per normalised time.</summary>
    public AnimationClip Move(HumanBone bone, Func<float, Vector3> offset) => Add(new BoneTarget(bone, null), true, offset);

    /// <summary>Moves the node of this name (searched below the animator) from its rest position by an offset.</summary>
    public AnimationClip Move(string boneName, Func<float, Vector3> offset) => Add(Named(boneName), true, offset);

    /// <summary>
    /// Adds an event mark: each time playback passes <paramref name="normalizedTime"/> (every loop too),
    /// the animated object's enabled behaviours that have an operation named <paramref name="function"/> are called.
    /// </summary>
    public AnimationClip AddEvent(float normalizedTime, string function, object? argument = null)
    {
        if (normalizedTime is < 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Event marks lie in 0 to 1.");
        ArgumentException.ThrowIfNullOrEmpty(function);
        var e = new AnimationEvent(normalizedTime, function, argument);
        int at = events.FindLastIndex(x => x.Time <= normalizedTime) + 1;
        events.Insert(at, e);
        return this;
    }

    /// <summary>Where in one pass a normalised state time falls: wrapped for loops, clamped otherwise.</summary>
    internal float Local(double normalizedTime) =>
        (float)(loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0));

    private static BoneTarget Named(string boneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(boneName);
        return new BoneTarget(default, boneName);
    }

    private AnimationClip Add(BoneTarget target, bool position, Func<float, Vector3> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (channels.Exists(c => c.Target == target && c.IsPosition == position))
            throw new InvalidOperationException($"Clip '{Name}' already animates the {(position ? "position" : "rotation")} of {target.Name ?? target.Bone.ToString()}.");
        channels.Add(new ClipChannel(target, position, sample));
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>
/// Clips blended by one float parameter: at a value between two thresholds the two neighbouring clips
/// mix linearly; below the first or above the last threshold the end clip plays alone. All clips share
/// the state's normalised time, so cycles of different lengths stay in step.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<(AnimationClip Clip, float Threshold)> entries = [];

    /// <summary>Makes an empty blend driven by the float parameter <paramref name="parameter"/>.</summary>
    public BlendTree1D(string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
    }

    /// <summary>The float parameter that weighs the clips.</summary>
    internal override string Parameter { get; }

    /// <inheritdoc />
    public override bool Loop => entries.Count > 0 && entries.TrueForAll(e => e.Clip.Loop);

    internal override IReadOnlyList<(AnimationClip Clip, float Threshold)> Entries => entries;

    /// <summary>Adds a clip that plays alone when the parameter equals <paramref name="threshold"/>; thresholds must rise.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (entries.Count > 0 && !(threshold > entries[^1].Threshold))
            throw new ArgumentException($"Thresholds of a blend must rise: {threshold} after {entries[^1].Threshold}.", nameof(threshold));
        entries.Add((clip, threshold));
        return this;
    }
}

/// <summary>Small helpers that keep procedural clips short.</summary>
public static class Curves
{
    /// <summary>sin(2π·(t·cycles + phase)): a smooth swing between −1 and 1, <paramref name="cycles"/> times per pass.</summary>
    public static float Wave(float t, float cycles = 1f, float phase = 0f) => MathF.Sin(2f * MathF.PI * (t * cycles + phase));

    /// <summary>
    /// A function through key values at normalised times (ascending), easing in and out between neighbours and
    /// holding the end values outside them. Give a looping clip equal first and last keys.
    /// </summary>
    public static Func<float, Vector3> Keys(params (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("At least one key is needed.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (!(keys[i].Time > keys[i - 1].Time)) throw new ArgumentException("Key times must rise.", nameof(keys));
        var copy = (ValueTuple<float, Vector3>[])keys.Clone();
        return t => Sample(copy, t);
    }

    private static Vector3 Sample((float Time, Vector3 Value)[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float u = (t - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time);
            return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, u * u * (3f - 2f * u));
        }
        return keys[^1].Value;
    }
}
