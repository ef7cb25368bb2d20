/*
 * Checks what becomes of an enemy's wearable when a hit takes it and when the enemy dies. Scene
 * builds a small island and an enemy by hand, whose one Take entry joins the worn cap, a loose cap
 * with its own rigid body, and what shows underneath. CapEnemy's takewear picks between the base
 * class's KnockOff and Spend and records its calls, which lets a test see what Die asked for. The
 * last test takes EnemyFight's enemy instead, to show the base class's own answer.
 */
namespace Tamerok.Game.Tests.Enemies;

public sealed class WearableTests
{
    /// <summary>Wears one cap: a hit on zone 0 knocks it off for the striker to carry, any other hit spends it.</summary>
    private sealed class CapEnemy : EnemyBase
    {
        public readonly List<int> Calls = [];

        public override Rigidbody? takewear(int val)
        {
            // Recorded before the check for a lost cap, so calls that get null are listed too.
            Calls.Add(val);
            // A null TakeOff marks the cap as gone, whether knocked off or spent.
            if (take[0].TakeOff is null) return null;
            if (val != 0)
            {
                Spend(0);
                return null;
            }
            KnockOff(0, showTakeOn: true);
            return take[0].Break!.GetComponent<Rigidbody>();
        }
    }

    private static (Engine Engine, CapEnemy Enemy, SceneObject Island) Scene()
    {
        var engine = new Engine(new EngineOptions { Seed = 2 });
        EnemyTemplates.Register(engine);
        var island = engine.CreateObject("Island");
        var ground = new SceneObject("Ground", island);
        // The box is 1 high and centred half a unit down, which puts its top at height 0, where
        // the enemy stands.
        ground.Node.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var o = new SceneObject("Enemy", island);
        var head = new SceneObject("Head", o);
        head.Node.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var cap = new SceneObject("Cap", head);
        var loose = new SceneObject("Loose cap", head);
        loose.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
        loose.AddComponent<Rigidbody>();
        loose.SetActive(false);
        var bald = new SceneObject("Bald", head);
        bald.SetActive(false);
        var enemy = o.AddComponent<CapEnemy>();
        enemy.enemyType = TypeEnemy.EneMonster;
        enemy.take = [new Take { TakeOff = cap, Break = loose, TakeOn = bald }];
        engine.Frame(1f / 60f);
        return (engine, enemy, island);
    }

    [Fact]
    public void A_knocked_off_wearable_drops_loose_where_the_body_is_for_birds_to_seize_and_the_body_shows_what_was_under_it()
    {
        var (engine, e, island) = Scene();
        var wear = e.take[0];
        var (cap, loose, bald) = (wear.TakeOff!, wear.Break!, wear.TakeOn!);
        // Read before the cap is knocked off: it moves from the head to the island in the
        // hierarchy, and its place in the world must not change with that.
        var at = loose.Node.Position;

        var carried = e.takewear(0);

        Assert.Same(loose.GetComponent<Rigidbody>(), carried);
        Assert.False(cap.ActiveSelf);
        Assert.True(loose.ActiveSelf && bald.ActiveSelf);
        Assert.Equal(KeySave.TagItem, loose.Tag);
        Assert.Same(island.Node, loose.Node.Parent);
        Assert.Equal(at, loose.Node.Position);
        Assert.Null(wear.TakeOff);
        Assert.Null(e.takewear(0));

        // It no longer follows the body: it falls on its own.
        e.Node.Position += new Vector3(2f, 0f, 0f);
        engine.Frame(1f / 60f);
        // X alone is compared, since the cap is free to fall. Had it still hung on the enemy, it
        // would have moved 2 units along X.
        Assert.Equal(at.X, loose.Node.Position.X, 3);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void A_spent_wearable_stays_on_the_body_for_good_and_death_asks_for_a_whole_body_hit()
    {
        var (engine, e, _) = Scene();
        var cap = e.take[0].TakeOff!;
        e.Die();
        // Checked before the next takewear, which would add a second entry. WholeBody is not 0, so
        // the cap took the Spend branch and stayed visible.
        Assert.Equal([EnemyBase.WholeBody], e.Calls);
        Assert.Null(e.take[0].TakeOff);
        Assert.Null(e.takewear(0));
        Assert.True(cap.ActiveSelf);
        Assert.False(e.take[0].Break!.ActiveSelf);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void The_base_enemy_loses_no_wearable_whatever_is_hit()
    {
        using var fight = new EnemyFight(wearables: ["cap"]);
        var e = fight.Enemy;
        var worn = e.take[0].TakeOff;
        Assert.Null(e.Hat); // the cap is worn in its place
        for (int zone = 0; zone < e.Arr_Skelet.Length; zone++) Assert.Null(e.takewear(zone));
        e.Die();
        Assert.Same(worn, e.take[0].TakeOff);
        Assert.True(worn!.ActiveInHierarchy);
    }
}
