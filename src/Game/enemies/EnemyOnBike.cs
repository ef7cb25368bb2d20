namespace Tamerok.Game;

/// <summary>The plain rider: its headgear (wearable 0) flies off at the first hit that reaches it, whatever was hit.</summary>
public sealed class EnemyOnBike : EnemyBikeBase
{
    public override Rigidbody? takewear(int val)
    {
        if (enemyType != TypeEnemy.EneToilet && Shown(0)) KnockOff(0, showTakeOn: false);
        return null;
    }
}
