/*
 * Checks what a bird does once it holds something: how it moves itself and its load, and what
 * becomes of a carried enemy when the bird ends. The first test sets the holding state by hand and
 * runs one frame per rule. The others let a bird strike a real enemy through StrikeDown and then
 * force its end by setting TimeDie to zero. The enemy's knock-down count, IndexRagdoll, decides
 * whether that end may start the enemy's get-up.
 */
namespace Tamerok.Game.Tests.Animals;

public class BirdCarryTests
{
    /// <summary>
    /// Where the load is far, the bird closes in at twice the pace: 2 × 4.5 = 9, or 2 × 2.5 = 5
    /// with an item. Near, the load is pulled back at the same doubled pace while the bird climbs.
    /// A null in the last column means that the load's velocity is not checked.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, Vector3, Vector3?> Rules => new()
    {
        // case, held body kinematic, copy, carrying pace, distance of the held body ahead (+X) of the catch point
        //   → bird velocity, held body velocity
        { "kinematic", true, false, 4.5f, 0.5f, new(10f, 0f, 0f), null },
        { "far", false, false, 4.5f, 3f, new(9f, 0f, 0f), null },
        { "far with an item", false, false, 2.5f, 3f, new(5f, 0f, 0f), null },
        { "copy far", false, true, 4.5f, 3f, new(9f, 0f, 0f), null },
        { "copy near", false, true, 4.5f, 0.5f, new(3f, 0f, 0f), null },
        // Facing straight up: a climb of 4 with a drift of 1 along world forward; the held body is pulled back in.
        { "near", false, false, 4.5f, 0.5f, new(0f, 4f, 1f), new(-9f, 0f, 0f) },
        { "near with an item", false, false, 2.5f, 0.5f, new(0f, 4f, 1f), new(-5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_holding_bird_closes_on_or_drags_what_it_holds_by_the_carrying_rules(
        string name, bool kinematic, bool copy, float pace, float ahead, Vector3 bird, Vector3? held)
    {
        using var h = new GameHarness();
        var b = Launch.Bird(h, Launch.Sky, Vector3.UnitY);
        b.IsChild = copy;
        h.RunFrames(1);
        // The catch point is read after the first frame, so the load sits exactly the given
        // distance from where that point is now.
        var body = StrikeFixtures.Loose(h, b.CatchPosObj!.Node.Position + new Vector3(ahead, 0f, 0f), kinematic: kinematic);
        // The hold is set up directly, without a strike, so that a row depends on nothing but the
        // values it lists.
        b.IsGetObject = true;
        b.Obj = body;
        b.SpeedObj = pace;
        // Clearing the velocity makes sure that what is read after the next frame was set by the
        // carrying rule and is not left over from flight.
        b.Rig!.Velocity = Vector3.Zero;
        h.RunFrames(1);

        Assert.True(Vector3.Distance(bird, b.Rig.Velocity) < 1e-3f, $"{name}: bird at {b.Rig.Velocity}");
        if (held is { } v) Assert.True(Vector3.Distance(v, body.Velocity) < 1e-3f, $"{name}: held body at {body.Velocity}");
    }

    private static GameHarness OneEnemyIsland() => new(Fixtures.Serve(0, Fixtures.Chain(CentredEnemy())));

    /// <summary>
    /// Puts the enemy at the island's centre with 10 health, so that a single strike cannot kill it
    /// and it is still able to get up.
    /// </summary>
    private static IslandFile CentredEnemy()
    {
        var island = Fixtures.Island(0, 1, health: 10f);
        return island with { Enemies = [island.Enemies[0] with { Position = Vector3.Zero }] };
    }

    // Launched from above the player's head at the enemy's chest.
    private static AnimalBird StrikeDown(GameHarness h, EnemyBase enemy)
    {
        // The bird's direction is the target minus this start point, with the target 0.3 above the
        // pelvis.
        var from = h.PlayerPosition + new Vector3(0f, 1.8f, -0.25f);
        var bird = Launch.Bird(h, from, enemy.pelvis!.Node.Position + new Vector3(0f, 0.3f, 0f) - from);
        h.RunUntil(() => bird.IsGetObject, 120);
        return bird;
    }

    [Fact]
    public void A_bird_carries_the_struck_limb_up_while_the_enemy_stays_down_and_its_end_lets_the_enemy_get_up()
    {
        using var h = OneEnemyIsland();
        var enemy = h.Level.TypeIsland[0].Arr_Enemy[0];
        var bird = StrikeDown(h, enemy);

        Assert.True(enemy.ragdolled);
        Assert.Equal(1, enemy.IndexRagdoll);
        Assert.Same(enemy, bird.Ene);
        var limb = bird.Obj!;
        Assert.Same(enemy.SceneObject, limb.GetComponentInParent<EnemyBase>()?.SceneObject);
        // The highest point is tracked over 90 frames because the limb swings, and its height at
        // the last frame could be lower than what it reached.
        float struckAt = limb.Node.Position.Y, highest = struckAt;
        for (int frame = 0; frame < 90; frame++)
        {
            h.RunFrames(1);
            highest = MathF.Max(highest, limb.Node.Position.Y);
        }
        // Dragged along behind the climbing bird, the body swings but goes up.
        Assert.True(highest > struckAt + 2f, $"the limb rose from {struckAt} to at most {highest}");
        Assert.True(enemy.ragdolled);
        Assert.True(enemy.ragdollAgent!.timeRagdoll < 0f, "no get-up is counted down while the bird carries");

        // Runs the lifetime out at once, so the bird ends on the next frame.
        bird.TimeDie = 0f;
        h.RunFrames(1);
        Assert.False(bird.SceneObject.ActiveSelf);
        // The countdown starts when the bird ends, not at the strike; until then the timer was
        // below zero, which means not counting.
        Assert.Equal(KeySave.TimeOffRagDoll, enemy.ragdollAgent.timeRagdoll, 1);
        // Stops 0.2 seconds before the get-up is due, then the next second goes 0.8 past it.
        h.RunSeconds(KeySave.TimeOffRagDoll - 0.2f);
        Assert.True(enemy.ragdolled);
        h.RunSeconds(1f);
        Assert.True(enemy.Alive);
        Assert.False(enemy.ragdolled);
        Assert.True(enemy.IsMove);
        // A knocked-down enemy's parts carry another tag, so getting up must also put the enemy
        // tag back on them.
        Assert.All(enemy.Arr_Skelet, z => Assert.Equal(KeySave.TagEnemy, z.SceneObject.Tag));
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_bird_that_ends_after_its_enemy_was_knocked_down_again_leaves_the_later_knock_down_in_charge()
    {
        using var h = OneEnemyIsland();
        var enemy = h.Level.TypeIsland[0].Arr_Enemy[0];
        var bird = StrikeDown(h, enemy);
        // This raises the knock-down count to 2 while the bird's hold belongs to count 1. The
        // bird's end therefore no longer speaks for the enemy's present state.
        enemy.ActiveRagDoll();
        bird.TimeDie = 0f;
        // Runs a full second past the time at which a get-up started by the bird would have come,
        // so staying down shows that none was started.
        h.RunSeconds(KeySave.TimeOffRagDoll + 1f);

        Assert.False(bird.Alive);
        Assert.Equal(2, enemy.IndexRagdoll);
        Assert.True(enemy.ragdolled);
        Assert.True(enemy.ragdollAgent!.timeRagdoll < 0f);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }
}
