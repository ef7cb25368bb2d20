using System.Collections;

namespace Tamerok.Game;

/// <summary>A rider with a bat: it bats an arriving bird away, then needs a second to swing again.</summary>
public sealed class EnemyOnBikeWithBet : EnemyBikeBase
{
    /// <summary>The bat is ready.</summary>
    public bool IsBet;

    protected override void Start()
    {
        IsBet = true;
        Anim?.SetFloat(KeySave.AnimTreeAttack, RiderAnimations.BatSwing);
    }

    public override void _OnTriggerEnter(Collider other)
    {
        base._OnTriggerEnter(other);
        if (!Alive || !IsOnBike || !IsBet || other.Tag != KeySave.TagAnimalBird || other.GetComponentInParent<AnimalBase>() is not { } bird) return;
        BatAway(bird);
        Anim?.SetTrigger(KeySave.AnimAttack);
        StartSequence(timeIsBet());
    }

    /// <summary>The bird strikes nothing more and climbs away.</summary>
    internal static void BatAway(AnimalBase bird)
    {
        bird.IsAttack = false;
        bird.Node.Forward = Vector3.UnitY;
    }

    private IEnumerator timeIsBet()
    {
        IsBet = false;
        yield return Wait.Seconds(EnemyWithBet.BatRecovery);
        IsBet = true;
    }
}
