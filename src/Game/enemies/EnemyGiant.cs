namespace Tamerok.Game;

/// <summary>A giant: birds and parrots cannot knock it over, primate slams do not hurt it and it swats primates away.</summary>
public sealed class EnemyGiant : EnemyBase
{
    protected override void Start() => IsErrorAttack = true;
}
