namespace Tamerok.Game;

/// <summary>
/// The primate: placed on the touched spot, it lives three seconds. It seizes the first ordinary enemy that comes
/// into its reach by the pelvis and pins it at its catch point, and every ground slam of its attack animation hurts
/// the held enemy; enemies that come into reach meanwhile are knocked down and hurt. A giant strikes it away, and
/// it lies where it lands as a lifeless body. It is also what breaks a rock pointer.
/// </summary>
public sealed class AnimalPrimate : AnimalBase
{
    /// <summary>The primate's damage value (its strikes use their own amounts below).</summary>
    public const float PrimateDamp = 2f;

    /// <summary>Damage value of an upgrade copy.</summary>
    public const float CopyDamp = 0.5f;

    /// <summary>Seconds a primate lives; upgrades do not lengthen it.</summary>
    public const float LifeTime = 3f;

    /// <summary>Damage of one slam to the held (or remembered) enemy, and to an enemy that comes into reach while one is held.</summary>
    public const float SlamDamp = 2f, BystanderDamp = 1f;

    /// <summary>Radius of the pentagon the copies stand on, units.</summary>
    public const float CopyRadius = 1.5f;

    /// <summary>How hard the held body is pulled to the catch point: this over its mass, units per second.</summary>
    public const float PinPull = 50f;

    /// <summary>Speed at which a giant's blow throws a primate, units per second.</summary>
    public const float StruckSpeed = 10f;

    /// <summary>Seconds a primate struck by a giant lies lifeless after its life has run out, before it is gone.</summary>
    public const float StruckLinger = 3f;

    /// <summary>
    /// Physics layer of the primate's body: it stands on the ground and lands there when struck, but does not shove
    /// the enemies it holds or stands among. Its reach is on the default layer.
    /// </summary>
    public const int LayerBody = 10;

    /// <summary>The animated model; its attack slams the ground.</summary>
    public Animator? Anim;

    /// <summary>Effect left behind when the life runs out.</summary>
    public SceneObject? EndVFX;

    /// <summary>The slam relay on <see cref="Anim"/>'s object, found at start-up.</summary>
    public AnimHitGround? animHitGround;

    /// <summary>Effect replayed at every slam.</summary>
    public SceneObject? HitVfx;

    /// <summary>The body's renderers, which take the die material when a giant strikes it.</summary>
    public MeshRenderer[] SkinMesh = [];

    /// <summary>The held enemy's own pelvis, kept while the primate has redirected it.</summary>
    public SceneObject? pelvisEne;

    protected override void Start()
    {
        Anim?.SetTrigger(KeySave.AnimAttack);
        animHitGround = Anim?.GetComponent<AnimHitGround>();
        if (animHitGround is not null) animHitGround.Animal = this;
        StartUp(PlayerController.TypePrimate, PrimateDamp, LifeTime);
    }

    /// <summary>Where copy <paramref name="i"/> (0 to 4) stands: a corner of a pentagon around the primate.</summary>
    public Vector3 GetPointChild(int i)
    {
        float angle = 72f * i / 57.29578f;
        var at = Node.Position;
        return new Vector3(at.X + CopyRadius * MathF.Cos(angle), at.Y, at.Z + CopyRadius * MathF.Sin(angle));
    }

    public override void PowerAnimal() => MakeCopies(CopyDamp);

    /// <summary>Copies stand round the primate, each facing it.</summary>
    protected override void PlaceCopy(AnimalBase copy, int i)
    {
        copy.Node.Position = GetPointChild(i);
        copy.Node.Forward = Direction(copy.Node.Position, Node.Position);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        if (Alive && Obj.Exists() && CatchPosObj is { } grip) Pin(Obj, grip.Node.Position);
        // A struck primate keeps counting: it lies where it landed a while longer, then it is gone too, so that a
        // long fight against giants does not pile bodies up.
        TimeDie -= Time.DeltaTime;
        if (TimeDie <= 0f)
        {
            LeaveEndEffect();
            Die();
            if (TimeDie <= -StruckLinger && SceneObject.ActiveSelf) End();
        }
    }

    // Pulled towards the catch point and put right on it; the body below the held part comes along.
    private static void Pin(Rigidbody held, Vector3 at)
    {
        held.Velocity = Direction(held.Node.Position, at) * (PinPull / held.Mass);
        held.Node.Position = at;
    }

    /// <summary>Its end effect comes back under it once it has blown away.</summary>
    public override bool Reclaim() => Reclaim(EndVFX, (Template as AnimalPrimate)?.EndVFX);

