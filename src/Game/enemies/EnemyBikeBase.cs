using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// A rider on a motorbike in a bike chase. It drives its group (rider and bike) in from the side of the road into
/// its lane and on towards the truck, leaning into the turns; it falls off when hit and never gets up, dies when
/// its body touches the road or its health runs out, and pays its coins. A rider that reaches the truck jumps in
/// and kills the player. The four rider kinds change it through its virtual operations.
/// </summary>
public class EnemyBikeBase : Behaviour
{
    /// <summary>Speed of a riding group along the road, units per second: 1.2 faster than the truck.</summary>
    public const float RideSpeed = 10.2f;

    /// <summary>Seconds the group's glide into its lane smooths over.</summary>
    public const float LaneSmoothTime = 0.5f;

    /// <summary>How far to the side of its lane a group enters the road, units.</summary>
    public const float EntryDistance = 15f;

    /// <summary>The lean at the full entry distance, degrees.</summary>
    public const float LeanAngle = 55f;

    /// <summary>The lean smooths over this many physics steps.</summary>
    public const float LeanSteps = 30f;

    /// <summary>Speed at which a herbivore throws a rider's limbs upwards, units per second.</summary>
    public const float FlySpeed = 10f;

    /// <summary>A rider's health when its level file names none.</summary>
    public const float StartHealth = 2f;

    /// <summary>Attack pose of a rider that has jumped into the truck.</summary>
    public const float AttackInTruck = 3f;

    public TypeEnemy enemyType;

    /// <summary>The motorbike of the group; none for the toilet look.</summary>
    public MotoBike? moto;

    /// <summary>The hit zones, in hierarchy order; gathered when enabled.</summary>
    public Skeleton[] Arr_Skelet = [];

    /// <summary>The rider's own animation controller.</summary>
    public Animator? Anim;

    public bool Alive = true;

    /// <summary>The rider sits on the bike and the group drives.</summary>
    public bool IsOnBike = true;

    /// <summary>The group (rider and bike) that is moved.</summary>
    public SceneObject? Main;

    /// <summary>Every rigid body of the rider; kinematic until the rider falls.</summary>
    public Rigidbody[] limbRigibodies = [];

    public float Health;

    /// <summary>The pelvis bone: the player aims at it and a primate grabs it.</summary>
    public SceneObject? pelvis;

    /// <summary>The face mesh.</summary>
    public SceneObject? Face;

    /// <summary>The lane: the world x the group steers to.</summary>
    public float X_Pos;

    /// <summary>Rate of change of the glide into the lane.</summary>
    public float _Ref;

    /// <summary>Rate of change of the lean.</summary>
    public float _RefEu;

    /// <summary>Side distance of the entry, and what the lean is measured against.</summary>
    public float DistanceStart = EntryDistance;

    /// <summary>Birds and parrots cannot knock it off, primates cannot hurt it; cleared at death.</summary>
    public bool IsErrorAttack;

    /// <summary>Wearables; which index means what is fixed per rider kind.</summary>
    public Take[] take = [];

    /// <summary>The face picture as authored; read when enabled.</summary>
    public Texture? imgFace;

    /// <summary>The face picture shown for a while after a hit.</summary>
    public Texture? imgFaceAgrry;

    /// <summary>The face renderer's own material.</summary>
    public Material? FaceMarerial;

    public bool IsFaceAgrry;

    /// <summary>Coins paid when the rider dies.</summary>
    public int CoinGetDie;

    /// <summary>The face's local angles as authored (monster look).</summary>
    public Vector3 EulerFace;

    [NotCopied] private readonly List<Skeleton> zoneScratch = [];
    [NotCopied] private readonly List<Rigidbody> bodyScratch = [];

    protected override void Awake()
    {
        IsFaceAgrry = false;
        Alive = true;
        IsOnBike = true;
        DistanceStart = EntryDistance;
        Anim = GetComponent<Animator>();
        if (Main is not null)
        {
            // The group drives in from the side of its lane, away from the middle of the road.
            var p = Main.Node.Position;
            X_Pos = p.X;
            Main.Node.Position = p with { X = p.X < 0f ? p.X - DistanceStart : p.X + DistanceStart };
        }
        if (enemyType == TypeEnemy.EneMonster && Face is not null) EulerFace = Face.Node.LocalEulerAngles;
    }

