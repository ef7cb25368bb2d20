namespace Tamerok.Game;

/// <summary>
/// A puppet master with three wearables. Its first piece (wearable 0) goes at the first hit on the body; a hit on
/// the upper body may also knock off wearable 1, a hit on the legs wearable 2; a whole-body hit may hand the first
/// piece to the striker to carry off.
/// </summary>
public sealed class EnemyPuppetMaster : EnemyBase
{
    protected override void Start()
    {
        if (enemyType == TypeEnemy.None && Engine.Random.Range(0, 2) == 0) Hat?.SetActive(false);
    }

    public override Rigidbody? takewear(int val)
    {
        if (enemyType == TypeEnemy.EneToilet) return null;
        if (val == WholeBody)
        {
            if (!Worn(0)) return null;
            if (take[0].IsShown) KnockOff(0, showTakeOn: false);
            return Engine.Random.Range(0, 2) == 0 ? take[0].Break?.GetComponent<Rigidbody>() : null;
        }
        int k = val < WholeBody ? 1 : 2;
        if (!Worn(k)) return null;
        if (Engine.Random.Range(0, 2) == 0) KnockOff(k, showTakeOn: k == 2);
        if (Worn(0) && take[0].IsShown) KnockOff(0, showTakeOn: false);
        Spend(k);
        return null;
    }
}
