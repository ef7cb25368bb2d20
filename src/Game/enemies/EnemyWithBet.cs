using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// An enemy with a bat: it bats an arriving bird away and stands a second to recover, during which a plain bird
/// strikes it but an upgrade copy is still turned away. Its headgear (wearable 0) may fall to a hit on the legs.
/// </summary>
public sealed class EnemyWithBet : EnemyBase
{
    /// <summary>Seconds after a swing before the bat is ready again.</summary>
    public const float BatRecovery = 1f;

    /// <summary>The turn towards the player smooths over this many seconds, whatever the frame rate.</summary>
    public const float TurnTime = 0.3f;

    /// <summary>The bat held in the hand.</summary>
    public SceneObject? Bet;

    /// <summary>The bat is ready.</summary>
    public bool IsBet;

    /// <summary>Rate of change of its own smoothed turn.</summary>
    public Vector3 _velocity;

    /// <summary>The bat's local angles as authored.</summary>
    public Vector3 AngLocalBet;

    protected override void Start()
    {
        if (Alive && enemyType != TypeEnemy.EneToilet && Bet is not null) AngLocalBet = Bet.Node.LocalEulerAngles;
        IsBet = true;
    }

    // The bat keeps its angle in the hand whatever the animation does.
    protected override void LateUpdate()
    {
        if (Time.TimeScale != 0f && Alive && enemyType != TypeEnemy.EneToilet && Bet is not null) Bet.Node.LocalEulerAngles = AngLocalBet;
    }

    public override void UpdateBase()
    {
        FixFace();
        if (CanMove && IsBet) Walk(TurnTime, ref _velocity);
    }

    public override void _OnTriggerEnter(Collider other)
    {
        base._OnTriggerEnter(other);
        if (!Alive || !IsMove || ragdolled || other.Tag != KeySave.TagAnimalBird || other.GetComponentInParent<AnimalBase>() is not { } bird) return;
        if (IsBet)
        {
            EnemyOnBikeWithBet.BatAway(bird);
            Anim?.SetFloat(KeySave.AnimTreeAttack, HumanoidAnimations.AttackBat);
            Anim?.SetTrigger(KeySave.AnimAttack);
            StartSequence(timeIsBet());
        }
        else if (bird.IsChild) EnemyOnBikeWithBet.BatAway(bird);
    }

    private IEnumerator timeIsBet()
    {
        IsBet = false;
        yield return Wait.Seconds(BatRecovery);
        IsBet = true;
    }

    public override Rigidbody? takewear(int val)
    {
        if (enemyType == TypeEnemy.EneToilet || val <= WholeBody || !Worn(0)) return null;
        if (Engine.Random.Range(0, 2) == 0) KnockOff(0, showTakeOn: true);
        else Spend(0);
        return null;
    }
}
