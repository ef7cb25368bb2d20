using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// Asks the store for its rating sheet; the rate-us panel calls it on a top rating. The game never learns whether a
/// review was given.
/// </summary>
public sealed class ReviewClient : Behaviour
{
    public static ReviewClient? Instance;

    /// <summary>The review service's client, made anew for each request.</summary>
    [NotCopied] public ReviewManager? reviewManager;

    /// <summary>The ticket of the request under way; cleared at its end.</summary>
    [NotCopied] public ReviewInfo? playReviewInfo;

    // A later client replaces an earlier one.
    protected override void Awake() => Instance = this;

    protected override void OnDestroy() => SharedInstance.Release(ref Instance, this);

    /// <summary>Asks for the store's rating sheet.</summary>
    public void ShowRate() => StartSequence(RequestReview());

    /// <summary>Asks for the store's rating sheet.</summary>
    public void StartRequestReview() => StartSequence(RequestReview());

    private IEnumerator RequestReview()
    {
        var manager = reviewManager = Engine.Review.CreateClient();
        var request = manager.RequestReviewFlow();
        yield return request;
        // A store out of reach: the sequence ends without a word, as the player would see nothing either.
        if (request.State != ServiceTaskState.Completed || request.Result is not { } ticket) yield break;
        playReviewInfo = ticket;
        yield return manager.LaunchReviewFlow(ticket);
        playReviewInfo = null;
    }
}
