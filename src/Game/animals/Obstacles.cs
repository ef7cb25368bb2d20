namespace Tamerok.Game;

/// <summary>A bridge button a bird must hit before the island is done.</summary>
public sealed class EagleTriggerBtn : Behaviour
{
    /// <summary>Where the player looks while the button is closed.</summary>
    public SceneObject? LookPoint;

    /// <summary>The button was hit.</summary>
    [NotCopied] public bool IsOpen;
}

/// <summary>A log a herbivore must smash before the island is done.</summary>
public sealed class ElephantBreakLog : Behaviour
{
    /// <summary>Where the player looks while the log stands.</summary>
    public SceneObject? LookPoint;

    /// <summary>The log was smashed.</summary>
    [NotCopied] public bool IsBreak;
}

/// <summary>A rock pointer a primate must break before the island is done.</summary>
public sealed class GorillaPointer : Behaviour
{
    /// <summary>Digit of this obstacle's tutorial-arrow key.</summary>
    public const int ToturialDigit = 3;

    /// <summary>Where the player looks while the pointer stands.</summary>
    public SceneObject? LookPoint;

    /// <summary>Breaking is under way or done.</summary>
    [NotCopied] public bool IsBreak;

    /// <summary>Tutorial arrow.</summary>
    public SceneObject? Arrow;

    /// <summary>Progress level index when the pointer's island became current.</summary>
    public int indexLevel;

    /// <summary>Shows the tutorial arrow on the first level index where a rock pointer's island became current.</summary>
    public void Toturial() => indexLevel = ToturialArrow.Show(Engine, ToturialDigit, Arrow);
}

/// <summary>The tutorial arrows of obstacles and cages: shown only on the level index where the player first met one.</summary>
public static class ToturialArrow
{
    /// <summary>Records the current level index under the arrow's key if none is kept yet, shows the arrow when they match, and returns the level index.</summary>
    public static int Show(Engine engine, int digit, SceneObject? arrow)
    {
        int indexLevel = GameManager.IndexLevel;
        arrow?.SetActive(KeySave.FirstMetOn(engine.Settings, KeySave.KeyToturialCage(digit), indexLevel));
        return indexLevel;
    }
}
