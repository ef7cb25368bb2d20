namespace Tamerok.Game;

/// <summary>
/// The store's in-app review. The desktop's local review sheet is not wired in yet: asking for it logs the request
/// and shows nothing, as a store does when it decides not to ask.
/// </summary>
public sealed class ReviewClient : Behaviour
{
    public static ReviewClient? Instance;

    protected override void Awake() => SharedInstance.Claim(ref Instance, this);

    protected override void OnDestroy() => SharedInstance.Release(ref Instance, this);

    /// <summary>Asks the store for its review sheet.</summary>
    public void ShowRate() => Engine.Log.Info("Review: the player gave the top rating; the review sheet is asked for (none on this platform yet).");
}
