/*
 * Plays bike chases in a headless game and checks what unseats a rider, what only hurts it, and
 * how rider, bike and headgear behave afterwards. Most tests take a rider already settled in its
 * lane from Riding, then throw an animal at it or call its own methods. They run the chase until a
 * state flips or for a set time, and only then read health, body and bike state. Limb bodies tell
 * the two conditions apart: kinematic while riding, handed to physics after a fall.
 */
using Tamerok.Game.Tests.Animals;

namespace Tamerok.Game.Tests.Chase;

public sealed class RiderTests
{
    /// <summary>One rider in lane <paramref name="lane"/>, of the variant given, 14 behind the truck, riding in its lane.</summary>
    private static (BikeChase Chase, EnemyBikeBase Rider) Riding(string variant = EnemyVariants.Base, float lane = 0f, string[]? wearables = null)
    {
        // The callback rewrites the one rider's record before the chase starts; null wearables
        // become an empty array, so the rider is bareheaded unless a test asks otherwise.
        var chase = new BikeChase([[(lane, 14f)]], (_, _, r) => r with { Variant = variant, Wearables = wearables ?? [] });
        chase.Start();
        // Lets the glide into the lane finish, so that later lane, lean and wheel readings start
        // from steady riding.
        chase.RunSeconds(2.5f);
        return (chase, chase.Gang(0)[0]);
    }

    /// <summary>A bird thrown at the rider from just in front of it.</summary>
    private static AnimalBird BirdAt(BikeChase chase, EnemyBikeBase rider, bool copy = false)
    {
        // At the chest, clear of the bike below.
        var chest = rider.pelvis!.Node.Position + 0.35f * Vector3.UnitY;
        // Starts 3 units toward −Z from the chest and flies along +Z, so it meets the chest head
        // on. The copy flag is set before another frame runs, so it already holds when the bird
        // strikes.
        var bird = Launch.Bird(chase.Game, chest - 3f * Vector3.UnitZ, Vector3.UnitZ);
        bird.IsChild = copy;
        return bird;
    }

    /// <summary>
    /// True only when every limb body is under physics. Its negation would need just one kinematic
    /// body, so the test of a rider that stays on checks each body instead.
    /// </summary>
    private static bool Limp(EnemyBikeBase rider) => rider.limbRigibodies.All(b => !b.IsKinematic);

    [Fact]
    public void A_bird_knocks_a_rider_off_and_carries_the_struck_part_away_and_its_headgear_flies_off()
    {
        var (chase, rider) = Riding(wearables: ["helmet"]);
        // Riding returns the chase inside a tuple, which cannot be declared with using; this
        // second name is what disposes it when the test ends.
        using var _ = chase;
        var helmet = rider.take[0];
        var bird = BirdAt(chase, rider);
        chase.RunUntil(() => bird.IsGetObject, 1f);

        Assert.Equal(EnemyBikeBase.StartHealth - AnimalBird.BirdDamp, rider.Health);
        Assert.False(rider.IsOnBike);
        Assert.True(Limp(rider));
        Assert.True(rider.moto!.IsFall);
        // The bird must hold one of the rider's own limb bodies, not some other object.
        Assert.Contains(bird.Obj, rider.limbRigibodies);
        // The worn piece is gone from its slot, while the loose one below has been switched on and
        // tagged as an item.
        Assert.Null(helmet.TakeOff);
        Assert.True(helmet.Break!.ActiveSelf);
        Assert.Equal(KeySave.TagItem, helmet.Break.Tag);
        // The loose helmet drops beside the group, not with the rider.
        Assert.Same(rider.Main!.Node.Parent, helmet.Break.Node.Parent);
        Assert.True(rider.Alive);
    }

