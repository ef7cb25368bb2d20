namespace Tamerok.Game;

/// <summary>
/// A hit zone: one body part's collider. Animals strike what carries it; a knocked-over body falling onto a
/// standing enemy topples that enemy too, and it gets up again later; a bee that touches it leaves one more sting
/// mark on the enemy. A rider's body part that touches the road in a bike chase kills the rider.
/// </summary>
public sealed class Skeleton : Behaviour
{
    /// <summary>The enemy on foot this zone belongs to; set by the enemy when it is enabled.</summary>
    public EnemyBase? Main;

    /// <summary>The rider this zone belongs to; set by the rider when it is enabled.</summary>
    public EnemyBikeBase? MainBike;

    /// <summary>The zone's place in its owner's hit zones, from 0: which wearable a strike here knocks off.</summary>
    public int indexWear;

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Tag;
        if (tag == KeySave.TagRagDoll) Topple(collision.SceneObject.GetComponent<Skeleton>());
        // Every zone a bee touches asks; the bee answers yes once.
        else if (tag == KeySave.TagAnimalBee && Main.Live() is { } main && collision.SceneObject.GetComponentInParent<AnimalBee>()?.HasStingBee() == true)
            main.GetBeeSting();
        if (PlayerController.IsModePlayBike && tag == KeySave.TagGround) MainBike.Live()?.Die();
    }

    private void Topple(Skeleton? other)
    {
        if (other is null) return;
        if (other.MainBike != MainBike) MainBike.Live()?.ActiveRagDoll();
        var main = Main.Live();
        if (other.Main == Main || main is null || !main.IsMove || main.ragdolled) return;
        main.ActiveRagDoll();
        main.TimeUnActiveRagDoll();
    }
}
