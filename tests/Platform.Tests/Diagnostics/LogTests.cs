/*
 * Checks that a log receiver which throws breaks neither the logging nor the frame that logs. One
 * test drives a Log directly, with the failing receiver between two recording ones. The other
 * gives an engine's log a failing receiver and lets a behaviour throw in Update, so both failures
 * meet in one frame.
 */
namespace Tamerok.Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void A_receiver_that_throws_is_dropped_and_the_others_keep_every_line()
    {
        var log = new Log();
        var seen = new List<string>();
        int failing = 0;
        log.AddSink(e => seen.Add(e.Message));
        // Placed between the two recorders, so one has had the line and one still waits for it
        // when this throws.
        log.AddSink(_ =>
        {
            failing++;
            throw new IOException("disk full");
        });
        log.AddSink(e => seen.Add("late " + e.Message));

        log.Error("first");
        log.Info("second");

        Assert.Equal(1, failing);
        // The report comes after "late first": the line being sent reaches the remaining receivers
        // before the drop is announced.
        Assert.Equal(["first", "late first", Reported("disk full"), "late " + Reported("disk full"), "second", "late second"], seen);
        Assert.Equal(["first", Reported("disk full"), "second"], log.Recent.Select(e => e.Message));
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void An_exception_logged_by_a_behaviour_with_a_failing_receiver_does_not_stop_the_frame()
    {
        var engine = TestScenes.NewEngine();
        engine.Log.AddSink(_ => throw new IOException("disk full"));
        var o = engine.CreateObject("thrower");
        var thrower = o.AddComponent<ThrowsInUpdate>();
        var after = o.AddComponent<CountsUpdates>();

        engine.Frame(0.02f);
        engine.Frame(0.02f);

        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, after.Calls);
        // The dropped receiver counts as a warning, so these two are the thrown updates.
        Assert.Equal(2, engine.Log.ErrorCount);
    }

    private static string Reported(string why) => $"Log: a log receiver failed and was dropped: {why}";

    private sealed class ThrowsInUpdate : Behaviour
    {
        public int Calls;

        protected internal override void Update()
        {
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class CountsUpdates : Behaviour
    {
        public int Calls;

        protected internal override void Update() => Calls++;
    }
}
