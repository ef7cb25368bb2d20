namespace Tamerok.Game;

/// <summary>How an animal of the shop is obtained.</summary>
public enum TypeGetAnimal
{
    /// <summary>Bought with coins or a rewarded ad through the shop's random pick; at most four per type this way.</summary>
    Free = 0,

    /// <summary>Locked until the win screen unpacks it, then open after a number of rewarded-ad views.</summary>
    Reward = 1,

    /// <summary>Open to view counting from the start; needs the same views.</summary>
    UnlockReward = 2,
}
