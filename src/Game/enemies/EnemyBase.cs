using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// An enemy on foot: it stands on its island until the island's fight starts, then walks at the player. Animals
/// hurt it and knock it over as a ragdoll (through its <see cref="RagdollAgent"/>), after which it gets up; its
/// face turns angry when hit. It dies once, pays its coins into the level's tally and reports the death to the
/// level flow. Variants change it through its four virtual operations.
/// </summary>
public class EnemyBase : Behaviour
{
    /// <summary>Physics layer of the bodies of living enemies.</summary>
    public const int LayerEnemy = 6;

    /// <summary>Physics layer enemies move to when they die.</summary>
    public const int LayerDead = 8;

    /// <summary>Resource paths of the materials a dead body is drawn with.</summary>
    public const string MaterialDie = "Materials/Die", MaterialDieMonster = "Materials/DieMonster";

    /// <summary>Running away is this many times faster than walking.</summary>
    public const float RunFactor = 6f;

    /// <summary>Seconds a flee lasts.</summary>
    public const float RunTime = 2f;

    /// <summary>Seconds the angry face shows after a hit.</summary>
    public const float FaceAngryTime = 2f;

    /// <summary>Seconds an enemy stands still after swatting an animal away.</summary>
    public const float SwatTime = 0.5f;

    /// <summary>A standing enemy with no ground this close below its root has walked off it (units).</summary>
    public const float GroundRay = 1f;

    /// <summary>A pelvis this far below the root has fallen off the island (units).</summary>
    public const float FallDepth = 3f;

    /// <summary>A dead body whose pelvis is this far below its root has fallen out of sight below the islands (units).</summary>
    public const float LostDepth = 100f;

    /// <summary>
    /// The turn towards the player smooths over this many frame times: the float just above 15, so the turn
    /// rate follows the frame rate.
    /// </summary>
    public const float TurnFrames = 15.000001f;

    /// <summary>The wearable index of a hit on the whole body (and of the call at death).</summary>
    public const int WholeBody = 6;

    /// <summary>The wearable index a seizing primate asks for when the whole-body one gave nothing.</summary>
    public const int SecondWear = 7;

    /// <summary>Health at which a sting in a bee level makes the enemy flee.</summary>
    public const float FleeHealth = 3f;

    /// <summary>The local angles of the human look's face and hat, forced every frame.</summary>
    public static readonly Vector3 FaceAngles = new(0f, -90f, 0f), HatAngles = new(-91.3f, 90f, 0f);

    public TypeEnemy enemyType;

    /// <summary>The pelvis bone; the player aims its facing at it, and a pelvis fallen far below the root kills.</summary>
    public SceneObject? pelvis;

    public float Health;

    public bool Alive = true;

    /// <summary>The target; none while idle or stopped.</summary>
    public PlayerController? player;

    /// <summary>The enemy's own animation controller.</summary>
    public Animator? Anim;

    /// <summary>The enemy may walk or run.</summary>
    public bool IsMove;

    /// <summary>Its own ragdoll agent.</summary>
    public RagdollAgent? ragdollAgent;

    /// <summary>The face mesh (not used by the toilet look).</summary>
    public SceneObject? Face;

    /// <summary>The hat of the human look.</summary>
    public SceneObject? Hat;

    /// <summary>The hit zones, in hierarchy order; gathered when enabled.</summary>
    public Skeleton[] Arr_Skelet = [];

    /// <summary>Rate of change of the smoothed turn towards the player.</summary>
    public Vector3 velocity;

    /// <summary>Birds and parrots cannot knock it over, primates cannot hurt it; cleared at death.</summary>
    public bool IsErrorAttack;

    /// <summary>A flee run is in progress.</summary>
    public bool IsRun;

    /// <summary>Wearables; which index means what is fixed per variant.</summary>
    public Take[] take = [];

    /// <summary>Knock-downs so far: an animal lets the enemy up only if none came after its own.</summary>
    public int IndexRagdoll;

