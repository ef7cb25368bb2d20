namespace Tamerok.Game;

/// <summary>
/// A hit zone: one body part's collider. Animals strike what carries it; a knocked-over body falling onto a
/// standing enemy topples that enemy too, and it gets up again later.
/// </summary>
public sealed class Skeleton : Behaviour
{
    /// <summary>The enemy on foot this zone belongs to; set by the enemy when it is enabled.</summary>
    public EnemyBase? Main;

    /// <summary>The zone's place in its owner's hit zones, from 0: which wearable a strike here knocks off.</summary>
    public int indexWear;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != KeySave.TagRagDoll) return;
        var other = collision.SceneObject.GetComponent<Skeleton>();
        var main = Main.Live();
        if (other is null || other.Main == Main || main is null || !main.IsMove || main.ragdolled) return;
        main.ActiveRagDoll();
        main.TimeUnActiveRagDoll();
    }
}
