/*
 * Checks what sets the enemy variants apart: the giant that is not knocked over, the one that
 * leaps or rolls aside when touched, the puppet master with its loose first piece, and the one
 * that bats birds away. BirdAt throws real birds for the giant and the batter; the wearable tests
 * call takewear directly and classify the outcome with FateOf. Where an outcome depends on a coin
 * toss, several enemies are used so that both results turn up. The animal type is static state on
 * PlayerController, so its setting matters to the calls that follow it.
 */
using Tamerok.Game.Tests.Animals;

namespace Tamerok.Game.Tests.Enemies;

public sealed class VariantTests
{
    /// <summary>A bird thrown at the enemy's chest from <paramref name="away"/> units in front of it (towards the player).</summary>
    private static AnimalBird BirdAt(EnemyFight fight, EnemyBase enemy, float away = 3f, bool copy = false)
    {
        var chest = enemy.pelvis!.Node.Position + 0.3f * Vector3.UnitY;
        // Flattened so that the bird flies level at chest height; the same direction gives its
        // starting point and, reversed, its heading.
        var toward = EnemyFight.Flat(fight.Game.PlayerPosition - chest);
        var bird = Launch.Bird(fight.Game, chest + Vector3.Normalize(toward) * away, -Vector3.Normalize(toward));
        bird.IsChild = copy;
        return bird;
    }

    [Fact]
    public void A_giant_stands_larger_and_birds_hurt_it_but_never_knock_it_over_until_it_dies_of_their_hits()
    {
        using var fight = new EnemyFight(health: 2f, variant: EnemyVariants.Giant);
        var giant = Assert.IsType<EnemyGiant>(fight.Enemy);
        Assert.True(giant.IsErrorAttack);
        Assert.Equal(EnemyTemplates.GiantScale, giant.Node.LocalScale.X);
        // Shows that the scale reaches the bones, not just the root.
        Assert.True(giant.pelvis!.Node.Position.Y > 1.3f);
        var first = BirdAt(fight, giant);
        // IsGetObject turning true marks the strike. The half second after it gives a knock-down
        // time to show before the test rules it out.
        fight.RunUntil(() => first.IsGetObject, 1f);
        fight.RunSeconds(0.5f);
        Assert.Equal(1f, giant.Health);
        Assert.False(giant.ragdolled);
        // Health is down from 2 to 1, so this second bird kills the giant.
        var second = BirdAt(fight, giant);
        fight.RunUntil(() => !giant.Alive, 1f);
        Assert.False(giant.IsErrorAttack);
    }

    [Fact]
    public void A_touched_jump_away_enemy_leaps_aside_then_turns_straight_back_at_the_player()
    {
        using var fight = new EnemyFight(variant: EnemyVariants.Jump);
        var g = fight.Game;
        var jumper = Assert.IsType<EnemyJumpAway>(fight.Enemy);
        var start = jumper.Node.Position;
        // The first touch of the level starts the fight; the same touch, on the body, makes it leap.
        Assert.True(g.Host.TapWorld(jumper.pelvis!.Node.Position));
        g.RunFrames(1);
        Assert.True(jumper.IsRoll);
        // The leap may go to either side, so only the size of the sideways part is checked.
        Assert.Equal(1f, MathF.Abs(jumper.Node.Forward.X), 3);
        // While one animation passes into another the jump is still the next state; afterwards it
        // is the current one.
        Assert.Equal(HumanoidAnimations.Jump, jumper.Anim!.NextStateName ?? jumper.Anim.CurrentStateName);
        fight.RunUntil(() => !jumper.IsRoll, 1f);
        float aside = MathF.Abs(jumper.Node.Position.X - start.X);
        Assert.InRange(aside, 3f, 3.6f);
        fight.RunSeconds(0.1f);
        var toPlayer = Vector3.Normalize(EnemyFight.Flat(g.PlayerPosition - jumper.Node.Position));
        Assert.True(Vector3.Dot(jumper.Node.Forward, toPlayer) > 0.999f);
    }