    /// <summary>The face picture as authored; read when enabled.</summary>
    public Texture? imgFace;

    /// <summary>The face picture shown for a while after a hit.</summary>
    public Texture? imgFaceAgrry;

    /// <summary>The face renderer's own material.</summary>
    public Material? FaceMarerial;

    public bool IsFaceAgrry;

    // When the angry face goes, in game time.
    private float faceCalmAt;

    /// <summary>Coins paid when the enemy dies.</summary>
    public int CoinGetDie;

    /// <summary>The enemy has reached the player and attacks.</summary>
    public bool IsAttack;

    /// <summary>Sting objects on the body not yet shown (hidden).</summary>
    public List<SceneObject> BeeSting = [];

    /// <summary>Every sting object, shown or not; taken when enabled.</summary>
    public SceneObject[] ArrBeeSting = [];

    /// <summary>The face's local angles as authored (monster look).</summary>
    public Vector3 EulerFace;

    [NotCopied] private readonly List<Skeleton> zoneScratch = [];

    /// <summary>True while the body is down or still getting up.</summary>
    public bool ragdolled => ragdollAgent is { ragdolled: true };

    protected override void Awake()
    {
        IsMove = false;
        IsAttack = false;
        Alive = true;
        ragdollAgent = GetComponent<RagdollAgent>();
        if (ragdollAgent is not null) ragdollAgent.Enemy = this;
        Anim = GetComponent<Animator>();
        Anim?.SetFloat(KeySave.AnimTreeWalk, 0f);
        IsRun = false;
        IndexRagdoll = 0;
        IsFaceAgrry = false;
        if (enemyType == TypeEnemy.EneMonster && Face is not null) EulerFace = Face.Node.LocalEulerAngles;
    }

    protected override void OnEnable()
    {
        GetSkeletons();
        if (enemyType != TypeEnemy.EneToilet && Face?.GetComponent<Renderer>() is { } face)
        {
            FaceMarerial = face.Material;
            imgFace = FaceMarerial?.GetTexture(Material.MainTex);
        }
        ArrBeeSting = [.. BeeSting];
    }

    /// <summary>Gathers the hit zones and makes them this enemy's, numbered in hierarchy order.</summary>
    private void GetSkeletons()
    {
        SceneObject.GetComponentsInChildren(into: zoneScratch);
        Arr_Skelet = [.. zoneScratch];
        for (int i = 0; i < Arr_Skelet.Length; i++)
        {
            var zone = Arr_Skelet[i];
            zone.SceneObject.Tag = KeySave.TagEnemy;
            zone.Main = this;
            zone.indexWear = i;
        }
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        CalmFace();
        UpdateBase();
    }

    /// <summary>Each frame: keeps the face and hat at their angles, and walks (or runs) while it may.</summary>
    public virtual void UpdateBase()
    {
        FixFace();
        if (CanMove) Walk(Time.DeltaTime * TurnFrames, ref velocity);
    }

    /// <summary>One frame of running straight on while fleeing, else of turning towards the player over <paramref name="turnTime"/> and walking.</summary>
    protected void Walk(float turnTime, ref Vector3 turnVelocity)
    {
        float dt = Time.DeltaTime;
        var node = Node;
        if (IsRun)
        {
            node.Position += node.Forward * (dt * KeySave.Speed * RunFactor);
            return;
        }
        var to = player!.Node.Position - node.Position;
        var turned = Mathx.SmoothDamp(node.Forward, to with { Y = 0f }, ref turnVelocity, turnTime, dt);
        if (turned.LengthSquared() > 1e-12f) node.Forward = turned;
        node.Position += node.Forward * (dt * KeySave.Speed);
    }

    /// <summary>Walking needs a living enemy with a target, free to move and on its feet.</summary>
    protected bool CanMove => Alive && player.Exists() && IsMove && !ragdolled;

