/*
 * Puts primates on enemies and checks the whole hold: seizing, pinning the pelvis, slamming, and
 * letting go or being struck away by a giant. Most tests call Start first, which builds the fight
 * that Game and TapOn rely on, then launch a primate and advance the simulation between
 * assertions. While a primate holds an enemy, the enemy's pelvis field points at its root object
 * and the primate keeps the real pelvis, so several tests follow that field to see whether the
 * hold ended in an orderly way. The chase test builds its own BikeChase instead.
 */
using Tamerok.Game.Tests.Chase;
using Tamerok.Game.Tests.Enemies;

namespace Tamerok.Game.Tests.Animals;

public sealed class PrimateTests : IDisposable
{
    /// <summary>
    /// Null until Start has run. Call Start once per test, as Dispose releases only the fight
    /// stored last.
    /// </summary>
    private EnemyFight? fight;

    public void Dispose() => fight?.Dispose();

    private EnemyFight Start(int enemies = 1, float health = 20f, int upgrade = 0)
    {
        fight = new EnemyFight(enemies, health, size: 20f);
        // Written before any primate is launched, as the number of copies comes from this setting:
        // 0 gives a lone primate, 5 gives five copies.
        fight.Engine.Settings.SetInt(KeySave.KeyUpgrageAnimal(PlayerController.TypePrimate), upgrade);
        return fight;
    }

    private GameHarness Game => fight!.Game;

    // Chosen on the bar and put on the enemy with a tap, as a player does.
    private AnimalPrimate TapOn(EnemyBase enemy)
    {
        Game.Host.TapElement(Game.Canvas.ArrBtnChooseTypeAnimal[PlayerController.TypePrimate].SceneObject);
        Assert.True(Game.Host.TapWorld(enemy.pelvis!.Node.Position));
        // Copies hang under the same parent as the primate they follow, so they are filtered out
        // to leave exactly one.
        return Launch.All<AnimalPrimate>(Game).Single(p => !p.IsChild);
    }

    private static Vector3 Grip(AnimalPrimate p) => p.CatchPosObj!.Node.Position;

    [Fact]
    public void A_primate_put_on_an_enemy_seizes_it_pins_it_slams_it_for_two_a_time_and_lets_it_up_when_it_ends()
    {
        var f = Start();
        var enemy = f.Enemy;
        // Kept in a local because the field is redirected to the enemy's root during the hold; the
        // real pelvis is needed for the pin check and to see the field restored.
        var pelvis = enemy.pelvis!;
        var primate = TapOn(enemy);
        Assert.Equal(enemy.Node.Position, primate.Node.Position, new Player.Vector3Tolerance(0.05f));
        f.RunUntil(() => primate.IsGetObject, 0.5f);

        Assert.Same(enemy, primate.Ene);
        Assert.True(enemy.ragdolled);
        Assert.Same(pelvis, primate.pelvisEne);
        Assert.Same(enemy.SceneObject, enemy.pelvis);
        Assert.Same(pelvis.GetComponent<Rigidbody>(), primate.Obj);
        f.RunSeconds(1f);
        Assert.True(Vector3.Distance(Grip(primate), pelvis.Node.Position) < 0.05f, "the pelvis is pinned at the catch point");
        float slamsSoFar = (20f - enemy.Health) / AnimalPrimate.SlamDamp;
        // Health may only drop in whole slams: at 2 a slam, 16 left of 20 gives 2 and passes,
        // while 17 gives 1.5 and fails.
        Assert.True(slamsSoFar >= 1f && slamsSoFar == MathF.Round(slamsSoFar), $"health {enemy.Health}");

        float life = f.RunUntil(() => !primate.SceneObject.ActiveSelf, 3f);
        // One second was run before this wait began, and one frame is allowed for the seizing.
        Assert.Equal(AnimalPrimate.LifeTime, 1f + life + 1f / 60f, 0.05f);
        float slams = (20f - enemy.Health) / AnimalPrimate.SlamDamp;
        Assert.InRange(slams, 3f, 5f);
        Assert.True(primate.EndVFX!.ActiveSelf);
        Assert.Same(primate.SceneObject.Parent, primate.EndVFX.Parent);
        Assert.Same(pelvis, enemy.pelvis);
        Assert.Equal(KeySave.TimeOffRagDoll, enemy.ragdollAgent!.timeRagdoll, 0.1f);
        f.RunUntil(() => !enemy.ragdolled, KeySave.TimeOffRagDoll + 1f);
    }

