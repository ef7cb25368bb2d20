/*
 * Checks how a knocked-down enemy gets up again: where its root ends up, which way it faces and
 * how smoothly the lying pose turns into the animated one. Three of the tests get a body at rest
 * from Felled, start the count-down with TimeUnActiveRagDoll and run frames until the agent reads
 * blendToAnim, and only then measure. The last one throws a body itself and checks it while the
 * count-down is still running. They share one EnemyFight per test instance, and disposing it also
 * fails the test if the engine logged an error.
 */
using static Tamerok.Game.Tests.Enemies.EnemyFight;

namespace Tamerok.Game.Tests.Enemies;

public sealed class BlendBackTests : IDisposable
{
    private readonly EnemyFight fight = new();

    public void Dispose() => fight.Dispose();

    /// <summary>Knocks the enemy over with a shove along <paramref name="push"/> and lets the body come to rest.</summary>
    private EnemyBase Felled(Vector3 push)
    {
        // The order matters: the push can only move the bodies once ActiveRagDoll has released
        // them from the animation. No count-down is started here, so the enemy is still down when
        // it is returned, and the caller decides when it may get up.
        var e = fight.Enemy;
        // Mid-island, so no fall takes the body over the rim.
        e.Node.Position = Vector3.Zero;
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.3f);
        e.ActiveRagDoll();
        foreach (var b in Bodies(e)) b.Velocity = push;
        // Two and a half seconds let the thrown body stop moving, so positions read by the caller
        // stay valid while it waits.
        fight.RunSeconds(2.5f);
        return e;
    }

    /// <summary>A static slab 3 × 3 across whose top is at <paramref name="top"/>.</summary>
    private void Slab(Vector3 centre, float top)
    {
        var o = fight.Engine.CreateObject("Slab");
        // The box is 0.1 thick and centred on its node, so the node sits 0.05 under the wanted
        // top: a top of 0.3 puts the centre at 0.25.
        o.Node.Position = centre with { Y = top - 0.05f };
        o.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.1f, 3f);
    }

    /// <summary>
    /// The name picks the setup inside the test, so it must match the strings compared there. The
    /// third row lays ground at −0.6 and still expects 0, because the root may rise to higher
    /// ground but is not put below the height it started at.
    /// </summary>
    public static TheoryData<string, float> Grounds => new()
    {
        { "the island", 0f },
        { "a step above the first height", 0.3f },
        { "ground below the first height", 0f },
        { "no ground at all", 0f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Getting_up_places_the_root_on_the_ground_under_the_hips_never_below_its_first_height(string ground, float expected)
    {
        // The step lies just in front of the enemy, which falls forward onto it.
        if (ground == "a step above the first height") Slab(new Vector3(0f, 0f, 1.7f), expected);
        // The step is centred at z = 1.7 and spans z from 0.2 to 3.2, clear of the root at z = 0,
        // while the push along +Z carries the hips over it.
        var e = Felled(new Vector3(0f, 0.5f, 1.5f));
        // Taken while the body lies still, because the hips move with the animation once the enemy
        // is up.
        var hips = Agent(e).m_hips!.Position;
        // The ground changes in the frame the body gets up, so it has no time to fall or settle on it.
        e.TimeUnActiveRagDoll();
        // Stops with less than 0.025 s on the count-down, which is no more than two frames at 60 a
        // second.
        fight.RunUntil(() => Agent(e).timeRagdoll < 1.5f / 60f, 3.5f);
        switch (ground)
        {
            case "ground below the first height":
                // Only the island's own ground is switched off; a slab added afterwards is then
                // the sole support under the hips.
                foreach (var g in fight.Ground) g.SetActive(false);
                Slab(hips, -0.6f);
                break;
            case "no ground at all":
                foreach (var g in fight.Ground) g.SetActive(false);
                break;
        }
        // The limit of 0.05 s is three frames, so the test fails if the enemy does not get up
        // right after the ground changed.
        fight.RunUntil(() => Agent(e).state == RagdollState.blendToAnim, 0.05f);
        fight.RunSeconds(0.1f);
        Assert.Equal(expected, e.Node.Position.Y, 4);
        Assert.True(Vector3.Distance(Flat(e.Node.Position), Flat(hips)) < 0.15f, "the root came to where the hips lay");
    }

    /// <summary>
    /// The diagonal is normalised so that it pushes as hard as the three falls along an axis.
    /// </summary>
    public static TheoryData<Vector3> Falls => new() { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, Vector3.Normalize(new Vector3(-1f, 0f, -1f)) };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Getting_up_turns_the_root_so_the_body_points_head_from_feet_the_way_it_lay(Vector3 fall)
    {
        var e = Felled(fall * 2f + Vector3.UnitY * 0.5f);
        var agent = Agent(e);
        e.TimeUnActiveRagDoll();
        fight.RunUntil(() => agent.state == RagdollState.blendToAnim, 3.5f);
        // Uses the head and feet positions the agent stored when the blend began, flattened so
        // that only the heading counts.
        var lay = Vector3.Normalize(Flat(agent.ragdolledHeadPosition - agent.ragdolledFeetPosition));
        fight.RunSeconds(0.1f);
        var feet = (agent.left_foot!.Position + agent.right_foot!.Position) * 0.5f;
        // The animated pose, as posed this frame under the fading stored pose, points the same way.
        var stand = Vector3.Normalize(Flat(e.Anim!.GetBone(HumanBone.Head)!.Position - feet));
        Assert.True(Mathx.Angle(lay, stand) < 12f, $"lay {lay}, stands {stand}");
        // A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(Vector3.Dot(e.Node.Up, Vector3.UnitY) > 0.999f, "the root stays upright");
    }

    [Fact]
    public void The_body_fades_from_the_lying_pose_into_the_animation_over_half_a_second_after_a_twentieth()
    {
        var e = Felled(new Vector3(1.5f, 0.5f, 0f));
        var agent = Agent(e);
        var head = agent.m_head!;
        e.TimeUnActiveRagDoll();
        fight.RunUntil(() => agent.state == RagdollState.blendToAnim, 3.5f);
        var lying = head.Position;
        // 0.03 s lies within the first 0.05 s, during which the lying pose is held unchanged.
        fight.RunSeconds(0.03f);
        Assert.True(Vector3.Distance(lying, head.Position) < 0.02f, "held in the lying pose at first");
        var path = new List<float>();
        // The condition doubles as a sampler: it notes the head's height whenever it is asked,
        // including the time it ends the run.
        fight.RunUntil(() =>
        {
            path.Add(head.Position.Y);
            return agent.state == RagdollState.animated;
        });
        fight.RunSeconds(0.5f);
        Assert.True(head.Position.Y > lying.Y + 0.3f, "the head rose as the get-up played");
        // No jump of the head between frames: the fade is gradual.
        for (int i = 1; i < path.Count; i++) Assert.True(MathF.Abs(path[i] - path[i - 1]) < 0.12f, $"jump at {i}: {path[i - 1]} → {path[i]}");
    }

    [Fact]
    public void A_fallen_body_comes_to_rest_in_one_piece_while_held_down_and_counting_to_get_up()
    {
        var e = fight.Enemy;
        fight.Game.Level.EnemyAttack();
        fight.RunSeconds(0.5f);
        e.ActiveRagDoll();
        e.TimeUnActiveRagDoll();
        var spine = e.Anim!.GetBone(HumanBone.Spine)!.SceneObject.GetComponent<Rigidbody>()!;
        // Only the spine is thrown, so the joints have to drag the other bones along without
        // stretching or flying apart.
        spine.Velocity = new Vector3(0f, 1f, 3f);
        var bodies = Bodies(e).Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        float widest = 0f;
        // 150 frames are 2.5 s at 60 a second, short enough that the count-down is still above
        // zero afterwards.
        for (int i = 0; i < 150; i++)
        {
            fight.Game.RunFrames(1);
            var pelvis = e.pelvis!.Node.Position;
            foreach (var b in bodies)
            {
                // The sum is finite only if all three coordinates are, so one check catches a NaN
                // or an infinity on any axis.
                Assert.True(float.IsFinite(b.Node.Position.X + b.Node.Position.Y + b.Node.Position.Z));
                widest = MathF.Max(widest, Vector3.Distance(b.Node.Position, pelvis));
            }
        }
        Assert.True(widest < 1.3f, $"a bone came {widest} from the pelvis");
        Assert.True(e.ragdolled && Agent(e).timeRagdoll > 0f);
        foreach (var b in bodies)
        {
            Assert.True(b.Velocity.Length() < 0.15f, $"{b.SceneObject.Name} still moves at {b.Velocity.Length()}");
            Assert.True(b.WorldCenterOfMass.Y > 0f, $"{b.SceneObject.Name} sank to {b.WorldCenterOfMass.Y}");
        }
        Assert.True(e.Alive);
    }
}