    /// <summary>The face (and the human's hat) keep their angles whatever the animation or a get-up did to them.</summary>
    protected void FixFace()
    {
        switch (enemyType)
        {
            case TypeEnemy.None:
                if (Face is not null) Face.Node.LocalEulerAngles = FaceAngles;
                if (Hat is not null) Hat.Node.LocalEulerAngles = HatAngles;
                break;
            case TypeEnemy.EneMonster:
                if (Face is not null) Face.Node.LocalEulerAngles = EulerFace;
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (Time.TimeScale == 0f) return;
        if (!Alive)
        {
            SettleIfLost();
            return;
        }
        var node = Node;
        var down = -node.Up;
        if (!ragdolled && !Engine.Physics.Raycast(node.Position, down, out _, GroundRay))
        {
            Die();
            return;
        }
        if (pelvis.Exists() && pelvis.Node.Position.Y < node.Position.Y - FallDepth) Die();
    }

    /// <summary>
    /// A dead body fallen off the islands would fall for ever, out of sight and paid for: once far enough below,
    /// its bodies leave the simulation where they are, and their colliders with them (left on, each would become a
    /// static body of its own).
    /// </summary>
    private void SettleIfLost()
    {
        if (!pelvis.Exists() || pelvis.Node.Position.Y > Node.Position.Y - LostDepth || pelvis.GetComponent<Rigidbody>() is not { Enabled: true }) return;
        SceneObject.ForEachInChildren(0, static (Behaviour b, int _) =>
        {
            if (b is Rigidbody or Collider) b.Enabled = false;
        }, includeInactive: true);
    }

    /// <summary>Starts walking at the player.</summary>
    public void Play()
    {
        player = PlayerController.Instance.Live();
        IsMove = true;
        Anim?.SetTrigger(KeySave.AnimWalk);
        Anim?.SetBool(KeySave.AnimIdle, false);
    }

    /// <summary>Stops and idles (the player has died); the enemy that caught the player keeps attacking.</summary>
    public void OnStop()
    {
        if (!Alive || IsAttack) return;
        IsMove = false;
        Anim?.SetTrigger(KeySave.AnimStop);
        player = null;
        Anim?.SetBool(KeySave.AnimIdle, true);
    }

    /// <summary>Walks at the player again (the player has revived).</summary>
    public void OnRePlay()
    {
        if (!Alive) return;
        IsAttack = false;
        Play();
    }

    protected override void OnTriggerEnter(Collider other) => _OnTriggerEnter(other);

    /// <summary>Something overlaps the enemy's trigger: it reaches the player, or dies on the player's death collider.</summary>
    public virtual void _OnTriggerEnter(Collider other)
    {
        if (!Alive) return;
        if (IsMove && !ragdolled && !IsAttack && other.Tag == KeySave.TagPlayer)
        {
            IsMove = false;
            IsAttack = true;
            Anim?.SetBool(KeySave.AnimIdle, true);
            Anim?.SetFloat(KeySave.AnimTreeAttack, Engine.Random.Range(1, 3));
            Anim?.SetTrigger(KeySave.AnimAttack);
            player.Live()?.Die();
        }
        if (Alive && other.Tag == KeySave.TagDiePlayer) Die();
    }

    /// <summary>Runs away for a while, roughly along the world's forward axis.</summary>
    public void SetRun()
    {
        if (!Alive || !IsMove || ragdolled) return;
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.SoundScared);
        float a = Engine.Random.Range(-0.8f, 0.8f);
        float b = Engine.Random.Range(-0.8f, 0f);
        Node.Forward = Vector3.Normalize(Vector3.UnitZ + new Vector3(a, 0f, b));
        StartSequence(timeRun());
    }

    private IEnumerator timeRun()
    {
        IsRun = true;
        Anim?.SetFloat(KeySave.AnimTreeWalk, 1f);
        yield return Wait.Seconds(RunTime);
        IsRun = false;
        Anim?.SetFloat(KeySave.AnimTreeWalk, 0f);
    }

