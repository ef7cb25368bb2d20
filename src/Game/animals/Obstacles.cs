using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// An obstacle on an island that only one animal type clears; the island is not done while it stands. It shows
/// the icon of the player's current animal of that type, refreshed whenever the bar's icons change.
/// </summary>
public abstract class IslandObstacle : Behaviour
{
    /// <summary>The animal type that clears it (0 bird, 1 primate, 2 herbivore) and the tag its animals carry.</summary>
    private readonly int animalType;
    private readonly string animalTag;

    [NotCopied] private Action? refresh;

    private protected IslandObstacle(int animalType, string animalTag)
    {
        this.animalType = animalType;
        this.animalTag = animalTag;
    }

    /// <summary>Where the player looks while the obstacle stands.</summary>
    public SceneObject? LookPoint;

    /// <summary>Surface showing the icon of the animal it needs.</summary>
    public MeshRenderer? Icon;

    /// <summary>The animal type that clears it: 0 bird, 1 primate, 2 herbivore.</summary>
    public int AnimalType => animalType;

    protected override void OnEnable()
    {
        refresh ??= SetSpriteIcon;
        ActionBase.Ac_SpriveAnimal += refresh;
    }

    protected override void OnDisable() => ActionBase.Ac_SpriveAnimal -= refresh;

    /// <summary>Shows the icon of the player's animal of the needed type; a type not available yet keeps the template's icon.</summary>
    public void SetSpriteIcon() => PointerCheck.ShowIcon(Icon, animalType);

    /// <summary>Whether <paramref name="other"/> belongs to an animal of the needed type (upgrade copies included).</summary>
    protected bool Needed(Collider other) => other.Tag == animalTag;
}

/// <summary>A bridge button a bird must hit: the bridge swings down and the island can be left.</summary>
public sealed class EagleTriggerBtn : IslandObstacle
{
    /// <summary>Digit of this obstacle's tutorial-arrow key.</summary>
    public const int ToturialDigit = 2;

    public EagleTriggerBtn() : base(0, KeySave.TagAnimalBird) { }

    /// <summary>The bridge; its "Open" trigger lowers it.</summary>
    public Animator? AnimBridge;

    /// <summary>The button was hit.</summary>
    [NotCopied] public bool IsOpen;

    /// <summary>Tutorial arrow.</summary>
    public SceneObject? Arrow;

    /// <summary>Progress level index at the first frame.</summary>
    public int indexLevel;

    /// <summary>Aim marker, hidden once open.</summary>
    public SceneObject? crosshair;

    protected override void Start()
    {
        SetSpriteIcon();
        indexLevel = ToturialArrow.Show(Engine, ToturialDigit, Arrow);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOpen || !Needed(other)) return;
        CanvasManager.Instance.Live()?.CallVibrate();
        AudioManager.Instance.Live()?.GetsoundPoiter();
        IsOpen = true;
        AnimBridge?.SetTrigger(KeySave.AnimOpenBridge);
        Arrow?.SetActive(false);
        LevelManager.Instance.Live()?.CheckIsland();
        crosshair?.SetActive(false);
    }
}

/// <summary>A log a herbivore must smash: it falls apart into pieces under physics.</summary>
public sealed class ElephantBreakLog : IslandObstacle
{
    public ElephantBreakLog() : base(PlayerController.TypeHerbivore, KeySave.TagAnimalHerbivore) { }

    /// <summary>The log's pieces, collected at the first frame.</summary>
    [NotCopied] public Rigidbody[] limbRigibodies = [];

    /// <summary>The breakable log made of those pieces.</summary>
    public SceneObject? MainBreak;

    /// <summary>The log was smashed.</summary>
    [NotCopied] public bool IsBreak;

    /// <summary>Aim marker, hidden once smashed.</summary>
    public SceneObject? crosshairMain;

