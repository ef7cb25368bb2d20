/*
 * Plays whole levels in a simulated game and checks how clearing islands carries the player to the
 * win. Start builds the game on a saved level index; a test then kills enemies, runs simulated
 * time and reads the level manager's state. As asserted here, indexIsland and the player's targets
 * move on at the moment of the clear, while the body follows later. IsMovePlayer tracks that
 * journey: -1 with no journey begun, 0 while waiting and walking, 1 once the jump begins and 2
 * after landing. Obstacles, cages, a truck finale and tutorial hints are checked against the same
 * sequence.
 */
namespace Tamerok.Game.Tests.Player;

public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// Stays null until Start runs, and is kept only so that Dispose can release the game. xUnit
    /// builds a new instance of the class for each test, so games are not shared through this
    /// field.
    /// </summary>
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Writes the level index into the settings through the harness callback, so the level is
    /// chosen by the save, as for a returning player. The assignment both stores the game for
    /// Dispose and returns it; calling Start twice in one test would leave the first game
    /// undisposed.
    /// </summary>
    private GameHarness Start(int indexLevel, GameOptions? options = null) =>
        game = new GameHarness(options, s => s.SetInt(KeySave.IndexLevel, indexLevel));

    /// <summary>
    /// Where a jump onto the island lands. An island without an enter point makes the test fail
    /// with a null reference.
    /// </summary>
    private static Vector3 EnterOf(GameHarness g, int island) => g.Level.TypeIsland[island].EnterPoint!.Node.Position;

    /// <summary>
    /// Where the walk across the island ends and the jump to the next one starts.
    /// </summary>
    private static Vector3 EndOf(GameHarness g, int island) => g.Level.TypeIsland[island].EndPoint!.Node.Position;

    /// <summary>
    /// Reads the win screen's own active flag, so a win counts here from the moment the screen is
    /// switched on.
    /// </summary>
    private static bool Won(GameHarness g) => g.Canvas.WinUI!.ActiveSelf;

    [Fact]
    public void At_the_start_the_player_stands_on_the_first_island_facing_the_nearest_enemy()
    {
        var g = Start(1);
        Assert.False(PlayerController.IsModePlayBike);
        Assert.Equal(EnterOf(g, 0), g.PlayerPosition);
        Assert.Same(g.Level.SceneObject, g.Player.ParentAnimal);
        Assert.Equal(g.Level.TypeIsland.Sum(i => i.Arr_Enemy.Length), g.Level.TotalEnemy);
        // No island left, nothing killed, and -1 because no walk has been asked for.
        Assert.Equal((0, 0, -1), (g.Level.indexIsland, g.Level.CountEnemy, g.Level.IsMovePlayer));
        Assert.Equal(g.Level.TypeIsland[0].Arr_Enemy, g.Player.ArrEneIsland.Arr_Enemy);
        Assert.Same(g.Level.TypeIsland[0].EndPoint, g.Player.ArrEneIsland.ExitPoint);
        var nearest = g.Player.NearestLiving(g.Player.ArrEneIsland.Arr_Enemy)!;
        // The line of sight starts one unit above the player's position, hence the subtracted
        // UnitY, and ends at the enemy's pelvis. A dot product above 0.999 allows about 2.5
        // degrees of error.
        var aim = Vector3.Normalize(nearest.pelvis!.Node.Position - g.PlayerPosition - Vector3.UnitY);
        Assert.True(Vector3.Dot(aim, g.Player.Node.Forward) > 0.999f);
        // The island sky is one of the island backgrounds.
        Assert.Contains(g.Player.BackgroundLevelNomal, sky => sky.Top == g.Player.Background!.SkyTop);
    }

    [Fact]
    public void The_fight_starts_on_the_current_island_only()
    {
        var g = Start(1);
        g.Level.EnemyAttack();
        // An enemy needs both the move flag and its target set before it counts as fighting.
        Assert.All(g.Level.TypeIsland[0].Arr_Enemy, e => Assert.True(e.IsMove && e.player == g.Player));
        Assert.All(g.Level.TypeIsland[1].Arr_Enemy, e => Assert.False(e.IsMove));
    }

    [Fact]
    public void A_one_island_level_is_won_at_the_first_clear_without_any_walk()
    {
        // The second argument of Island is the enemy count, so this level takes exactly two kills.
        var g = Start(3, Fixtures.Serve(3, Fixtures.Chain(Fixtures.Island(0, 2))));
        var start = g.PlayerPosition;
        g.Level.TypeIsland[0].Arr_Enemy[0].Die();
        Assert.False(Won(g));
        g.Level.TypeIsland[0].Arr_Enemy[1].Die();

        Assert.True(Won(g));
        Assert.False(PlayerController.IsAttack);
        // The index still advances on the last clear and ends equal to the number of islands, so
        // after a win it is no longer a valid index into TypeIsland.
        Assert.Equal(1, g.Level.indexIsland);
        var end = Assert.Single(g.Engine.Analytics.Recorded, e => e.Name == AnalyticsNames.LevelEnd);
        // Analytics number levels from one: index 3 is reported as "4".
        Assert.Equal("4", end.Find(AnalyticsNames.Level)!.Value.Text);
        // Twice the usual wait of 1.5 s, so a walk started by mistake would have moved the player
        // by now.
        g.RunSeconds(3f);
        Assert.Equal(-1, g.Level.IsMovePlayer);
        Assert.Equal(start, g.PlayerPosition);
        Assert.Equal(1f, g.Canvas.Process!.FillAmount);
        Assert.False(g.Canvas.GamePlayUI!.ActiveSelf);
    }

    [Fact]
    public void A_cleared_island_is_left_after_a_wait_of_a_second_and_a_half_a_walk_and_a_jump()
    {
        var g = Start(1);
        var start = g.PlayerPosition;
        g.ClearIsland();
        // The index and the targets already belong to island 1 although the player has not moved
        // yet.
        Assert.Equal((1, 0), (g.Level.indexIsland, g.Level.IsMovePlayer));
        Assert.Equal(g.Level.TypeIsland[1].Arr_Enemy, g.Player.ArrEneIsland.Arr_Enemy);
        Assert.Equal(EndOf(g, 0), g.Level.PointMove);
        Assert.Equal(EnterOf(g, 1), g.Level.PointJump);

        // Just short of the 1.5 s wait. The comparison is exact, so even a small early drift
        // fails.
        g.RunSeconds(1.48f);
        Assert.Equal(start, g.PlayerPosition);
        g.RunSeconds(1f);
        // About a second into the walk at 0.6 of the way per second (the physics steps lag a frame at most).
        float walked = Vector3.Distance(start, g.PlayerPosition) / Vector3.Distance(start, EndOf(g, 0));
        // 2.48 s since the clear less the 1.5 s wait leaves 0.98 s of walking, or 0.588 of the
        // way. The bounds work out at 0.568 and 0.612.
        Assert.InRange(walked, 0.6f * 0.98f - 0.02f, 0.6f * 1.02f);
        Assert.Equal(start.Y, g.PlayerPosition.Y);

        g.RunUntil(() => g.Level.IsMovePlayer == 1, 200);
        Assert.True(Vector3.Distance(g.PlayerPosition, EndOf(g, 0)) < LevelManager.ArriveDistance);
        // The walk ends within ArriveDistance of the end point, not exactly on it, so the arc is
        // measured from where the player really is.
        var takeoff = g.PlayerPosition;
        float highest = 0f;
        // The condition doubles as a sampler: each time it is evaluated it updates the highest
        // point, and it ends the run on landing.
        g.RunUntil(() =>
        {
            var p = g.PlayerPosition;
            // Share of the horizontal distance covered so far, with heights flattened so that the
            // arc itself does not distort it.
            float along = Vector3.Distance(takeoff with { Y = 0 }, p with { Y = 0 }) / Vector3.Distance(takeoff with { Y = 0 }, EnterOf(g, 1) with { Y = 0 });
            // Height above the straight line from takeoff to landing. With takeoff at 0, landing
            // at 2 and half the way covered, the line is at 1, so a player at 3 counts as 2 high.
            highest = MathF.Max(highest, p.Y - Mathx.Lerp(takeoff.Y, EnterOf(g, 1).Y, along));
            return g.Level.IsMovePlayer == 2;
        }, 120);
        // The top of the arc can fall between two samples, so the lower bound leaves some room
        // while JumpHeight is a hard ceiling.
        Assert.InRange(highest, 1.9f, LevelManager.JumpHeight);
        Assert.True(Vector3.Distance(g.PlayerPosition, EnterOf(g, 1)) < LevelManager.ArriveDistance);
        Assert.All(g.Level.TypeIsland[1].Arr_Enemy, e => Assert.True(e.IsMove));
        Assert.False(Won(g));
    }

    [Fact]
    public void An_island_with_nothing_to_fight_is_passed_through_with_a_new_wait()
    {
        // Template 8: island 2 has no enemies.
        var g = Start(8);
        g.ClearIsland();
        g.RunSeconds(0.1f);
        // Only 0.1 s has passed, so the player is still waiting on island 0 when island 1 is
        // cleared from afar. The journey then leads straight to island 2.
        g.ClearIsland();
        Assert.Equal(2, g.Level.indexIsland);
        // Set when the island that has just become current holds no enemies, which is what lets
        // the landing pass straight on.
        Assert.True(g.Level.IsTemp_CheckCountEnemyIsland);
        g.RunUntil(() => g.Level.indexIsland == 3, 600);

        // Landed on island 2 and went on at once: waiting again there, with island 3 as the target.
        Assert.Equal(0, g.Level.IsMovePlayer);
        Assert.True(Vector3.Distance(g.PlayerPosition, EnterOf(g, 2)) < LevelManager.ArriveDistance);
        Assert.Equal(g.Level.TypeIsland[3].Arr_Enemy, g.Player.ArrEneIsland.Arr_Enemy);
        var landed = g.PlayerPosition;
        // The new wait is a full one: 1.45 s after landing the player has still not moved.
        g.RunSeconds(1.45f);
        Assert.Equal(landed, g.PlayerPosition);
        Assert.All(g.Level.TypeIsland[3].Arr_Enemy, e => Assert.False(e.IsMove));
        g.RunUntil(() => g.Level.IsMovePlayer == 2, 400);
        Assert.All(g.Level.TypeIsland[3].Arr_Enemy, e => Assert.True(e.IsMove));
        // Island 2 adds nothing to the total, so passing through it cannot change the progress.
        Assert.Equal(g.Level.TotalEnemy, g.Level.TypeIsland.Take(2).Sum(i => i.Arr_Enemy.Length) + g.Level.TypeIsland[3].Arr_Enemy.Length);
    }

    [Fact]
    public void A_truck_finale_stands_still_a_second_walks_a_second_and_a_half_and_jumps_a_second_before_the_win()
    {
        var level = Fixtures.Chain(Fixtures.Island(0, 1)) with { Truck = new TruckFile { Position = new Vector3(0f, 0f, 12f) } };
        var g = Start(3, Fixtures.Serve(3, level));
        Assert.Same(g.Level.truckObject, PlayerController.truckObject);
        var start = g.PlayerPosition;
        var end = EndOf(g, 0);
        var bed = g.Level.truckObject!.TargetPoint!.Node.Position;
        g.ClearIsland();
        // The finale does not go through the usual walk and jump states, so IsMovePlayer keeps its
        // starting value throughout.
        Assert.Equal(-1, g.Level.IsMovePlayer);

        // The schedule is 1 s standing, 1.5 s walking and 1 s jumping, 3.5 s in all. The checks
        // fall at 0.95, 1.75, 2.55, 2.95 and 3.55 s.
        g.RunSeconds(0.95f);
        Assert.Equal(start, g.PlayerPosition);
        g.RunSeconds(0.8f);
        // Linear: 0.75 s into the 1.5 s walk is half way.
        Assert.InRange(Vector3.Distance(start, g.PlayerPosition) / Vector3.Distance(start, end), 0.45f, 0.55f);
        g.RunSeconds(0.8f);
        // At 2.55 s the jump is 0.05 s old, so the player is near the end point but may have left
        // it slightly.
        Assert.True(Vector3.Distance(end, g.PlayerPosition) < 0.6f, $"{g.PlayerPosition}");
        // 2.95 s is 0.45 s into the jump, close to its middle, where the height over the truck is
        // easiest to tell from a walk.
        g.RunSeconds(0.4f);
        Assert.True(g.PlayerPosition.Y > bed.Y + 1f, "in the air over the truck");
        Assert.False(Won(g));
        g.RunSeconds(0.6f);
        // The landing is exact, unlike a jump between islands, which only has to come within
        // ArriveDistance.
        Assert.Equal(bed, g.PlayerPosition);
        Assert.True(Won(g));
    }

    [Fact]
    public void A_truck_that_is_switched_off_leaves_the_win_at_once()
    {
        var level = Fixtures.Chain(Fixtures.Island(0, 1)) with { Truck = new TruckFile { Position = new Vector3(0f, 0f, 12f) } };
        var g = Start(3, Fixtures.Serve(3, level));
        // The truck object still exists on the level, so a null check alone would not be enough to
        // skip the finale.
        g.Level.truckObject!.SceneObject.SetActive(false);
        g.ClearIsland();
        Assert.True(Won(g));
    }

    [Fact]
    public void The_end_cage_shows_only_on_the_level_index_where_its_template_was_first_played()
    {
        var level = Fixtures.Chain(Fixtures.Island(0, 1)) with
        {
            EndCage = new EndCageFile { Position = new Vector3(2.5f, 0f, 3f), Facing = 200f, Type = 1 },
        };
        var g = Start(3, Fixtures.Serve(3, level));
        var cage = g.Level.animalCage!;
        Assert.True(cage.SceneObject.ActiveInHierarchy);
        // The key is made from the template and its value is the level index that first showed the
        // cage. Later loads compare their own index with it.
        Assert.Equal(3, g.Engine.Settings.GetInt(KeySave.KeyAnimalCage(3)));
        // A visible cage replaces the last island's end point with its own look position.
        Assert.Same(cage.LookPos, g.Level.TypeIsland[^1].EndPoint);

        g.ClearIsland();
        Assert.True(cage.Vfx!.ActiveSelf);
        Assert.False(cage.ModelCage!.ActiveSelf);
        Assert.Single(g.Host.Sounds, c => c.Clip == AudioManager.Instance!.soundCageOpen!.Name);
        g.RunSeconds(0.5f);
        Assert.Equal("Rescue", cage.Anim!.CurrentStateName);

        // Replaying the same index matches the stored 3, so the cage comes back.
        g.Load(3);
        Assert.True(g.Level.animalCage!.SceneObject.ActiveInHierarchy);

        // One full round later the same template is played under a different index. The stored
        // value stays 3, does not match, and the cage is hidden.
        g.Load(3 + KeySave.MaxLevel);
        var hidden = g.Level.animalCage!;
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.False(hidden.Anim!.SceneObject.ActiveSelf);
        Assert.NotSame(hidden.LookPos, g.Level.TypeIsland[^1].EndPoint);
        Assert.Equal(3, g.Engine.Settings.GetInt(KeySave.KeyAnimalCage(3)));
        // Clearing the level must still lead to the win while the hidden cage plays no effect.
        g.ClearIsland();
        Assert.False(hidden.Vfx!.ActiveSelf);
        Assert.True(Won(g));
    }

    [Fact]
    public void Cleared_obstacles_count_too_so_the_progress_can_pass_the_enemy_count()
    {
        var button = new ObstacleFile { Position = new Vector3(-1.4f, 0f, 0.8f), Facing = 170f };
        var g = Start(3, Fixtures.Serve(3, Fixtures.Chain(Fixtures.Island(0, 5) with { BridgeButton = button }, Fixtures.Island(1, 5) with { BridgeButton = button })));
        // A bird sent at the island's bridge button once its enemies are dead.
        void OpenBridge(TypeIsland island)
        {
            // On the first island these enemies are already dead. The count goes from 5 to only 6
            // afterwards, so a second Die adds nothing.
            foreach (var e in island.Arr_Enemy) e.Die();
            // The tap has to hit the button's look point; a miss returns false and fails here
            // instead of timing out below.
            Assert.True(g.Host.TapWorld(island.eagleTriggerBtn!.LookPoint!.Node.Position));
            g.RunUntil(() => island.eagleTriggerBtn.IsOpen, 60);
        }

        var first = g.Level.TypeIsland[0];
        foreach (var e in first.Arr_Enemy) e.Die();
        // Every enemy is dead but the bridge button still stands: the island is not done.
        Assert.Equal((0, 5), (g.Level.indexIsland, g.Level.CountEnemy));
        OpenBridge(first);
        // The opened button counts as one more clear, 5 + 1 = 6, although TotalEnemy counts
        // enemies alone.
        Assert.Equal((1, 6), (g.Level.indexIsland, g.Level.CountEnemy));
        g.RunSeconds(1.2f);
        // 6 of 10 gives 0.6. The bar is read after 1.2 s because it moves to its value over time.
        Assert.Equal(0.6f, g.Canvas.Process!.FillAmount, 3);

        g.RunUntil(() => g.Level.IsMovePlayer == 2, 600);
        OpenBridge(g.Level.TypeIsland[1]);
        Assert.Equal((12, 10), (g.Level.CountEnemy, g.Level.TotalEnemy));
        Assert.True(Won(g));
        g.RunSeconds(1.1f);
        // 12 of 10 would be 1.2, but the bar stops at full.
        Assert.Equal(1f, g.Canvas.Process.FillAmount);
    }

    /// <summary>
    /// The second row is the telling one: the open bridge finishes the island although the log and
    /// the pointer still stand.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> ObstacleOrder => new()
    {
        // bridge open, log broken, pointer broken → done; only the first obstacle present counts.
        { false, true, true, false },
        { true, false, false, true },
        { true, true, true, true },
    };

    // A first island with one enemy and all three obstacles, before a second island. The tests that use it are
    // about which obstacle the flow waits on, so they set the cleared flags the obstacles' animals would set (the
    // obstacle tests drive those animals).
    private (GameHarness, TypeIsland) StartWithEveryObstacle()
    {
        var island = Fixtures.Island(0, 1) with
        {
            BridgeButton = new ObstacleFile { Position = new Vector3(-3f, 0f, 0f) },
            Log = new ObstacleFile { Position = new Vector3(0f, 0f, 1f) },
            RockPointer = new ObstacleFile { Position = new Vector3(3f, 0f, 0f) },
        };
        var g = Start(3, Fixtures.Serve(3, Fixtures.Chain(island, Fixtures.Island(1, 1))));
        return (g, g.Level.TypeIsland[0]);
    }

    [Theory]
    [MemberData(nameof(ObstacleOrder))]
    public void Only_the_first_obstacle_of_an_island_holds_it(bool open, bool broken, bool pointerBroken, bool done)
    {
        var (g, i) = StartWithEveryObstacle();
        (i.eagleTriggerBtn!.IsOpen, i.elephantBreakLog!.IsBreak, i.gorillaPointer!.IsBreak) = (open, broken, pointerBroken);
        // The flags have to be set before this kill, because the last enemy's death runs the check
        // whose result is read next.
        i.Arr_Enemy[0].Die();
        Assert.Equal(done, g.Level.indexIsland == 1);
    }

    /// <summary>
    /// Aiming skips obstacles already cleared, while the clear check above stops at the first one
    /// present. With the bridge open and the log standing, the island is done, yet the player would
    /// face the log.
    /// </summary>
    [Theory]
    [InlineData(false, false, "BridgeButton")]
    [InlineData(true, false, "Log")]
    [InlineData(true, true, "RockPointer")]
    public void Without_a_living_enemy_the_player_turns_to_the_first_obstacle_still_standing(bool open, bool broken, string looked)
    {
        var (g, i) = StartWithEveryObstacle();
        (i.eagleTriggerBtn!.IsOpen, i.elephantBreakLog!.IsBreak) = (open, broken);
        // The island's targets with no enemy left in them, while the flow stays on this island.
        g.Player.AddArrEneInLand([], i.eagleTriggerBtn, i.elephantBreakLog, i.gorillaPointer, i.EndPoint);
        // Play is switched on by hand, and two seconds leave time for the turn to finish.
        PlayerController.IsPlay = true;
        g.RunSeconds(2f);

        var look = g.Level.SceneObject.Node.FindDeep(looked)!.Find("LookPoint")!.Position - g.PlayerPosition;
        // Both directions are flattened, so only the heading is compared and any pitch up or down
        // is ignored.
        var flat = Vector3.Normalize(look with { Y = 0f });
        var facing = Vector3.Normalize(g.Player.Node.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(flat, facing) > 0.999f, $"facing {facing}, {looked} lies along {flat}");
    }

    [Fact]
    public void An_island_without_enemies_is_done_even_with_an_obstacle_standing()
    {
        var empty = Fixtures.Island(1, 0) with { Log = new ObstacleFile { Position = new Vector3(0f, 0f, 1f) } };
        var g = Start(3, Fixtures.Serve(3, Fixtures.Chain(Fixtures.Island(0, 1), empty, Fixtures.Island(2, 1))));
        g.ClearIsland();
        // Clearing island 0 makes the empty one current. The flag depends on its enemy count
        // alone, so the standing log does not hold the player.
        Assert.True(g.Level.IsTemp_CheckCountEnemyIsland);
    }

    [Fact]
    public void Cages_get_their_islands_enemies_and_open_when_the_island_is_left_skipping_empty_entries()
    {
        // Template 3 keeps a bird cage on its last island.
        var g = Start(3);
        var last = g.Level.TypeIsland[2];
        // The cage holds the very array of the island, not a copy, so both see the same enemies.
        Assert.Same(last.Arr_Enemy, Assert.Single(last._islandCage)!.ArrEne);

        var first = g.Level.TypeIsland[0];
        var cage = first.EnterPoint!.AddComponent<RecordingCage>();
        // The null comes first, so a loop that stopped or threw on it would never reach the
        // recording cage.
        first._islandCage = [null, cage];
        g.ClearIsland();
        // No time has run since the clear, so the cages open at once and not when the player jumps
        // away.
        Assert.Equal(1, cage.Unpacked);
    }

    /// <summary>
    /// Index 74 comes round to the template of index 2 but expects no hint, which shows that the
    /// raw index decides.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Tutorials => new()
    {
        // level index, island reached, first hint, second hint
        { 2, 1, true, false },
        { 4, 1, true, false },
        { 5, 1, false, true },
        { 74, 1, false, false },
        { 1, 1, false, false },
    };

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void Tutorial_hints_start_a_second_after_arriving_by_the_unwrapped_level_index(int indexLevel, int island, bool first, bool second)
    {
        var g = Start(indexLevel);
        while (g.Level.indexIsland < island) g.ClearIsland();
        g.RunUntil(() => g.Level.IsMovePlayer == 2, 600);
        // 0.9 s and then 1.1 s after landing bracket the one-second delay from both sides.
        g.RunSeconds(0.9f);
        Assert.False(g.Canvas.ArrowToturial!.ActiveSelf || g.Canvas.ArrowToturial_2!.ActiveSelf);
        g.RunSeconds(0.2f);
        Assert.Equal(first, g.Canvas.ArrowToturial!.ActiveSelf);
        Assert.Equal(second, g.Canvas.ArrowToturial_2!.ActiveSelf);
    }

    [Fact]
    public void The_herbivore_hint_of_level_index_8_comes_on_island_3()
    {
        var g = Start(8);
        g.ClearIsland();
        g.RunSeconds(0.1f);
        g.ClearIsland();
        // Both conditions are needed: the index turns 3 already on landing on empty island 2,
        // where a new wait starts, and the hint is timed from the later landing on island 3.
        g.RunUntil(() => g.Level.indexIsland == 3 && g.Level.IsMovePlayer == 2, 1200);
        g.RunSeconds(1.1f);
        Assert.True(g.Canvas.ArrowToturial_2!.ActiveSelf);
        Assert.False(g.Canvas.ArrowToturial!.ActiveSelf);
    }

    [Fact]
    public void The_rock_pointer_arrow_shows_on_the_first_level_index_whose_pointer_island_became_current()
    {
        // Template 2: the rock pointer is on island 1.
        var g = Start(2);
        var pointer = g.Level.TypeIsland[1].gorillaPointer!;
        // Zero means that no level index has claimed the arrow yet.
        Assert.Equal(0, g.Engine.Settings.GetInt(KeySave.KeyToturialCage(GorillaPointer.ToturialDigit)));
        g.ClearIsland();
        // The claim is made when the pointer's island becomes current, at the clear and before the
        // player gets there.
        Assert.Equal(2, g.Engine.Settings.GetInt(KeySave.KeyToturialCage(GorillaPointer.ToturialDigit)));
        Assert.True(pointer.Arrow!.ActiveSelf);
        Assert.Same(pointer, g.Player.ArrEneIsland.gorillaPointer);

        // Same template under another index: the key already holds 2, so the arrow stays off.
        g.Load(74);
        g.ClearIsland();
        Assert.False(g.Level.TypeIsland[1].gorillaPointer!.Arrow!.ActiveSelf);
    }
}
