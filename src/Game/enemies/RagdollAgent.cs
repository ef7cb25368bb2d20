using System.Runtime.InteropServices;

namespace Tamerok.Game;

/// <summary>Which regime an enemy's body is in.</summary>
public enum RagdollState
{
    /// <summary>The animation poses the bones; every body is kinematic.</summary>
    animated = 0,
    /// <summary>The animation is off; the bodies fall under physics.</summary>
    ragdolled = 1,
    /// <summary>Back under the animation, with the lying pose fading out over it.</summary>
    blendToAnim = 2,
}

/// <summary>
/// Switches an enemy's body between animation and physics. Getting up does not snap: the root is first moved
/// and turned so that the animated body stands where and how the ragdoll lay, then the lying pose fades out.
/// It also counts down the get-up time its enemy sets after a knock-down, and keeps a dead body down.
/// </summary>
public class RagdollAgent : Behaviour
{
    /// <summary>One node of the body with the world pose it had when the body left physics.</summary>
    public struct BodyPart
    {
        public Node? transform;

        public Vector3 storedPosition;

        public Quaternion storedRotation;
    }

    public Node? m_head;

    /// <summary>The hips: where the ragdoll's hips lay decides where the root is placed.</summary>
    public Node? m_hips;

    public Node? left_foot;

    public Node? right_foot;

    /// <summary>The owner; set by the enemy at its creation.</summary>
    public EnemyBase? Enemy;

    /// <summary>Get-up count-down in seconds of game time; 0 or below means none runs.</summary>
    public float timeRagdoll;

    public RagdollState state = RagdollState.animated;

    /// <summary>Seconds over which the lying pose fades out.</summary>
    public float ragdollToMecanimBlendTime = 0.5f;

    /// <summary>Seconds after the switch back in which the root is re-placed every frame, before the fade starts.</summary>
    public float mecanimToGetUpTransitionTime = 0.05f;

    /// <summary>Game time at which the body last left physics.</summary>
    public float ragdollingEndTime = -100f;

    public Vector3 ragdolledHipPosition;

    public Vector3 ragdolledHeadPosition;

    public Vector3 ragdolledFeetPosition;

    /// <summary>Every node of the body, the root first; filled on the first frame.</summary>
    [NotCopied] public List<BodyPart> bodyParts = [];

    public Animator? anim;

    /// <summary>The root's height on the first frame: getting up never places it lower.</summary>
    public float yTrans;

    [NotCopied] private readonly List<Rigidbody> bodies = [];
    // Room for the ground and a few bodies under the pelvis, so a figure's first landing does not grow it.
    [NotCopied] private readonly List<RaycastHit> hits = new(8);
    [NotCopied] private readonly List<Node> nodes = [];

    /// <summary>True while the body is under physics or still fading back into the animation.</summary>
    public virtual bool ragdolled
    {
        get => state != RagdollState.animated;
        set
        {
            if (value)
            {
                // Down already: a body kept down every frame (dead, or waiting to get up) changes nothing.
                if (state == RagdollState.ragdolled) return;
                setKinematic(false);
                if (anim is not null) anim.Enabled = false;
                state = RagdollState.ragdolled;
                return;
            }
            if (state != RagdollState.ragdolled) return;
            setKinematic(true);
            ragdollingEndTime = Time.Time;
            if (anim is not null) anim.Enabled = true;
            state = RagdollState.blendToAnim;
            StoreBodyParts();
            if (left_foot is not null && right_foot is not null) ragdolledFeetPosition = (left_foot.Position + right_foot.Position) * 0.5f;
            if (m_head is not null) ragdolledHeadPosition = m_head.Position;
            if (m_hips is not null) ragdolledHipPosition = m_hips.Position;
        }
    }

    /// <summary>Sets the kinematic flag of every active rigid body of the body.</summary>
    public void setKinematic(bool newValue)
    {
        SceneObject.GetComponentsInChildren(into: bodies);
        foreach (var body in bodies) body.IsKinematic = newValue;
    }

