namespace Tamerok.Game;

/// <summary>
/// A cage on an island that frees an ally against the island's enemies. It opens once: when a launched animal of
/// any type touches it, or at the latest when the level flow leaves its island.
/// </summary>
public class IslandCage : Behaviour
{
    /// <summary>The enemies of the island the cage stands on; the level flow fills it at level start.</summary>
    public EnemyBase[] ArrEne = [];

    /// <summary>The closed cage.</summary>
    public SceneObject? Model;

    /// <summary>The opening effect.</summary>
    public SceneObject? Vfx;

    /// <summary>The cage is still closed.</summary>
    public bool Alive;

    protected override void Awake() => Alive = true;

    /// <summary>Opens the cage. The plain cage holds nobody.</summary>
    public virtual void Unpack() { }

    // Launched animals of every type open it, upgrade copies and bees too.
    protected override void OnTriggerEnter(Collider other)
    {
        if (Alive && IsLaunchedAnimal(other.Tag)) Unpack();
    }

    private static bool IsLaunchedAnimal(string tag) =>
        tag is KeySave.TagAnimalBird or KeySave.TagAnimalHerbivore or KeySave.TagAnimalPrimate or KeySave.TagAnimalBee;

    /// <summary>The opening every cage starts with: false when it is already open; else a buzz and the cage's sound, and it stays open.</summary>
    protected bool Open()
    {
        if (!Alive) return false;
        CanvasManager.Instance.Live()?.CallVibrate();
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.SoundIslandCage);
        Alive = false;
        return true;
    }

    /// <summary>The island's enemies still alive, in the order the island lists them.</summary>
    protected List<EnemyBase> LivingEnemies()
    {
        var living = new List<EnemyBase>(ArrEne.Length);
        foreach (var enemy in ArrEne)
            if (enemy.Exists() && enemy.Alive) living.Add(enemy);
        return living;
    }

    /// <summary>The closed cage gives way to the opening effect.</summary>
    protected void ShowOpened()
    {
        Vfx?.SetActive(true);
        Model?.SetActive(false);
    }
}

/// <summary>A cage of parrots: each parrot goes after one of the island's living enemies, in order; the rest fly off.</summary>
public sealed class BirdIslandCage : IslandCage
{
    /// <summary>The parrots inside, in release order.</summary>
    public CageParrot[] cageParrots = [];

    public override void Unpack()
    {
        if (!Open()) return;
        var living = LivingEnemies();
        for (int k = 0; k < cageParrots.Length; k++)
            cageParrots[k].SetAttack(k < living.Count ? living[k] : null);
        ShowOpened();
    }
}