    protected override void OnEnable()
    {
        if (enemyType != TypeEnemy.EneToilet && Main is not null)
        {
            moto = Main.GetComponentInChildren<MotoBike>();
            if (moto is not null) moto.EneBike = this;
        }
        limbRigibodies = [.. SceneObject.GetComponentsInChildren(into: bodyScratch)];
        (Anim?.SceneObject ?? SceneObject).GetComponentsInChildren(into: zoneScratch);
        Arr_Skelet = [.. zoneScratch];
        for (int i = 0; i < Arr_Skelet.Length; i++)
        {
            var zone = Arr_Skelet[i];
            zone.SceneObject.Tag = KeySave.TagEnemy;
            zone.MainBike = this;
            zone.indexWear = i;
        }
        SetKinematic(true);
        if (enemyType != TypeEnemy.EneToilet && Face?.GetComponent<Renderer>() is { } face)
        {
            FaceMarerial = face.Material;
            imgFace = FaceMarerial?.GetTexture(Material.MainTex);
        }
    }

    private void SetKinematic(bool value)
    {
        foreach (var body in limbRigibodies) body.IsKinematic = value;
    }

    protected override void FixedUpdate()
    {
        if (Alive && IsOnBike && Time.TimeScale != 0f && Main is not null) Ride(Time.DeltaTime);
        FixFace();
    }

    // The group advances along −z and glides into its lane; rider and bike lean into the glide.
    private void Ride(float dt)
    {
        var group = Main!.Node;
        var p = group.Position;
        float x = Mathx.SmoothDamp(p.X, X_Pos, ref _Ref, LaneSmoothTime, dt);
        group.Position = new Vector3(x, p.Y, p.Z - dt * RideSpeed);
        if (enemyType == TypeEnemy.EneToilet) return;
        float lean = (X_Pos - x) / DistanceStart * LeanAngle;
        Lean(Node, lean, dt);
        if (moto is not null) Lean(moto.Node, lean, dt);
    }

    // Both leans share one rate of change, rider first. Angles are read signed, so a lean to the other side
    // turns through upright rather than round the back.
    private void Lean(Node node, float target, float dt)
    {
        float current = Mathx.DeltaAngle(0f, node.LocalEulerAngles.Z);
        node.LocalEulerAngles = new Vector3(0f, 0f, Mathx.SmoothDamp(current, target, ref _RefEu, dt * LeanSteps, dt));
    }

    private void FixFace()
    {
        if (Face is null) return;
        if (enemyType == TypeEnemy.None) Face.Node.LocalEulerAngles = EnemyBase.FaceAngles;
        else if (enemyType == TypeEnemy.EneMonster) Face.Node.LocalEulerAngles = EulerFace;
    }

    protected override void OnTriggerEnter(Collider other) => _OnTriggerEnter(other);

    /// <summary>Something overlaps the rider's trigger: reaching the truck's catch volume, it jumps in and the player dies.</summary>
    public virtual void _OnTriggerEnter(Collider other)
    {
        if (!Alive || !IsOnBike || other.Tag != KeySave.TagDiePlayerBike) return;
        IsOnBike = false;
        LevelBikeManager.Instance.Live()?.Stop(SceneObject);
        PlayerController.Instance.Live()?.Die();
        Anim?.SetBool(KeySave.AnimIdle, true);
        Anim?.SetFloat(KeySave.AnimTreeAttack, AttackInTruck);
        Anim?.SetTrigger(KeySave.AnimAttack);
    }

    /// <summary>Falls off the bike: the body goes under physics and the bike tumbles away. A rider never gets up.</summary>
    public void ActiveRagDoll()
    {
        if (!Alive) return;
        GoLimp();
        IsOnBike = false;
        FaceTexture();
    }

