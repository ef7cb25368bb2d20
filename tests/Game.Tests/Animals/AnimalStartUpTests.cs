/*
 * Checks the state a bird is in shortly after launch: the copies it makes, their places, sizes and
 * damage, the golden boost, its speed and lifetime, and its call. Start builds a game with saved
 * settings, Launch.Bird puts a bird in the air, and a few frames must run before the flock is read
 * with Launch.Flock. The launched bird comes first in that list and its copies follow, so the
 * tests use Skip(1) to reach the copies.
 */
namespace Tamerok.Game.Tests.Animals;

public class AnimalStartUpTests
{
    /// <summary>
    /// The upgrade is stored under the key of upgradedType, which need not be the type that is
    /// launched. With the defaults nothing is upgraded and no boosts are left.
    /// </summary>
    private static GameHarness Start(int upgrade = 0, int boosts = 0, int upgradedType = 0) => new(saved: s =>
    {
        s.SetInt(KeySave.KeyUpgrageAnimal(upgradedType), upgrade);
        s.SetInt(KeySave.PowerBost, boosts);
    });

    /// <summary>
    /// Levels of zero or below give no copies and level 9 is capped at 5. The last row saves level
    /// 5 under type 1 and still expects none, which shows that the bird reads the level of its own
    /// type.
    /// </summary>
    [Theory]
    [InlineData(0, -2, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 3, 3)]
    [InlineData(0, 5, 5)]
    [InlineData(0, 9, 5)]
    [InlineData(1, 5, 0)]
    public void A_bird_makes_as_many_half_size_copies_as_its_types_saved_upgrade_level_allows(int type, int saved, int copies)
    {
        using var h = Start(saved, upgradedType: type);
        var bird = Launch.Bird(h, Launch.Sky, Vector3.UnitZ);
        h.RunFrames(2);

        var flock = Launch.Flock(h);
        Assert.Equal(copies + 1, flock.Count);
        Assert.Same(bird, flock[0]);
        Assert.False(bird.IsChild);
        Assert.Equal(1f, bird.Damp);
        Assert.Equal(Vector3.One, bird.Node.LocalScale);
        foreach (var copy in flock.Skip(1))
        {
            Assert.True(copy.IsChild);
            Assert.True(copy.Alive);
            Assert.Equal(AnimalBird.CopyDamp, copy.Damp);
            Assert.Equal(new Vector3(0.5f), copy.Node.LocalScale);
            // Rounded to one decimal, which leaves room for the few hundredths of a second that
            // two frames take off the lifetime.
            Assert.Equal(KeySave.TimeDieAnimal, copy.TimeDie, 1);
        }
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Copies_fly_in_a_wedge_behind_the_bird_alternating_sides_and_parallel_to_it()
    {
        using var h = Start(upgrade: 5);
        // Facing +X: the bird's right is −Z, its back is −X.
        var bird = Launch.Bird(h, Launch.Sky, Vector3.UnitX);
        // One frame only, because places are measured from the launch point: at 30 units a second
        // a further frame of flight would shift them by half a unit, far beyond the 1e-3
        // tolerance.
        h.RunFrames(1);

        var copies = Launch.Flock(h).Skip(1).ToList();
        (float Side, float Behind)[] wedge = [(0f, 2.5f), (-1f, 2f), (1f, 1.5f), (-2f, 1f), (2f, 0.5f)];
        Assert.Equal(wedge.Length, copies.Count);
        for (int i = 0; i < wedge.Length; i++)
        {
            // Side counts steps of 0.35 to the right and Behind is in units. Copy 1 has side -1
            // and behind 2, so it belongs at (-2, 0, 0.35) from the launch point, on the bird's
            // left.
            var expected = Launch.Sky + new Vector3(-wedge[i].Behind, 0f, -0.35f * wedge[i].Side);
            Assert.True(Vector3.Distance(expected, copies[i].Node.Position) < 1e-3f, $"copy {i} at {copies[i].Node.Position}, expected {expected}");
            Assert.True(Vector3.Dot(Vector3.UnitX, copies[i].Node.Forward) > 0.9999f);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void While_power_boosts_last_birds_turn_golden_larger_and_stronger_with_copies_at_0_65_size(int boosts, bool golden)
    {
        using var h = Start(upgrade: 2, boosts: boosts);
        var gold = h.Engine.Resources.Load<Material>(AnimalBase.GoldPath);
        // The materials are copied out before any frame runs, so they are the bird's own even in
        // the rows that turn it golden afterwards.
        var own = Launch.Bird(h, Launch.Sky, Vector3.UnitZ, tier: 1).MeshSkin.Select(r => r.SharedMaterial).ToArray();
        h.RunFrames(2);

        var flock = Launch.Flock(h);
        Assert.Equal(3, flock.Count);
        // The factors multiply the copies' halves too: a golden copy is 0.5 × 1.3 = 0.65 in size
        // and deals 0.5 × 1.5 = 0.75. A boost count of zero or below leaves both factors at 1.
        float grow = golden ? 1.3f : 1f, harder = golden ? 1.5f : 1f;
        Assert.Equal(grow, flock[0].Node.LocalScale.X, 4);
        Assert.Equal(harder, flock[0].Damp, 4);
        foreach (var copy in flock.Skip(1))
        {
            Assert.Equal(0.5f * grow, copy.Node.LocalScale.X, 4);
            Assert.Equal(0.5f * harder, copy.Damp, 4);
        }
        foreach (var bird in flock)
        {
            var worn = bird.MeshSkin.Select(r => r.SharedMaterial).ToArray();
            Assert.NotEmpty(worn);
            if (golden) Assert.All(worn, m => Assert.Same(gold, m));
            else Assert.Equal(own, worn);
        }
    }

    [Fact]
    public void A_bird_flies_along_its_facing_at_a_drawn_speed_of_30_to_34_and_ends_after_five_seconds()
    {
        using var h = Start();
        var facing = Vector3.Normalize(new Vector3(1f, 0.2f, 1f));
        var birds = Enumerable.Range(0, 20).Select(i => Launch.Bird(h, Launch.Sky + new Vector3(i * 3f, 0f, 0f), facing)).ToList();
        h.RunFrames(2);

        Assert.All(birds, b => Assert.InRange(b.SpeedRandom, 30, 34));
        // Three different values among twenty birds are enough to show that the speed is drawn per
        // bird and not fixed.
        Assert.True(birds.Select(b => b.SpeedRandom).Distinct().Count() >= 3);
        var bird = birds[0];
        var from = bird.Node.Position;
        h.RunSeconds(1f);
        var moved = bird.Node.Position - from;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), facing) > 0.999f);
        // Distance over one second equals speed, with 5% allowed: a bird drawn at 30 must cover
        // 28.5 to 31.5 units.
        Assert.InRange(moved.Length(), bird.SpeedRandom * 0.95f, bird.SpeedRandom * 1.05f);

        // With the two frames and the second already run this reaches about 4.88 seconds, just
        // short of the end; the next 0.2 carries it past five.
        h.RunSeconds(3.85f);
        Assert.True(bird.Alive);
        Assert.True(bird.SceneObject.ActiveSelf);
        h.RunSeconds(0.2f);
        Assert.All(birds, b =>
        {
            Assert.False(b.Alive);
            Assert.False(b.SceneObject.ActiveSelf);
        });
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Only_the_launched_bird_calls_out_its_copies_stay_silent()
    {
        using var h = Start(upgrade: 4);
        // Sounds made while the game started are counted here so that they can be skipped below.
        int before = h.Host.Sounds.Count;
        Launch.Bird(h, Launch.Sky, Vector3.UnitZ);
        h.RunFrames(3);

        // The call may be any clip of the set for this type and tier, so the test checks
        // membership and not one fixed name.
        var voices = AudioManager.Instance!.soundAnimals[0].TypeSoundAnimals[0].audioClips.Select(c => c.Name).ToHashSet();
        var played = h.Host.Sounds.Skip(before).Where(c => c.Kind == AudioCueKind.Effect).ToList();
        Assert.Single(played);
        Assert.Contains(played[0].Clip, voices);
    }
}