    /// <summary>Loses <paramref name="val"/> health and dies at 0 or below; in a bee level a hit that leaves exactly 3 makes it flee.</summary>
    public void GetAttack(float val)
    {
        if (!Alive) return;
        Health -= val;
        if (Health <= 0f)
        {
            Die();
            return;
        }
        if (Health == FleeHealth && PlayerController.IndexTypeAnimal == PlayerController.TypeBee) SetRun();
        AudioManager.Instance.Live()?.GetsoundEnemyHurt();
    }

    /// <summary>Dies once: falls for good, turns the die colour, moves to the dead layer, pays its coins and tells the level flow.</summary>
    public void Die()
    {
        if (!Alive) return;
        AudioManager.Instance.Live()?.GetsoundEnemyDie();
        CanvasManager.Instance.Live()?.CallVibrate();
        IsErrorAttack = false;
        SceneObject.Tag = KeySave.TagDie;
        if (ragdollAgent is not null) ragdollAgent.ragdolled = true;
        IsMove = false;
        Alive = false;
        if (enemyType == TypeEnemy.None) Face?.SetActive(false);
        takewear(WholeBody);

        var die = PaintDead(SceneObject, enemyType, Face);
        foreach (var zone in Arr_Skelet)
        {
            zone.SceneObject.Layer = LayerDead;
            zone.SceneObject.Tag = KeySave.TagDie;
        }
        if (PlayerController.IndexTypeAnimal == PlayerController.TypeBee)
            foreach (var sting in ArrBeeSting)
                if (sting.GetComponent<Renderer>() is { } r) Paint(r, die);
        SceneObject.Layer = LayerDead;
        WinManager.AddCoin(CoinGetDie);
        LevelManager.Instance.Live()?.CheckIsland();
    }

    /// <summary>
    /// Draws a dead body in the die colours: every skinned renderer under <paramref name="root"/> (the monster's
    /// in its own shade) and a monster's face; returns the plain die material.
    /// </summary>
    internal static Material? PaintDead(SceneObject root, TypeEnemy look, SceneObject? face)
    {
        var resources = root.Engine.Resources;
        var die = resources.Load<Material>(MaterialDie);
        var body = look == TypeEnemy.EneMonster ? resources.Load<Material>(MaterialDieMonster) : die;
        if (body is not null) root.ForEachInChildren(body, static (SkinnedRenderer skin, Material m) => skin.FillSharedMaterials(m));
        if (look == TypeEnemy.EneMonster && face?.GetComponent<Renderer>() is { } faceRenderer) Paint(faceRenderer, die);
        return die;
    }

    // Every slot gets the material; the slot count stays.
    private static void Paint(Renderer renderer, Material? material)
    {
        if (material is not null) renderer.FillSharedMaterials(material);
    }

    /// <summary>Knocked over: falls as a ragdoll and stays down until <see cref="TimeUnActiveRagDoll"/>.</summary>
    public void ActiveRagDoll()
    {
        IndexRagdoll += 1;
        if (ragdollAgent is not null)
        {
            ragdollAgent.ragdolled = true;
            ragdollAgent.timeRagdoll = -20f;
        }
        IsMove = false;
        TagZones(KeySave.TagRagDoll);
        FaceTexture();
    }

    /// <summary>Lets a knocked-over enemy get up after <see cref="KeySave.TimeOffRagDoll"/> seconds.</summary>
    public void TimeUnActiveRagDoll()
    {
        if (Alive && ragdollAgent is not null) ragdollAgent.timeRagdoll = KeySave.TimeOffRagDoll;
    }

    /// <summary>Gets up (the agent blends the body back into the animation); a dead body stays down.</summary>
    public void OffRagDoll()
    {
        if (ragdollAgent is null) return;
        if (!Alive)
        {
            ragdollAgent.ragdolled = true;
            return;
        }
        ragdollAgent.ragdolled = false;
        Anim?.SetTrigger(KeySave.AnimGetUp);
        IsMove = true;
        TagZones(KeySave.TagEnemy);
    }

