namespace Tamerok.Game;

/// <summary>The truck's road sensor: each road piece it leaves behind is moved to the front, so the road never ends.</summary>
public sealed class CarBody : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == KeySave.TagGround) LevelBikeManager.Instance.Live()?._StackRoad();
    }
}
