/*
 * Checks the caged allies of an island: parrots, a boar and a skunk, from the opening of the cage
 * until they disappear. Start builds a level with one cage of the wanted kind on its first island.
 * A cage is opened in two ways: FreeByTouch taps a bird at it while enemies live, and ClearIsland
 * ends the fight so that the level flow opens it with nobody left. Most tests then follow the
 * animal over time and check its targets, its effect on the enemies and the moment it vanishes.
 */
namespace Tamerok.Game.Tests.Animals;

public sealed class CageTests : IDisposable
{
    /// <summary>
    /// Set by Start inside a test, so Dispose has to cope with null when a test ends before that.
    /// </summary>
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    // One island with enemies walking in and a cage beside their way, before a second island.
    private GameHarness Start(string kind, int enemies = 3, int parrots = 0, Vector3? cageAt = null)
    {
        var island = Fixtures.Island(0, enemies) with
        {
            Cages = [new CageFile { Kind = kind, Position = cageAt ?? new Vector3(-2f, 0f, 1.5f), Facing = 160f, Parrots = parrots }],
        };
        // The saved level index must match the number the level is served under, or another level
        // would load. Vibration is switched on because the opening test expects a buzz.
        return game = new GameHarness(Fixtures.Serve(3, Fixtures.Chain(island, Fixtures.Island(1, 1))), s =>
        {
            s.SetInt(KeySave.IndexLevel, 3);
            s.SetInt(KeySave.Vibrate, 1);
        });
    }

    /// <summary>
    /// The cast throws if the island's cage is not of the asked kind, so a wrong fixture fails here
    /// at once.
    /// </summary>
    private static T Cage<T>(GameHarness g) where T : IslandCage => (T)g.Level.TypeIsland[0]._islandCage[0]!;

    private static EnemyBase[] Enemies(GameHarness g) => g.Level.TypeIsland[0].Arr_Enemy;

    // A bird tapped at the cage, as a player frees the ally; the same tap starts the fight.
    private static void FreeByTouch(GameHarness g, IslandCage cage)
    {
        Assert.True(g.Host.TapWorld(cage.Node.Position + new Vector3(0f, 0.7f, 0f)));
        // The tap only launches the bird. The cage counts as open when Alive turns false, and this
        // leaves the bird 60 frames to get there.
        g.RunUntil(() => !cage.Alive, 60);
    }

    private static int Cues(GameHarness g, AudioClip? clip) => g.Host.Sounds.Count(c => c.Clip == clip!.Name);

