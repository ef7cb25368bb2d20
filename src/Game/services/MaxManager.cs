namespace Tamerok.Game;

/// <summary>
/// The ad manager behind <see cref="API"/>. The local ad network is not wired in yet, so no ad is ever ready: an
/// interstitial request calls back at once, a rewarded request waits in vain (callers ask
/// <see cref="HaveRewardedAd"/> first), and banners and medium rectangles show nothing.
/// </summary>
public sealed class MaxManager : Behaviour
{
    /// <summary>When true, the next return to the app shows no app-open ad (the player just left for the store's review).</summary>
    public bool notshowOpenAds;

    /// <summary>True when a rewarded ad is loaded and can be shown now.</summary>
    public bool HaveRewardedAd() => false;

    /// <summary>Shows an interstitial if one is ready; <paramref name="closedCallback"/> comes once it closes, or at once when none is.</summary>
    public void ShowInterstitial(Action? closedCallback) => closedCallback?.Invoke();

    /// <summary>Shows a rewarded ad if one is ready; <paramref name="rewardedCallback"/> comes only when it granted its reward.</summary>
    public void ShowRewardedAd(Action? rewardedCallback)
    {
        // Nothing is ready: the reward never comes, as with a network that has no fill.
    }

    /// <summary>Shows the banner strip.</summary>
    public void ShowBanner()
    {
        // No banner has loaded.
    }

    /// <summary>Hides the banner strip.</summary>
    public void HideBanner()
    {
        // No banner is showing.
    }

    /// <summary>Shows the medium rectangle at its screen position.</summary>
    public void ShowMRecAds()
    {
        // No medium rectangle has loaded.
    }

    /// <summary>Hides the medium rectangle.</summary>
    public void HideMRecAds()
    {
        // No medium rectangle is showing.
    }
}
