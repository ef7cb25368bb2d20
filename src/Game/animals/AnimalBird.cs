namespace Tamerok.Game;

/// <summary>
/// The bird: flies straight along its facing, fast, strikes once as every winged animal does (a loose item it
/// touches it seizes too) and carries its catch up and away until its life ends.
/// </summary>
public sealed class AnimalBird : WingedAnimal
{
    /// <summary>Damage of a bird.</summary>
    public const float BirdDamp = 1f;

    /// <summary>Damage of an upgrade copy.</summary>
    public const float CopyDamp = 0.5f;

    /// <summary>Flight speeds drawn at start-up, units per second: 30 up to 34.</summary>
    public const int SpeedMin = 30, SpeedMax = 35;

    /// <summary>Sideways spacing of the copies' formation, units.</summary>
    public const float CopySideStep = 0.35f;

    /// <summary>Flight speed while not holding anything, units per second.</summary>
    public int SpeedRandom;

    protected override void Start()
    {
        SpeedRandom = Engine.Random.Range(SpeedMin, SpeedMax);
        SpeedObj = SpeedObjBody;
        StartUp(0, BirdDamp, KeySave.TimeDieAnimal);
    }

    public override void PowerAnimal() => MakeCopies(CopyDamp);

    /// <summary>Copies fly in a wedge behind the bird, alternating sides, all parallel to it.</summary>
    protected override void PlaceCopy(AnimalBase copy, int i)
    {
        int side = (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2);
        float behind = (5 - i) * 0.5f;
        copy.Node.Position = Node.Position + Node.Right * (CopySideStep * side) - Node.Forward * behind;
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || !Alive) return;
        TimeDie -= Time.DeltaTime;
        Fly();
        if (TimeDie <= 0f) Die();
    }

    protected override void SeizeItem(Rigidbody? item)
    {
        IsGetObject = true;
        Obj = item;
        SpeedObj = SpeedObjItem;
    }

    // On a bike the wearable is asked for first, then the damage; a rider never gets up, so nothing is remembered.
    protected override void StrikeOnBike(Skeleton zone, Rigidbody? struck)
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
