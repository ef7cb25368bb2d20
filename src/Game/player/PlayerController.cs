namespace Tamerok.Game;

/// <summary>
/// The player: a first-person camera rig that stands on an island (or rides a truck), keeps the
/// chosen animal type and the targets of the current island, and turns towards them.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>Number of animal types: bird, primate, herbivore, bee.</summary>
    public const int TypeCount = 4;

    /// <summary>The bee's type index; bees are launched only in bee levels.</summary>
    public const int TypeBee = 3;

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

    /// <summary>Hand animation selector last set.</summary>
    public int IndexAnimHand;

    /// <summary>Targets of the current island.</summary>
    [NotCopied] public TypeTargetIsland ArrEneIsland = new();

    /// <summary>Smoothing state of the facing.</summary>
    public Vector3 velocity;

    /// <summary>Parent of launched animals; the level flow sets it to its own object.</summary>
    public SceneObject? ParentAnimal;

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

    /// <summary>Sets the hands' animation selector.</summary>
    public void SetTypeHand(int val) => IndexAnimHand = val;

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

    private static Vector3 AimPoint(EnemyBase enemy) => (enemy.pelvis ?? enemy.SceneObject).Node.Position;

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

    /// <summary>The camera whose sky is the background.</summary>
    public Camera? Background;

    /// <summary>The skies of island levels.</summary>
    public SkyLook[] BackgroundLevelNomal = [];

    /// <summary>The skies of bike-chase levels.</summary>
    public SkyLook[] BackgroundLevelBike = [];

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
