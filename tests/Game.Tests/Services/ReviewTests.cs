/*
 * Plays the rating request end to end: ReviewClient asks the store, the sheet opens within a few
 * frames, and taps at the layout's positions or an outside interruption close it. Store.Current is
 * the open sheet and playReviewInfo the client's pending request; both are set while the sheet is
 * up and both must be null once it is gone.
 */
namespace Tamerok.Game.Tests.Services;

/// <summary>The store's rating sheet a top rating of the rate-us panel opens.</summary>
public sealed class ReviewTests : IDisposable
{
    private readonly GameHarness g = new(Ui.Screens.OneIslandLevels());

    public void Dispose() => g.Dispose();

    private StoreReview Store => g.Engine.Review;

    private ReviewLayout Layout => ReviewLayout.Of(g.Engine.Screen.Size);

    private void OpenSheet()
    {
        ReviewClient.Instance!.ShowRate();
        g.RunFrames(3);
        Assert.NotNull(Store.Current);
        Assert.NotNull(ReviewClient.Instance.playReviewInfo);
    }

    [Fact]
    public void The_sheet_covers_the_game_until_the_player_sends_a_rating_which_is_logged()
    {
        OpenSheet();
        float time = g.Engine.Time.Time;
        // Submit does nothing before a star is chosen; the stars under the pointer choose.
        g.Host.Tap(Layout.Submit.Center);
        Assert.NotNull(Store.Current);
        g.Host.Tap(Layout.Star(4).Center);
        g.Host.Tap(Layout.Star(3).Center);
        // Stars count from 0 in the layout and from 1 in the rating: tapping star 4 and then star
        // 3 leaves 4, so the last tap wins.
        Assert.Equal(4, Store.Current!.Stars);
        g.RunSeconds(1f);
        // A second with the sheet open must leave game time where it was; it moves again after the
        // rating is sent.
        Assert.Equal(time, g.Engine.Time.Time, 0.05f);
        g.Host.Tap(Layout.Submit.Center);
        Assert.Null(Store.Current);
        Assert.Equal([4], Store.Ratings);
        g.RunFrames(2);
        Assert.Null(ReviewClient.Instance!.playReviewInfo);
        Assert.Contains(g.LogLines(LogLevel.Info), l => l == "Review: the player rated the game 4 of 5 stars.");
        Assert.True(g.Engine.Time.Time > time);
    }

    [Theory]
    [InlineData("not now")]
    [InlineData("Esc")]
    [InlineData("focus lost")]
    public void Leaving_the_sheet_without_a_rating_ends_the_request_and_is_logged(string how)
    {
        OpenSheet();
        g.Host.Tap(Layout.Star(2).Center);
        if (how == "not now") g.Host.Tap(Layout.NotNow.Center);
        else if (how == "Esc") Assert.True(g.Engine.App.Back());
        else g.Engine.SetApplicationPaused(true);
        g.RunFrames(2);
        Assert.Null(Store.Current);
        Assert.Empty(Store.Ratings);
        Assert.Null(ReviewClient.Instance!.playReviewInfo);
        Assert.Contains(g.LogLines(LogLevel.Info), l => l == "Review: the rating sheet was closed without a rating.");
        // Esc is used up by the sheet: Back reports it handled, and the game must not quit.
        Assert.False(g.Engine.App.QuitRequested);
    }

    [Fact]
    public void A_store_out_of_reach_shows_nothing_and_two_quick_calls_show_one_sheet()
    {
        Store.RequestError = "no connection to the store";
        ReviewClient.Instance!.ShowRate();
        g.RunFrames(3);
        Assert.Null(Store.Current);
        Assert.Null(ReviewClient.Instance.playReviewInfo);

        Store.RequestError = null;
        ReviewClient.Instance.ShowRate();
        // The second request comes while the first is still running. One tap on Not now then has
        // to leave no sheet behind.
        ReviewClient.Instance.StartRequestReview();
        g.RunFrames(3);
        Assert.NotNull(Store.Current);
        g.Host.Tap(Layout.NotNow.Center);
        g.RunFrames(2);
        Assert.Null(Store.Current);
        Assert.Empty(g.LogLines(LogLevel.Error));
    }
}