    [Fact]
    public void A_primate_is_put_on_the_ground_behind_a_bird_in_the_way_of_the_tap()
    {
        var f = Start();
        Game.Host.TapElement(Game.Canvas.ArrBtnChooseTypeAnimal[PlayerController.TypePrimate].SceneObject);
        // The with expression binds tighter than the multiplication, so only the forward direction
        // is flattened and the player's own height is kept.
        var ground = Game.PlayerPosition + 5f * Game.Player.Node.Forward with { Y = 0f };
        var camera = Game.Engine.Rendering.MainCamera!;
        var p = camera.WorldToScreenPoint(ground, Game.Engine.Screen.Size);
        var ray = camera.ScreenPointToRay(new Vector2(p.X, p.Y));
        // Placed on the very ray the tap will cast, two units along it, so the bird is met before
        // the ground; being kinematic, it stays there.
        var bird = Launch.Bird(Game, ray.GetPoint(2f), Vector3.UnitY);
        bird.Rig!.IsKinematic = true;
        Game.RunFrames(2);
        Game.Host.Tap(new Vector2(p.X, p.Y));

        var primate = Launch.All<AnimalPrimate>(Game).Single();
        Assert.Equal(ground, primate.Node.Position, new Player.Vector3Tolerance(0.05f));
    }

    [Fact]
    public void A_primate_that_outlives_the_enemy_it_holds_leaves_its_pelvis_pointing_at_its_root()
    {
        // With 3 health the second slam of 2 kills, so the enemy dies while still held.
        var f = Start(health: 3f);
        var enemy = f.Enemy;
        var primate = TapOn(enemy);
        f.RunUntil(() => !enemy.Alive, 3f);
        f.RunUntil(() => !primate.SceneObject.ActiveSelf, 3f);

        // Unlike a living enemy, which gets its real pelvis back on release, a dead one keeps the
        // redirected field.
        Assert.Same(enemy.SceneObject, enemy.pelvis);
    }

