namespace Tamerok.Game;

/// <summary>
/// Every creature on the player's side: launched birds, primates, herbivores and bees, and freed parrots.
/// It moves by setting its rigid body's velocity each frame, strikes on contact and deactivates itself when
/// its life runs out. The pool makes an animal that has ended a fresh copy again for a later launch.
/// </summary>
public abstract class AnimalBase : Behaviour
{
    /// <summary>Resource path of the material golden animals wear.</summary>
    public const string GoldPath = "Materials/Gold";

    /// <summary>Most upgrade copies an animal makes, whatever the saved upgrade level says.</summary>
    public const int MaxUpgrade = 5;

    /// <summary>Size of an upgrade copy relative to the animal it was copied from.</summary>
    public const float CopyScale = 0.5f;

    /// <summary>How much larger a golden animal grows.</summary>
    public const float GoldScale = 1.3f;

    /// <summary>How much harder a golden animal strikes.</summary>
    public const float GoldDamp = 1.5f;

    /// <summary>The animal is active and may act.</summary>
    public bool Alive;

    /// <summary>The animal may still strike; a bat parry clears it.</summary>
    public bool IsAttack;

    /// <summary>Remaining life, seconds of game time.</summary>
    public float TimeDie;

    /// <summary>The animal's own rigid body.</summary>
    public Rigidbody? Rig;

    /// <summary>Where a held body is carried.</summary>
    public SceneObject? CatchPosObj;

    /// <summary>The body the animal holds or carries.</summary>
    public Rigidbody? Obj;

    /// <summary>The animal has caught something and holds <see cref="Obj"/>.</summary>
    public bool IsGetObject;

    /// <summary>The enemy on foot the animal struck or holds.</summary>
    public EnemyBase? Ene;

    /// <summary>The rider the animal struck or holds.</summary>
    public EnemyBikeBase? EneBike;

    /// <summary>Damage per strike.</summary>
    public float Damp;

    /// <summary>Run direction given at launch.</summary>
    public Vector3 forward;

    /// <summary>The animal is an upgrade copy made by another animal.</summary>
    public bool IsChild;

    /// <summary>Animal type: 0 bird, 1 primate, 2 herbivore, 3 bee.</summary>
    public int Index;

    /// <summary>Tier within the type (which model), set at launch.</summary>
    public int IndexAnimal;

    /// <summary>Character renderers that turn golden.</summary>
    public SkinnedRenderer[] Skin = [];

    /// <summary>Mesh renderers that turn golden.</summary>
    public MeshRenderer[] MeshSkin = [];

    /// <summary>The pool's template this animal is a copy of; none for animals the pool did not make (freed parrots).</summary>
    public AnimalBase? Template;

    protected override void Awake() => Rig = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        IsGetObject = false;
        Alive = true;
        IsAttack = true;
    }

    /// <summary>Ends the animal: it stops acting and its object is deactivated. Repeated calls do nothing.</summary>
    public virtual void Die()
    {
        if (!Alive) return;
        Alive = false;
        End();
    }

    /// <summary>The animal is gone from the fight: deactivated, and back to the pool for a later launch.</summary>
    protected void End()
    {
        SceneObject.SetActive(false);
        PoolAnimal.Instance.Live()?.GiveBack(this);
    }

    /// <summary>
    /// Before it is used again, an ended animal takes back under it what it left behind in the level (its end
    /// effects), where its <see cref="Template"/> has them, so that it has its template's shape once more. False
    /// while such an effect still plays: the animal is not ready yet.
    /// </summary>
    public virtual bool Reclaim() => true;

    /// <summary>Puts <paramref name="effect"/>, a child this animal moved out, back under it at the place <paramref name="original"/> (its template's) has; false while it still plays.</summary>
    protected bool Reclaim(SceneObject? effect, SceneObject? original)
    {
        if (effect is null || original is null || !effect.Exists() || effect.Node.Parent == Node) return true;
        if (effect.ActiveSelf) return false;
        effect.Node.SetParent(Node, keepWorld: false);
        effect.Node.SetSiblingIndex(original.Node.SiblingIndex);
        return true;
    }

    /// <summary>Makes the upgrade copies; the plain animal makes none.</summary>
    public virtual void PowerAnimal() { }

    /// <summary>While power boosts last: golden look, 1.3 times the size and 1.5 times the damage.</summary>
    public void PowerGold()
    {
        if (GameManager.IndexPowerBost <= 0) return;
        if (Engine.Resources.Load<Material>(GoldPath) is { } gold)
        {
            foreach (var r in Skin) r.Material = gold;
            foreach (var r in MeshSkin) r.Material = gold;
        }
        Node.LocalScale *= GoldScale;
        Damp *= GoldDamp;
    }

    /// <summary>
    /// The first-frame start-up every launched type runs once it has set its own values: its type, damage and
    /// life, then the upgrade copies, the launch voice (not for copies), and the golden boost last, so the boost
    /// acts on the final damage and size and copies are made before the animal grows.
    /// </summary>
    protected void StartUp(int index, float damp, float timeDie)
    {
        Index = index;
        Damp = damp;
        TimeDie = timeDie;
        PowerAnimal();
        if (!IsChild) AudioManager.Instance.Live()?.GetSoundAnimal(Index, IndexAnimal);
        PowerGold();
    }

    /// <summary>
    /// The upgrade copies: a copy only takes the copy damage; otherwise as many copies as the saved upgrade level
    /// of the type (clamped 0 to 5), each made from this animal as it is now, half its size, placed by
    /// <see cref="PlaceCopy"/> and then activated to run its own start-up.
    /// </summary>
    protected void MakeCopies(float copyDamp)
    {
        if (IsChild)
        {
            Damp = copyDamp;
            return;
        }
        int count = Math.Clamp(Engine.Settings.GetInt(KeySave.KeyUpgrageAnimal(Index), 0), 0, MaxUpgrade);
        var pool = PoolAnimal.Instance.Live();
        for (int i = 0; i < count; i++)
        {
            var copy = pool is not null && Template is { } template ? pool.Take(this, template, SceneObject.Parent) : Engine.Instantiate(this, SceneObject.Parent);
            copy.SceneObject.SetActive(false);
            copy.Node.LocalScale = Node.LocalScale * CopyScale;
            copy.IsChild = true;
            PlaceCopy(copy, i);
            copy.SceneObject.SetActive(true);
        }
    }

    /// <summary>Places (and turns) upgrade copy number <paramref name="i"/> by the type's rule; a type that makes copies says how.</summary>
    protected virtual void PlaceCopy(AnimalBase copy, int i) { }

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>; zero where they meet.</summary>
    internal static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }
}
