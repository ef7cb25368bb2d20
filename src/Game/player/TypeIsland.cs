namespace Tamerok.Game;

/// <summary>One island of an island level, in the order the player visits them.</summary>
[DeepCopied]
public sealed class TypeIsland
{
    /// <summary>Where the player stands on this island (the landing point of the jump).</summary>
    public SceneObject? EnterPoint;

    /// <summary>Where the player walks before leaving, and looks once the fight is over.</summary>
    public SceneObject? EndPoint;

    public EnemyBase[] Arr_Enemy = [];

    public EagleTriggerBtn? eagleTriggerBtn;

    public ElephantBreakLog? elephantBreakLog;

    public GorillaPointer? gorillaPointer;

    /// <summary>Cages of this island; empty entries are skipped.</summary>
    public IslandCage?[] _islandCage = [];
}

/// <summary>The player's view of the current island.</summary>
[DeepCopied]
public sealed class TypeTargetIsland
{
    public List<EnemyBase> Arr_Enemy = [];

    public EagleTriggerBtn? eagleTriggerBtn;

    public ElephantBreakLog? elephantBreakLog;

    public GorillaPointer? gorillaPointer;

    public SceneObject? ExitPoint;

    /// <summary>
    /// The first obstacle of the island that still waits to be cleared (bridge button, then log, then pointer), and
    /// where the player looks while it waits; null when none waits.
    /// </summary>
    public Behaviour? WaitingObstacle(out SceneObject? lookPoint)
    {
        if (eagleTriggerBtn.Exists() && !eagleTriggerBtn.IsOpen) return Waiting(eagleTriggerBtn, eagleTriggerBtn.LookPoint, out lookPoint);
        if (elephantBreakLog.Exists() && !elephantBreakLog.IsBreak) return Waiting(elephantBreakLog, elephantBreakLog.LookPoint, out lookPoint);
        if (gorillaPointer.Exists() && !gorillaPointer.IsBreak) return Waiting(gorillaPointer, gorillaPointer.LookPoint, out lookPoint);
        lookPoint = null;
        return null;
    }

    private static Behaviour Waiting(Behaviour obstacle, SceneObject? look, out SceneObject? lookPoint)
    {
        lookPoint = look;
        return obstacle;
    }
}