    [Fact]
    public void A_primate_put_on_a_giant_is_struck_away_lifeless_at_once_and_deals_nothing()
    {
        var f = Start();
        var giant = f.Enemy;
        // This flag is what makes an ordinary enemy of the fight act as a giant.
        giant.IsErrorAttack = true;
        var primate = TapOn(giant);
        f.RunUntil(() => !primate.Alive, 0.5f);

        Assert.Null(primate.Ene);
        Assert.False(primate.Anim!.Enabled);
        Assert.Equal(RigidbodyConstraints.None, primate.Rig!.Constraints);
        Assert.True(primate.Rig.Velocity.Y > 5f);
        var die = Game.Engine.Resources.Load<Material>(EnemyBase.MaterialDie);
        Assert.All(primate.SkinMesh, r => Assert.Same(die, r.SharedMaterial));
        Assert.Equal(HumanoidAnimations.AttackSwat, giant.Anim!.GetFloat(KeySave.AnimTreeAttack));
        Assert.False(giant.ragdolled);

        f.RunSeconds(1f);
        Assert.True(Vector3.Distance(giant.Node.Position, primate.Node.Position) > 5f, "thrown well away");
        f.RunSeconds(AnimalPrimate.LifeTime);
        Assert.Equal(20f, giant.Health);
        Assert.True(giant.IsMove, "the giant walks on after its swat");
        // A lifeless body is never taken away.
        Assert.True(primate.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_enemy_coming_into_reach_is_knocked_down_hurt_by_one_and_gets_up_later()
    {
        var f = Start(enemies: 2);
        var (held, other) = (f.Enemies[0], f.Enemies[1]);
        var primate = TapOn(held);
        f.RunUntil(() => primate.IsGetObject, 0.5f);
        // Whichever the primate seized first, the other is a bystander.
        if (primate.Ene != held) (held, other) = (other, held);
        f.RunUntil(() => other.ragdolled, 0.5f);
        f.RunSeconds(0.5f);

        Assert.Equal(20f - AnimalPrimate.BystanderDamp, other.Health);
        Assert.Same(held, primate.Ene);
        // The wide tolerance covers the half second that has run since the fall.
        Assert.Equal(KeySave.TimeOffRagDoll, other.ragdollAgent!.timeRagdoll, 0.6f);
    }

    [Fact]
    public void A_giant_that_strikes_a_holding_primate_frees_the_enemy_which_stays_down_with_its_pelvis_redirected()
    {
        var f = Start(enemies: 2);
        var (held, giant) = (f.Enemies[0], f.Enemies[1]);
        // Moved out of reach until the hold is established, then set down right beside the primate
        // to strike it.
        giant.Node.Position += new Vector3(4f, 0f, 0f);
        giant.IsErrorAttack = true;
        var primate = TapOn(held);
        f.RunUntil(() => primate.IsGetObject, 0.5f);
        giant.Node.Position = primate.Node.Position + new Vector3(0.8f, 0f, 0.3f);
        f.RunUntil(() => !primate.Alive, 0.5f);

        Assert.True(held.ragdolled);
        // The timer is not set back to TimeOffRagDoll as in an ordinary release, which is why the
        // enemy is still down after the long wait below.
        Assert.Equal(-20f, held.ragdollAgent!.timeRagdoll);
        Assert.Same(held.SceneObject, held.pelvis);
        f.RunSeconds(AnimalPrimate.LifeTime + KeySave.TimeOffRagDoll);
        Assert.True(held.ragdolled, "nothing lets it up");
        Assert.Equal(20f, giant.Health);
    }

    [Fact]
    public void Copies_stand_on_a_pentagon_facing_the_primate_and_live_three_seconds_like_it()
    {
        var f = Start(upgrade: 5);
        var primate = TapOn(f.Enemy);
        Game.RunFrames(1);
        var copies = Launch.All<AnimalPrimate>(Game).Where(p => p.IsChild).ToList();
        Assert.Equal(5, copies.Count);
        for (int i = 0; i < copies.Count; i++)
        {
            float angle = i * 72f * Mathx.Deg2Rad;
            // Five copies, 72 degrees apart, starting on +X: copy 1 stands at about (0.31, 0,
            // 0.95) times the radius from the primate.
            var expected = primate.Node.Position + AnimalPrimate.CopyRadius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            Assert.Equal(expected, primate.GetPointChild(i), new Player.Vector3Tolerance(1e-4f));
            Assert.Equal(expected, copies[i].Node.Position, new Player.Vector3Tolerance(1e-3f));
            Assert.True(Vector3.Dot(copies[i].Node.Forward, Vector3.Normalize(primate.Node.Position - expected)) > 0.999f);
            Assert.Equal(AnimalPrimate.CopyDamp, copies[i].Damp);
            Assert.Equal(AnimalBase.CopyScale, copies[i].Node.LocalScale.X);
        }
        // Stops just short of the lifetime, and the next 0.2 seconds cross it, so the end is
        // bracketed from both sides.
        f.RunSeconds(AnimalPrimate.LifeTime - 0.1f);
        Assert.All(copies, c => Assert.True(c.SceneObject.ActiveSelf));
        f.RunSeconds(0.2f);
        Assert.All(copies, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_copy_that_touched_an_enemy_holds_nothing_but_slams_it_for_two_wherever_it_walks()
    {
        var f = Start();
        var enemy = f.Enemy;
        Game.Level.EnemyAttack();
        var copy = Launch.Animal<AnimalPrimate>(Game, PlayerController.TypePrimate, enemy.Node.Position - Vector3.UnitZ, Vector3.UnitZ);
        // Set before a frame runs, so the primate already counts as a copy when it touches the
        // enemy and does not seize it.
        copy.IsChild = true;
        f.RunUntil(() => copy.Ene == enemy, 1f);

        Assert.False(copy.IsGetObject);
        Assert.Null(copy.Obj);
        Assert.False(enemy.ragdolled);
        f.RunUntil(() => !copy.SceneObject.ActiveSelf, 3f);
        float slams = (20f - enemy.Health) / AnimalPrimate.SlamDamp;
        Assert.True(slams >= 3f && slams == MathF.Round(slams), $"health {enemy.Health}");
        Assert.True(enemy.IsMove, "it walked on the whole time");
    }

    [Theory]
    [InlineData(EnemyVariants.Base)]
    [InlineData(EnemyVariants.Giant)]
    public void In_a_chase_a_primate_pulls_a_rider_off_onto_the_road_but_a_giant_rider_swats_it_and_rides_on(string variant)
    {
        using var chase = new BikeChase([[(0f, 14f)]], (_, _, r) => r with { Variant = variant, Health = 20f });
        chase.Start();
        chase.RunSeconds(2.5f);
        var rider = chase.Gang(0)[0];
        var primate = Launch.Animal<AnimalPrimate>(chase.Game, PlayerController.TypePrimate, rider.Node.Position, Vector3.UnitZ);
        // Ends 0.2 seconds before the primate's life does, so a hold can still be seen in force.
        chase.RunSeconds(AnimalPrimate.LifeTime - 0.2f);

        // The giant's case ends here, because the assertions after this block need a rider that
        // was caught.
        if (variant == EnemyVariants.Giant)
        {
            Assert.False(primate.Alive);
            Assert.Null(primate.EneBike);
            Assert.True(rider.IsOnBike, "the giant rides on");
            Assert.Equal(20f, rider.Health);
            return;
        }
        Assert.Same(rider, primate.EneBike);
        Assert.False(rider.IsOnBike);
        Assert.Same(rider.pelvis!.GetComponent<Rigidbody>(), primate.Obj);
        Assert.True(Vector3.Distance(Grip(primate), rider.pelvis.Node.Position) < 0.05f, "held at the catch point");
        // Pinned down there, its limbs touch the road, which kills a rider.
        Assert.False(rider.Alive);
    }
}
