/*
 * Checks how the back key is resolved: handlers are asked from newest to oldest until one returns
 * true, and the application is asked to quit when none does.
 */
namespace Tamerok.Platform.Tests.Core;

public class AppControlTests
{
    [Fact]
    public void Back_with_nothing_open_quits()
    {
        var engine = TestScenes.NewEngine();

        Assert.False(engine.App.Back());
        Assert.True(engine.App.QuitRequested);
    }

    [Fact]
    public void The_newest_handler_that_accepts_the_back_key_wins_and_nothing_quits()
    {
        var engine = TestScenes.NewEngine();
        var asked = new List<string>();
        engine.App.AddBackHandler(() => { asked.Add("panel"); return true; });
        engine.App.AddBackHandler(() => { asked.Add("closed popup"); return false; });
        Func<bool> gone = () => { asked.Add("removed"); return true; };
        engine.App.AddBackHandler(gone);
        engine.App.RemoveBackHandler(gone);
        // Removing a handler that is already gone must be harmless.
        engine.App.RemoveBackHandler(gone);

        Assert.True(engine.App.Back());
        Assert.Equal(["closed popup", "panel"], asked);
        Assert.False(engine.App.QuitRequested);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_one_is_asked()
    {
        var engine = TestScenes.NewEngine();
        bool asked = false;
        // The assignment is also the lambda's result, so this handler accepts the key. Being added
        // first, it is asked after the throwing one, whose exception must count as a refusal.
        engine.App.AddBackHandler(() => asked = true);
        engine.App.AddBackHandler(() => throw new InvalidOperationException("boom"));

        Assert.True(engine.App.Back());
        Assert.True(asked);
        Assert.Equal(1, engine.Log.ErrorCount);
    }
}
