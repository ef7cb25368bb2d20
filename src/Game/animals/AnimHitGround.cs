namespace Tamerok.Game;

/// <summary>The slam relay on a primate's animated model: its attack clip's event marks call it at each slam.</summary>
public sealed class AnimHitGround : Behaviour
{
    /// <summary>The primate whose slams these are; set by the primate at start-up.</summary>
    public AnimalPrimate? Animal;

    /// <summary>The fists hit the ground.</summary>
    public void onAnimHitGround() => Animal.Live()?.onAnimHitGroumd();
}
