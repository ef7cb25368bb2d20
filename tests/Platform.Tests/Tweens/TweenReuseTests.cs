/*
 * Runs ended tweens and sequences into a second life and checks that nothing of the first shows.
 * The main test plays a reused tween beside a new one in a second engine, comparing their fields
 * by reflection and then their effect frame by frame. The others hold on to something from the
 * first life, such as a sequence handle, a yielded tween or a scale effect, while another start
 * takes the object over. They rely on the first life having ended before the next start.
 */
using System.Collections;
using System.Reflection;

namespace Tamerok.Platform.Tests.Tweens;

/// <summary>
/// Ended tweens and timed sequences are used again by later starts: a reused one is set up exactly as a new one,
/// and a handle kept from an earlier life cannot reach the later one.
/// </summary>
public class TweenReuseTests
{
    private const float Dt = 1f / 16f;

    // Each kind started twice on a node (and an image): the same call a new tween would come from.
    public static TheoryData<string> Kinds => [.. Starts.Keys];

    /// <summary>
    /// The keys are the theory's case names. Each entry lasts 0.25 s, or 4 frames, and is called
    /// for both scenes, so a delegate made here has the same method in each.
    /// </summary>
    private static readonly Dictionary<string, Func<Node, Image, Tween>> Starts = new()
    {
        ["move"] = (n, _) => n.TweenMove(new Vector3(3, 1, 0), 0.25f),
        ["local move"] = (n, _) => n.TweenLocalMove(new Vector3(0, 2, 0), 0.25f),
        ["local height"] = (n, _) => n.TweenLocalHeight(4f, 0.25f),
        ["scale"] = (n, _) => n.TweenScale(new Vector3(2, 2, 2), 0.25f),
        ["local rotation"] = (n, _) => n.TweenLocalRotation(new Vector3(0, 0, -80), 0.25f),
        ["jump"] = (n, _) => n.TweenJump(new Vector3(0, 0, 4), 1f, 2, 0.25f),
        ["local jump"] = (n, _) => n.TweenLocalJump(new Vector3(4, 0, 0), 1f, 1, 0.25f),
        ["fill"] = (_, i) => i.TweenFill(0.5f, 0.25f),
        ["float"] = (n, _) => n.SceneObject.Engine.Tweens.To(n, () => n.LocalScale.X, x => n.LocalScale = new Vector3(x, 1, 1), 3f, 0.25f),
        ["delayed call"] = (n, _) => n.SceneObject.Engine.Tweens.Delay(0.25f, static () => { }, n),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_ended_tween_comes_back_for_the_next_start_of_its_kind_set_up_as_a_new_one_and_plays_as_one(string kind)
    {
        var (reusedEngine, reusedNode, reusedImage) = Scene();
        // Ease, loops, delay, clock and callback are all set away from a plain start, so a setting
        // left behind shows up in the comparison. The whole life is 0.1 + 3 · 0.25 = 0.85 s,
        // within the 20 frames (1.25 s) below.
        var first = Starts[kind](reusedNode, reusedImage).SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo).SetDelay(0.1f).SetUnscaled().OnComplete(static () => { });
        reusedEngine.RunFrames(20, Dt);
        Assert.True(first.IsCompleted);
        // Copied now because first and reused turn out to be one object, whose Life has moved on
        // by the time it is compared.
        int firstLife = first.Life;

        var (freshEngine, freshNode, freshImage) = Scene();
        // The first life moved the node or image; both scenes must start from the same values or
        // the frames below could not match.
        Place(reusedNode, reusedImage);
        var reused = Starts[kind](reusedNode, reusedImage);
        var fresh = Starts[kind](freshNode, freshImage);

        Assert.Same(first, reused);
        Assert.Equal(firstLife + 1, reused.Life);
        AssertSameSetUp(fresh, reused, reusedNode, freshNode, reusedImage, freshImage);
        // Four frames play the tween and two go past its end, where a leftover loop or delay would
        // still be running.
        for (int i = 0; i < 6; i++)
        {
            reusedEngine.Frame(Dt);
            freshEngine.Frame(Dt);
            Assert.Equal((fresh.IsPlaying, fresh.IsCompleted), (reused.IsPlaying, reused.IsCompleted));
            Assert.Equal(freshNode.LocalPosition, reusedNode.LocalPosition);
            Assert.Equal(freshNode.LocalRotation, reusedNode.LocalRotation);
            Assert.Equal(freshNode.LocalScale, reusedNode.LocalScale);
            Assert.Equal(freshImage.FillAmount, reusedImage.FillAmount);
        }
    }

    [Fact]
    public void A_timed_sequence_waiting_on_a_tween_that_ended_and_came_back_as_another_resumes()
    {
        var engine = TestScenes.NewEngine();
        var waiter = engine.CreateObject("waiter").AddComponent<Waiter>();
        var other = engine.CreateObject("other").Node;
        waiter.StartSequence(waiter.MoveThenNote());
        // The tween ends in frame 4 and the other node's start, after the tweens stepped, takes its object.
        engine.RunFrames(4, Dt);
        var next = other.TweenMove(Vector3.One, 1f);

        engine.Frame(Dt);

        // Proves the object really was taken over; without that the next check would pass for an
        // ordinary wait.
        Assert.Same(waiter.Moved, next);
        // Moved is now playing a 1 s move for the other node, so a wait that asked only whether
        // that object is done would hold the sequence well past frame 5.
        Assert.Equal(5, waiter.ResumedAt);
    }

