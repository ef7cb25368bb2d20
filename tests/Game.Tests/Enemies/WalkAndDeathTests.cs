/*
 * Checks how an enemy walks to the player, strikes it, flees from it, and dies by hits, by losing
 * the ground or by touching a revived player's death collider. Each test builds an EnemyFight,
 * sets the enemies moving with Level.EnemyAttack where walking matters, runs frames, and then
 * reads the enemy's flags, position and animator. The death tests also read WinManager.Coin and
 * Level.CountEnemy, which outlive the blow that killed the enemy, so a death counted or paid twice
 * shows up there.
 */
using static Tamerok.Game.Tests.Enemies.EnemyFight;

namespace Tamerok.Game.Tests.Enemies;

public sealed class WalkAndDeathTests
{
    /// <summary>
    /// In degrees: 90 at the Sideways start, near 0 once the enemy faces the player. The way to the
    /// player is worked out from the present positions, so the answer stays right while the enemy
    /// walks.
    /// </summary>
    private static float AngleToPlayer(EnemyFight fight, EnemyBase e) =>
        Mathx.Angle(Flat(e.Node.Forward), Flat(fight.Game.PlayerPosition - e.Node.Position));

    // Facing across the island, at right angles to the way to the player.
    private static readonly Quaternion Sideways = Mathx.Euler(0f, 90f, 0f);