    protected override void Start()
    {
        timeRagdoll = 0f;
        // A body knocked down before its first frame stays down.
        if (state == RagdollState.animated) setKinematic(true);
        yTrans = Node.Position.Y;
        CollectBodyParts();
        anim = GetComponent<Animator>();
    }

    /// <summary>
    /// Every active node of the body, the root first, in hierarchy order. PERF: one kept list, and the parts are
    /// values, so a reused enemy's first frame fills what its last life left room for.
    /// </summary>
    protected List<Node> BodyNodes()
    {
        nodes.Clear();
        SceneObject.ForEachInTree(nodes, static (o, into) =>
        {
            if (o.ActiveInHierarchy) into.Add(o.Node);
        });
        return nodes;
    }

    /// <summary>Fills the list of body parts on the first frame.</summary>
    protected virtual void CollectBodyParts()
    {
        foreach (var node in BodyNodes()) bodyParts.Add(new BodyPart { transform = node });
    }

    /// <summary>Remembers every body part's pose as the body leaves physics.</summary>
    protected virtual void StoreBodyParts()
    {
        foreach (ref var part in CollectionsMarshal.AsSpan(bodyParts))
        {
            if (part.transform is not { } node) continue;
            part.storedRotation = node.Rotation;
            part.storedPosition = node.Position;
        }
    }

    /// <summary>Lays the stored pose over the animated one with weight <paramref name="blend"/> (1: all stored).</summary>
    protected virtual void BlendBodyParts(float blend)
    {
        var hips = anim?.GetBone(HumanBone.Hips);
        for (int i = 1; i < bodyParts.Count; i++)
        {
            var part = bodyParts[i];
            if (part.transform is not { } node) continue;
            if (node == hips) node.Position += (part.storedPosition - node.Position) * blend;
            node.Rotation = Quaternion.Slerp(node.Rotation, part.storedRotation, blend);
        }
    }

    // After the animation has posed the bones for this frame.
    protected override void LateUpdate()
    {
        if (Enemy.Live() is { } enemy)
        {
            if (!enemy.Alive) ragdolled = true;
            else if (timeRagdoll > 0f)
            {
                timeRagdoll -= Time.DeltaTime;
                // A frame that overshoots by a second or more leaves the body down with no count-down.
                if (timeRagdoll > -1f && timeRagdoll <= 0f) enemy.OffRagDoll();
                else ragdolled = true;
            }
        }
        if (state == RagdollState.blendToAnim) BlendToAnimation(Time.Time);
    }

    private void BlendToAnimation(float now)
    {
        if (now <= ragdollingEndTime + mecanimToGetUpTransitionTime) PlaceRoot();
        float blend = Math.Clamp(1f - (now - ragdollingEndTime - mecanimToGetUpTransitionTime) / ragdollToMecanimBlendTime, 0f, 1f);
        BlendBodyParts(blend);
        if (blend == 0f) state = RagdollState.animated;
    }

    /// <summary>Moves the root so the animated hips come where the ragdoll's lay, on the ground below, turned the way the body lay.</summary>
    private void PlaceRoot()
    {
        var root = Node;
        if (m_hips is null) return;
        var p = root.Position + (ragdolledHipPosition - m_hips.Position);
        float y = yTrans;
        Engine.Physics.RaycastAll(p, -Vector3.UnitY, hits);
        foreach (var hit in hits)
        {
            // The body's own colliders are not ground.
            var node = hit.Node;
            if (node != root && !node.IsChildOf(root)) y = MathF.Max(y, hit.Point.Y);
        }
        root.Position = new Vector3(p.X, y, p.Z);

        if (m_head is null || left_foot is null || right_foot is null) return;
        var lay = Flat(ragdolledHeadPosition - ragdolledFeetPosition);
        var stand = Flat(m_head.Position - (left_foot.Position + right_foot.Position) * 0.5f);
        if (lay.LengthSquared() < 1e-10f || stand.LengthSquared() < 1e-10f) return;
        root.Rotation *= Mathx.FromToRotation(Vector3.Normalize(stand), Vector3.Normalize(lay));
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
