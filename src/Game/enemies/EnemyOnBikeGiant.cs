namespace Tamerok.Game;

/// <summary>A giant rider: birds and parrots cannot knock it off its bike, and it swats primates away.</summary>
public sealed class EnemyOnBikeGiant : EnemyBikeBase
{
    /// <summary>A giant rider's health when its level file names none.</summary>
    public const float GiantHealth = 4f;

    protected override void Start()
    {
        IsErrorAttack = true;
        Anim?.SetFloat(KeySave.AnimTreeAttack, RiderAnimations.SwatLeft);
    }
}
