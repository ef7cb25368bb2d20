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
    public IslandObstacle? WaitingObstacle(out SceneObject? lookPoint)
    {
        IslandObstacle? waiting =
            eagleTriggerBtn.Exists() && !eagleTriggerBtn.IsOpen ? eagleTriggerBtn
            : elephantBreakLog.Exists() && !elephantBreakLog.IsBreak ? elephantBreakLog
            : gorillaPointer.Exists() && !gorillaPointer.IsBreak ? gorillaPointer
            : null;
        lookPoint = waiting?.LookPoint;
        return waiting;
    }
}
