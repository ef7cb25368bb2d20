namespace Tamerok.Game;

/// <summary>The look of an enemy on foot.</summary>
public enum TypeEnemy
{
    /// <summary>Human look, with a face and a hat.</summary>
    None = 0,
    /// <summary>Monster look; the face keeps its authored angles.</summary>
    EneMonster = 1,
    /// <summary>No face texture, no wearables.</summary>
    EneToilet = 2,
}

/// <summary>One wearable of an enemy.</summary>
[DeepCopied]
public sealed class Take
{
    /// <summary>The item as worn on the body; none once it is gone or spent.</summary>
    public SceneObject? TakeOff;

    /// <summary>The loose copy that falls off, with its own rigid body; hidden until then.</summary>
    public SceneObject? Break;

    /// <summary>What the body shows once the item is gone, where the variant uses it.</summary>
    public SceneObject? TakeOn;
}

/// <summary>
/// An enemy on foot: it stands on its island until the island's fight starts, then walks at the
/// player; it dies once, pays its coins into the level's tally and reports the death to the level flow.
/// </summary>
public class EnemyBase : Behaviour
{
    /// <summary>Physics layer of the bodies of living enemies.</summary>
    public const int LayerEnemy = 6;

    /// <summary>Physics layer enemies move to when they die.</summary>
    public const int LayerDead = 8;

    public TypeEnemy enemyType;

    /// <summary>The pelvis bone; the player aims its facing at it.</summary>
    public SceneObject? pelvis;

    public float Health;

    public bool Alive = true;

    /// <summary>The target; none while idle or stopped.</summary>
    public PlayerController? player;

    /// <summary>The face mesh (not used by the toilet look).</summary>
    public SceneObject? Face;

    /// <summary>The hat of the human look.</summary>
    public SceneObject? Hat;

    /// <summary>The enemy's own animation controller.</summary>
    public Animator? Anim;

    /// <summary>The enemy may walk or run.</summary>
    public bool IsMove;

    /// <summary>Birds and parrots cannot knock it over; cleared at death.</summary>
    public bool IsErrorAttack;

    /// <summary>Wearables; which index means what is fixed per variant.</summary>
    public Take[] take = [];

    /// <summary>Coins paid when the enemy dies.</summary>
    public int CoinGetDie;

    protected override void Awake()
    {
        IsMove = false;
        Alive = true;
        Anim = GetComponentInChildren<Animator>(includeInactive: true);
        Anim?.SetFloat(KeySave.AnimTreeWalk, 0f);
    }

    /// <summary>Starts walking at the player.</summary>
    public void Play()
    {
        player = PlayerController.Instance.Live();
        IsMove = true;
        Anim?.SetTrigger(KeySave.AnimWalk);
        Anim?.SetBool(KeySave.AnimIdle, false);
    }

    /// <summary>Dies once: leaves the fight, pays its coins and tells the level flow.</summary>
    public void Die()
    {
        if (!Alive) return;
        CanvasManager.Instance.Live()?.CallVibrate();
        IsErrorAttack = false;
        SceneObject.Tag = KeySave.TagDie;
        IsMove = false;
        Alive = false;
        SceneObject.Layer = LayerDead;
        WinManager.Coin += CoinGetDie;
        LevelManager.Instance.Live()?.CheckIsland();
    }
}
