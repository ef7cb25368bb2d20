using System.Reflection;

namespace Tamerok.Platform;

/// <summary>
/// The animation controller of one figure: runs an <see cref="AnimatorController"/> with this figure's own
/// parameter values and poses its bones once per frame, after the tweens (frame step 7). Each bone gets its
/// whole local pose written: its rest pose (the local pose it had when the animator bound it) turned and
/// moved by the blended clips. While disabled nothing is written, so bones stay where physics puts them.
/// Parameters, playback and the rest pose are copied with the object; the controller is shared.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private Node?[] bones = new Node?[AnimatorController.HumanBoneCount];
    private float speed = 1f;
    private float[] values = [];

    // The bound figure: the node of each target slot and its rest placement.
    private bool bound;
    private Node?[] targets = [];
    private Vector3[] restPositions = [];
    private Quaternion[] restRotations = [];

    private Playback current;
    private Playback next;
    private float fadeElapsed;
    private float fadeDuration;
    // An interrupted cross-fade freezes its blended pose here and fades from it.
    private bool fadeFromSnapshot;
    private Quaternion[] snapshotRotations = [];
    private Vector3[] snapshotPositions = [];

    [NotCopied] private Quaternion[] sumRotations = [];
    [NotCopied] private Vector3[] sumPositions = [];
    [NotCopied] private float[] sumWeights = [];
    // The bound arrays of a recycled animator's last life, for its next binding.
    [NotCopied] private Node?[] spareTargets = [];
    [NotCopied] private Vector3[] sparePositions = [], spareSnapshotPositions = [];
    [NotCopied] private Quaternion[] spareRotations = [], spareSnapshotRotations = [];
    [NotCopied] internal bool Registered;
    [NotCopied] internal bool InSystemList;

    private struct Playback
    {
        public AnimatorState? State;
        // Normalised time keeps counting across loops: in float, hours of an idle loop would lose its pace.
        public double Time;
        public double PreviousTime;

        public static Playback Enter(AnimatorState state) => new() { State = state };
    }

    /// <summary>
    /// The state machine this animator runs (an asset, shared). Setting it resets the parameters to their
    /// defaults and playback to the default state; it freezes the controller and throws if it is malformed.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            value?.Freeze();
            controller = value;
            values = value is null ? [] : [.. value.Parameters.Select(p => p.DefaultValue)];
            current = value is null ? default : Playback.Enter(value.DefaultState!);
            next = default;
            fadeFromSnapshot = false;
            bound = false;
            if (value is not null && Life is LifeState.Awake or LifeState.Started) Bind();
        }
    }

    /// <summary>Multiplier of playback and cross-fade speed; 1 is normal, 0 holds the pose. Negative values read as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value > 0f ? value : 0f;
    }

    /// <summary>Name of the state that plays (during a cross-fade, the state being left); null without a controller.</summary>
    public string? CurrentStateName => current.State?.Name;

    /// <summary>Name of the state being faded into, or null when no cross-fade runs.</summary>
    public string? NextStateName => next.State?.Name;

    /// <summary>True while a cross-fade runs.</summary>
    public bool IsInTransition => next.State is not null;

    /// <summary>
    /// Normalised time of the current state: 0 at entry, 1 after one pass; it keeps counting across loops
    /// (2.5 = halfway through the third pass) and past the end of a clip that holds its last pose.
    /// </summary>
    public float NormalizedTime => (float)current.Time;

    /// <summary>The node mapped to a humanoid bone, or null.</summary>
    public Node? GetBone(HumanBone bone) => bones[(int)bone];

    /// <summary>
    /// Maps a humanoid bone to a node of this figure (null unmaps it). Map nodes inside the animator's own tree so
    /// that copies map their own bones. On a live animator the node's current local pose becomes its rest pose.
    /// </summary>
    public void SetBone(HumanBone bone, Node? node)
    {
        bones[(int)bone] = node;
        if (!bound) return;
        targets[(int)bone] = node;
        CaptureRest((int)bone);
    }

    /// <summary>Sets a trigger; it stays set until a transition testing it fires or it is reset.</summary>
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Reads a bool parameter, or whether a trigger is still set; false for unknown names.</summary>
    public bool GetBool(string name)
    {
        int i = controller?.FindParameter(name, AnimatorParameterType.Bool) ?? -1;
        if (i < 0) i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>Sets a float parameter; values that are not finite are ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (float.IsFinite(value)) Write(name, AnimatorParameterType.Float, value);
        else Engine.Log.Once($"animator-nan:{controller?.Name}:{name}", LogLevel.Warning, $"Animator on '{SceneObject.Name}': float '{name}' set to {value}; ignored.");
    }

    /// <summary>Reads a float parameter; 0 for unknown names.</summary>
    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0f;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (controller is not null && !bound) Bind();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.FindSystem<AnimationSystem>()?.Remove(this);

    private void Write(string name, AnimatorParameterType type, float value)
    {
        int i = Find(name, type);
        if (i >= 0) values[i] = value;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        int i = controller?.FindParameter(name, type) ?? -1;
        if (i < 0)
        {
            string kind = type.ToString().ToLowerInvariant();
            Engine.Log.Once($"animator-param:{controller?.Name}:{kind}:{name}", LogLevel.Warning,
                $"Animator on '{SceneObject.Name}': controller '{controller?.Name ?? "(none)"}' has no {kind} parameter '{name}'; ignored.");
        }
        return i;
    }

    /// <summary>Finds the target nodes and records their rest poses (kept for nodes bound before).</summary>
    private void Bind()
    {
        var c = controller!;
        int n = c.TargetCount;
        var oldTargets = targets;
        var oldPositions = restPositions;
        var oldRotations = restRotations;
        targets = Sized(ref spareTargets, targets, n);
        restPositions = Sized(ref sparePositions, restPositions, n);
        restRotations = Sized(ref spareRotations, restRotations, n);
        snapshotRotations = Sized(ref spareSnapshotRotations, snapshotRotations, n);
        snapshotPositions = Sized(ref spareSnapshotPositions, snapshotPositions, n);
        for (int i = 0; i < AnimatorController.HumanBoneCount; i++) targets[i] = bones[i];
        for (int j = 0; j < c.NamedTargets.Count; j++)
        {
            string name = c.NamedTargets[j];
            var node = Node.FindDeep(name);
            if (node is null) Engine.Log.Once($"animator-bone:{c.Name}:{SceneObject.Name}:{name}", LogLevel.Warning, $"Animator on '{SceneObject.Name}': no bone '{name}' for controller '{c.Name}'; not posed.");
            targets[AnimatorController.HumanBoneCount + j] = node;
        }
        for (int i = 0; i < n; i++)
        {
            int old = targets[i] is null ? -1 : Array.IndexOf(oldTargets, targets[i]);
            if (old < 0) CaptureRest(i);
            else
            {
                restPositions[i] = oldPositions[old];
                restRotations[i] = oldRotations[old];
            }
        }
        bound = true;
    }

    // A spare still in use (the recycled copy took its values over in place) is not cleared under the binding.
    private static T[] Sized<T>(ref T[] spare, T[] current, int n)
    {
        var array = spare.Length == n && !ReferenceEquals(spare, current) ? spare : new T[n];
        spare = [];
        Array.Clear(array);
        return array;
    }

    internal override void Recycle()
    {
        if (!bound) return;
        spareTargets = targets;
        sparePositions = restPositions;
        spareRotations = restRotations;
        spareSnapshotRotations = snapshotRotations;
        spareSnapshotPositions = snapshotPositions;
    }

    private void CaptureRest(int i)
    {
        var node = targets[i];
        restPositions[i] = node?.LocalPosition ?? default;
        restRotations[i] = node?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>One frame: advance, fire event marks, take a transition, pose the bones.</summary>
    internal void Tick(float deltaTime)
    {
        if (controller is null) return;
        if (!bound) Bind();
        float step = deltaTime * speed;
        bool fading = next.State is not null;
        if (!(fading && fadeFromSnapshot)) Advance(ref current, step);
        if (fading)
        {
            Advance(ref next, step);
            fadeElapsed += step;
        }
        // Event marks run game code, which may switch this animator off or replace its controller.
        if (!fadeFromSnapshot && !FireEvents(current)) return;
        if (fading && !FireEvents(next)) return;

        if (fading && fadeElapsed >= fadeDuration) Complete();
        TakeTransition();
        WritePose();
    }

    private void Advance(ref Playback p, float step)
    {
        p.PreviousTime = p.Time;
        p.Time += step * p.State!.Speed / p.State.Length(values);
    }

    private void Complete()
    {
        current = next;
        next = default;
        fadeFromSnapshot = false;
    }

    /// <summary>Fires the marks passed this frame by the clips of the state that carry weight; false once a receiver stopped the animator or replaced its controller.</summary>
    private bool FireEvents(Playback p)
    {
        if (!(p.Time > p.PreviousTime)) return true;
        var running = controller;
        var slots = p.State!.Slots;
        Span<float> w = stackalloc float[slots.Length];
        p.State.Weigh(values, w);
        for (int s = 0; s < slots.Length; s++)
        {
            var clip = slots[s].Clip;
            if (w[s] <= 0f || clip.Events.Count == 0) continue;
            // A clip that holds its end has a single pass; a loop has one per whole number of normalised time.
            int first = clip.Loop ? (int)Math.Floor(p.PreviousTime) : 0;
            int last = clip.Loop ? (int)Math.Floor(p.Time) : 0;
            for (int pass = first; pass <= last; pass++)
            {
                for (int k = 0; k < clip.Events.Count; k++)
                {
                    var e = clip.Events[k];
                    double at = pass + e.Time;
                    if (at < p.PreviousTime || at >= p.Time) continue;
                    Dispatch(clip, e);
                    if (!IsActiveAndEnabled || controller != running) return false;
                }
            }
        }
        return true;
    }

    /// <summary>Calls the mark's operation on every enabled behaviour of this object that has it.</summary>
    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        bool received = false;
        var components = SceneObject.Components;
        // By index: a receiver may add components.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var receiver = EventReceivers.Find(b.GetType(), e.Function, e.Argument?.GetType());
            if (receiver is null) continue;
            received = true;
            try
            {
                receiver.Invoke(b, e.Argument);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Engine.Log.Exception(ex.InnerException, $"{b}.{e.Function} (event of clip '{clip.Name}')");
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"{b}.{e.Function} (event of clip '{clip.Name}')");
            }
        }
        if (!received)
            Engine.Log.Once($"animator-event:{clip.Name}:{e.Function}:{SceneObject.Name}", LogLevel.Warning,
                $"Event '{e.Function}' of clip '{clip.Name}' has no receiver on '{SceneObject.Name}'.");
    }

    private void TakeTransition()
    {
        bool fading = next.State is not null;
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Never restart the fade already under way; restart the playing state only when allowed.
            if (fading ? t.To == next.State : t.To == current.State && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { Begin(t); return; }
        }
        if (fading) return;
        var own = current.State!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) { Begin(own[i]); return; }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && !Reached(current, exit)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values[c.Parameter];
            bool ok = c.Kind switch
            {
                ConditionKind.Trigger or ConditionKind.IsTrue => v != 0f,
                ConditionKind.IsFalse => v == 0f,
                ConditionKind.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private static bool Reached(Playback p, float exit)
    {
        if (p.Time < exit) return false;
        if (!p.State!.Motion.Loop) return true;
        // A loop reaches its exit time once per pass: this frame must have crossed exit + k.
        return Math.Floor(p.Time - exit) > Math.Floor(p.PreviousTime - exit);
    }

    private void Begin(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Kind == ConditionKind.Trigger) values[conditions[i].Parameter] = 0f;
        if (t.Duration <= 0f)
        {
            current = Playback.Enter(t.To);
            next = default;
            fadeFromSnapshot = false;
            return;
        }
        if (next.State is not null)
        {
            Evaluate();
            Array.Copy(sumRotations, snapshotRotations, snapshotRotations.Length);
            Array.Copy(sumPositions, snapshotPositions, snapshotPositions.Length);
            // The frozen state that mostly made the pose is the one reported as current.
            if (FadeWeight >= 0.5f) current = next;
            fadeFromSnapshot = true;
        }
        next = Playback.Enter(t.To);
        fadeElapsed = 0f;
        fadeDuration = t.Duration;
    }

    private float FadeWeight => Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);

    private void WritePose()
    {
        Evaluate();
        for (int i = 0; i < targets.Length; i++)
        {
            var node = targets[i];
            if (node is null) continue;
            node.LocalRotation = restRotations[i] * sumRotations[i];
            node.LocalPosition = restPositions[i] + sumPositions[i];
        }
    }

    private void SizeSums()
    {
        int n = targets.Length;
        if (sumRotations.Length == n) return;
        sumRotations = new Quaternion[n];
        sumPositions = new Vector3[n];
        sumWeights = new float[n];
    }

    /// <summary>A dormant copy readied for play binds its figure and sizes its buffers now, as it would at its first frame.</summary>
    internal void Ready()
    {
        if (controller is not null && !bound) Bind();
        SizeSums();
    }

    /// <summary>Blends this frame's offsets from rest of every target into the sums (rotations normalised).</summary>
    private void Evaluate()
    {
        SizeSums();
        int n = targets.Length;
        Array.Clear(sumRotations);
        Array.Clear(sumPositions);
        Array.Clear(sumWeights);
        if (next.State is null) AddState(current, 1f);
        else
        {
            float w = FadeWeight;
            if (fadeFromSnapshot) AddSnapshot(1f - w);
            else AddState(current, 1f - w);
            AddState(next, w);
        }
        for (int i = 0; i < n; i++)
        {
            // Whatever weight no clip claimed keeps the rest pose.
            float rest = 1f - sumWeights[i];
            if (rest > 0f) AddRotation(i, Quaternion.Identity, rest);
            float length = sumRotations[i].Length();
            sumRotations[i] = length > 1e-6f ? sumRotations[i] * (1f / length) : Quaternion.Identity;
        }
    }

    private void AddState(Playback p, float weight)
    {
        if (weight <= 0f) return;
        var slots = p.State!.Slots;
        Span<float> w = stackalloc float[slots.Length];
        p.State.Weigh(values, w);
        for (int s = 0; s < slots.Length; s++)
        {
            float ws = weight * w[s];
            if (ws <= 0f) continue;
            var clip = slots[s].Clip;
            var slotTargets = slots[s].Targets;
            float t = clip.Local(p.Time);
            for (int c = 0; c < slotTargets.Length; c++)
            {
                var channel = clip.Channels[c];
                var v = channel.Sample(t);
                int i = slotTargets[c];
                if (channel.IsPosition) sumPositions[i] += v * ws;
                else AddRotation(i, Mathx.Euler(v), ws);
            }
        }
    }

    private void AddSnapshot(float weight)
    {
        if (weight <= 0f) return;
        for (int i = 0; i < snapshotRotations.Length; i++)
        {
            AddRotation(i, snapshotRotations[i], weight);
            sumPositions[i] += snapshotPositions[i] * weight;
        }
    }

    private void AddRotation(int i, Quaternion q, float weight)
    {
        // Keep every contribution in one hemisphere so the weighted sum blends instead of cancelling.
        if (Quaternion.Dot(sumRotations[i], q) < 0f) q = -q;
        sumRotations[i] += q * weight;
        sumWeights[i] += weight;
    }
}
