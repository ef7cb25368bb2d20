using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The player: a first-person camera rig with two animated hands that stands on an island (or rides a truck).
/// A touch on the screen launches the chosen animal type from the pool, and the same touch tells a touched
/// enemy it was touched. It keeps the chosen type and the targets of the current island, and turns towards them.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>Number of animal types: bird, primate, herbivore, bee.</summary>
    public const int TypeCount = 4;

    /// <summary>The primate's type index; primates are placed where the player points.</summary>
    public const int TypePrimate = 1;

    /// <summary>The herbivore's type index; herbivores run along the ground from beside the player.</summary>
    public const int TypeHerbivore = 2;

    /// <summary>The bee's type index; bees are launched only in bee levels.</summary>
    public const int TypeBee = 3;

    /// <summary>Length of the primate's placement ray, units.</summary>
    public const float PlaceRayLength = 25f;

    /// <summary>Length of the ray that tells a touched enemy, units.</summary>
    public const float EnemyRayLength = 40f;

    /// <summary>Depth in front of the camera of a thrown animal's aim point, before the player's forward z is added; units.</summary>
    public const float AimDepth = 13.5f;

    /// <summary>Where birds and bees start, from the player's position in world axes: above the head, a little behind.</summary>
    public static readonly Vector3 ThrowStart = new(0f, 1.8f, -0.25f);

    /// <summary>Seconds the death collider stays after a revive.</summary>
    public const float ReviveShieldSeconds = 1f;

    public static PlayerController? Instance;

    /// <summary>Chosen animal type: 0 bird, 1 primate, 2 herbivore, 3 bee.</summary>
    public static int IndexTypeAnimal;

    /// <summary>Per type, the chosen animal within it; −1 while the type is not available yet.</summary>
    public static int[] ArrIndexTypeAnimal = new int[TypeCount];

    /// <summary>The fight of the current level has started.</summary>
    public static bool IsPlay;

    /// <summary>The level's truck, set by the island level flow.</summary>
    public static TruckObject? truckObject;

    /// <summary>The current level is a bike chase; each level flow sets it at its creation.</summary>
    public static bool IsModePlayBike = true;

    /// <summary>Launching is allowed; cleared when the level is won.</summary>
    public static bool IsAttack;

    public bool Alive;

    public Animator? HandRight;

    public Animator? HandLeft;

    /// <summary>Hand animation selector last set.</summary>
    public int IndexAnimHand;

    /// <summary>The pool template of the last launch.</summary>
    public AnimalBase? Animal;

    /// <summary>Targets of the current island.</summary>
    [NotCopied] public TypeTargetIsland ArrEneIsland = new();

    /// <summary>Smoothing state of the facing.</summary>
    public Vector3 velocity;

    /// <summary>Parent of launched animals; the level flow sets it to its own object.</summary>
    public SceneObject? ParentAnimal;

    /// <summary>Layers the primate's placement ray can hit.</summary>
    public int mask;

    /// <summary>The animal bar's buttons by type; the HUD hands them over at its start.</summary>
    public BtnChooseTypeAnimal[] ArrBtnChooseTypeAnimals = [];

    /// <summary>Death collider shown for a moment after a revive.</summary>
    public SceneObject? ColiderDie;

    /// <summary>Layers the enemy touch ray can hit.</summary>
    public int maskEnemy;

    /// <summary>One hand effect per animal type, restarted at each launch of that type.</summary>
    public SceneObject?[] VfxHands = [];

    /// <summary>The camera whose sky is the background.</summary>
    public Camera? Background;

    /// <summary>The skies of island levels.</summary>
    public SkyLook[] BackgroundLevelNomal = [];

    /// <summary>The skies of bike-chase levels.</summary>
    public SkyLook[] BackgroundLevelBike = [];

    /// <summary>Smoothing factor of the facing.</summary>
    public float TimeDeltaFix = 60f;

    protected override void Awake()
    {
        IsPlay = false;
        IndexTypeAnimal = Engine.Settings.GetInt(KeySave.DefaultIndexTypeAnimal, 0);
        Instance = this;
        Alive = true;
        IsAttack = true;
    }

    protected override void OnEnable()
    {
        ArrIndexTypeAnimal = new int[TypeCount];
        for (int type = 0; type < KeySave.SavedTypeCount; type++)
            ArrIndexTypeAnimal[type] = Engine.Settings.GetInt(KeySave.KeyIndexTypeAnimal(type), 0);
        ArrIndexTypeAnimal[TypeBee] = 0;
    }

    protected override void OnDisable() => SaveChosenType();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveChosenType();
    }

    private void SaveChosenType() => Engine.Settings.SetInt(KeySave.DefaultIndexTypeAnimal, IndexTypeAnimal);

    protected override void Start() => SetTypeHand(IndexTypeAnimal);

    /// <summary>Back to the start of a level: alive, no targets, no truck, not playing.</summary>
    public void _Reset()
    {
        ArrEneIsland.Arr_Enemy.Clear();
        ArrEneIsland.eagleTriggerBtn = null;
        ArrEneIsland.elephantBreakLog = null;
        ArrEneIsland.gorillaPointer = null;
        truckObject = null;
        Node.StopTweens();
        IsPlay = false;
        Alive = true;
        IsAttack = true;
    }

    /// <summary>Sets the hands' animation selector: both hands take the pose of animal type <paramref name="val"/>.</summary>
    public void SetTypeHand(int val)
    {
        IndexAnimHand = val;
        foreach (var hand in (ReadOnlySpan<Animator?>)[HandRight, HandLeft])
        {
            if (hand is null) continue;
            hand.SetTrigger(KeySave.AnimHandIdle);
            hand.SetFloat(KeySave.AnimIndexHandIdle, val);
            hand.SetFloat(KeySave.AnimIndexHandAttack, val);
        }
    }

    /// <summary>The animal bar's buttons by type, from the HUD.</summary>
    public void GetArrBtnChooseTypeAnimal(BtnChooseTypeAnimal[] val) => ArrBtnChooseTypeAnimals = val;

    /// <summary>True when a UI element lies under the pointer.</summary>
    public bool IsOverUI() => Engine.Ui.IsPointerOverUi(Engine.Input.Position);

    /// <summary>Spends one launch of the chosen type on its bar button; bees cost nothing.</summary>
    public void RecoverAnimal()
    {
        if (IndexTypeAnimal != TypeBee && ChargeButton(IndexTypeAnimal) is { } button) button.Recover();
    }

    private BtnChooseTypeAnimal? ChargeButton(int type) =>
        (uint)type < (uint)ArrBtnChooseTypeAnimals.Length ? ArrBtnChooseTypeAnimals[type] : null;

    private bool Paused => Time.TimeScale == 0f;

    // A touch becomes a launch.
    protected override void Update()
    {
        var input = Engine.Input;
        if (!Alive || Paused || !input.WentDown || !IsAttack || !GameManager.IsStartGame || IsOverUI()) return;
        int type = IndexTypeAnimal;
        if (type != TypeBee && ChargeButton(type)?.Use() != true) return;
        if (!IsPlay && !StartFight()) return;
        if (Engine.Rendering.MainCamera is not { } camera) return;
        var point = input.Position;
        if (type == TypePrimate) PlaceAnimal(camera, point);
        else ThrowAnimal(camera, point, type);
    }

    // The level's first launch starts the fight; false when the touch only starts a bike chase.
    private bool StartFight()
    {
        var canvas = CanvasManager.Instance.Live();
        canvas?._Play();
        IsPlay = true;
        GameManager.IndexPowerBost -= 1;
        Engine.Settings.SetInt(KeySave.PowerBost, GameManager.IndexPowerBost);
        canvas?.SetTextPowerBoosts();
        if (LevelManager.Instance.Live() is not { } level) return false;
        level.EnemyAttack();
        return true;
    }

    private void PlaceAnimal(Camera camera, Vector2 point)
    {
        var ray = camera.ScreenPointToRay(point);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, PlaceRayLength, mask)) return;
        var hitNode = hit.Node;
        Vector3 at = hit.Point;
        if (hitNode.SceneObject.Layer == EnemyBase.LayerEnemy)
        {
            if (hitNode.SceneObject.GetComponent<EnemyBase>() is null) return;
            at = hitNode.Position;
        }
        FireHands(KeySave.AnimHandAttack);
        if (MakeAnimal(TypePrimate) is not { } animal) return;
        animal.Node.Position = at;
        Release(animal);
    }

    private void ThrowAnimal(Camera camera, Vector2 point, int type)
    {
        FireHands(KeySave.AnimHandAttack);
        var aim = camera.ScreenToWorldPoint(point, AimDepth + Node.Forward.Z);
        if (IsModePlayBike) aim.X += aim.X / 5f * 2f;
        if (MakeAnimal(type) is not { } animal) return;
        Vector3 position, direction;
        if (type == TypeHerbivore)
        {
            int side = Engine.Random.Range(0, 2);
            if (side == 0) side = -1;
            position = Node.Position - Node.Forward + Node.Right * side;
            direction = Vector3.Normalize(new Vector3(aim.X - position.X, -0.5f, aim.Z - position.Z));
            animal.forward = direction;
        }
        else
        {
            position = Node.Position + ThrowStart;
            direction = Vector3.Normalize(aim - position);
        }
        animal.Node.Position = position;
        animal.Node.Forward = direction;
        Release(animal);
    }

    private void FireHands(string trigger)
    {
        HandRight?.SetTrigger(trigger);
        HandLeft?.SetTrigger(trigger);
    }

    // A fresh copy of the chosen animal's template; the template itself never moves.
    private AnimalBase? MakeAnimal(int type)
    {
        int tier = ArrIndexTypeAnimal[type];
        if (PoolAnimal.Instance.Live() is not { } pool || !Stocked(pool, type, tier)) return null;
        var template = pool.Get_Animal(type, tier);
        Animal = template;
        var copy = Engine.Instantiate(template);
        if ((uint)type < (uint)VfxHands.Length && VfxHands[type] is { } vfx)
        {
            vfx.SetActive(false);
            vfx.SetActive(true);
        }
        copy.IndexAnimal = tier;
        return copy;
    }

    // A type whose animals the pool does not hold yet launches nothing.
    private static bool Stocked(PoolAnimal pool, int type, int tier) =>
        (uint)type < (uint)pool.Arr_GroupAnimal.Length && (uint)tier < (uint)pool.Arr_GroupAnimal[type].Arr_Animal.Length;

    private void Release(AnimalBase animal)
    {
        if (ParentAnimal.Exists()) animal.Node.SetParent(ParentAnimal.Node, keepWorld: true);
        animal.SceneObject.SetActive(true);
        RecoverAnimal();
    }

    // Every touch-down also tells the enemy under it, launched or not, over the UI or not.
    protected override void LateUpdate()
    {
        if (!Alive || Paused || !Engine.Input.WentDown || Engine.Rendering.MainCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(Engine.Input.Position);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, EnemyRayLength, maskEnemy)) return;
        hit.Node.SceneObject.GetComponent<EnemyBase>()?.GetMouse();
    }

    /// <summary>Makes this island the target island.</summary>
    public void AddArrEneInLand(EnemyBase[] val, EagleTriggerBtn? val_1, ElephantBreakLog? val_2, GorillaPointer? val_3, SceneObject? val_4)
    {
        ArrEneIsland.Arr_Enemy.Clear();
        ArrEneIsland.eagleTriggerBtn = val_1;
        ArrEneIsland.elephantBreakLog = val_2;
        ArrEneIsland.gorillaPointer = val_3;
        ArrEneIsland.Arr_Enemy = [.. val];
        ArrEneIsland.ExitPoint = val_4;
    }

    /// <summary>Faces the nearest living enemy of the island at once.</summary>
    public void SetForward()
    {
        var best = NearestLiving(ArrEneIsland.Arr_Enemy);
        if (best is null) return;
        Node.Forward = AimPoint(best) - Node.Position - Vector3.UnitY;
    }

    /// <summary>Where the player aims at an enemy: its pelvis, else its root.</summary>
    internal static Vector3 AimPoint(EnemyBase enemy) => (enemy.pelvis.Exists() ? enemy.pelvis : enemy.SceneObject).Node.Position;

    /// <summary>The nearest living enemy of a list; among equal distances the later one wins.</summary>
    public EnemyBase? NearestLiving(List<EnemyBase> list)
    {
        float d = 0f;
        foreach (var e in list)
            if (e.Exists() && e.Alive) d = Vector3.Distance(Node.Position, e.Node.Position);
        EnemyBase? best = null;
        foreach (var e in list)
        {
            if (!e.Exists() || !e.Alive) continue;
            float de = Vector3.Distance(Node.Position, e.Node.Position);
            if (d >= de)
            {
                d = de;
                best = e;
            }
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        if (!Paused) UpdateForward();
    }

    /// <summary>One physics step of turning towards the current target: the nearest enemy, else what still waits on the island.</summary>
    public void UpdateForward()
    {
        if (!Alive || !IsPlay) return;
        float dt = Time.DeltaTime;
        float smooth = TimeDeltaFix * dt;
        var position = Node.Position;
        var up = Vector3.UnitY;
        Vector3 target;
        if (IsModePlayBike) target = Node.Forward;
        else if (NearestLiving(ArrEneIsland.Arr_Enemy) is { } enemy)
        {
            target = AimPoint(enemy) - position - up;
            smooth = 1f;
        }
        else if (ArrEneIsland.WaitingObstacle(out var look) is not null && look.Exists()) target = look.Node.Position - position - up;
        else if (truckObject.Exists() && truckObject.LookPoint is { } truck)
            target = Flat(truck.Node.Position - position, -1f);
        else if (ArrEneIsland.ExitPoint.Exists()) target = Flat(ArrEneIsland.ExitPoint.Node.Position - position, 0f);
        else target = Node.Forward;
        var f = Mathx.SmoothDamp(Node.Forward, target, ref velocity, smooth, dt);
        f.Y = Math.Clamp(f.Y, -0.3f, 0.2f);
        if (IsModePlayBike) f.X = Math.Clamp(f.X, -0.3f, 0.3f);
        Node.Forward = f;
    }

    private static Vector3 Flat(Vector3 v, float y) => new(v.X, y, v.Z);

    /// <summary>The player dies once: launching and facing stop, the island's enemies stop, the lose screen shows.</summary>
    public void Die()
    {
        if (!Alive) return;
        AudioManager.Instance.Live()?.GetsoundEnemyDie();
        Alive = false;
        if (!IsModePlayBike)
            foreach (var enemy in ArrEneIsland.Arr_Enemy)
                if (enemy.Exists()) enemy.OnStop();
        CanvasManager.Instance.Live()?.OnLose();
    }

    /// <summary>The player lives again; on an island the death collider guards it for a second and the enemies walk on.</summary>
    public void Revive()
    {
        Alive = true;
        if (IsModePlayBike) return;
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        ColiderDie?.SetActive(true);
        StartSequence(timeRevive());
        foreach (var enemy in ArrEneIsland.Arr_Enemy)
            if (enemy.Exists()) enemy.OnRePlay();
    }

    private IEnumerator timeRevive()
    {
        yield return Wait.Seconds(ReviveShieldSeconds);
        if (GetComponent<Collider>() is { } own) own.Enabled = true;
        ColiderDie?.SetActive(false);
    }

    /// <summary>Picks one of the island skies at random.</summary>
    public void SetBgNormal() => ShowSky(BackgroundLevelNomal);

    /// <summary>Picks one of the bike-chase skies at random.</summary>
    public void SetBgBike() => ShowSky(BackgroundLevelBike);

    private void ShowSky(SkyLook[] skies)
    {
        if (!Background.Exists() || skies.Length == 0) return;
        var sky = skies[Engine.Random.Range(0, skies.Length)];
        Background.SkyTop = sky.Top;
        Background.SkyHorizon = sky.Horizon;
    }
}

/// <summary>A background: the sky's colour straight up and at the horizon.</summary>
[DeepCopied]
public sealed class SkyLook
{
    public Color Top;

    public Color Horizon;
}
