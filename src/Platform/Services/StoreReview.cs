namespace Tamerok.Platform;

/// <summary>The ticket of one review request, good for one launch of the rating sheet.</summary>
public sealed record ReviewInfo(int Id);

/// <summary>How the rating sheet closed: the stars given (1 to 5), or 0 when the player left it without rating.</summary>
public readonly record struct ReviewOutcome(int Stars)
{
    /// <summary>True when the player sent a rating.</summary>
    public bool Rated => Stars > 0;
}

/// <summary>The rating sheet on screen: the stars chosen so far (0 for none).</summary>
public sealed class ReviewSheet
{
    internal ReviewSheet(ServiceTask<ReviewOutcome> task) => Task = task;

    internal ServiceTask<ReviewOutcome> Task { get; }

    /// <summary>Stars chosen, 0 to 5; the send button works from one star.</summary>
    public int Stars { get; internal set; }
}

/// <summary>
/// The store's in-app review, on the desktop: a request gives a ticket on the next frame, and launching the flow with it
/// shows a rating sheet over the window (five stars, "Not now", "Submit"; Esc or the window losing the focus leave it
/// like "Not now"). The game is never told the rating, as with a real store; the outcome is written to the log.
/// Reached as <c>engine.Review</c>.
/// </summary>
public sealed class StoreReview : EngineSystem, IScreenOverlay
{
    private int nextTicket;
    private bool overlayAdded;
    private readonly HashSet<int> used = [];
    private readonly List<int> ratings = [];

    /// <summary>When set, every review request fails with this error, as a store out of reach does.</summary>
    public string? RequestError { get; set; }

    /// <summary>The sheet on screen, if any.</summary>
    public ReviewSheet? Current { get; private set; }

    /// <summary>Ratings sent in this run, oldest first.</summary>
    public IReadOnlyList<int> Ratings => ratings;

    /// <summary>A new client of the review service.</summary>
    public ReviewManager CreateClient() => new(this);

    internal ServiceTask<ReviewInfo> Request() =>
        RequestError is { } error ? Engine.ServiceTasks.FromError<ReviewInfo>(error) : Engine.ServiceTasks.FromResult(new ReviewInfo(++nextTicket));

    internal ServiceTask<ReviewOutcome> Launch(ReviewInfo info)
    {
        // A used ticket, or a sheet already up: the store shows nothing and the flow ends at once, as a store does.
        if (!used.Add(info.Id) || Current is not null) return Engine.ServiceTasks.FromResult(new ReviewOutcome(0));
        if (!overlayAdded)
        {
            overlayAdded = true;
            Engine.Overlays.Add(this);
        }
        var task = new ServiceTask<ReviewOutcome>();
        Current = new ReviewSheet(task);
        Engine.Overlays.Refresh();
        return task;
    }

    private void Close(int stars)
    {
        if (Current is not { } sheet) return;
        Current = null;
        Engine.Overlays.Refresh();
        if (stars > 0)
        {
            ratings.Add(stars);
            Engine.Log.Info($"Review: the player rated the game {stars} of 5 stars.");
        }
        else Engine.Log.Info("Review: the rating sheet was closed without a rating.");
        sheet.Task.Finish(ServiceTaskState.Completed, new ReviewOutcome(stars), null, Engine.Log);
    }

    bool IScreenOverlay.Covers => Current is not null;

    bool IScreenOverlay.Capture(Vector2 at, bool pressed, Vector2 screen)
    {
        if (Current is not { } sheet) return false;
        if (!pressed) return true;
        var layout = ReviewLayout.Of(screen);
        for (int i = 0; i < ReviewLayout.StarCount; i++)
            if (layout.Star(i).Contains(at)) sheet.Stars = i + 1;
        if (layout.NotNow.Contains(at)) Close(0);
        else if (layout.Submit.Contains(at) && sheet.Stars > 0) Close(sheet.Stars);
        return true;
    }

    bool IScreenOverlay.Back()
    {
        if (Current is null) return false;
        Close(0);
        return true;
    }

    void IScreenOverlay.AppPaused() => Close(0);
}

/// <summary>A client of the review service: asks for a ticket, then shows the rating sheet with it.</summary>
public sealed class ReviewManager
{
    private readonly StoreReview store;

    internal ReviewManager(StoreReview store) => this.store = store;

    /// <summary>Asks for a review ticket; the task faults when the store cannot be reached.</summary>
    public ServiceTask<ReviewInfo> RequestReviewFlow() => store.Request();

    /// <summary>Shows the rating sheet for <paramref name="info"/>; the task completes when the sheet has closed (or was not shown).</summary>
    public ServiceTask<ReviewOutcome> LaunchReviewFlow(ReviewInfo info) => store.Launch(info);
}

/// <summary>Where the rating sheet's parts lie on the screen, for the window that draws it and the pointer that presses it.</summary>
public readonly record struct ReviewLayout(Vector2 Screen, UiRect Sheet, UiRect Icon, UiRect Title, UiRect Caption, UiRect NotNow, UiRect Submit)
{
    /// <summary>How many stars the sheet offers.</summary>
    public const int StarCount = 5;

    /// <summary>Star <paramref name="index"/> (0 for one star) on the screen; worked out when asked, so a frame that draws the sheet makes no array.</summary>
    public UiRect Star(int index) => ScreenOverlays.ToScreen(new UiRect(165f + index * 150f, 1500f, 140f, 140f), Screen);

    /// <summary>The sheet's parts on <paramref name="screen"/>: a card along the bottom of the portrait.</summary>
    public static ReviewLayout Of(Vector2 screen)
    {
        UiRect R(UiRect r) => ScreenOverlays.ToScreen(r, screen);
        return new ReviewLayout(
            screen,
            R(new UiRect(30f, 1130f, 1020f, 760f)),
            R(new UiRect(90f, 1190f, 170f, 170f)),
            R(new UiRect(290f, 1200f, 700f, 80f)),
            R(new UiRect(290f, 1290f, 700f, 60f)),
            R(new UiRect(120f, 1700f, 380f, 120f)),
            R(new UiRect(580f, 1700f, 380f, 120f)));
    }
}

/// <summary>The short accessor <c>engine.Review</c>.</summary>
public static class StoreReviewAccess
{
    extension(Engine engine)
    {
        /// <summary>The store's in-app review.</summary>
        public StoreReview Review => engine.GetSystem<StoreReview>();
    }
}
