namespace Tamerok.Game;

/// <summary>How an <see cref="EnemyJumpAway"/> gets out of the way.</summary>
public enum typeRoll
{
    Jump = 0,
    Roll = 1,
}

/// <summary>
/// An enemy that leaps or rolls aside when the player touches it, then turns straight back at the player. Its
/// headgear (wearable 0) may fall to a hit on the upper body, a second piece (wearable 1) to a hit on the legs.
/// </summary>
public sealed class EnemyJumpAway : EnemyBase
{
    /// <summary>Seconds a leap or roll lasts.</summary>
    public const float RollTime = 0.75f;

    /// <summary>A leap or roll aside is in progress.</summary>
    public bool IsRoll;

    /// <summary>Seconds of the leap or roll left.</summary>
    public float timeRoll;

    public typeRoll TypeRoll;

    protected override void Start()
    {
        timeRoll = 0f;
        IsRoll = false;
        Anim?.SetFloat(KeySave.AnimTreeJump, (float)TypeRoll);
    }

    public override void GetMouse()
    {
        if (!CanMove || PlayerController.IndexTypeAnimal == PlayerController.TypeBee) return;
        Node.Forward = Engine.Random.Range(0, 2) == 1 ? Vector3.UnitX : -Vector3.UnitX;
        timeRoll = RollTime;
        IsRoll = true;
        Anim?.SetTrigger(KeySave.AnimJump);
    }

    public override void UpdateBase()
    {
        FixFace();
        if (!CanMove) return;
        float dt = Time.DeltaTime;
        var node = Node;
        if (IsRoll || IsRun)
        {
            if (IsRoll)
            {
                timeRoll -= dt;
                if (timeRoll <= 0f) IsRoll = false;
            }
            node.Position += node.Forward * (dt * KeySave.Speed * RunFactor);
            return;
        }
        var to = (player!.Node.Position - node.Position) with { Y = 0f };
        if (to.LengthSquared() > 1e-12f) node.Forward = to;
        node.Position += node.Forward * (dt * KeySave.Speed);
    }

    public override Rigidbody? takewear(int val)
    {
        if (enemyType == TypeEnemy.EneToilet || val == WholeBody) return null;
        // Zones before the whole-body number (pelvis, spine, head, arms) reach wearable 0; those after it (legs) wearable 1.
        int k = val < WholeBody ? 0 : 1;
        if (!Worn(k)) return null;
        if (Engine.Random.Range(0, 2) == 0) KnockOff(k, showTakeOn: k == 1);
        else Spend(k);
        return null;
    }
}
