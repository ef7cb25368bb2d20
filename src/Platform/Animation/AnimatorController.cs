namespace Tamerok.Platform;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number, compared with greater/less conditions and driving blends.</summary>
    Float,
    /// <summary>A flag that stays as set.</summary>
    Bool,
    /// <summary>A flag that stays set until a transition that tests it fires, which clears it.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its starting value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// An animation state machine built in code: parameters, states that play a motion, and transitions between
/// them. It is an asset shared by every animator that uses it (and by copies); it is frozen, and checked,
/// when first given to an animator.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>Humanoid bones take the first target slots; bones named in clips follow.</summary>
    internal static readonly int HumanBoneCount = Enum.GetValues<HumanBone>().Length;

    private readonly List<AnimatorParameter> parameters = [];
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyStateTransitions = [];
    private readonly List<string> namedTargets = [];
    private AnimatorState? defaultState;
    private bool frozen;

    /// <summary>Makes an empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>The controller's name, shown in log lines.</summary>
    public string Name { get; }

    /// <summary>The parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            ThrowIfFrozen();
            if (value is not null && !states.Contains(value)) throw new ArgumentException($"State '{value.Name}' belongs to another controller.", nameof(value));
            defaultState = value;
        }
    }

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Bones addressed by name in this controller's clips, in target-slot order after the humanoid bones.</summary>
    internal IReadOnlyList<string> NamedTargets => namedTargets;

    internal int TargetCount => HumanBoneCount + namedTargets.Count;

    /// <summary>Adds a float parameter.</summary>
    public AnimatorController AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterType.Float, initial);

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1f : 0f);

    /// <summary>Adds a trigger parameter (starts cleared).</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a state playing <paramref name="motion"/> at <paramref name="speed"/> times its own pace.</summary>
    public AnimatorState AddState(string name, Motion motion, float speed = 1f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(motion);
        if (states.Exists(s => s.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        if (!(speed >= 0f)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed is 0 or more.");
        var state = new AnimatorState(this, name, motion, speed);
        states.Add(state);
        defaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition from <paramref name="from"/> that cross-fades into <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration = 0.25f)
    {
        CheckOwn(from);
        var t = NewTransition(from, to, duration);
        from.AddTransition(t);
        return t;
    }

    /// <summary>
    /// Adds a transition that may fire from whatever state plays, even during another cross-fade (these are
    /// checked before the current state's own transitions, in the order added).
    /// </summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.25f)
    {
        var t = NewTransition(null, to, duration);
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Index of the parameter of this name and type, or −1.</summary>
    internal int FindParameter(string name, AnimatorParameterType type) =>
        parameterIndex.TryGetValue(name, out int i) && parameters[i].Type == type ? i : -1;

    /// <summary>Index of the parameter of this name and type; throws when there is none (authoring errors fail early).</summary>
    internal int RequireParameter(string name, AnimatorParameterType type)
    {
        int i = FindParameter(name, type);
        if (i < 0) throw new ArgumentException($"Controller '{Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.", nameof(name));
        return i;
    }

    internal void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer change.");
    }

    /// <summary>Checks the machine and fixes its bone slots; after this it cannot change.</summary>
    internal void Freeze()
    {
        if (frozen) return;
        if (defaultState is null) throw new InvalidOperationException($"Controller '{Name}' has no states.");
        foreach (var t in anyStateTransitions) t.Validate();
        foreach (var s in states)
        {
            foreach (var t in s.Transitions) t.Validate();
            s.Compile(TargetOf);
        }
        frozen = true;
    }

    private int TargetOf(BoneTarget target)
    {
        if (target.Name is null) return (int)target.Bone;
        int i = namedTargets.IndexOf(target.Name);
        if (i < 0)
        {
            i = namedTargets.Count;
            namedTargets.Add(target.Name);
        }
        return HumanBoneCount + i;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float initial)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!parameterIndex.TryAdd(name, parameters.Count)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, initial));
        return this;
    }

    private AnimatorTransition NewTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        ThrowIfFrozen();
        CheckOwn(to);
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A cross-fade lasts 0 seconds or more.");
        return new AnimatorTransition(this, from, to, duration);
    }

    private void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Controller != this) throw new ArgumentException($"State '{state.Name}' belongs to another controller.", nameof(state));
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>One clip of a state's motion with the target slot of each of its channels.</summary>
internal sealed class ClipSlot(AnimationClip clip, float threshold, int[] targets)
{
    public AnimationClip Clip { get; } = clip;
    public float Threshold { get; } = threshold;
    public int[] Targets { get; } = targets;
}