    [Fact]
    public void A_jump_away_enemy_does_not_leap_in_a_bee_level_while_down_idle_or_dead()
    {
        using var fight = new EnemyFight(enemies: 2, variant: EnemyVariants.Roll);
        var (a, b) = ((EnemyJumpAway)fight.Enemies[0], (EnemyJumpAway)fight.Enemies[1]);
        Assert.Equal(typeRoll.Roll, a.TypeRoll);
        // The fight has not begun, so the touch must be ignored.
        a.GetMouse();
        Assert.False(a.IsRoll);
        fight.Game.Level.EnemyAttack();
        PlayerController.SetIndexTypeAnimal(PlayerController.TypeBee);
        a.GetMouse();
        Assert.False(a.IsRoll);
        // The bee type is taken back first; otherwise it alone would stop the leap and the two
        // cases below would prove nothing.
        PlayerController.SetIndexTypeAnimal(0);
        a.ActiveRagDoll();
        a.GetMouse();
        b.Die();
        b.GetMouse();
        Assert.False(a.IsRoll || b.IsRoll);
    }

    /// <summary>What happened to a wearable after a hit: knocked off (loose and away), spent (still worn, for good) or untouched.</summary>
    private enum Fate { Untouched, KnockedOff, Spent }

    /// <summary>
    /// TakeOff is cleared once a wearable is used up, whether it fell or stayed, so the worn object
    /// must be fetched before the hit and passed in. With TakeOff gone, the loose copy showing and
    /// the worn one hidden means knocked off, and the worn one still showing means spent.
    /// </summary>
    private static Fate FateOf(Take t, SceneObject worn) =>
        t.TakeOff is not null ? Fate.Untouched : t.Break!.ActiveSelf && !worn.ActiveSelf ? Fate.KnockedOff : worn.ActiveSelf ? Fate.Spent : Fate.Untouched;

    [Theory]
    // Variant, its wearables, the zone struck, and which wearable that reaches (−1: none) and whether its gap shows.
    [InlineData(EnemyVariants.Jump, 2, 2, 0, false)]
    [InlineData(EnemyVariants.Jump, 2, EnemyBase.WholeBody, -1, false)]
    [InlineData(EnemyVariants.Jump, 2, 9, 1, true)]
    [InlineData(EnemyVariants.Bat, 1, 3, -1, false)]
    [InlineData(EnemyVariants.Bat, 1, EnemyBase.WholeBody, -1, false)]
    [InlineData(EnemyVariants.Bat, 1, 10, 0, true)]
    [InlineData(EnemyVariants.Puppet, 3, 8, 2, true)]
    public void Each_variant_loses_the_wearable_its_struck_zone_reaches_on_a_coin_toss_else_keeps_it_for_good(string variant, int worn, int zone, int reached, bool gap)
    {
        string[] kinds = ["cap", "helmet", "crown"];
        // Six enemies make six tosses, enough here for both outcomes to appear.
        using var fight = new EnemyFight(enemies: 6, variant: variant, wearables: kinds[..worn]);
        var fates = new List<Fate>();
        foreach (var e in fight.Enemies)
        {
            // Kept now because takewear may clear TakeOff, and FateOf needs the worn object
            // afterwards.
            var wornPieces = e.take.Select(t => t.TakeOff!).ToArray();
            Assert.Null(e.takewear(zone));
            for (int k = 0; k < worn; k++)
            {
                var fate = FateOf(e.take[k], wornPieces[k]);
                // A puppet master's first piece is exempt, as it falls at a body hit whichever
                // zone was struck. The other pieces out of reach must be untouched.
                if (k != reached && !(variant == EnemyVariants.Puppet && k == 0))
                {
                    Assert.Equal(Fate.Untouched, fate);
                    continue;
                }
                if (k != reached) continue;
                Assert.NotEqual(Fate.Untouched, fate);
                fates.Add(fate);
                // The gap shows only if the piece is really off and the row says this zone leaves
                // one; a spent piece still covers the place.
                Assert.Equal(gap && fate == Fate.KnockedOff, e.take[k].TakeOn!.ActiveSelf);
                // Knocked off or spent, it can never fall off afterwards.
                e.takewear(zone);
                Assert.Equal(fate, FateOf(e.take[k], wornPieces[k]));
            }
        }
        // Distinct fates sorted by enum value give KnockedOff before Spent, so both sides of the
        // toss must have occurred. Rows with −1 collect nothing and are skipped.
        if (reached >= 0) Assert.Equal([Fate.KnockedOff, Fate.Spent], fates.Distinct().Order());
    }

