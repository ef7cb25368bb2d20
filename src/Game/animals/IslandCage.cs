namespace Tamerok.Game;

/// <summary>A cage on an island that frees an ally against the island's enemies when it opens.</summary>
public class IslandCage : Behaviour
{
    /// <summary>The enemies of the island the cage stands on; the level flow fills it at level start.</summary>
    public EnemyBase[] ArrEne = [];

    /// <summary>Opens the cage. The plain cage holds nobody.</summary>
    public virtual void Unpack() { }
}
