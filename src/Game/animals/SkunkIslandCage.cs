using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// A cage holding a skunk: freed, it walks to the middle of the island's living enemies, turns its back on them
/// and sprays; a second later every enemy of the island still on its feet and walking runs away in fright. Then
/// it waits, walks on and the whole cage goes.
/// </summary>
public sealed class SkunkIslandCage : IslandCage
{
    /// <summary>How far the skunk moves each frame, units (frame-rate bound, paused or not).</summary>
    public const float StepPerFrame = 0.1f;

    /// <summary>Smooth time of its turning, seconds.</summary>
    public const float TurnSmoothTime = 0.02f;

    /// <summary>It sprays once it is this close to where it walks, units.</summary>
    public const float SprayDistance = 1f;

    /// <summary>Seconds from the spray to the enemies' fright.</summary>
    public const float ScareDelay = 1f;

    /// <summary>The skunk.</summary>
    public SceneObject? Skunk;

    /// <summary>The spray cloud.</summary>
    public SceneObject? SkunkFX;

    /// <summary>The skunk's animation controller, found at creation.</summary>
    public Animator? Anim;

    /// <summary>Released.</summary>
    public bool IsAttack;

    /// <summary>Has sprayed, or had nothing to walk to.</summary>
    public bool IsDone;

    /// <summary>Where the skunk walks to; zero until release.</summary>
    public Vector3 TargetPoint;

    /// <summary>State of the smoothed turning.</summary>
    public Vector3 velocity;

    /// <summary>Wait after spraying before leaving, seconds.</summary>
    public float timeDelay;

    /// <summary>Time spent leaving before the cage is switched off, seconds.</summary>
    public float timeDie;

    protected override void Awake()
    {
        base.Awake();
        IsAttack = false;
        IsDone = false;
        Anim = Skunk?.GetComponent<Animator>();
        timeDelay = 2f;
        timeDie = 2f;
    }

    public override void Unpack()
    {
        if (!Open()) return;
        Anim?.SetTrigger(KeySave.AnimWalk);
        IsAttack = true;
        var living = LivingEnemies();
        if (living.Count > 0) TargetPoint = FindCenterOfTransforms(living);
        else IsDone = true;
        ShowOpened();
    }

    /// <summary>The middle of <paramref name="enemies"/> on the ground plane, at the skunk's height.</summary>
    public Vector3 FindCenterOfTransforms(List<EnemyBase> enemies)
    {
        var sum = Vector3.Zero;
        foreach (var e in enemies) sum += e.Node.Position;
        var mean = sum / enemies.Count;
        return new Vector3(mean.X, Skunk?.Node.Position.Y ?? mean.Y, mean.Z);
    }

    // Per frame and unscaled, as the skunk was made: it keeps walking while the game is paused.
    protected override void Update()
    {
        if (!IsAttack || Skunk is not { } skunk) return;
        var node = skunk.Node;
        if (IsDone)
        {
            if (timeDelay > 0f)
            {
                timeDelay -= Time.DeltaTime;
                return;
            }
            timeDie -= Time.DeltaTime;
            node.Position += node.Forward * StepPerFrame;
            if (timeDie <= 0f) SceneObject.SetActive(false);
            return;
        }
        var toTarget = AnimalBase.Direction(node.Position, TargetPoint);
        var turned = Mathx.SmoothDamp(node.Forward, toTarget, ref velocity, TurnSmoothTime, Time.DeltaTime);
        if (turned.LengthSquared() > 1e-12f) node.Forward = turned;
        node.Position += node.Forward * StepPerFrame;
        if (Vector3.Distance(node.Position, TargetPoint) > SprayDistance) return;
        Anim?.SetTrigger(KeySave.AnimAttack);
        IsDone = true;
        StartSequence(timeRunEnemy());
        node.Forward = -toTarget;
        if (SkunkFX is not null)
        {
            SkunkFX.Node.SetParent(Node.Parent, keepWorld: true);
            SkunkFX.SetActive(true);
        }
    }

    private IEnumerator timeRunEnemy()
    {
        yield return Wait.Seconds(ScareDelay);
        foreach (var enemy in ArrEne)
            if (enemy.Exists()) enemy.SetRun();
    }
}