    [Fact]
    public void A_puppet_master_loses_its_first_piece_at_the_first_hit_on_the_body_and_may_hand_it_to_a_whole_body_strike()
    {
        string[] wearables = ["mask", "helmet", "crown"];
        using (var upperFight = new EnemyFight(enemies: 3, variant: EnemyVariants.Puppet, wearables: wearables))
        {
            foreach (var e in upperFight.Enemies)
            {
                var mask = e.take[0];
                e.takewear(1);
                // The mask falls whatever the toss did to the helmet.
                Assert.Null(mask.TakeOff);
                Assert.True(mask.Break!.ActiveSelf);
                // Cleared whether the helmet fell or was spent, so this holds for both results of
                // the toss; the crown below was out of reach and keeps its own.
                Assert.Null(e.take[1].TakeOff);
                Assert.NotNull(e.take[2].TakeOff);
            }
        }
        using var fight = new EnemyFight(enemies: 6, variant: EnemyVariants.Puppet, wearables: wearables);
        var whole = fight.Enemies;
        // ToList makes takewear run once per enemy. Left lazy, the query would strike them all
        // again with each assertion that goes through it.
        var handed = whole.Select(e => (e, Piece: e.takewear(EnemyBase.WholeBody))).ToList();
        Assert.All(handed, h => Assert.True(h.e.take[0].Break!.ActiveSelf));
        // What is handed over is the rigid body of the fallen mask itself, not a copy.
        Assert.All(handed.Where(h => h.Piece is not null), h => Assert.Same(h.e.take[0].Break!.GetComponent<Rigidbody>(), h.Piece));
        Assert.Contains(handed, h => h.Piece is null);
        Assert.Contains(handed, h => h.Piece is not null);
        // With it gone, a whole-body hit hands nothing more.
        Assert.All(whole, e => Assert.Null(e.takewear(EnemyBase.WholeBody)));
    }

    [Fact]
    public void Some_bare_headed_human_puppet_masters_leave_their_hat_at_home()
    {
        using var fight = new EnemyFight(enemies: 6, variant: EnemyVariants.Puppet);
        // Lets a few frames pass before looking at the hats. With six enemies both choices are
        // expected to show.
        fight.RunSeconds(0.1f);
        var hats = fight.Enemies.Select(e => e.Hat!.ActiveSelf).ToList();
        Assert.Contains(true, hats);
        Assert.Contains(false, hats);
    }

    [Fact]
    public void An_enemy_with_a_bat_bats_a_bird_away_and_while_it_recovers_a_bird_strikes_it_but_a_copy_is_still_turned_away()
    {
        using var fight = new EnemyFight(health: 5f, variant: EnemyVariants.Bat);
        var batter = Assert.IsType<EnemyWithBet>(fight.Enemy);
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.2f);
        // Angles relative to the hand, so a swing of the arm leaves them alone and only a slipping
        // grip would change them.
        var held = batter.Bet!.Node.LocalEulerAngles;

        var first = BirdAt(fight, batter, away: 4f);
        // The bird losing IsAttack marks the moment it is batted. It then points straight up, and
        // IsBet is off while the enemy recovers.
        fight.RunUntil(() => !first.IsAttack, 1f);
        Assert.True(Vector3.Distance(Vector3.UnitY, first.Node.Forward) < 1e-5f);
        Assert.False(batter.IsBet);
        Assert.Equal(5f, batter.Health);
        // The swing moves the arm; the bat keeps its grip.
        fight.RunSeconds(0.1f);
        Assert.True(Vector3.Distance(held, batter.Bet.Node.LocalEulerAngles) < 1e-3f);

        // The copy arrives during the recovery and still does no harm, whereas the real bird after
        // it gets through, taking health from 5 to 4 and knocking the enemy over.
        var copy = BirdAt(fight, batter, away: 4f, copy: true);
        fight.RunUntil(() => !copy.IsAttack, 1f);
        Assert.Equal(5f, batter.Health);
        var second = BirdAt(fight, batter, away: 4f);
        fight.RunUntil(() => second.IsGetObject, 1f);
        Assert.Equal(4f, batter.Health);
        Assert.True(batter.ragdolled);
    }
}
