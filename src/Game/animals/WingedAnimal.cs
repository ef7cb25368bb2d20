namespace Tamerok.Game;

/// <summary>
/// What launched birds and freed parrots share: the first strike on an enemy's body part deals the damage,
/// knocks the enemy down unless it resists, and seizes the wearable it knocked off or the part it struck; the
/// animal then carries it away until its life ends, and its end lets a knocked-down enemy get up.
/// </summary>
public abstract class WingedAnimal : AnimalBase
{
    /// <summary>Carrying factor at start-up; after seizing a wearable or an item it drops to <see cref="SpeedObjItem"/>.</summary>
    public const float SpeedObjBody = 4.5f, SpeedObjItem = 2.5f;

    /// <summary>Carrying speed factor: the animal closes on or drags what it holds at twice this.</summary>
    public float SpeedObj;

    /// <summary>The struck enemy's knock-down count at the strike.</summary>
    public int IndexRagdoll;

    /// <summary>Ends the animal; an enemy it knocked down starts getting up, unless something knocked it down again since.</summary>
    public override void Die()
    {
        if (Alive && !IsChild && Ene.Live() is { } enemy && !enemy.IsErrorAttack && enemy.IndexRagdoll == IndexRagdoll)
            enemy.TimeUnActiveRagDoll();
        base.Die();
    }

    /// <summary>The first strike: an enemy's body part, standing or down, or what <see cref="SeizeItem"/> takes. Anything else it flies through.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Alive || IsGetObject || !IsAttack) return;
        string tag = collision.Tag;
        if (tag == KeySave.TagEnemy || tag == KeySave.TagRagDoll)
        {
            if (collision.SceneObject.GetComponent<Skeleton>() is not { } zone) return;
            if (PlayerController.IsModePlayBike) StrikeOnBike(zone, collision.Rigidbody);
            else StrikeOnFoot(zone, collision.Rigidbody);
        }
        else if (tag == KeySave.TagItem) SeizeItem(collision.Rigidbody);
    }

    /// <summary>A loose item was touched; only launched birds pick items up.</summary>
    protected virtual void SeizeItem(Rigidbody? item) { }

    /// <summary>A rider's body part was struck on a chase level; only launched birds fly there.</summary>
    protected virtual void StrikeOnBike(Skeleton zone, Rigidbody? struck) { }

    // Damage first, then the wearable: one that comes off is carried away instead of knocking the enemy over.
    private void StrikeOnFoot(Skeleton zone, Rigidbody? struck)
    {
        if (zone.Main.Live() is not { } enemy) return;
        Ene = enemy;
        enemy.GetAttack(Damp);
        var wear = enemy.takewear(zone.indexWear);
        IsGetObject = true;
        if (wear.Exists())
        {
            // A copy keeps its body-carrying pace even with a wearable.
            if (!IsChild) SpeedObj = SpeedObjItem;
            Obj = wear;
            IndexRagdoll = enemy.IndexRagdoll;
            FaceUp();
            return;
        }
        if (!enemy.IsErrorAttack)
        {
            if (!IsChild) enemy.ActiveRagDoll();
            IndexRagdoll = enemy.IndexRagdoll;
        }
        Obj = struck;
        FaceUp();
    }

    protected void FaceUp() => Node.Forward = Vector3.UnitY;
}
