/*
 * Checks what a bird does at the moment it meets something: damage, taking a wearable or knocking
 * down, seizing, and turning upward. Most tests post one enemy in the sky, send a bird at it with
 * Fire and run until IsGetObject reports a seizure. Others show when a strike must not happen, how
 * a loose item is taken, and that a small fast copy cannot slip through a thin limb.
 */
namespace Tamerok.Game.Tests.Animals;

public class BirdStrikeTests
{
    // The bird starts 8 units short of the zone, at its height, flying at it.
    private static readonly Vector3 PostAt = Launch.Sky + new Vector3(0f, 0f, 8f);
    private static readonly Vector3 From = Launch.Sky + Vector3.UnitY;

    /// <summary>
    /// The copy flag is set before any frame runs, so a single bird can be tested as a copy without
    /// launching a flock.
    /// </summary>
    private static AnimalBird Fire(GameHarness h, bool child = false)
    {
        var bird = Launch.Bird(h, From, Vector3.UnitZ);
        bird.IsChild = child;
        return bird;
    }

    /// <summary>
    /// Being a copy halves the damage, and a wearable lowers the pace to 2.5. Only the plain row
    /// knocks the enemy down: a giant, a wearable or a copy each prevents it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, bool, float> IslandStrikes => new()
    {
        // case, giant, wears, copy → damage, knocked down, carrying pace
        { "plain", false, false, false, 1f, true, 4.5f },
        { "wearable", false, true, false, 1f, false, 2.5f },
        { "giant", true, false, false, 1f, false, 4.5f },
        { "copy", false, false, true, 0.5f, false, 4.5f },
        { "copy with wearable", false, true, true, 0.5f, false, 4.5f },
    };

    [Theory]
    [MemberData(nameof(IslandStrikes))]
    public void On_an_island_a_bird_hurts_first_then_takes_the_wearable_or_knocks_down_and_seizes_the_part(
        string name, bool giant, bool wears, bool copy, float damage, bool knocked, float pace)
    {
        using var h = new GameHarness();
        var enemy = StrikeFixtures.Post(h, PostAt, health: 5f, giant, wears);
        // Kept before the shot, because the strike may take the wearable off the enemy and the
        // reference is needed to compare with what the bird holds.
        var wear = enemy.Wear;
        var bird = Fire(h, copy);
        // At 30 units a second or more the 8 units take about 16 frames, so 120 is ample.
        h.RunUntil(() => bird.IsGetObject, 120);

        Assert.Equal(5f - damage, enemy.Health);
        // The wearable was asked for after the damage, with the struck zone's number.
        Assert.Equal(5f - damage, enemy.HealthAtWear);
        Assert.Equal(0, enemy.WearZone);
        Assert.Same(enemy, bird.Ene);
        Assert.Equal(knocked ? 1 : 0, enemy.IndexRagdoll);
        Assert.Equal(knocked ? KeySave.TagRagDoll : KeySave.TagEnemy, enemy.Arr_Skelet[0].SceneObject.Tag);
        // The bird stores the enemy's knock-down count as it stands after the strike, which is 0
        // where nobody fell.
        Assert.Equal(enemy.IndexRagdoll, bird.IndexRagdoll);
        Assert.Same(wears ? wear : StrikeFixtures.ZoneBody(enemy), bird.Obj);
        Assert.Equal(pace, bird.SpeedObj);
        Assert.True(Vector3.Dot(bird.Node.Forward, Vector3.UnitY) > 0.9999f, name);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_bird_strikes_once_and_a_giants_part_it_seized_is_pushed_at_ten_units_a_second()
    {
        using var h = new GameHarness();
        var enemy = StrikeFixtures.Post(h, PostAt, health: 5f, giant: true);
        var bird = Fire(h);
        h.RunUntil(() => bird.IsGetObject, 120);
        // Half a second of further contact with the part would show up as lost health if the bird
        // could strike twice.
        h.RunSeconds(0.5f);

        Assert.Equal(4f, enemy.Health);
        Assert.Equal(10f, bird.Rig!.Velocity.Length(), 2);
    }

    public static TheoryData<string> NoStrikes => new() { "chase level", "parried" };

    [Theory]
    [MemberData(nameof(NoStrikes))]
    public void A_bird_on_a_chase_level_or_parried_flies_through_an_enemy_on_foot_unharmed(string name)
    {
        using var h = new GameHarness();
        var enemy = StrikeFixtures.Post(h, PostAt, health: 5f);
        var bird = Fire(h);
        // Switched after the launch but before the bird's first frame, so its whole flight happens
        // in chase mode.
        if (name == "chase level") PlayerController.SetModePlayBike(true);
        else
        {
            // The flag is cleared after the first frame, so that start-up cannot set it again.
            h.RunFrames(1);
            bird.IsAttack = false;
        }
        // One second covers at least 30 units, far beyond the enemy 8 units away, so the bird has
        // had its chance to strike.
        h.RunSeconds(1f);

        Assert.Equal(5f, enemy.Health);
        Assert.Equal(0, enemy.IndexRagdoll);
        Assert.False(bird.IsGetObject);
        Assert.Null(bird.Ene);
        // Whatever it bumped into, it is back on its heading at full speed.
        Assert.Equal(bird.SpeedRandom, Vector3.Dot(bird.Rig!.Velocity, bird.Node.Forward), 2);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_bird_seizes_a_loose_item_without_turning_and_carries_it_off()
    {
        using var h = new GameHarness();
        var item = StrikeFixtures.Loose(h, From + new Vector3(0f, 0f, 6f), KeySave.TagItem);
        var bird = Fire(h);
        h.RunUntil(() => bird.IsGetObject, 120);

        Assert.Same(item, bird.Obj);
        Assert.Equal(AnimalBird.SpeedObjItem, bird.SpeedObj);
        // Seizing an enemy's part turns the bird upward; with an item it keeps its heading, and
        // the rise is checked separately below.
        Assert.True(Vector3.Dot(bird.Node.Forward, Vector3.UnitZ) > 0.9999f);
        float height = item.Node.Position.Y;
        h.RunSeconds(1f);
        Assert.True(item.Node.Position.Y > height + 1f, $"the item rose from {height} to {item.Node.Position.Y}");
    }

    // Start points spread over one physics step of flight and across the limb, so the contact falls anywhere in a step.
    public static TheoryData<float, float> Approaches()
    {
        // Sides run from -0.1 to 0.1 and offsets from 0 to 0.66. For i = 7 the side is (2 - 2) ×
        // 0.05 = 0 and the offset 0.42.
        var cases = new TheoryData<float, float>();
        for (int i = 0; i < 12; i++) cases.Add((i % 5 - 2) * 0.05f, i * 0.06f);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void The_smallest_fastest_bird_cannot_pass_through_a_forearm_thin_limb(float side, float startOffset)
    {
        using var h = new GameHarness();
        var enemy = StrikeFixtures.Post(h, PostAt, health: 5f, thin: true);
        var bird = Launch.Bird(h, From + new Vector3(side, 0f, startOffset), Vector3.UnitZ);
        bird.IsChild = true;
        h.RunFrames(1);
        // Set after the first frame, so that a speed drawn during start-up does not replace it.
        bird.SpeedRandom = AnimalBird.SpeedMax - 1;
        h.RunSeconds(0.5f);

        Assert.True(bird.IsGetObject, $"the copy passed the limb and is at {bird.Node.Position}");
        Assert.Equal(5f - AnimalBird.CopyDamp, enemy.Health);
    }
}
