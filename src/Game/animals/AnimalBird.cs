namespace Tamerok.Game;

/// <summary>
/// The bird: flies straight along its facing, fast. Its first strike on an enemy deals its damage, knocks the
/// enemy down unless it resists, and seizes the wearable it knocked off or the body part it struck (or a loose
/// item), carrying it up and away until its life ends; its end lets a knocked-down enemy get up.
/// </summary>
public sealed class AnimalBird : AnimalBase
{
    /// <summary>Damage of a bird.</summary>
    public const float BirdDamp = 1f;

    /// <summary>Damage of an upgrade copy.</summary>
    public const float CopyDamp = 0.5f;

    /// <summary>Flight speeds drawn at start-up, units per second: 30 up to 34.</summary>
    public const int SpeedMin = 30, SpeedMax = 35;

    /// <summary>Carrying factor at start-up; after seizing a wearable or an item it drops to <see cref="SpeedObjItem"/>.</summary>
    public const float SpeedObjBody = 4.5f, SpeedObjItem = 2.5f;

    /// <summary>Sideways spacing of the copies' formation, units.</summary>
    public const float CopySideStep = 0.35f;

    /// <summary>Flight speed while not holding anything, units per second.</summary>
    public int SpeedRandom;

    /// <summary>Carrying speed factor: the bird closes on or drags what it holds at twice this.</summary>
    public float SpeedObj;

    /// <summary>The struck enemy's knock-down count at the strike.</summary>
    public int IndexRagdoll;

    protected override void Start()
    {
        SpeedRandom = Engine.Random.Range(SpeedMin, SpeedMax);
        SpeedObj = SpeedObjBody;
        StartUp(0, BirdDamp, KeySave.TimeDieAnimal);
    }

    /// <summary>Copies fly in a wedge behind the bird, alternating sides, all parallel to it.</summary>
    public override void PowerAnimal() => MakeCopies(CopyDamp, (copy, i) =>
    {
        int side = (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2);
        float behind = (5 - i) * 0.5f;
        copy.Node.Position = Node.Position + Node.Right * (CopySideStep * side) - Node.Forward * behind;
    });

    protected override void Update()
    {
        if (Time.TimeScale == 0f || !Alive) return;
        TimeDie -= Time.DeltaTime;
        Fly();
        if (TimeDie <= 0f) Die();
    }

    /// <summary>Ends the bird; an enemy it knocked down starts getting up, unless something knocked it down again since.</summary>
    public override void Die()
    {
        if (Alive && !IsChild && Ene.Live() is { } enemy && !enemy.IsErrorAttack && enemy.IndexRagdoll == IndexRagdoll)
            enemy.TimeUnActiveRagDoll();
        base.Die();
    }

    /// <summary>The first strike: an enemy's body part, standing or down, or a loose item. Anything else it flies through.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Alive || IsGetObject || !IsAttack) return;
        string tag = collision.Tag;
        if (tag == KeySave.TagEnemy || tag == KeySave.TagRagDoll)
        {
            if (collision.SceneObject.GetComponent<Skeleton>() is not { } zone) return;
            if (PlayerController.IsModePlayBike) StrikeOnBike(zone, collision.Rigidbody);
            else StrikeOnFoot(zone, collision.Rigidbody);
        }
        else if (tag == KeySave.TagItem)
        {
            IsGetObject = true;
            Obj = collision.Rigidbody;
            SpeedObj = SpeedObjItem;
        }
    }

    // Damage first, then the wearable: one that comes off is carried away instead of knocking the enemy over.
    private void StrikeOnFoot(Skeleton zone, Rigidbody? struck)
    {
        if (zone.Main.Live() is not { } enemy) return;
        Ene = enemy;
        enemy.GetAttack(Damp);
        var wear = enemy.takewear(zone.indexWear);
        IsGetObject = true;
        if (wear.Exists())
        {
            // A copy keeps its body-carrying pace even with a wearable.
            if (!IsChild) SpeedObj = SpeedObjItem;
            Obj = wear;
            IndexRagdoll = enemy.IndexRagdoll;
            FaceUp();
            return;
        }
        if (!enemy.IsErrorAttack)
        {
            if (!IsChild) enemy.ActiveRagDoll();
            IndexRagdoll = enemy.IndexRagdoll;
        }
        Obj = struck;
        FaceUp();
    }

    // On a bike the wearable is asked for first, then the damage; a rider never gets up, so nothing is remembered.
    private void StrikeOnBike(Skeleton zone, Rigidbody? struck)
    {
        if (zone.MainBike.Live() is not { } rider) return;
        var wear = rider.takewear(zone.indexWear);
        rider.GetAttack(Damp);
        IsGetObject = true;
        if (wear.Exists())
        {
            Obj = wear;
            SpeedObj = SpeedObjItem;
            FaceUp();
            return;
        }
        if (!rider.IsErrorAttack && !IsChild) rider.ActiveRagDoll();
        Obj = struck;
        FaceUp();
    }

    private void FaceUp() => Node.Forward = Vector3.UnitY;

    private void Fly()
    {
        if (Rig is not { } rig) return;
        if (!IsGetObject)
        {
            rig.Velocity = Node.Forward * SpeedRandom;
            return;
        }
        if (!Obj.Exists()) return;
        var catchPoint = (CatchPosObj ?? SceneObject).Node.Position;
        var held = Obj.Node.Position;
        var toHeld = Direction(catchPoint, held);
        if (Obj.IsKinematic)
        {
            rig.Velocity = toHeld * 10f;
            return;
        }
        bool near = Vector3.Distance(catchPoint, held) < 1f;
        if (IsChild) rig.Velocity = toHeld * (near ? 3f : 2f * SpeedObj);
        else if (!near) rig.Velocity = toHeld * (2f * SpeedObj);
        else
        {
            // Climb with the catch, dragging it along behind.
            rig.Velocity = (Node.Forward + Vector3.UnitY + 0.5f * Vector3.UnitZ) * 2f;
            Obj.Velocity = Direction(held, catchPoint) * (2f * SpeedObj);
        }
    }
}