    [Fact]
    public void On_the_fight_s_start_an_enemy_turns_to_the_player_and_walks_at_three_quarters_of_a_unit_a_second()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        e.Node.Rotation = Sideways;
        // A second without the fight started: the exact position checked next shows that an enemy
        // stands still until EnemyAttack.
        fight.RunSeconds(1f);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), e.Node.Position);

        fight.Game.Level.EnemyAttack();
        Assert.True(e.IsMove);
        Assert.Same(fight.Game.Player, e.player);
        // This second is for the turn. The walk is measured after it as a straight distance
        // between two points, which a curved path would shorten.
        fight.RunSeconds(1f);
        Assert.True(AngleToPlayer(fight, e) < 2f, $"{AngleToPlayer(fight, e)}° off");
        Assert.Equal(HumanoidAnimations.Walk, e.Anim!.CurrentStateName);
        var from = e.Node.Position;
        fight.RunSeconds(2f);
        // At three quarters of a unit a second, two seconds make 1.5 units.
        Assert.Equal(2f * KeySave.Speed, Vector3.Distance(from, e.Node.Position), 0.02f);
        Assert.Equal(0f, e.Node.Position.Y);
    }

    [Fact]
    public void The_turn_is_smoothed_over_fifteen_frames_so_it_takes_longer_at_a_lower_frame_rate()
    {
        float TurnedAfterAFifthOfASecond(float frame)
        {
            using var fight = new EnemyFight();
            var e = fight.Enemy;
            e.Node.Rotation = Sideways;
            fight.Game.Level.EnemyAttack();
            // A fifth of a second is 12 frames at 60 fps and 4 at 20 fps. The division may come
            // out slightly above the whole number, and without the rounding the loop would then
            // run one frame too many.
            for (int i = 0; i < MathF.Round(0.2f / frame); i++) fight.Engine.Frame(frame);
            return 90f - AngleToPlayer(fight, e);
        }
        float at60 = TurnedAfterAFifthOfASecond(1f / 60f), at20 = TurnedAfterAFifthOfASecond(1f / 20f);
        Assert.True(at60 > 50f, $"turned {at60}° at 60 fps");
        // A turn measured by time alone would give nearly the same angle at both rates; the 20°
        // gap shows that it goes by frames.
        Assert.True(at20 < at60 - 20f, $"turned {at20}° at 20 fps against {at60}° at 60 fps");
    }

    [Fact]
    public void A_standing_enemy_that_walks_over_the_rim_dies_in_the_first_step_with_no_ground_a_unit_below_and_pays_once()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        var physics = fight.Engine.Physics;
        var clock = fight.Engine.Time;
        // The player waits out at sea behind the enemy, which walks off the island to reach it.
        fight.Game.Player.Node.Position = new Vector3(0f, 0f, 30f);
        fight.Game.Level.EnemyAttack();
        // Each pass predicts from the ground below whether the coming physics step kills the
        // enemy, runs one frame, and compares. The loop ends after the pass in which it died, so
        // that pass is checked too.
        for (int frame = 0; e.Alive; frame++)
        {
            Assert.True(frame < 600, "still alive after 10 s");
            // Where the physics step of the coming frame finds the enemy.
            bool ground = physics.Raycast(e.Node.Position + Vector3.UnitY * 0.01f, -Vector3.UnitY, out _, 1.01f);
            float stepped = clock.FixedTime;
            fight.Game.RunFrames(1);
            // FixedTime unchanged means that no physics step ran in this frame, so the prediction
            // has nothing to be compared with yet.
            if (clock.FixedTime == stepped) continue;
            // Holds when ground and Alive agree: ground below and alive, or no ground and dead.
            Assert.True(ground != !e.Alive, ground ? "died over ground" : "lived on with no ground below");
        }
        Assert.True(e.Node.Position.Z > 6f, "beyond the rim");
        Assert.True(e.ragdolled);
        // Another second of falling gives a second payment time to happen before the coins are
        // compared.
        fight.RunSeconds(1f);
        Assert.Equal(e.CoinGetDie, WinManager.Coin);
        Assert.Equal(1, fight.Game.Level.CountEnemy);
    }

    [Fact]
    public void A_body_that_falls_off_the_island_while_down_dies_once_its_pelvis_is_three_units_below_the_root()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.5f);
        // The knock-down comes before the ground goes, so the enemy is already down when it loses
        // its footing and the rule for a standing enemy does not apply.
        e.ActiveRagDoll();
        foreach (var g in fight.Ground) g.SetActive(false);
        // While down only the pelvis counts: no ground below the root is no death yet.
        fight.RunSeconds(0.2f);
        Assert.True(e.Alive);
        fight.RunUntil(() => !e.Alive, 3f);
        // The drop is measured from the root, not from the island's height. Death comes at 3
        // units; the other 0.4 allows for what the pelvis falls between two checks.
        Assert.InRange(e.pelvis!.Node.Position.Y - e.Node.Position.Y, -3.4f, -3f);
        Assert.Equal(e.CoinGetDie, WinManager.Coin);

        // Fallen out of sight, the body stops there instead of falling for ever.
        var bodies = e.SceneObject.GetComponentsInChildren<Rigidbody>();
        // A body that has stopped is recognised by its disabled rigid bodies; the whole set has to
        // be off, or a limb could still pull on the rest.
        fight.RunUntil(() => bodies.All(b => !b.Enabled), 8f);
        float stoppedAt = e.pelvis.Node.Position.Y;
        Assert.InRange(stoppedAt - e.Node.Position.Y, -EnemyBase.LostDepth - 5f, -EnemyBase.LostDepth);
        fight.RunSeconds(1f);
        // Exact equality, as a disabled body must not drift at all. The coins and the count are
        // read again to show that stopping the body is not taken for a second death.
        Assert.Equal(stoppedAt, e.pelvis.Node.Position.Y);
        Assert.Equal(e.CoinGetDie, WinManager.Coin);
        Assert.Equal(1, fight.Game.Level.CountEnemy);
    }

    [Fact]
    public void An_enemy_that_reaches_the_player_kills_it_and_keeps_attacking_while_the_rest_stop_until_the_revive()
    {
        using var fight = new EnemyFight(enemies: 2);
        var (catcher, other) = (fight.Enemies[0], fight.Enemies[1]);
        var player = fight.Game.Player;
        catcher.Node.Position = player.Node.Position + new Vector3(0f, 0f, 3.5f);
        fight.Game.Level.EnemyAttack();
        float took = fight.RunUntil(() => catcher.IsAttack, 4f);
        // It walks until its reach meets the player's body, and strikes from there.
        float walk = (3.5f - Scenes.PlayerRadius - EnemyTemplates.ReachRadius) / KeySave.Speed;
        Assert.InRange(took, walk - 0.3f, walk + 0.3f);
        Assert.False(catcher.IsMove);
        // The attack has two variants, 1 and 2, and either is accepted here.
        Assert.Contains(catcher.Anim!.GetFloat(KeySave.AnimTreeAttack), new[] { 1f, 2f });
        Assert.False(player.Alive);
        // The player's death stops the others; the one that caught it keeps its attack.
        Assert.True(catcher.IsAttack && catcher.player is not null);
        Assert.False(other.IsMove);
        Assert.Null(other.player);
        Assert.True(other.Anim!.GetBool(KeySave.AnimIdle));
        var stopped = other.Node.Position;
        fight.RunSeconds(1f);
        Assert.Equal(stopped, other.Node.Position);
        Assert.Equal(HumanoidAnimations.Attack, catcher.Anim.CurrentStateName);
        Assert.Equal(HumanoidAnimations.Idle, other.Anim.CurrentStateName);

        player.Revive();
        // No frame runs after Revive, so the enemies have to be set walking again within the call
        // itself. The filter leaves out any that the revive killed.
        Assert.All(fight.Enemies.Where(e => e.Alive), e => Assert.True(e.IsMove && !e.IsAttack && e.player == player));
    }

    [Fact]
    public void A_knocked_down_enemy_lying_against_the_player_does_not_attack()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        var player = fight.Game.Player;
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.2f);
        // Being down has to be what holds the attack back. IsMove is therefore forced on after the
        // knock-down; otherwise the test could pass merely because the enemy was not walking.
        e.ActiveRagDoll();
        e.IsMove = true; // as if let up already but still down
        e.Node.Position = player.Node.Position + new Vector3(0f, 0f, 0.5f);
        fight.RunSeconds(0.5f);
        Assert.False(e.IsAttack);
        Assert.True(player.Alive);
    }

    [Fact]
    public void After_a_revive_the_player_s_death_collider_kills_the_enemies_it_touches_and_spares_the_rest()
    {
        using var fight = new EnemyFight(enemies: 2);
        var (near, far) = (fight.Enemies[0], fight.Enemies[1]);
        var player = fight.Game.Player;
        // About 2.3 units from the player, against 6 for the other. In the half second that
        // follows, far walks less than 0.4 of a unit, so it stays well outside.
        near.Node.Position = player.Node.Position + new Vector3(0.5f, 0f, 2.2f);
        far.Node.Position = player.Node.Position + new Vector3(0f, 0f, 6f);
        fight.Game.Level.EnemyAttack();
        player.Die();
        player.Revive();
        fight.RunSeconds(0.5f);
        Assert.True(player.ColiderDie!.ActiveSelf);
        Assert.False(near.Alive);
        Assert.True(far.Alive);
        Assert.Equal(near.CoinGetDie, WinManager.Coin);
    }

    /// <summary>
    /// Fleeing needs both a bee level and exactly 3 health left. The second row passes below 3
    /// without stopping on it, the third reaches it with a bigger hit, and the last reaches it
    /// without bees.
    /// </summary>
    public static TheoryData<string, int, float, float, bool> Hits => new()
    {
        { "a bee level, 4 to 3", PlayerController.TypeBee, 4f, 1f, true },
        { "a bee level, 3.5 to 2.5", PlayerController.TypeBee, 3.5f, 1f, false },
        { "a bee level, 5 to 3 in one hit", PlayerController.TypeBee, 5f, 2f, true },
        { "birds, 4 to 3", 0, 4f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void In_a_bee_level_a_hit_that_leaves_exactly_three_health_makes_the_enemy_flee_for_two_seconds(string level, int type, float health, float hit, bool flees)
    {
        // A wide island, so the run does not take the enemy over the rim.
        using var fight = new EnemyFight(health: health, size: 30f);
        var e = fight.Enemy;
        PlayerController.SetIndexTypeAnimal(type);
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.5f);
        var audio = AudioManager.Instance!;
        // Counts the scared and hurt sounds together, so the difference from the count taken
        // before the hit tells how many cries that hit caused.
        int Cries() => fight.SoundsPlayed.Count(c => c == audio.SoundScared!.Name || audio.soundEnemyHurt.Any(h => h.Name == c));
        int cries = Cries();
        e.GetAttack(hit);
        Assert.Equal(health - hit, e.Health);
        Assert.True(flees == e.IsRun, $"{level}: fleeing is {e.IsRun}");
        // The hurt sound, and the scared one before it when it flees.
        Assert.Equal(cries + (flees ? 2 : 1), Cries());
        if (!flees)
        {
            Assert.Equal(0f, e.Anim!.GetFloat(KeySave.AnimTreeWalk));
            return;
        }
        // The walk blend is 1 while fleeing and 0 while walking.
        Assert.Equal(1f, e.Anim!.GetFloat(KeySave.AnimTreeWalk));
        var heading = e.Node.Forward;
        // The enemy stands further along +Z than the player, so a positive Z leads away from it.
        // The Y check keeps the run level.
        Assert.True(heading.Z > 0.2f && MathF.Abs(heading.Y) < 1e-5f, $"runs away along {heading}");
        var from = e.Node.Position;
        fight.RunSeconds(1f);
        // Six times the walking speed: 4.5 units in the second. The heading is compared exactly
        // afterwards, since it is chosen once and held for the whole run.
        Assert.Equal(6f * KeySave.Speed, Vector3.Distance(from, e.Node.Position), 0.1f);
        Assert.Equal(heading, e.Node.Forward);
        // Brings the run to 2.05 s, just past its two seconds.
        fight.RunSeconds(1.05f);
        Assert.False(e.IsRun);
        Assert.Equal(0f, e.Anim.GetFloat(KeySave.AnimTreeWalk));
        from = e.Node.Position;
        fight.RunSeconds(1f);
        // Just an upper limit: the enemy turns back to the player during this second, which
        // shortens the straight distance. Still fleeing, it would cover about 4.5 units instead of
        // at most 0.8.
        Assert.True(Vector3.Distance(from, e.Node.Position) < KeySave.Speed + 0.05f, "walks again");
    }

    [Fact]
    public void Hits_hurt_until_death_and_a_dead_enemy_takes_no_more()
    {
        using var fight = new EnemyFight(health: 2f);
        var e = fight.Enemy;
        e.GetAttack(1f);
        Assert.True(e.Alive);
        e.GetAttack(1f);
        Assert.False(e.Alive);
        // Health is already 0 here. Neither a larger hit nor a direct Die may lower it further,
        // pay again or play another cry.
        e.GetAttack(5f);
        e.Die();
        Assert.Equal(0f, e.Health);
        Assert.Equal(e.CoinGetDie, WinManager.Coin);
        var audio = AudioManager.Instance!;
        var hurt = audio.soundEnemyHurt.Select(c => c.Name).ToHashSet();
        var die = audio.soundEnemyDie.Select(c => c.Name).ToHashSet();
        var cries = fight.SoundsPlayed.Where(c => hurt.Contains(c) || die.Contains(c)).ToList();
        // Two cries for two hits: the first hurts, and the killing one plays a death sound in
        // place of a hurt sound.
        Assert.Equal(2, cries.Count);
        Assert.Contains(cries[0], hurt);
        Assert.Contains(cries[1], die);
        Assert.Equal(1, fight.Game.Level.CountEnemy);
    }
}
