namespace Tamerok.Game;

/// <summary>Class-wide notifications shared by the screens and the world icons.</summary>
public static class ActionBase
{
    /// <summary>Raised after the animal bar's icons changed; world icons subscribe while enabled.</summary>
    public static Action? Ac_SpriveAnimal;
}
