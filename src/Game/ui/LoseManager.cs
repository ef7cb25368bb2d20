namespace Tamerok.Game;

/// <summary>The lose screen: once per level attempt it offers a revive, else the replay panel.</summary>
public sealed class LoseManager : Behaviour
{
    /// <summary>The revive of this level attempt has been used; every new level clears it.</summary>
    public static bool IsRevive;

    /// <summary>A new level attempt offers its one revive again.</summary>
    public static void OfferRevive() => IsRevive = false;
}
