namespace Tamerok.Game;

/// <summary>Class-wide notifications shared by the screens and the world icons.</summary>
public static class ActionBase
{
    /// <summary>Raised after the animal bar's icons changed; world icons subscribe while enabled.</summary>
    public static event Action? Ac_SpriveAnimal;

    /// <summary>The bar's icons changed: every subscribed world icon refreshes.</summary>
    public static void RaiseSpriveAnimal() => Ac_SpriveAnimal?.Invoke();

    /// <summary>Forgets every subscriber, as at launch; the game's reset calls it (an event is cleared only here).</summary>
    internal static void DropSubscribers() => Ac_SpriveAnimal = null;
}