/// <summary>A state of a controller: a motion played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];

    internal AnimatorState(AnimatorController controller, string name, Motion motion, float speed)
    {
        Controller = controller;
        Name = name;
        Motion = motion;
        Speed = speed;
    }

    /// <summary>The controller this state belongs to.</summary>
    public AnimatorController Controller { get; }

    /// <summary>The state's name, as <see cref="Animator.CurrentStateName"/> reports it.</summary>
    public string Name { get; }

    /// <summary>The clip or blend the state plays.</summary>
    public Motion Motion { get; }

    /// <summary>Multiplier of the motion's pace.</summary>
    public float Speed { get; }

    /// <summary>The transitions leaving this state, checked in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal ClipSlot[] Slots { get; private set; } = [];

    /// <summary>The float parameter weighing a blend, or −1 for a single clip.</summary>
    internal int BlendParameter { get; private set; } = -1;

    internal void AddTransition(AnimatorTransition t) => transitions.Add(t);

    /// <summary>The weight of each clip for the current parameter values (a blend mixes its two neighbouring clips linearly).</summary>
    internal void Weigh(float[] values, Span<float> weights)
    {
        weights.Clear();
        int last = Slots.Length - 1;
        float value = BlendParameter < 0 ? 0f : values[BlendParameter];
        if (last == 0 || value <= Slots[0].Threshold) { weights[0] = 1f; return; }
        if (value >= Slots[last].Threshold) { weights[last] = 1f; return; }
        int i = 0;
        while (value > Slots[i + 1].Threshold) i++;
        float t = (value - Slots[i].Threshold) / (Slots[i + 1].Threshold - Slots[i].Threshold);
        weights[i] = 1f - t;
        weights[i + 1] = t;
    }

    /// <summary>Seconds one pass of the motion takes at the current weights, before the state's speed.</summary>
    internal float Length(float[] values)
    {
        if (Slots.Length == 1) return Slots[0].Clip.Length;
        Span<float> w = stackalloc float[Slots.Length];
        Weigh(values, w);
        float length = 0f;
        for (int i = 0; i < w.Length; i++) length += w[i] * Slots[i].Clip.Length;
        return length;
    }

    internal void Compile(Func<BoneTarget, int> targetOf)
    {
        var entries = Motion.Entries;
        if (entries.Count == 0) throw new InvalidOperationException($"State '{Name}' of '{Controller.Name}' plays an empty blend.");
        BlendParameter = Motion.Parameter is { } p ? Controller.RequireParameter(p, AnimatorParameterType.Float) : -1;
        var slots = new ClipSlot[entries.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var (clip, threshold) = entries[i];
            var targets = new int[clip.Channels.Count];
            for (int c = 0; c < targets.Length; c++) targets[c] = targetOf(clip.Channels[c].Target);
            slots[i] = new ClipSlot(clip, threshold, targets);
        }
        Slots = slots;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

internal enum ConditionKind
{
    Trigger,
    IsTrue,
    IsFalse,
    Greater,
    Less,
}

internal readonly record struct AnimatorCondition(ConditionKind Kind, int Parameter, float Threshold);

/// <summary>
/// A transition: when every condition holds (and the exit time, if any, has been reached) the animator
/// cross-fades into <see cref="To"/>. Triggers tested by a transition that fires are cleared by it.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController owner;
    private readonly List<AnimatorCondition> conditions = [];

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to, float duration)
    {
        this.owner = owner;
        From = from;
        To = to;
        Duration = duration;
    }

    /// <summary>The state left, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>The state entered.</summary>
    public AnimatorState To { get; }

    /// <summary>Seconds of the cross-fade (scaled by the animator's speed); 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>
    /// Normalised time of the state left at which the transition may fire, or null for none. A looping state
    /// reaches it on every pass (at the same fraction); a state that holds its end stays past it.
    /// </summary>
    public float? ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state that already plays.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Fires when the trigger is set (and clears it).</summary>
    public AnimatorTransition OnTrigger(string trigger) => Add(ConditionKind.Trigger, trigger, AnimatorParameterType.Trigger, 0f);

    /// <summary>Holds while the bool parameter equals <paramref name="value"/>.</summary>
    public AnimatorTransition When(string boolName, bool value) =>
        Add(value ? ConditionKind.IsTrue : ConditionKind.IsFalse, boolName, AnimatorParameterType.Bool, 0f);

    /// <summary>Holds while the float parameter is greater than <paramref name="value"/>.</summary>
    public AnimatorTransition WhenGreater(string floatName, float value) => Add(ConditionKind.Greater, floatName, AnimatorParameterType.Float, value);

    /// <summary>Holds while the float parameter is less than <paramref name="value"/>.</summary>
    public AnimatorTransition WhenLess(string floatName, float value) => Add(ConditionKind.Less, floatName, AnimatorParameterType.Float, value);

    /// <summary>Lets the transition fire only once the state left reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        owner.ThrowIfFrozen();
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time is 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart the state that already plays.</summary>
    public AnimatorTransition AllowSelf()
    {
        owner.ThrowIfFrozen();
        if (From is not null) throw new InvalidOperationException("Only transitions from any state choose whether they may restart their target.");
        CanTransitionToSelf = true;
        return this;
    }

    internal void Validate()
    {
        if (conditions.Count == 0 && ExitTime is null)
            throw new InvalidOperationException($"Transition {From?.Name ?? "(any state)"} -> {To.Name} of '{owner.Name}' has neither a condition nor an exit time.");
    }

    private AnimatorTransition Add(ConditionKind kind, string name, AnimatorParameterType type, float threshold)
    {
        owner.ThrowIfFrozen();
        conditions.Add(new AnimatorCondition(kind, owner.RequireParameter(name, type), threshold));
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => $"{From?.Name ?? "(any state)"} -> {To.Name}";
}
