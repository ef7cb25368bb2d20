namespace Tamerok.Game;

/// <summary>The truck some island levels end in: the player jumps into its bed to win.</summary>
public sealed class TruckObject : Behaviour
{
    /// <summary>Landing point of the player's jump into the truck.</summary>
    public SceneObject? TargetPoint;

    /// <summary>Where the player looks once the last island is cleared.</summary>
    public SceneObject? LookPoint;
}
