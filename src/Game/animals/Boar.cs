namespace Tamerok.Game;

/// <summary>A cage holding a boar; the level where the player first meets one shows a tutorial arrow over it.</summary>
public sealed class BoarIslandCage : IslandCage
{
    /// <summary>Digit of this cage's tutorial-arrow key.</summary>
    public const int ToturialDigit = 1;

    /// <summary>The boar inside.</summary>
    public Boar? boar;

    /// <summary>Tutorial arrow.</summary>
    public SceneObject? Arrow;

    /// <summary>The progress level index at the cage's first frame.</summary>
    public int indexLevel;

    protected override void Start() => indexLevel = ToturialArrow.Show(Engine, ToturialDigit, Arrow);

    public override void Unpack()
    {
        if (!Open()) return;
        boar?.SetAttack(LivingEnemies());
        ShowOpened();
        // Nothing is left to point at.
        Arrow?.SetActive(false);
    }
}

/// <summary>
/// The freed boar: it charges the island's living enemies one after another, knocking each down and throwing it,
/// then runs straight on; six seconds after its release it vanishes in a puff.
/// </summary>
public sealed class Boar : Behaviour
{
    /// <summary>Charging speed, units per second.</summary>
    public const float Speed = 10f;

    /// <summary>Seconds it stands before its first charge, and after each strike.</summary>
    public const float StandFirst = 1f, StandAfterStrike = 0.5f;

    /// <summary>Seconds from release to vanishing.</summary>
    public const float LifeSeconds = 6f;

    /// <summary>Damage of a strike.</summary>
    public const float StrikeDamp = 3f;

    /// <summary>Released and still has enemies to charge.</summary>
    public bool IsAttack;

    /// <summary>Enemies still to charge, in order.</summary>
    [NotCopied] public List<EnemyBase> ArrEne = [];

    /// <summary>The boar's model.</summary>
    public Animator? Anim;

    /// <summary>Its own rigid body.</summary>
    public Rigidbody? Rig;

    /// <summary>The boar acts only while set.</summary>
    public bool Alive;

    /// <summary>Standing time before the next charge, seconds.</summary>
    public float timeAttack;

    /// <summary>Remaining life after release, seconds.</summary>
    public float timeDie;

    /// <summary>Every listed enemy has been struck; it runs straight on.</summary>
    public bool IsDone;

    /// <summary>Effect left where it vanishes.</summary>
    public SceneObject? hideVfx;

    protected override void Awake()
    {
        IsDone = false;
        IsAttack = false;
        timeAttack = 0f;
        Alive = true;
        Rig = GetComponent<Rigidbody>();
        if (Rig is not null) Rig.IsKinematic = true;
        timeDie = LifeSeconds;
    }

    /// <summary>Releases the boar at <paramref name="enemies"/>.</summary>
    public void SetAttack(List<EnemyBase> enemies)
    {
        AudioManager.Instance.Live()?.GetsoundBoar();
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = true;
        timeAttack = StandFirst;
        if (Rig is not null) Rig.IsKinematic = false;
        Anim?.SetTrigger(KeySave.AnimRescue);
        IsAttack = true;
        ArrEne = [.. enemies];
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || !Alive || Rig is not { } rig) return;
        float dt = Time.DeltaTime;
        if (IsAttack)
        {
            if (Vanished(dt) || ArrEne.Count == 0) return;
            var enemy = ArrEne[0];
            if (timeAttack > 0f)
            {
                Face(enemy);
                rig.Velocity = new Vector3(0f, rig.Velocity.Y, 0f);
                timeAttack -= dt;
                return;
            }
            if (!enemy.Exists() || !enemy.Alive)
            {
                ArrEne.RemoveAt(0);
                return;
            }
            Face(enemy);
            Run(rig);
        }
        else if (IsDone && !Vanished(dt)) Run(rig);
    }

    // Counts its life down; at the end it leaves its puff behind and is gone.
    private bool Vanished(float dt)
    {
        timeDie -= dt;
        if (timeDie > 0f) return false;
        if (hideVfx is not null)
        {
            hideVfx.Node.SetParent(Node.Parent, keepWorld: true);
            hideVfx.SetActive(true);
        }
        SceneObject.SetActive(false);
        return true;
    }

    // Turned towards the enemy in the horizontal plane.
    private void Face(EnemyBase enemy)
    {
        if (!enemy.Exists()) return;
        var to = (enemy.Node.Position - Node.Position) with { Y = 0f };
        if (to.LengthSquared() > 1e-6f) Node.Forward = Vector3.Normalize(to);
    }

    private void Run(Rigidbody rig)
    {
        var f = Node.Forward;
        rig.Velocity = new Vector3(f.X * Speed, rig.Velocity.Y, f.Z * Speed);
    }

    // Any enemy it touches is struck, listed or not; a touch of an enemy's body part only makes it stand.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Alive || other.Tag != KeySave.TagEnemy) return;
        timeAttack = StandAfterStrike;
        Anim?.SetTrigger(KeySave.AnimAttack);
        if (other.GetComponent<EnemyBase>() is not { } enemy) return;
        enemy.ActiveRagDoll();
        enemy.TimeUnActiveRagDoll();
        enemy.GetFly();
        enemy.GetAttack(StrikeDamp);
        enemy.takewear(EnemyBase.WholeBody);
        ArrEne.Remove(enemy);
        if (ArrEne.Count == 0)
        {
            IsDone = true;
            IsAttack = false;
        }
    }
}