    // Once: the effect stays where the primate stood.
    private void LeaveEndEffect()
    {
        if (EndVFX is not { } vfx || !vfx.Node.IsChildOf(Node)) return;
        vfx.Node.SetParent(SceneObject.Parent?.Node, keepWorld: true);
        vfx.SetActive(true);
    }

    /// <summary>An enemy's or rider's own root comes into reach: the first ordinary one is seized, later ones knocked down; giants strike back.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Alive || !IsAttack || other.Tag != KeySave.TagEnemy) return;
        if (other.SceneObject.GetComponent<EnemyBase>() is { } enemy)
        {
            if (IsGetObject) HitBystander(enemy);
            else Seize(enemy);
        }
        else if (other.SceneObject.GetComponent<EnemyBikeBase>() is { } rider)
        {
            if (IsGetObject) HitBystander(rider);
            else Seize(rider);
        }
    }

    private void Seize(EnemyBase enemy)
    {
        Ene = enemy;
        if (enemy.IsErrorAttack)
        {
            enemy.AttackAnimal(this);
            Ene = null;
            return;
        }
        // A copy remembers the enemy for its slams but holds nothing.
        if (IsChild) return;
        enemy.ActiveRagDoll();
        if (!enemy.takewear(EnemyBase.WholeBody).Exists()) enemy.takewear(EnemyBase.SecondWear);
        IsGetObject = true;
        Obj = enemy.pelvis?.GetComponent<Rigidbody>();
        pelvisEne = enemy.pelvis;
        // Whoever aims at the held enemy meanwhile aims at its root.
        enemy.pelvis = enemy.SceneObject;
    }

    // A rider is pulled off its bike and held; it gets no get-up and keeps its pelvis.
    private void Seize(EnemyBikeBase rider)
    {
        EneBike = rider;
        if (rider.IsErrorAttack)
        {
            if (!IsChild) rider.AttackAnimal(this);
            EneBike = null;
            return;
        }
        if (IsChild) return;
        rider.ActiveRagDoll();
        IsGetObject = true;
        Obj = rider.pelvis?.GetComponent<Rigidbody>();
    }

    private void HitBystander(EnemyBikeBase rider)
    {
        if (rider.IsErrorAttack)
        {
            rider.AttackAnimal(this);
            return;
        }
        rider.ActiveRagDoll();
        rider.GetAttack(BystanderDamp);
    }

    private void HitBystander(EnemyBase enemy)
    {
        if (enemy.IsErrorAttack)
        {
            enemy.AttackAnimal(this);
            return;
        }
        enemy.ActiveRagDoll();
        enemy.TimeUnActiveRagDoll();
        enemy.GetAttack(BystanderDamp);
    }

    /// <summary>A slam of the attack animation: a thud, a shake, damage to the enemy or rider it holds or remembers, and the slam's dust.</summary>
    public void onAnimHitGroumd()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundHitGround);
        CanvasManager.Instance.Live()?.CallVibrate();
        if (Ene.Live() is { } enemy)
        {
            if (!enemy.IsErrorAttack) enemy.GetAttack(SlamDamp);
        }
        else if (EneBike.Live() is { IsErrorAttack: false } rider) rider.GetAttack(SlamDamp);
        if (HitVfx is { } vfx)
        {
            vfx.SetActive(false);
            vfx.SetActive(true);
        }
    }

    /// <summary>
    /// Struck by a giant along <paramref name="direction"/>: lifeless, it is thrown up and away in the die colour
    /// and drops what it held, which stays down.
    /// </summary>
    public void GetAttack(Vector3 direction)
    {
        if (!Alive) return;
        Alive = false;
        if (Anim is not null) Anim.Enabled = false;
        if (Rig is { } rig)
        {
            rig.Constraints = RigidbodyConstraints.None;
            rig.Velocity = (direction + Vector3.UnitY) * StruckSpeed;
        }
        if (Engine.Resources.Load<Material>(EnemyBase.MaterialDie) is { } die)
            foreach (var r in SkinMesh) r.Material = die;
        CanvasManager.Instance.Live()?.CallVibrate();
    }

    /// <summary>Ends the primate: the enemy it held starts getting up and gets its pelvis back.</summary>
    public override void Die()
    {
        if (Alive && !IsChild && Ene.Live() is { IsErrorAttack: false } enemy)
        {
            enemy.TimeUnActiveRagDoll();
            if (enemy.Alive && pelvisEne is not null) enemy.pelvis = pelvisEne;
        }
        base.Die();
    }
}
