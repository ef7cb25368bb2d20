using System.Collections;

namespace Tamerok.Game;

// Facing: the targets of the current island and the turn towards them.
public sealed partial class PlayerController
{
    /// <summary>Makes this island the target island.</summary>
    public void AddArrEneInLand(EnemyBase[] val, EagleTriggerBtn? val_1, ElephantBreakLog? val_2, GorillaPointer? val_3, SceneObject? val_4)
    {
        ArrEneIsland.Arr_Enemy.Clear();
        ArrEneIsland.eagleTriggerBtn = val_1;
        ArrEneIsland.elephantBreakLog = val_2;
        ArrEneIsland.gorillaPointer = val_3;
        ArrEneIsland.Arr_Enemy = [.. val];
        ArrEneIsland.ExitPoint = val_4;
    }

    /// <summary>Makes this gang the target gang, <see cref="GangSightDelay"/> seconds later; meanwhile the facing holds.</summary>
    public void GetEnemyBikeStage(EnemyBikeBase[] val)
    {
        ArrEneBikeIsland.Clear();
        StartSequence(timeGetEnemyBikeStage(val));
    }

    private IEnumerator timeGetEnemyBikeStage(EnemyBikeBase[] val)
    {
        yield return Wait.Seconds(GangSightDelay);
        ArrEneBikeIsland = [.. val];
    }

    /// <summary>Faces the nearest living enemy of the island at once.</summary>
    public void SetForward()
    {
        var best = NearestLiving(ArrEneIsland.Arr_Enemy);
        if (best is null) return;
        Node.Forward = AimPoint(best) - Node.Position - Vector3.UnitY;
    }

    /// <summary>
    /// Where the player looks at an enemy: its pelvis while it stands, else its root. A body that is down may be
    /// carried high by a bird or thrown by a herbivore; the view stays on where the enemy fell, as it does on the
    /// root of an enemy a primate holds, instead of following the body into the sky.
    /// </summary>
    internal static Vector3 AimPoint(EnemyBase enemy) =>
        (enemy.pelvis.Exists() && !enemy.ragdolled ? enemy.pelvis : enemy.SceneObject).Node.Position;

    /// <summary>Where the player aims at a rider: its pelvis, else its root.</summary>
    internal static Vector3 AimPoint(EnemyBikeBase rider) => (rider.pelvis.Exists() ? rider.pelvis : rider.SceneObject).Node.Position;

    /// <summary>The nearest living enemy of a list; among equal distances the later one wins.</summary>
    public EnemyBase? NearestLiving(List<EnemyBase> list) => Nearest(list, static e => e.Alive);

    /// <summary>The nearest living rider of a list; among equal distances the later one wins.</summary>
    public EnemyBikeBase? NearestLiving(List<EnemyBikeBase> list) => Nearest(list, static e => e.Alive);

    // d starts as the distance of the last living one, so a tie goes to the later one in the list.
    private T? Nearest<T>(List<T> list, Func<T, bool> alive) where T : Component
    {
        float d = 0f;
        foreach (var e in list)
            if (e.Exists() && alive(e)) d = Vector3.Distance(Node.Position, e.Node.Position);
        T? best = null;
        foreach (var e in list)
        {
            if (!e.Exists() || !alive(e)) continue;
            float de = Vector3.Distance(Node.Position, e.Node.Position);
            if (d >= de)
            {
                d = de;
                best = e;
            }
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        if (!Paused) UpdateForward();
    }

    /// <summary>Seconds after a gang is handed over before the facing follows it.</summary>
    public const float GangSightDelay = 1.5f;

    /// <summary>How far to the side the gaze turns in a bike chase, while it follows a rider and once the gang is dead.</summary>
    public const float BikeSideLimit = 0.3f, BikeSideLimitIdle = 0.5f;

    /// <summary>
    /// One physics step of turning towards the current target: in a bike chase the nearest rider of the gang;
    /// on an island the nearest enemy, else what still waits on the island.
    /// </summary>
    public void UpdateForward()
    {
        if (!Alive || !IsPlay) return;
        float dt = Time.DeltaTime;
        float smooth = TimeDeltaFix * dt;
        var position = Node.Position;
        var up = Vector3.UnitY;
        Vector3 target;
        float side = BikeSideLimit;
        if (IsModePlayBike)
        {
            if (ArrEneBikeIsland.Count == 0) target = Node.Forward;
            else if (NearestLiving(ArrEneBikeIsland) is { } rider) target = Flat(AimPoint(rider) - position, -1f);
            else
            {
                target = Vector3.UnitZ;
                side = BikeSideLimitIdle;
            }
        }
        else if (NearestLiving(ArrEneIsland.Arr_Enemy) is { } enemy)
        {
            target = AimPoint(enemy) - position - up;
            smooth = 1f;
        }
        else if (ArrEneIsland.WaitingObstacle(out var look) is not null && look.Exists()) target = look.Node.Position - position - up;
        else if (truckObject.Exists() && truckObject.LookPoint is { } truck)
            target = Flat(truck.Node.Position - position, -1f);
        else if (ArrEneIsland.ExitPoint.Exists()) target = Flat(ArrEneIsland.ExitPoint.Node.Position - position, 0f);
        else target = Node.Forward;
        var f = Mathx.SmoothDamp(Node.Forward, target, ref velocity, smooth, dt);
        f.Y = Math.Clamp(f.Y, -0.3f, 0.2f);
        if (IsModePlayBike) f.X = Math.Clamp(f.X, -side, side);
        Node.Forward = f;
    }

    private static Vector3 Flat(Vector3 v, float y) => new(v.X, y, v.Z);
}
