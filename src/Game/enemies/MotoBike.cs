namespace Tamerok.Game;

/// <summary>
/// The motorbike under a rider: its wheels spin while it rides; another bike or a herbivore ramming it (or a bird,
/// unless the rider resists) knocks the rider off; when the rider falls it is thrown aside and tumbles away.
/// </summary>
public sealed class MotoBike : Behaviour
{
    /// <summary>Wheel spin, degrees per second.</summary>
    public const float WheelSpeed = 150f;

    /// <summary>The fall's push along the bike and to its side, units per second.</summary>
    public const float FallForward = 2f, FallSide = 2f, FallUp = 1f;

    /// <summary>How fast the fall rolls the bike over onto the side it is pushed to, radians per second.</summary>
    public const float FallRoll = 3f;

    /// <summary>The rider; set by the rider when it is enabled.</summary>
    public EnemyBikeBase? EneBike;

    public bool IsFall;

    /// <summary>The bike's own rigid body; kinematic while ridden.</summary>
    public Rigidbody? Rig;

    public SceneObject? BikeWheel_0;

    public SceneObject? BikeWheel_1;

    /// <summary>The wheels' spin angle, degrees.</summary>
    public float wheel;

    protected override void Awake()
    {
        Rig = GetComponent<Rigidbody>();
        IsFall = false;
    }

    protected override void LateUpdate()
    {
        if (IsFall || Time.TimeScale == 0f) return;
        wheel += Time.DeltaTime * WheelSpeed;
        var spin = new Vector3(wheel, 0f, 0f);
        if (BikeWheel_0 is not null) BikeWheel_0.Node.LocalEulerAngles = spin;
        if (BikeWheel_1 is not null) BikeWheel_1.Node.LocalEulerAngles = spin;
    }

    protected override void OnCollisionEnter(Collision collision) => Rammed(collision.Tag);

    // Two ridden bikes are both kinematic and never touch as bodies: their sensors tell when they meet.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == KeySave.TagMotoBike && other.AttachedRigidbody != Rig) Rammed(other.Tag);
    }

    private void Rammed(string tag)
    {
        if (EneBike.Live() is not { } rider) return;
        if (tag == KeySave.TagMotoBike || tag == KeySave.TagAnimalHerbivore || (tag == KeySave.TagAnimalBird && !rider.IsErrorAttack))
            rider.ActiveRagDoll();
    }

    /// <summary>Once: the bike leaves the rider's control, is pushed to a random side and rolls over onto it.</summary>
    public void Fall()
    {
        if (IsFall) return;
        IsFall = true;
        if (Rig is null) return;
        Rig.IsKinematic = false;
        float s = Engine.Random.Range(0, 2) == 1 ? 1f : -1f;
        var node = Node;
        Rig.Velocity = FallForward * node.Forward + s * (FallSide * node.Right + FallUp * Vector3.UnitY);
        // Turning about its length by −s tips its top towards the push.
        Rig.AngularVelocity = -s * FallRoll * node.Forward;
    }
}