    protected override void Start()
    {
        limbRigibodies = MainBreak is null ? [] : [.. MainBreak.GetComponentsInChildren<Rigidbody>()];
        foreach (var piece in limbRigibodies) piece.IsKinematic = true;
        SetSpriteIcon();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBreak || !Needed(other)) return;
        crosshairMain?.SetActive(false);
        IsBreak = true;
        _Break();
        LevelManager.Instance.Live()?.CheckIsland();
        if (GetComponent<MeshRenderer>() is { } whole) whole.Visible = false;
    }

    // The pieces leave the obstacle and fall as they lie.
    private void _Break()
    {
        CanvasManager.Instance.Live()?.CallVibrate();
        AudioManager.Instance.Live()?.GetsoundPoiter();
        MainBreak?.Node.SetParent(Node.Parent, keepWorld: true);
        foreach (var piece in limbRigibodies) piece.IsKinematic = false;
    }
}

/// <summary>
/// A rock pointer a primate must break: it crumbles in three steps half a second apart while the primate stays
/// alive, and stands again (minus what already fell) when the primate is gone before the end.
/// </summary>
public sealed class GorillaPointer : IslandObstacle
{
    /// <summary>Digit of this obstacle's tutorial-arrow key.</summary>
    public const int ToturialDigit = 3;

    /// <summary>Seconds between the steps of the breaking.</summary>
    public const float StepSeconds = 0.5f;

    public GorillaPointer() : base(PlayerController.TypePrimate, KeySave.TagAnimalPrimate) { }

    /// <summary>Breaking is under way or done.</summary>
    [NotCopied] public bool IsBreak;

    /// <summary>The pieces that vanish as it breaks.</summary>
    public SceneObject[] ObjBreak = [];

    /// <summary>The whole pointer as built.</summary>
    public SceneObject? MainBreak;

    /// <summary>Effect replayed at each step.</summary>
    public SceneObject? VfxBreak;

    /// <summary>The solid part; switched off when broken.</summary>
    public SceneObject? Phys;

    /// <summary>The primate that is breaking it.</summary>
    [NotCopied] public AnimalBase? Animal;

    /// <summary>Tutorial arrow.</summary>
    public SceneObject? Arrow;

    /// <summary>Progress level index when the pointer's island became current.</summary>
    public int indexLevel;

    protected override void Start() => SetSpriteIcon();

    /// <summary>Shows the tutorial arrow on the first level index where a rock pointer's island became current.</summary>
    public void Toturial() => indexLevel = ToturialArrow.Show(Engine, ToturialDigit, Arrow);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBreak || !Needed(other)) return;
        IsBreak = true;
        Animal = other.GetComponent<AnimalBase>() ?? other.AttachedRigidbody?.GetComponent<AnimalBase>();
        Arrow?.SetActive(false);
        StartSequence(timeBreak());
    }

    // Each step asks afresh whether the primate that is breaking it still lives.
    private IEnumerator timeBreak()
    {
        yield return Wait.Seconds(StepSeconds);
        if (Breaking)
        {
            ReplayVfx();
            for (int i = 0; i < ObjBreak.Length / 3; i++) ObjBreak[i].SetActive(false);
        }
        else Stand();
        yield return Wait.Seconds(StepSeconds);
        if (!Breaking)
        {
            Stand();
            yield break;
        }
        ReplayVfx();
        yield return Wait.Seconds(StepSeconds);
        ReplayVfx();
        foreach (var piece in ObjBreak) piece.SetActive(false);
        Phys?.SetActive(false);
        LevelManager.Instance.Live()?.CheckIsland();
    }

    private bool Breaking => Animal.Exists() && Animal.Alive;

    // Breaking failed: the next primate may try again.
    private void Stand()
    {
        Phys?.SetActive(true);
        IsBreak = false;
    }

    private void ReplayVfx()
    {
        VfxBreak?.SetActive(false);
        VfxBreak?.SetActive(true);
    }
}

/// <summary>The tutorial arrows of obstacles and cages: shown only on the level index where the player first met one.</summary>
public static class ToturialArrow
{
    /// <summary>Records the current level index under the arrow's key if none is kept yet, shows the arrow when they match, and returns the level index.</summary>
    public static int Show(Engine engine, int digit, SceneObject? arrow)
    {
        int indexLevel = GameManager.IndexLevel;
        arrow?.SetActive(KeySave.FirstMetOn(engine.Settings, KeySave.KeyToturialCage(digit), indexLevel));
        return indexLevel;
    }
}
