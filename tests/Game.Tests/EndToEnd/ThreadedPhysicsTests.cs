namespace Tamerok.Game.Tests.EndToEnd;

/// <summary>Big fights step the physics on worker threads; that is only safe while they play exactly as on one thread.</summary>
public sealed class ThreadedPhysicsTests
{
    [Fact]
    public void A_fight_the_bot_plays_moves_every_body_the_same_on_worker_threads_as_on_one()
    {
        var threaded = Poses(threadedFrom: 0);
        var alone = Poses(threadedFrom: int.MaxValue);
        Assert.Equal(alone.Count, threaded.Count);
        for (int frame = 0; frame < alone.Count; frame++)
        {
            Assert.True(alone[frame].SequenceEqual(threaded[frame]), $"frame {frame}: the bodies stand apart");
        }
    }

    // Every body's pose after every frame of 4 s: enemies walking in, hit by the bot's animals and falling.
    private static List<(Vector3 Position, Quaternion Rotation)[]> Poses(int threadedFrom)
    {
        using var g = new GameHarness(Fixtures.Serve(0, Fixtures.Chain(Fixtures.Island(0, 6, health: 2f))) with { Autoplay = true });
        g.Engine.Physics.ThreadedFrom = threadedFrom;
        var poses = new List<(Vector3, Quaternion)[]>();
        for (int frame = 0; frame < 240; frame++)
        {
            g.RunFrames(1);
            poses.Add([.. g.Engine.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Rigidbody>()).Select(b => (b.Node.Position, b.Node.Rotation))]);
        }
        Assert.Contains(g.Level.TypeIsland[0].Arr_Enemy, e => !e.Alive);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
        return poses;
    }
}