    [Theory]
    // What the rider does under a bird: a copy hurts but does not knock off; a giant takes the hit and rides on.
    [InlineData(EnemyVariants.Base, true, EnemyBikeBase.StartHealth - AnimalBird.CopyDamp)]
    [InlineData(EnemyVariants.Giant, false, EnemyOnBikeGiant.GiantHealth - AnimalBird.BirdDamp)]
    public void A_bird_that_cannot_knock_a_rider_off_still_hurts_it_and_it_rides_on(string variant, bool copy, float health)
    {
        var (chase, rider) = Riding(variant);
        using var _ = chase;
        var bird = BirdAt(chase, rider, copy);
        chase.RunUntil(() => bird.IsGetObject, 1f);
        // Runs on past the strike, so that a fall coming a few frames late would still be caught.
        chase.RunSeconds(0.3f);
        Assert.Equal(health, rider.Health);
        Assert.True(rider.IsOnBike);
        Assert.False(rider.moto!.IsFall);
        Assert.All(rider.limbRigibodies, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void A_herbivore_knocks_a_giant_off_and_throws_it_up_but_deals_no_damage_in_a_chase()
    {
        var (chase, rider) = Riding(EnemyVariants.Giant);
        using var _ = chase;
        var at = rider.Main!.Node.Position;
        // Keeps the rider's X and starts 4 units lower in Z: with the rider at Z = 10 the animal
        // sets off from 6 and runs along +Z into it.
        Launch.Herbivore(chase.Game, at with { Y = 0.5f, Z = at.Z - 4f }, Vector3.UnitZ);
        // The bike is rammed first, then the body is thrown.
        chase.RunUntil(() => rider.limbRigibodies.Any(b => b.Velocity.Y > 5f), 1f);
        Assert.False(rider.IsOnBike);
        Assert.True(rider.moto!.IsFall);
        Assert.Equal(EnemyOnBikeGiant.GiantHealth, rider.Health);
    }

    [Fact]
    public void A_fallen_rider_lives_on_until_its_body_touches_the_road_then_dies_pays_and_lies_in_the_die_colours()
    {
        var (chase, rider) = Riding(EnemyVariants.Giant);
        using var _ = chase;
        // Knocks the rider off directly, with no damage, so the death that follows comes from the
        // fall and not from a hit.
        rider.ActiveRagDoll();
        Assert.True(rider.Alive);
        chase.RunUntil(() => !rider.Alive, 3f);
        Assert.Equal(10, WinManager.Coin);
        Assert.All(rider.Arr_Skelet, z => Assert.Equal(EnemyBase.LayerDead, z.SceneObject.Layer));
        Assert.Equal(EnemyBase.LayerDead, rider.Main!.Layer);
        Assert.False(rider.IsErrorAttack);
        Assert.Same(EnemyTemplates.Die, rider.GetComponent<SkinnedRenderer>()!.GetSharedMaterial(HumanoidRig.SlotShirt));
        // Any one of the death clips may be the one played, so the check accepts each name in the
        // list.
        var dying = AudioManager.Instance!.soundEnemyDie.Select(c => c.Name).ToList();
        Assert.Contains(chase.Game.Host.Sounds, c => dying.Contains(c.Clip));
    }

    [Fact]
    public void The_bike_spins_its_wheels_while_ridden_and_a_fall_throws_it_aside_once_and_it_tumbles_to_rest_beside_the_road()
    {
        var (chase, rider) = Riding(lane: 2f);
        using var _ = chase;
        var moto = rider.moto!;
        float spin = moto.wheel;
        chase.RunSeconds(1f);
        // Compared to whole units, as adding up frame steps does not land exactly on one second's
        // worth of WheelSpeed.
        Assert.Equal(spin + MotoBike.WheelSpeed, moto.wheel, 0);
        var bike = moto.Rig!;

        rider.ActiveRagDoll();
        // Read before another frame runs, so it is the bare push, not yet changed by gravity or
        // contact with the road.
        var push = bike.Velocity;
        var f = moto.Node.Forward;
        Assert.Equal(MotoBike.FallForward, Vector3.Dot(push, f), 2);
        // The bike may be thrown to either side, so only the size of the sideways part is fixed.
        Assert.Equal(MotoBike.FallSide, MathF.Abs(Vector3.Dot(push, moto.Node.Right)), 2);
        // A second fall must add no further push; the velocity has to stay exactly the same.
        moto.Fall();
        Assert.Equal(push, bike.Velocity);
        float stopped = moto.wheel;

        // A crash, not an explosion: nothing flies off fast, and the bike and body come to rest on the road.
        float fastest = 0f;
        // Speeds are sampled every frame because a brief spike would have died away by the time
        // everything lies still.
        for (int i = 0; i < 180; i++)
        {
            chase.Game.RunFrames(1);
            fastest = MathF.Max(fastest, MathF.Max(bike.Velocity.Length(), rider.limbRigibodies.Max(b => b.Velocity.Length())));
        }
        Assert.True(fastest < 16f, $"something flew off at {fastest:0.0} units a second");
        Assert.Equal(stopped, moto.wheel);
        Assert.InRange(bike.Node.Position.Y, -0.1f, 1f);
        Assert.True(bike.Velocity.Length() < 1f);
        // It lies on its side.
        Assert.True(MathF.Abs(Vector3.Dot(bike.Node.Up, Vector3.UnitY)) < 0.6f);
        // Every limb stays within 1.5 of the pelvis, so the body has not come apart.
        Assert.All(rider.limbRigibodies, b => Assert.True(Vector3.Distance(b.Node.Position, rider.pelvis!.Node.Position) < 1.5f));
    }

    [Fact]
    public void Riders_lean_into_the_glide_to_their_lane_and_sit_upright_once_in_it()
    {
        // Set up without Riding, whose 2.5 seconds would run through the very glide this test has
        // to watch.
        using var chase = new BikeChase([(-2f, 14f)]);
        chase.Start();
        var rider = chase.Gang(0)[0];
        float most = 0f;
        for (int i = 0; i < 90; i++)
        {
            chase.Game.RunFrames(1);
            // DeltaAngle gives a signed tilt: a stored angle of 350 reads as −10, so left and
            // right can be compared by sign.
            float lean = Mathx.DeltaAngle(0f, rider.Node.LocalEulerAngles.Z);
            most = MathF.Max(most, MathF.Abs(lean));
            // Rider and bike lean to the same side.
            Assert.True(lean * Mathx.DeltaAngle(0f, rider.moto!.Node.LocalEulerAngles.Z) >= 0f);
        }
        // The lower bound proves a lean that can be seen; the upper one is the limit the rider
        // must not pass.
        Assert.InRange(most, 15f, EnemyBikeBase.LeanAngle);
        chase.RunSeconds(3f);
        Assert.InRange(Mathx.DeltaAngle(0f, rider.Node.LocalEulerAngles.Z), -1f, 1f);
    }

    [Fact]
    public void A_touched_jump_away_rider_swerves_four_lanes_over_and_folds_back_inside_the_road()
    {
        var (chase, rider) = Riding(EnemyVariants.Jump, lane: 4f);
        using var _ = chase;
        // Through the player's touch.
        float lane = rider.X_Pos;
        // The first swerve goes through a real tap and one frame to deliver it; the loop below
        // calls GetMouse directly.
        Assert.True(chase.Game.Host.TapWorld(rider.pelvis!.Node.Position));
        chase.Game.RunFrames(1);
        // From lane 4 a swerve to the left lands Swerve lower, while one to the right would leave
        // the road and is folded back by Fold. Both therefore end at a lower X.
        Assert.Contains(rider.X_Pos - lane, (float[])[-EnemyOnBikeJumpAway.Swerve, EnemyOnBikeJumpAway.Swerve - EnemyOnBikeJumpAway.Fold]);
        // The side can differ from call to call, so many swerves are made, each from wherever the
        // last one ended.
        for (int i = 0; i < 40; i++)
        {
            float before = rider.X_Pos, distance = rider.DistanceStart;
            rider.GetMouse();
            float moved = rider.X_Pos - before;
            Assert.Contains(MathF.Abs(moved), (float[])[EnemyOnBikeJumpAway.Swerve, EnemyOnBikeJumpAway.Fold - EnemyOnBikeJumpAway.Swerve]);
            Assert.InRange(rider.X_Pos, -EnemyOnBikeJumpAway.LaneLimit, EnemyOnBikeJumpAway.LaneLimit);
            // The start distance must shift by the same signed amount as the lane.
            Assert.Equal(moved, rider.DistanceStart - distance, 3);
        }
        // Knocked off, it swerves no more.
        rider.ActiveRagDoll();
        float parked = rider.X_Pos;
        rider.GetMouse();
        Assert.Equal(parked, rider.X_Pos);
    }

    [Fact]
    public void Two_bikes_that_meet_knock_both_riders_off_and_bikes_apart_ride_on()
    {
        // Only the first rider, index 0, gets the jump variant. The third is 3 further back and on
        // the other side, clear of the collision.
        using var chase = new BikeChase([[(0f, 14f), (3f, 14f), (-3f, 17f)]], (_, k, r) => k == 0 ? r with { Variant = EnemyVariants.Jump } : r);
        chase.Start();
        chase.RunSeconds(2.5f);
        var (swerver, hit, apart) = (chase.Gang(0)[0], chase.Gang(0)[1], chase.Gang(0)[2]);
        Assert.All(chase.Gang(0), r => Assert.True(r.IsOnBike));
        // Into the neighbour's lane, side by side.
        swerver.X_Pos = 3f;
        chase.RunUntil(() => !hit.IsOnBike, 2f);
        Assert.False(swerver.IsOnBike);
        Assert.True(apart.IsOnBike);
    }

    [Fact]
    public void A_bat_rider_bats_the_first_bird_up_and_away_and_the_next_within_a_second_strikes_it()
    {
        var (chase, rider) = Riding(EnemyVariants.Bat);
        using var _ = chase;
        var batter = (EnemyOnBikeWithBet)rider;
        var first = BirdAt(chase, rider);
        // A batted bird takes hold of nothing, so the wait is for its attack to end rather than
        // for a catch.
        chase.RunUntil(() => !first.IsAttack, 1f);
        Assert.True(Vector3.Distance(Vector3.UnitY, first.Node.Forward) < 1e-5f);
        // The bat is spent by the first bird, which is why the second, launched six frames later,
        // gets through.
        Assert.False(batter.IsBet);
        Assert.True(rider.IsOnBike);
        Assert.Equal(EnemyBikeBase.StartHealth, rider.Health);
        chase.Game.RunFrames(6);
        var second = BirdAt(chase, rider);
        chase.RunUntil(() => second.IsGetObject, 1f);
        Assert.False(rider.IsOnBike);
        // The bat is ready again after a second, even though the rider has been knocked off by
        // then.
        chase.RunSeconds(1f);
        Assert.True(batter.IsBet);
    }
}
