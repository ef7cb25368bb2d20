/*
 * Tests the agent that blends the local angles of the bones, on a bare figure in an engine of its
 * own, without a level or a player. Stand builds the figure and Run steps the engine in fixed
 * frames. The single test then takes it from a knock-down through the held lying pose back to the
 * animation.
 */
namespace Tamerok.Game.Tests.Enemies;

public sealed class RagdollAgentModelTests
{
    private const float Frame = 1f / 60f;

    /// <summary>An enemy on the bare figure whose agent blends local angles, on flat ground.</summary>
    private static (Engine Engine, EnemyBase Enemy, RagdollAgentModel Agent) Stand()
    {
        var engine = new Engine(new EngineOptions { Seed = 5 });
        EnemyTemplates.Register(engine);
        var ground = engine.CreateObject("Ground");
        // The box is 1 thick and centred at −0.5, which puts its top at height 0.
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // Components and bone links are set on the copied template before it is instantiated; the
        // enemy and agent returned are those of the new instance, not of the template.
        var template = engine.CopyTemplate(HumanoidTemplate.Create(engine));
        var enemy = template.AddComponent<EnemyBase>();
        enemy.pelvis = template.Node.FindDeep(HumanoidRig.Pelvis)!.SceneObject;
        var agent = template.AddComponent<RagdollAgentModel>();
        agent.m_hips = enemy.pelvis.Node;
        agent.m_head = template.Node.FindDeep(HumanoidRig.Head);
        agent.left_foot = template.Node.FindDeep(HumanoidRig.FootLeft);
        agent.right_foot = template.Node.FindDeep(HumanoidRig.FootRight);
        var o = engine.Instantiate(template, new Vector3(2f, 0f, 1f), Quaternion.Identity);
        Run(engine, 0.2f);
        return (engine, o.GetComponent<EnemyBase>()!, o.GetComponent<RagdollAgentModel>()!);
    }

    private static void Run(Engine engine, float seconds)
    {
        // Rounded, not cut off, because 0.2 / (1/60) may come out just under 12 and would then
        // lose a frame.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) engine.Frame(Frame);
    }

    [Fact]
    public void The_model_agent_keeps_its_own_parts_holds_the_lying_local_angles_at_first_and_hands_back_to_the_animation()
    {
        var (engine, e, agent) = Stand();
        // The cast reaches the base class's own list, which the derived list of the same name
        // hides. It must stay empty, so the parts are kept in one place only.
        Assert.Empty(((RagdollAgent)agent).bodyParts);
        Assert.Equal(e.SceneObject.Node, agent.bodyParts[0].transform);
        Assert.True(agent.bodyParts.Count > 13);

        e.ActiveRagDoll();
        e.Anim!.GetBone(HumanBone.Spine)!.SceneObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 1f, 0f);
        Run(engine, 2.5f);
        e.TimeUnActiveRagDoll();
        // Gives up after 400 frames, about 6.7 s, so a body that does not get up fails the
        // assertion below instead of looping forever.
        for (int i = 0; i < 400 && agent.state == RagdollState.ragdolled; i++) engine.Frame(Frame);
        Assert.Equal(RagdollState.blendToAnim, agent.state);
        var spine = agent.bodyParts.First(p => p.transform!.SceneObject.Name == HumanoidRig.Spine);
        Assert.True(Vector3.Distance(spine.transform!.LocalEulerAngles, spine.storedRotation) < 1e-3f);

        // One frame is about 0.017 s, inside the hold of 0.05 s. The first part is left out below
        // because it is the enemy's root and not a bone.
        engine.Frame(Frame);
        // Still wholly the lying pose within the first twentieth of a second.
        foreach (var part in agent.bodyParts.Skip(1))
            Assert.True(Vector3.Distance(part.storedRotation, part.transform!.LocalEulerAngles) < 0.01f, part.transform.SceneObject.Name);

        for (int i = 0; i < 60 && agent.state != RagdollState.animated; i++) engine.Frame(Frame);
        Assert.Equal(RagdollState.animated, agent.state);
        Run(engine, 2f);
        // A head about one and a half units above the root shows that the figure really stands and
        // did not keep the lying angles.
        Assert.InRange(agent.m_head!.Position.Y - e.Node.Position.Y, 1.45f, 1.65f);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