    [Fact]
    public void A_sequence_handle_kept_past_its_end_reads_ended_and_cannot_stop_the_sequence_that_reuses_its_record()
    {
        var engine = TestScenes.NewEngine();
        var waiter = engine.CreateObject("waiter").AddComponent<Waiter>();
        var old = waiter.StartSequence(waiter.Frames(1));
        engine.RunFrames(3, Dt);
        Assert.False(old.IsRunning);

        var next = waiter.StartSequence(waiter.Frames(5));
        // Stopped twice through the old handle while the new sequence runs: neither call may reach
        // it.
        old.Stop();
        old.Stop();

        Assert.False(old.IsRunning);
        Assert.True(next.IsRunning);
        Assert.Same(waiter, old.Owner);
        // Six frames outlast the five yields, so the new sequence ends by itself.
        engine.RunFrames(6, Dt);
        Assert.False(next.IsRunning);
    }

    [Fact]
    public void A_scale_effect_whose_ended_tween_now_moves_another_node_leaves_that_tween_alone()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var pop = canvas.SceneObject.AddLabel("pop", new UiRect(0, 0, 100, 100), "POP").SceneObject.AddComponent<ScalePopIn>();
        engine.RunFrames(16, Dt);
        Assert.False(pop.IsPlaying);
        var other = engine.CreateObject("other").Node;
        var taken = other.TweenScale(new Vector3(3, 3, 3), 1f);

        // Switching the object off makes the effect drop its own tween, which has ended; the one
        // on the other node must play on.
        pop.SceneObject.SetActive(false);

        Assert.False(pop.IsPlaying);
        Assert.True(taken.IsPlaying);
    }

    [Fact]
    public void Waits_of_one_length_are_one_shared_object()
    {
        Assert.Same(Wait.Seconds(0.75f), Wait.Seconds(0.75f));
        Assert.Same(Wait.RealSeconds(0.75f), Wait.RealSeconds(0.75f));
        // Length alone is not enough to share: a game-time wait and a real-time wait of 0.75 s are
        // different objects.
        Assert.NotSame(Wait.Seconds(0.75f), Wait.RealSeconds(0.75f));
        Assert.Equal((0.75f, false), (Wait.RealSeconds(0.75f).Duration, Wait.RealSeconds(0.75f).Scaled));
    }

    private static (Engine, Node, Image) Scene()
    {
        var engine = TestScenes.NewEngine();
        var node = engine.CreateObject("n").Node;
        var image = engine.AddCanvas().SceneObject.AddImage("bar", new UiRect(0, 0, 100, 10));
        Place(node, image);
        return (engine, node, image);
    }

    private static void Place(Node node, Image image)
    {
        node.LocalPosition = new Vector3(1, 0, 0);
        node.LocalRotation = Quaternion.Identity;
        node.LocalScale = Vector3.One;
        image.FillAmount = 1f;
    }

    // Every field of the tween, base classes' included, is the fresh one's: the objects it names are the other scene's counterparts.
    private static void AssertSameSetUp(Tween fresh, Tween reused, Node reusedNode, Node freshNode, Image reusedImage, Image freshImage)
    {
        // Checked first because the fields below are looked up on the fresh tween's type, and
        // reading them from an object of another type would throw.
        Assert.Equal(fresh.GetType(), reused.GetType());
        // Climbs the base classes one by one, since reflection does not return a base class's
        // private fields when asked for the derived type's.
        for (var type = fresh.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Life is the one intended difference. Matching part of the name also catches the
                // backing field of a property.
                if (field.Name.Contains(nameof(Tween.Life), StringComparison.Ordinal)) continue;
                object? want = field.GetValue(fresh), got = field.GetValue(reused);
                // The two tweens act on different scenes, so the fresh node and image are swapped
                // for their counterparts before comparing.
                if (ReferenceEquals(want, freshNode)) want = reusedNode;
                if (ReferenceEquals(want, freshImage)) want = reusedImage;
                // Delegates that captured different scenes are never equal, so only the method
                // they run is compared. If just one side has a delegate, the equality check in the
                // other branch fails.
                if (want is Delegate d && got is Delegate g) Assert.Equal(d.Method, g.Method);
                else Assert.True(Equals(want, got), $"{type.Name}.{field.Name}: a new tween has {want}, the reused one {got}");
            }
        }
    }

    private sealed class Waiter : Behaviour
    {
        public int ResumedAt = -1;
        /// <summary>
        /// Kept so the test can tell whether a later start got this same object.
        /// </summary>
        public Tween? Moved;

        public IEnumerator MoveThenNote()
        {
            Moved = Node.TweenMove(new Vector3(0, 3, 0), 0.25f);
            yield return Moved;
            ResumedAt = Time.FrameCount;
        }

        public IEnumerator Frames(int count)
        {
            // One frame of waiting per yield; a count of zero ends at once.
            for (int i = 0; i < count; i++) yield return null;
        }
    }
}