    private void TagZones(string tag)
    {
        foreach (var zone in Arr_Skelet) zone.SceneObject.Tag = tag;
    }

    /// <summary>Throws the body upwards: 10 units per second up and 1 backwards.</summary>
    public void GetFly()
    {
        var root = Anim?.SceneObject ?? SceneObject;
        var push = Vector3.UnitY * 10f - Node.Forward;
        foreach (var body in root.GetComponentsInChildren<Rigidbody>()) body.Velocity = push;
    }

    /// <summary>Shows the angry face for a while; a second hit meanwhile does not lengthen it.</summary>
    public void FaceTexture()
    {
        if (!Alive || IsFaceAgrry || enemyType == TypeEnemy.EneToilet) return;
        IsFaceAgrry = true;
        FaceMarerial?.SetTexture(Material.MainTex, imgFaceAgrry);
        // PERF: a time the frame checks rather than a timed sequence, whose iterator each hit made anew.
        faceCalmAt = Time.Time + FaceAngryTime;
    }

    // A dead enemy keeps the hit face.
    private void CalmFace()
    {
        if (!IsFaceAgrry || !Alive || Time.Time < faceCalmAt) return;
        IsFaceAgrry = false;
        FaceMarerial?.SetTexture(Material.MainTex, imgFace);
    }

    /// <summary>
    /// Swats a primate away (a giant's answer to being seized): the enemy stops, turns to it and strikes, the
    /// primate is thrown off, and half a second later the enemy walks on.
    /// </summary>
    public void AttackAnimal(AnimalPrimate val)
    {
        if (!Alive || ragdolled) return;
        IsMove = false;
        Anim?.SetFloat(KeySave.AnimTreeAttack, HumanoidAnimations.AttackSwat);
        Anim?.SetTrigger(KeySave.AnimAttack);
        var d = val.Node.Position - Node.Position;
        // A primate placed right on the enemy's root is struck the way the enemy faces.
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Node.Forward;
        val.GetAttack(d);
        var flat = d with { Y = 0f };
        if (flat.LengthSquared() > 1e-8f) Node.Forward = flat;
        StartSequence(timeAttackAnimal());
    }

    private IEnumerator timeAttackAnimal()
    {
        yield return Wait.Seconds(SwatTime);
        IsMove = true;
    }

    /// <summary>Shows one more bee sting on the body, while any is left.</summary>
    public void GetBeeSting()
    {
        if (!Alive || BeeSting.Count == 0) return;
        int i = Engine.Random.Range(0, BeeSting.Count);
        BeeSting[i].SetActive(true);
        BeeSting.RemoveAt(i);
    }

    /// <summary>
    /// Knocks off or spends the wearable a hit on zone <paramref name="val"/> reaches (<see cref="WholeBody"/> for
    /// the whole body); returns the loose piece's rigid body when the caller should carry it away. The base enemy
    /// wears nothing that comes off.
    /// </summary>
    public virtual Rigidbody? takewear(int val) => null;

    /// <summary>The player's touch ray hit the enemy; the base enemy does nothing.</summary>
    public virtual void GetMouse() { }

    /// <summary>
    /// Knocks wearable <paramref name="k"/> off: its loose copy drops from where the body is for birds to seize,
    /// and what the body shows without it appears where <paramref name="showTakeOn"/> says so.
    /// </summary>
    protected void KnockOff(int k, bool showTakeOn) => take[k].KnockOff(Node.Parent, showTakeOn);

    /// <summary>Marks wearable <paramref name="k"/> spent: it stays on the body and never falls off.</summary>
    protected void Spend(int k) => take[k].Spend();

    /// <summary>Wearable <paramref name="k"/> is still worn (a variant may be given fewer than it can wear).</summary>
    protected bool Worn(int k) => (uint)k < (uint)take.Length && take[k].TakeOff is not null;
}
