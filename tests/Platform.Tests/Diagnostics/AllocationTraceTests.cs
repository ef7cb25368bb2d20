using System.Collections;

namespace Tamerok.Platform.Tests.Diagnostics;

public class AllocationTraceTests
{
    // An array of N bytes costs N plus the runtime's header and length; the rest of the room is for what the runtime
    // itself may make the first time a path runs (types loaded on the way), which is the running site's too. The
    // sites' own amounts are far enough apart that no bound lets one site's bytes pass for another's.
    private const int Slack = 999;

    [Fact]
    public void Each_site_is_charged_with_what_its_own_code_allocated_and_not_with_the_sites_it_called()
    {
        var engine = TestScenes.NewEngine();
        // The tween runner is made, with the tweens it keeps ready, before the frame measured.
        _ = engine.Tweens;
        var trace = new AllocationTrace();
        engine.AllocationTrace = trace;
        var starter = engine.CreateObject("starter").AddComponent<StartsAllocatingSequence>();

        engine.Frame(TestScenes.Frame);

        var totals = trace.Totals.ToDictionary(p => p.Key.ToString(), p => p.Value);
        // Update allocated its own 1000 bytes, the iterator, the tween and their handles; the sequence's 5000 bytes and
        // the tween's callback's 3000 are theirs.
        var update = totals[$"{nameof(StartsAllocatingSequence)}.Update"];
        Assert.InRange(update.Bytes, 1000, 4999);
        var sequence = Assert.Single(totals, p => p.Key.StartsWith($"{nameof(StartsAllocatingSequence)}.sequence (<Allocate>", StringComparison.Ordinal));
        Assert.InRange(sequence.Value.Bytes, 5000, 5000 + Slack);
        Assert.Equal((1, 1), (update.Calls, update.Frames));
        Assert.Contains(trace.ThisFrame, s => s.Site.Type == typeof(StartsAllocatingSequence) && s.Site.What == "Update");

        engine.RunFrames(10);

        var callback = trace.Totals.Single(p => p.Key.What == "OnComplete").Value;
        Assert.InRange(callback.Bytes, 3000, 3000 + Slack);
        Assert.Equal(typeof(StartsAllocatingSequence), trace.Totals.Single(p => p.Key.What == "OnComplete").Key.Type);
        Assert.Equal(1, starter.Completed);
    }

    private sealed class StartsAllocatingSequence : Behaviour
    {
        public int Completed;
        private bool started;
        private byte[]? kept;

        protected internal override void Update()
        {
            if (started) return;
            started = true;
            kept = new byte[1000];
            StartSequence(Allocate());
            Engine.Tweens.Delay(0.05f, OnDelay);
        }

        private IEnumerator Allocate()
        {
            kept = new byte[5000];
            yield return null;
        }

        private void OnDelay()
        {
            kept = new byte[3000];
            Completed++;
        }
    }
}