    private void GoLimp()
    {
        SetKinematic(false);
        if (Anim is not null) Anim.Enabled = false;
        if (enemyType != TypeEnemy.EneToilet) moto.Live()?.Fall();
    }

    /// <summary>Loses <paramref name="val"/> health and dies at 0 or below.</summary>
    public void GetAttack(float val)
    {
        if (!Alive) return;
        Health -= val;
        if (Health <= 0f) Die();
        else AudioManager.Instance.Live()?.GetsoundEnemyHurt();
    }

    /// <summary>Dies once: falls for good, turns the die colour, moves to the dead layer, pays its coins and tells the chase.</summary>
    public void Die()
    {
        if (!Alive) return;
        CanvasManager.Instance.Live()?.CallVibrate();
        AudioManager.Instance.Live()?.GetsoundEnemyDie();
        if (enemyType == TypeEnemy.None) Face?.SetActive(false);
        takewear(EnemyBase.WholeBody);
        Alive = false;
        IsErrorAttack = false;
        GoLimp();
        EnemyBase.PaintDead(SceneObject, enemyType, Face);
        foreach (var zone in Arr_Skelet) zone.SceneObject.Layer = EnemyBase.LayerDead;
        if (Main is not null) Main.Layer = EnemyBase.LayerDead;
        WinManager.AddCoin(CoinGetDie);
        LevelBikeManager.Instance.Live()?.CheckIsRoad();
    }

    /// <summary>Throws the limbs upwards, and back along the road.</summary>
    public void GetFly()
    {
        var push = Vector3.UnitY * FlySpeed - Node.Forward;
        foreach (var body in limbRigibodies) body.Velocity = push;
    }

    /// <summary>Shows the angry face for a while; a second hit meanwhile does not lengthen it.</summary>
    public void FaceTexture()
    {
        if (Alive && !IsFaceAgrry && enemyType != TypeEnemy.EneToilet) StartSequence(timeFaceTexture());
    }

    private IEnumerator timeFaceTexture()
    {
        IsFaceAgrry = true;
        FaceMarerial?.SetTexture(Material.MainTex, imgFaceAgrry);
        yield return Wait.Seconds(EnemyBase.FaceAngryTime);
        if (!Alive) yield break;
        IsFaceAgrry = false;
        FaceMarerial?.SetTexture(Material.MainTex, imgFace);
    }

    /// <summary>
    /// Knocks off the wearable a hit on zone <paramref name="val"/> reaches; returns a loose piece for the striker to
    /// carry, or none. The base rider wears nothing that comes off.
    /// </summary>
    public virtual Rigidbody? takewear(int val) => null;

    /// <summary>Stops riding where it is: the chase halts while a rider is in the truck.</summary>
    public void Stop()
    {
        if (Alive) IsOnBike = false;
    }

    /// <summary>At the player's revive: a rider still alive is taken back from the truck and dies, paying its coins.</summary>
    public void Restart()
    {
        if (!Alive) return;
        if (Main is not null) Node.SetParent(Main.Node, keepWorld: true);
        Die();
    }

    /// <summary>Swats a primate away (a giant rider's answer to being seized) with the arm on its side, and rides on.</summary>
    public void AttackAnimal(AnimalPrimate val)
    {
        if (!Alive || !IsOnBike) return;
        Anim?.SetFloat(KeySave.AnimTreeAttack, Node.Position.X < val.Node.Position.X ? 0f : 2f);
        Anim?.SetTrigger(KeySave.AnimAttack);
        var d = val.Node.Position - Node.Position;
        val.GetAttack(d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Node.Forward);
    }

    /// <summary>The player's touch ray hit the rider; the base rider does nothing.</summary>
    public virtual void GetMouse() { }

    /// <summary>Knocks wearable <paramref name="k"/> off; the loose piece drops beside the group, not with it.</summary>
    protected void KnockOff(int k, bool showTakeOn) => take[k].KnockOff(Main?.Node.Parent ?? Node.Parent, showTakeOn);

    /// <summary>Wearable <paramref name="k"/> is still worn and shown.</summary>
    protected bool Shown(int k) => (uint)k < (uint)take.Length && take[k].IsShown;
}
