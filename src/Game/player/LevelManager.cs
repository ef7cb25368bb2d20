using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The island level flow: one island's fight at a time; when an island is clear the player waits,
/// walks to its end point and jumps to the next island; after the last one the level is won, at once
/// or after a walk and a jump into the waiting truck.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>Rate of the walk to the end point: the single-precision value just below 0.6, per second.</summary>
    public const float WalkRate = 0.59999996f;

    /// <summary>Seconds the player waits on a cleared island before walking.</summary>
    public const float WaitBeforeWalk = 1.5f;

    /// <summary>Height of the jump between islands, units.</summary>
    public const float JumpHeight = 2f;

    /// <summary>A walk or jump ends once the player is this close to its end point, units.</summary>
    public const float ArriveDistance = 1f;

    /// <summary>The truck finale: still, then the walk to the end point, then the jump into the bed (seconds, units).</summary>
    public const float TruckDelay = 1f, TruckWalk = 1.5f, TruckJumpHeight = 2.5f, TruckJump = 1f;

    public static LevelManager? Instance;

    public PlayerController? player;

    public TypeIsland[] TypeIsland = [];

    public int indexIsland;

    public AnimalCage? animalCage;

    public TruckObject? truckObject;

    public int TotalEnemy;

    public int CountEnemy;

    public int IndexLevel;

    /// <summary>−1 idle since creation, 0 walking, 1 jumping, 2 arrived.</summary>
    public int IsMovePlayer = -1;

    public float timeDelayMovePlayer;

    public float jumpTimer;

    public Vector3 PosPlayer;

    public bool IsTemp_CheckCountEnemyIsland;

    public Vector3 PointMove;

    public Vector3 PointJump;

    /// <summary>The level is played at dusk (authored): one of the evening skies in place of a day's.</summary>
    public bool IsDusk;

    protected override void Awake()
    {
        Instance = this;
        PlayerController.SetModePlayBike(false);
        if (IsDusk) PlayerController.Instance.Live()?.SetBgDusk();
        else PlayerController.Instance.Live()?.SetBgNormal();
    }

    protected override void Start()
    {
        IndexLevel = GameManager.IndexLevel;
        player = PlayerController.Instance.Live();
        if (player is null) return;
        if (TypeIsland[indexIsland].EnterPoint is { } enter) player.Node.Position = enter.Node.Position;
        player.ParentAnimal = SceneObject;
        TotalEnemy = 0;
        CountEnemy = 0;
        foreach (var island in TypeIsland)
        {
            TotalEnemy += island.Arr_Enemy.Length;
            foreach (var cage in island._islandCage)
                if (cage.Exists()) cage.ArrEne = island.Arr_Enemy;
        }
        AddEnemy();
        if (truckObject.Exists()) PlayerController.SetTruck(truckObject);
        player.SetForward();
        if (animalCage.Exists() && !KeySave.FirstMetOn(Engine.Settings, KeySave.KeyAnimalCage(IndexLevel), IndexLevel)) animalCage.Off();
        LookAtCageIfShown();
    }

    // The player faces the end cage after the last fight, and walks to it if a truck follows.
    private void LookAtCageIfShown()
    {
        if (ShownCage is { } cage && TypeIsland.Length > 0) TypeIsland[^1].EndPoint = cage.LookPos;
    }

    private AnimalCage? ShownCage => animalCage.Exists() && animalCage.SceneObject.ActiveInHierarchy ? animalCage : null;

    /// <summary>Hands the current island to the player controller.</summary>
    public void AddEnemy()
    {
        var island = TypeIsland[indexIsland];
        if (island.gorillaPointer.Exists()) island.gorillaPointer.Toturial();
        PlayerController.Instance.Live()?.AddArrEneInLand(
            island.Arr_Enemy,
            island.eagleTriggerBtn.Exists() ? island.eagleTriggerBtn : null,
            island.elephantBreakLog.Exists() ? island.elephantBreakLog : null,
            island.gorillaPointer.Exists() ? island.gorillaPointer : null,
            island.EndPoint);
    }

    /// <summary>Starts the current island's fight: every living enemy walks at the player.</summary>
    public void EnemyAttack()
    {
        ChooseAnimalUI.Instance.Live()?.TurnUpgrage(false);
        foreach (var enemy in TypeIsland[indexIsland].Arr_Enemy)
            if (enemy.Exists() && enemy.Alive) enemy.Play();
    }

    /// <summary>Counts a death or a cleared obstacle, and moves on when the current island is done.</summary>
    public void CheckIsland()
    {
        CountEnemy += 1;
        // Nothing is left to move on to once the last island has been passed.
        if (indexIsland >= TypeIsland.Length || !CheckCountEnemyIsland()) return;
        MovePlayer();
        if (indexIsland >= TypeIsland.Length) OpenEndCage();
    }

    private void OpenEndCage()
    {
        if (ShownCage is not { } cage) return;
        cage.UnpackAnimal();
        LookAtCageIfShown();
    }

    /// <summary>Whether the current island is done: no enemy left alive and its first obstacle cleared.</summary>
    public bool CheckCountEnemyIsland()
    {
        var island = TypeIsland[indexIsland];
        if (island.Arr_Enemy.Length == 0) return true;
        if (island.eagleTriggerBtn.Exists())
        {
            if (!island.eagleTriggerBtn.IsOpen) return false;
        }
        else if (island.elephantBreakLog.Exists())
        {
            if (!island.elephantBreakLog.IsBreak) return false;
        }
        else if (island.gorillaPointer.Exists() && !island.gorillaPointer.IsBreak)
        {
            return false;
        }
        foreach (var enemy in island.Arr_Enemy)
            if (enemy.Exists() && enemy.Alive) return false;
        return true;
    }

    /// <summary>Leaves the current island: opens its cages and heads for the next island, or ends the level.</summary>
    public void MovePlayer()
    {
        foreach (var cage in TypeIsland[indexIsland]._islandCage)
            if (cage.Exists()) cage.Unpack();
        indexIsland += 1;
        var canvas = CanvasManager.Instance.Live();
        if (indexIsland >= TypeIsland.Length)
        {
            canvas?.SetProcess((float)CountEnemy / TotalEnemy);
            if (!truckObject.Exists() || !truckObject.SceneObject.ActiveInHierarchy) canvas?.OnWin();
            else RideTruck();
            return;
        }
        IsTemp_CheckCountEnemyIsland = CheckCountEnemyIsland();
        AddEnemy();
        canvas?.SetProcess((float)CountEnemy / TotalEnemy);
        IsMovePlayer = 0;
        timeDelayMovePlayer = 0f;
        PosPlayer = PlayerNode.Position;
        jumpTimer = 0f;
        PointMove = TypeIsland[indexIsland - 1].EndPoint?.Node.Position ?? PosPlayer;
        PointJump = TypeIsland[indexIsland].EnterPoint?.Node.Position ?? PointMove;
    }

    private Node PlayerNode => player!.Node;

    private void RideTruck()
    {
        var node = PlayerNode;
        var end = TypeIsland[^1].EndPoint?.Node.Position ?? node.Position;
        var bed = truckObject!.TargetPoint?.Node.Position ?? truckObject.Node.Position;
        node.TweenMove(end, TruckWalk).SetDelay(TruckDelay).SetEase(Ease.Linear).OnComplete(() =>
            node.TweenJump(bed, TruckJumpHeight, 1, TruckJump).OnComplete(() => CanvasManager.Instance.Live()?.OnWin()));
    }

    protected override void FixedUpdate()
    {
        if (IsMovePlayer == 0) Walk(Time.DeltaTime);
        else if (IsMovePlayer == 1) Jump(Time.DeltaTime);
    }

    private void Walk(float dt)
    {
        if (timeDelayMovePlayer < WaitBeforeWalk)
        {
            timeDelayMovePlayer += dt;
            return;
        }
        var node = PlayerNode;
        jumpTimer += dt * WalkRate;
        float t = Math.Clamp(jumpTimer, 0f, 1f);
        node.Position = PosPlayer + (PointMove - PosPlayer) * t;
        if (Vector3.Distance(node.Position, PointMove) < ArriveDistance)
        {
            IsMovePlayer = 1;
            PosPlayer = node.Position;
            jumpTimer = 0f;
        }
    }

    private void Jump(float dt)
    {
        var node = PlayerNode;
        float s = jumpTimer;
        float t = Math.Clamp(s, 0f, 1f);
        node.Position = PosPlayer + (PointJump - PosPlayer) * t + new Vector3(0f, JumpHeight * MathF.Sin(MathF.PI * s), 0f);
        jumpTimer += dt;
        if (Vector3.Distance(node.Position, PointJump) >= ArriveDistance) return;
        jumpTimer = 0f;
        IsMovePlayer = 2;
        if (IsTemp_CheckCountEnemyIsland)
        {
            MovePlayer();
            return;
        }
        if (indexIsland >= TypeIsland.Length) return;
        if ((IndexLevel == 2 || IndexLevel == 4) && indexIsland == 1) StartSequence(timeDelayShowToturial());
        else if ((IndexLevel == 5 && indexIsland == 1) || (IndexLevel == 8 && indexIsland == 3)) StartSequence(timeDelayShowToturial_2());
        EnemyAttack();
    }

    public IEnumerator timeDelayShowToturial()
    {
        yield return Wait.Seconds(1f);
        CanvasManager.Instance.Live()?.ShowToturial();
    }

    public IEnumerator timeDelayShowToturial_2()
    {
        yield return Wait.Seconds(1f);
        CanvasManager.Instance.Live()?.ShowToturial_2();
    }
}
