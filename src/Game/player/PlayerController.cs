namespace Tamerok.Game;

/// <summary>
/// The player: a first-person camera rig with two animated hands that stands on an island (or rides a truck).
/// A touch on the screen launches the chosen animal type from the pool, and the same touch tells a touched
/// enemy it was touched. It keeps the chosen type and the targets of the current island, and turns towards them.
/// </summary>
public sealed partial class PlayerController : Behaviour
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

    /// <summary>In a bike chase a throw flies this many times as far to the side as the point tapped (x + x / 5 × 2).</summary>
    public const float BikeThrowSpread = 1.4f;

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

    /// <summary>Targets of the current bike gang.</summary>
    [NotCopied] public List<EnemyBikeBase> ArrEneBikeIsland = [];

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

    /// <summary>The skies of island levels played at dusk.</summary>
    public SkyLook[] BackgroundLevelDusk = [];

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
        ArrEneBikeIsland.Clear();
        ArrEneIsland.Arr_Enemy.Clear();
        ArrEneIsland.eagleTriggerBtn = null;
        ArrEneIsland.elephantBreakLog = null;
        ArrEneIsland.gorillaPointer = null;
        truckObject = null;
        // The level's ended animals wait for the next one's launches.
        PoolAnimal.Instance.Live()?.KeepSpent();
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

    /// <summary>Makes <paramref name="type"/> the chosen animal type (the bar's choice, or the bee levels' forced bee).</summary>
    public static void SetIndexTypeAnimal(int type) => IndexTypeAnimal = type;

    /// <summary>Makes <paramref name="tier"/> the chosen animal of <paramref name="type"/> (an unpack or the shop) and saves it.</summary>
    public static void ChooseTier(SettingsStore settings, int type, int tier)
    {
        ArrIndexTypeAnimal[type] = tier;
        settings.SetInt(KeySave.KeyIndexTypeAnimal(type), tier);
    }

    /// <summary>Each level flow says at its creation whether its level is a bike chase.</summary>
    public static void SetModePlayBike(bool bike) => IsModePlayBike = bike;

    /// <summary>The island level flow hands over the truck that ends its level.</summary>
    public static void SetTruck(TruckObject truck) => truckObject = truck;

    /// <summary>The level is won: no more launches until the next level.</summary>
    public static void StopAttack() => IsAttack = false;
}