    [Fact]
    public void A_bird_touching_a_cage_opens_it_once_with_its_sound_a_buzz_and_the_opening_effect()
    {
        var g = Start(CageKinds.Bird, parrots: 2);
        var cage = Cage<BirdIslandCage>(g);
        Assert.True(cage.Alive);
        Assert.True(cage.Model!.ActiveSelf);
        Assert.False(cage.Vfx!.ActiveSelf);
        FreeByTouch(g, cage);

        Assert.False(cage.Model.ActiveSelf);
        Assert.True(cage.Vfx.ActiveSelf);
        var audio = AudioManager.Instance!;
        Assert.Equal(1, Cues(g, audio.SoundIslandCage));
        Assert.NotEmpty(g.Host.Vibrations);

        // Later touches and the level flow's opening do nothing more.
        int buzzes = g.Host.Vibrations.Count;
        // The buzz count is taken after the first opening. A second tap and a direct Unpack call
        // must then leave both it and the sound count unchanged.
        g.RunSeconds(1f);
        Assert.True(g.Host.TapWorld(cage.Node.Position + new Vector3(0f, 0.7f, 0f)));
        g.RunSeconds(1f);
        cage.Unpack();
        Assert.Equal(1, Cues(g, audio.SoundIslandCage));
        Assert.Equal(buzzes, g.Host.Vibrations.Count);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// With three living enemies, parrots 0 to 2 take them in order and two are left over. With
    /// enemy 1 dead, the first two parrots take enemies 0 and 2 and three are left over.
    /// </summary>
    public static TheoryData<int, int[]> Parrots => new()
    {
        // enemy killed before the cage opens (−1: none) → the enemy each parrot goes after (−1: none, it flies off)
        { -1, [0, 1, 2, -1, -1] },
        { 1, [0, 2, -1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Parrots))]
    public void Freed_parrots_go_after_the_living_enemies_in_order_and_the_rest_fly_off_up_and_away(int killed, int[] targets)
    {
        var g = Start(CageKinds.Bird, enemies: 3, parrots: 5);
        var cage = Cage<BirdIslandCage>(g);
        var enemies = Enemies(g);
        // The enemy has to die before the opening, because targets are handed out as the cage
        // opens.
        if (killed >= 0) enemies[killed].Die();
        FreeByTouch(g, cage);
        float released = g.Engine.Time.Time;

        var parrots = cage.cageParrots;
        Assert.Equal(targets.Select(t => t < 0 ? null : enemies[t]), parrots.Select(p => p.Target));
        Assert.All(parrots, p => Assert.True(p.IsFlyAttack && !p.Rig!.IsKinematic && p.GetComponent<Collider>()!.Enabled));
        g.RunFrames(3);
        foreach (var p in parrots.Where(p => p.Target is null))
        {
            var v = p.Rig!.Velocity;
            Assert.Equal(CageParrot.Speed, v.Length(), 1);
            Assert.True(v.Y > 0f && v.Z > 0f, $"flies off along {v}");
        }

        // Each homing parrot strikes the first enemy it meets once: a point of damage, and the enemy goes down.
        g.RunUntil(() => parrots.Where(p => p.Target is not null).All(p => p.IsGetObject), 240);
        // Read from a fresh fixture island, since Start leaves the enemies' health at the
        // fixture's default.
        float health = Fixtures.Island(0, 1).Enemies[0].Health;
        foreach (var p in parrots.Where(p => p.Target is not null))
        {
            // The enemy actually struck is examined, not the parrot's target, because another
            // enemy may be in the way. Several parrots may hit the same one, so its health is
            // checked as an upper limit.
            var struck = p.Ene!;
            Assert.True(struck.Health <= health - CageParrot.ParrotDamp);
            Assert.True(struck.ragdolled);
        }
        Assert.All(parrots.Where(p => p.Target is null), p => Assert.False(p.IsGetObject));

        // Five seconds from release every parrot is gone.
        g.RunUntil(() => g.Engine.Time.Time - released >= KeySave.TimeDieAnimal - 0.1f, 400);
        Assert.All(parrots, p => Assert.True(p.SceneObject.ActiveSelf));
        g.RunSeconds(0.2f);
        Assert.All(parrots, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_cage_the_level_flow_opens_after_the_fight_sends_every_parrot_off_and_none_strikes_a_body()
    {
        var g = Start(CageKinds.Bird, enemies: 2, parrots: 3);
        var cage = Cage<BirdIslandCage>(g);
        // Clearing the island both removes the enemies and opens the cage, so the parrots are
        // released without targets.
        g.ClearIsland();

        Assert.False(cage.Alive);
        Assert.All(cage.cageParrots, p => Assert.Null(p.Target));
        g.RunSeconds(2f);
        Assert.All(cage.cageParrots, p => Assert.False(p.IsGetObject));
        Assert.All(cage.cageParrots, p => Assert.True(p.Node.Position.Y > 3f, $"parrot at {p.Node.Position}"));
        // Together with the two seconds above this makes 5.1, just past the parrots' lifetime.
        g.RunSeconds(3.1f);
        Assert.All(cage.cageParrots, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_freed_boar_stands_a_second_then_charges_each_living_enemy_throws_it_and_runs_off_until_it_vanishes_at_six_seconds()
    {
        var g = Start(CageKinds.Boar, enemies: 2);
        var cage = Cage<BoarIslandCage>(g);
        var boar = cage.boar!;
        var enemies = Enemies(g);
        Assert.True(cage.Arrow!.ActiveSelf, "level 3 is the first with a boar cage here");
        var start = boar.Node.Position;
        FreeByTouch(g, cage);
        Assert.Equal(1, Cues(g, AudioManager.Instance!.soundBoar[0]));
        Assert.False(cage.Arrow.ActiveSelf);
        // The boar's list is filled at the opening with the living enemies, in the island's order.
        Assert.Equal(enemies, boar.ArrEne);

        g.RunSeconds(Boar.StandFirst - 0.1f);
        // Height is left out of the comparison, so settling on the ground does not count as
        // moving.
        Assert.True(Vector3.Distance(start with { Y = 0f }, boar.Node.Position with { Y = 0f }) < 0.1f, "it stands before its first charge");
        float fastest = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            g.RunFrames(1);
            var v = boar.Rig!.Velocity;
            // Keeps the highest ground speed of 30 frames, so slower frames while the boar starts
            // or turns do not matter.
            fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
        }
        Assert.Equal(Boar.Speed, fastest, 1);

        // Every enemy is knocked down and thrown with three points of damage; then it runs on.
        g.RunUntil(() => boar.IsDone, 240);
        Assert.All(enemies, e => Assert.True(e.IndexRagdoll >= 1));
        // A dead enemy passes without a health check; a living one must have lost at least the
        // boar's strike damage, and may have lost more.
        Assert.All(enemies, e => Assert.True(!e.Alive || e.Health <= Fixtures.Island(0, 1).Enemies[0].Health - Boar.StrikeDamp));
        Assert.False(boar.IsAttack);
        g.RunUntil(() => !boar.SceneObject.ActiveSelf, 400);
        Assert.True(boar.hideVfx!.ActiveInHierarchy);
        // The timer has just run out: at most 0.05 seconds, or three frames, past zero when the
        // boar vanishes.
        Assert.InRange(boar.timeDie, -0.05f, 0f);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_boar_freed_with_nobody_left_stands_where_it_is_and_vanishes_six_seconds_after_its_release()
    {
        var g = Start(CageKinds.Boar, enemies: 2);
        var cage = Cage<BoarIslandCage>(g);
        var boar = cage.boar!;
        g.ClearIsland();
        Assert.Empty(boar.ArrEne);
        var start = boar.Node.Position;
        // The boar's life counts from its release even if it has nothing to do. It must be there
        // 0.1 seconds before the end and gone 0.1 after.
        g.RunSeconds(Boar.LifeSeconds - 0.1f);
        Assert.True(boar.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(start with { Y = 0f }, boar.Node.Position with { Y = 0f }) < 0.1f);
        g.RunSeconds(0.2f);
        Assert.False(boar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_listed_enemy_that_dies_before_the_boar_reaches_it_is_dropped_and_the_boar_turns_to_the_next()
    {
        var g = Start(CageKinds.Boar, enemies: 2);
        var boar = Cage<BoarIslandCage>(g).boar!;
        var enemies = Enemies(g);
        FreeByTouch(g, Cage<BoarIslandCage>(g));
        // Killed after the boar's list was made, so the entry has to be dropped later, when the
        // boar picks its target.
        enemies[0].Die();
        g.RunSeconds(1.1f);
        Assert.Equal([enemies[1]], boar.ArrEne);
        // The direction is flattened to the ground, and a dot product above 0.99 allows the boar
        // to be about 8 degrees off.
        var to = Vector3.Normalize((enemies[1].Node.Position - boar.Node.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(to, boar.Node.Forward) > 0.99f);
    }

    [Fact]
    public void A_freed_skunk_walks_to_the_middle_of_the_enemies_sprays_and_a_second_later_they_flee()
    {
        var g = Start(CageKinds.Skunk, enemies: 3);
        var cage = Cage<SkunkIslandCage>(g);
        var skunk = cage.Skunk!;
        var enemies = Enemies(g);
        FreeByTouch(g, cage);
        // Compared right after the opening, before another frame can move the enemies away from
        // the positions the point was averaged from.
        var middle = cage.TargetPoint;
        Assert.Equal(enemies.Average(e => e.Node.Position.X), middle.X, 3);
        // The height is the skunk's own, so enemies standing higher or lower do not tilt its path.
        Assert.Equal(skunk.Node.Position.Y, middle.Y, 3);

        // A tenth of a unit each frame.
        var before = skunk.Node.Position;
        // Ten frames at 0.1 units each make 1 unit.
        g.RunFrames(10);
        Assert.Equal(1f, Vector3.Distance(before, skunk.Node.Position), 1);
        g.RunUntil(() => cage.IsDone, 120);
        float sprayed = g.Engine.Time.Time;
        Assert.True(Vector3.Distance(skunk.Node.Position, cage.TargetPoint) <= SkunkIslandCage.SprayDistance);
        Assert.True(cage.SkunkFX!.ActiveInHierarchy);
        // Long enough for the spray animation to take over, yet still before the scare is due, so
        // nobody may be running.
        g.RunFrames(10);
        Assert.Equal("Spray", cage.Anim!.CurrentStateName);
        Assert.All(enemies, e => Assert.False(e.IsRun));
        g.RunSeconds(SkunkIslandCage.ScareDelay);
        // Enemies that are dead, stopped or knocked down are excused from fleeing. The next check
        // demands at least one runner, so this one cannot pass on an empty selection.
        Assert.All(enemies.Where(e => e.Alive && e.IsMove && !e.ragdolled), e => Assert.True(e.IsRun));
        Assert.Contains(enemies, e => e.IsRun);

        // Two seconds still, two walking on, then the whole cage goes.
        g.RunUntil(() => g.Engine.Time.Time - sprayed >= 3.9f, 400);
        Assert.True(cage.SceneObject.ActiveSelf);
        // From 3.9 to 4.1 seconds after the spray, across the four-second end of the cage.
        g.RunSeconds(0.2f);
        Assert.False(cage.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_skunk_freed_with_nobody_left_waits_two_seconds_walks_on_for_two_and_scares_nobody()
    {
        var g = Start(CageKinds.Skunk, enemies: 2);
        var cage = Cage<SkunkIslandCage>(g);
        var skunk = cage.Skunk!;
        g.ClearIsland();
        // With no enemies there is no middle to walk to, so the spraying part counts as done from
        // the start.
        Assert.True(cage.IsDone);
        var start = skunk.Node.Position;
        g.RunSeconds(1.9f);
        Assert.Equal(start, skunk.Node.Position);
        g.RunSeconds(1f);
        // At 2.9 seconds the skunk has walked for about 0.9; at 0.1 units a frame that is roughly
        // 5.4 units, safely over 4.
        Assert.True(Vector3.Distance(start, skunk.Node.Position) > 4f);
        // Brings the total to 4.2 seconds, past the two of waiting and the two of walking.
        g.RunSeconds(1.3f);
        Assert.False(cage.SceneObject.ActiveSelf);
        Assert.DoesNotContain(g.Host.Sounds, c => c.Clip == AudioManager.Instance!.SoundScared!.Name);
    }
}
