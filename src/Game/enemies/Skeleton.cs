namespace Tamerok.Game;

/// <summary>
/// A hit zone: one body part's collider. Animals strike what carries it; a knocked-over body falling onto a
/// standing enemy topples that enemy too, and it gets up again later; a bee that touches it leaves one more sting
/// mark on the enemy.
/// </summary>
public sealed class Skeleton : Behaviour
{
    /// <summary>The enemy on foot this zone belongs to; set by the enemy when it is enabled.</summary>
    public EnemyBase? Main;

    /// <summary>The zone's place in its owner's hit zones, from 0: which wearable a strike here knocks off.</summary>
    public int indexWear;

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Tag;
        if (tag == KeySave.TagRagDoll) Topple(collision.SceneObject.GetComponent<Skeleton>());
        // Every zone a bee touches asks; the bee answers yes once.
        else if (tag == KeySave.TagAnimalBee && Main.Live() is { } main && collision.SceneObject.GetComponentInParent<AnimalBee>()?.HasStingBee() == true)
            main.GetBeeSting();
    }

    private void Topple(Skeleton? other)
    {
        var main = Main.Live();
        if (other is null || other.Main == Main || main is null || !main.IsMove || main.ragdolled) return;
        main.ActiveRagDoll();
        main.TimeUnActiveRagDoll();
    }
}
