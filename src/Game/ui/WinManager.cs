namespace Tamerok.Game;

/// <summary>The win screen. Its coin tally collects what the level's dying enemies pay.</summary>
public sealed class WinManager : Behaviour
{
    /// <summary>Coins earned in the current level; the win screen pays it out and clears it.</summary>
    public static int Coin;
}
