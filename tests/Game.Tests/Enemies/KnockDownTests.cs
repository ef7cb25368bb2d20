/*
 * Follows an enemy through being knocked down, lying, counting down and getting up, and checks
 * what may interrupt or prevent that. ActiveRagDoll puts it down with no count-down,
 * TimeUnActiveRagDoll starts one, and OffRagDoll lets it up at once. The agent then passes from
 * ragdolled through blendToAnim to animated. AssertDown gathers what must hold while the enemy
 * lies.
 */
using static Tamerok.Game.Tests.Enemies.EnemyFight;

namespace Tamerok.Game.Tests.Enemies;

public sealed class KnockDownTests : IDisposable
{
    private readonly EnemyFight fight = new(enemies: 2);

    public void Dispose() => fight.Dispose();

    /// <summary>
    /// Starts the level's attack and gives the enemy half a second to get moving, so that a
    /// knock-down has a walk to interrupt.
    /// </summary>
    private EnemyBase Walking()
    {
        var e = fight.Enemy;
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.5f);
        return e;
    }

    private static void AssertDown(EnemyBase e)
    {
        Assert.True(e.ragdolled);
        // Checked besides the flag, because ragdolled still reads true while the enemy blends
        // back.
        Assert.Equal(RagdollState.ragdolled, Agent(e).state);
        Assert.False(e.IsMove);
        Assert.False(e.Anim!.Enabled);
        Assert.All(Bodies(e).Where(b => b.SceneObject.ActiveInHierarchy), b => Assert.False(b.IsKinematic));
        Assert.All(e.Arr_Skelet, z => Assert.Equal(KeySave.TagRagDoll, z.Tag));
    }

    [Fact]
    public void A_knocked_down_enemy_lies_until_let_up_then_stands_three_seconds_later_and_walks_on()
    {
        var e = Walking();
        e.ActiveRagDoll();
        Assert.Equal(1, e.IndexRagdoll);
        // A fresh knock-down leaves the timer negative, and six seconds later the enemy still lies
        // there: without TimeUnActiveRagDoll it does not get up.
        Assert.Equal(-20f, Agent(e).timeRagdoll);
        fight.RunSeconds(6f);
        AssertDown(e);

        e.TimeUnActiveRagDoll();
        Assert.Equal(KeySave.TimeOffRagDoll, Agent(e).timeRagdoll);
        float down = fight.RunUntil(() => Agent(e).state != RagdollState.ragdolled);
        // The tolerance is one frame plus a little for rounding, since the state can only change
        // on a frame.
        Assert.Equal(KeySave.TimeOffRagDoll, down, 1f / 60f + 1e-4f);
        Assert.Equal(RagdollState.blendToAnim, Agent(e).state);
        Assert.True(e.ragdolled, "still reads down while blending back");
        Assert.True(e.IsMove && e.Anim!.Enabled);
        Assert.All(Bodies(e), b => Assert.True(b.IsKinematic));
        Assert.All(e.Arr_Skelet, z => Assert.Equal(KeySave.TagEnemy, z.Tag));

        // Placed over where the hips lay within the first 0.05 s, then still until the fade is over.
        fight.RunSeconds(0.1f);
        var placed = e.Node.Position;
        Assert.True(Vector3.Distance(Flat(placed), Flat(Agent(e).ragdolledHipPosition)) < 0.1f);
        // Adds the 0.1 s already run. The whole blend is a hold of 0.05 s and a fade of 0.5 s, and
        // 0.02 s allows for just over one frame.
        float blend = 0.1f + fight.RunUntil(() => Agent(e).state == RagdollState.animated);
        Assert.InRange(blend, 0.55f - 0.02f, 0.55f + 0.02f);
        Assert.Equal(HumanoidAnimations.GetUp, e.Anim!.CurrentStateName);
        // Compared exactly: while the pose fades the root may not move at all, even though the
        // enemy already reads as moving.
        Assert.Equal(placed, e.Node.Position);
        fight.RunUntil(() => Vector3.Distance(placed, e.Node.Position) > 0.3f, 3f);
        Assert.Equal(1, e.IndexRagdoll);
    }

    [Fact]
    public void A_second_knock_down_moves_the_count_on_and_cancels_the_running_get_up()
    {
        var e = Walking();
        e.ActiveRagDoll();
        e.TimeUnActiveRagDoll();
        fight.RunSeconds(2f);
        e.ActiveRagDoll();
        Assert.Equal(2, e.IndexRagdoll);
        Assert.Equal(-20f, Agent(e).timeRagdoll);
        // Five seconds after the first count-down began, well past its end, the body must still be
        // down.
        fight.RunSeconds(3f);
        AssertDown(e);
    }

    [Fact]
    public void A_frame_that_overshoots_the_count_down_by_more_than_a_second_leaves_the_body_down_with_no_count_down()
    {
        var e = Walking();
        e.ActiveRagDoll();
        fight.RunSeconds(1f);
        Agent(e).timeRagdoll = 0.2f;
        // Raised so that the engine passes on the long frame whole. The timer then goes from 0.2
        // to about −1.3, past −1, and the enemy stays down instead of getting up.
        fight.Engine.Time.MaximumDeltaTime = 2f;
        fight.Engine.Frame(1.5f);
        Assert.True(Agent(e).timeRagdoll <= -1f);
        AssertDown(e);
        // Back to short steps, so the next two seconds run normally and show that no later frame
        // lets the body up.
        fight.Engine.Time.MaximumDeltaTime = 0.1f;
        fight.RunSeconds(2f);
        AssertDown(e);
    }

    [Fact]
    public void Letting_the_body_up_while_it_stands_or_blends_changes_nothing()
    {
        var e = Walking();
        var agent = Agent(e);
        agent.ragdolled = false;
        // The end time still holds −100, so letting up a standing enemy did not begin a blend.
        Assert.Equal((RagdollState.animated, -100f), (agent.state, agent.ragdollingEndTime));

        e.ActiveRagDoll();
        fight.RunSeconds(1f);
        e.OffRagDoll();
        float left = agent.ragdollingEndTime;
        var hips = agent.ragdolledHipPosition;
        // 0.2 s is inside the blend. Starting it again here would store a new end time and new
        // hips, which the comparison with the earlier values would show.
        fight.RunSeconds(0.2f);
        agent.ragdolled = false;
        Assert.Equal((RagdollState.blendToAnim, left, hips), (agent.state, agent.ragdollingEndTime, agent.ragdolledHipPosition));
    }

    [Fact]
    public void A_dead_enemy_stays_down_for_good_though_knock_downs_still_count()
    {
        var e = Walking();
        e.ActiveRagDoll();
        e.TimeUnActiveRagDoll();
        fight.RunSeconds(1f);
        e.Die();
        // The count-down had run for one second when the enemy died, so three more would have
        // brought it up had it lived.
        fight.RunSeconds(3f);
        float left = Agent(e).timeRagdoll;
        e.OffRagDoll();
        e.TimeUnActiveRagDoll();
        Assert.Equal(left, Agent(e).timeRagdoll);
        fight.RunSeconds(1f);
        Assert.Equal(RagdollState.ragdolled, Agent(e).state);
        Assert.False(e.Anim!.Enabled);
        Assert.False(e.IsMove);

        e.ActiveRagDoll();
        Assert.Equal(2, e.IndexRagdoll);
        // Dying had given the zones the die tag; a later knock-down replaces it, although the
        // enemy remains dead.
        Assert.All(e.Arr_Skelet, z => Assert.Equal(KeySave.TagRagDoll, z.Tag));
    }

    [Fact]
    public void Hits_never_knock_an_enemy_over_by_themselves_so_a_giant_only_loses_health_until_it_dies()
    {
        var e = Walking();
        // Set by hand here to mark an ordinary enemy the way a giant is marked.
        e.IsErrorAttack = true;
        e.GetAttack(2f);
        e.GetAttack(2f);
        fight.RunSeconds(0.5f);
        // Health starts at 5, so two hits of 2 leave 1 and the last hit of 1 brings it to 0.
        Assert.Equal(1f, e.Health);
        Assert.False(e.ragdolled);
        Assert.True(e.IsMove && e.IsErrorAttack);
        e.GetAttack(1f);
        Assert.False(e.Alive || e.IsErrorAttack);
    }

    [Fact]
    public void A_body_knocked_onto_a_walking_enemy_topples_it_and_that_one_gets_up_on_its_own()
    {
        var (a, b) = (fight.Enemies[0], fight.Enemies[1]);
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.3f);
        // Pitch a over sideways into its neighbour, 1.2 units off.
        a.ActiveRagDoll();
        var towards = Vector3.Normalize(Flat(b.Node.Position - a.Node.Position));
        foreach (var body in Bodies(a)) body.Velocity = towards * 4f + Vector3.UnitY;
        fight.RunUntil(() => b.ragdolled, 1.5f);
        Assert.Equal(1, b.IndexRagdoll);
        // The neighbour's count-down started by itself on the collision; the half second covers
        // the frames run since.
        Assert.Equal(KeySave.TimeOffRagDoll, Agent(b).timeRagdoll, 0.5f);
        fight.RunUntil(() => Agent(b).state == RagdollState.animated, 5f);
        Assert.True(b.IsMove);
        // The first enemy had no count-down started, so it still lies while the other has got up.
        Assert.Equal(RagdollState.ragdolled, Agent(a).state);
    }
}
