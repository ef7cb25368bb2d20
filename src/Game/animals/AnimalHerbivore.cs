namespace Tamerok.Game;

/// <summary>
/// The herbivore: charges along the ground in the direction it was given at launch for its whole life, running
/// through enemies. A standing enemy that its trigger volume reaches takes its damage once and is thrown into the
/// air; body parts its body bumps into are thrown again without damage. It never seizes anything, and leaves its
/// dust behind where it vanishes.
/// </summary>
public sealed class AnimalHerbivore : AnimalBase
{
    /// <summary>Damage of a herbivore.</summary>
    public const float HerbivoreDamp = 3f;

    /// <summary>Damage of an upgrade copy.</summary>
    public const float CopyDamp = 1f;

    /// <summary>Ground speed along the run direction, units per second.</summary>
    public const float Speed = 12f;

    /// <summary>Where copy i runs from, behind the herbivore, in world axes (not turned with it).</summary>
    private static readonly Vector3[] CopyOffsets =
    [
        new(1.5f, 0f, 2f), new(-1.5f, 0f, 2f), new(0f, 0f, 3f), new(1.5f, 0f, 5f), new(-1.5f, 0f, 5f),
    ];

    protected override void Start() => StartUp(PlayerController.TypeHerbivore, HerbivoreDamp, KeySave.TimeDieAnimal);

    /// <summary>The world-axis offset of copy <paramref name="i"/> (0 to 4).</summary>
    public static Vector3 GetPointChild(int i) => CopyOffsets[i];

    public override void PowerAnimal() => MakeCopies(CopyDamp);

    /// <summary>Copies run in a herd behind the herbivore, parallel to it.</summary>
    protected override void PlaceCopy(AnimalBase copy, int i) => copy.Node.Position = Node.Position - (Node.Forward + GetPointChild(i));

    protected override void Update()
    {
        if (!Alive || Time.TimeScale == 0f) return;
        TimeDie -= Time.DeltaTime;
        Node.Forward = forward;
        if (Rig is { } rig)
        {
            var f = Node.Forward;
            // Height is left to gravity and the ground.
            rig.Velocity = new Vector3(f.X * Speed, rig.Velocity.Y, f.Z * Speed);
        }
        if (TimeDie <= 0f) LeaveDust();
    }

    /// <summary>Its dust comes back under it once it has blown away.</summary>
    public override bool Reclaim() => Reclaim(CatchPosObj, Template?.CatchPosObj);

    // The dust stays where the herbivore was.
    private void LeaveDust()
    {
        if (CatchPosObj is { } dust)
        {
            dust.Node.SetParent(SceneObject.Parent?.Node, keepWorld: true);
            dust.SetActive(true);
        }
        Die();
    }

    /// <summary>A body part, standing or down, is knocked over and thrown; the body deals no damage.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Alive || !IsAttack) return;
        string tag = collision.Tag;
        if (tag != KeySave.TagEnemy && tag != KeySave.TagRagDoll) return;
        if (collision.SceneObject.GetComponent<Skeleton>() is not { } zone) return;
        if (PlayerController.IsModePlayBike)
        {
            // A rider is knocked off its bike and thrown, and takes no damage.
            if (zone.MainBike.Live() is not { } rider) return;
            rider.ActiveRagDoll();
            rider.GetFly();
            return;
        }
        if (zone.Main.Live() is not { } enemy) return;
        Ene = enemy;
        Throw(enemy);
    }

    /// <summary>A standing enemy the charge reaches takes the damage once: knocked down, it takes no more until it is up.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Alive || !IsAttack || PlayerController.IsModePlayBike || other.Tag != KeySave.TagEnemy) return;
        if (other.SceneObject.GetComponent<EnemyBase>() is not { } enemy || enemy.ragdolled) return;
        Ene = enemy;
        enemy.GetAttack(Damp);
        Throw(enemy);
    }

    // Down, up again after the usual while, into the air, and whatever it wears on the whole body comes off.
    private static void Throw(EnemyBase enemy)
    {
        enemy.ActiveRagDoll();
        enemy.TimeUnActiveRagDoll();
        enemy.GetFly();
        enemy.takewear(EnemyBase.WholeBody);
    }
}
