using System.Collections;
using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The ad manager behind <see cref="API"/>: starts the ad network, keeps one interstitial, one rewarded and one
/// app-open ad loaded (failed loads retry after 2, 4, 8 … up to 64 seconds), shows the banner and the medium
/// rectangle, hands the moments of an ad closing and of a reward earned back to the game, and reports every paid
/// impression to analytics and attribution. While a full-screen ad covers the game its sound is silenced (the
/// network itself stops the game clock).
/// </summary>
public sealed class MaxManager : Behaviour
{
    /// <summary>The ad-mediation provider in use, as the impression events name it.</summary>
    public const string MediationName = "Tamerok Local Ads";

    /// <summary>The attribution service's identifier of that provider.</summary>
    public const string AttributionMediationId = "tamerok_local";

    /// <summary>Seconds the next load waits after <paramref name="attempt"/> consecutive failures: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>Seconds that must pass since the last in-game MREC and the last full-screen ad before the in-game MREC shows again.</summary>
    public const double MrecIngameGap = 10;

    // The view retries every few seconds while no ad fills: its line is made once for each code.
    private static readonly string[] MRecFailLines =
        [.. Enum.GetValues<AdErrorCode>().Select(static code => "MRec ad failed to load with error code: " + code)];

    [NotCopied] private Action? _onFullClosed;
    [NotCopied] private Action? _onVideoRewarded;
    [NotCopied] private Action? loadInterstitial;
    [NotCopied] private Action? loadRewardedAd;
    private bool _isRewarded;

    public string YOUR_SDK_KEY_HERE = "";
    public string USER_ID = "";
    public string bannerAdUnitId = "YOUR_BANNER_AD_UNIT_ID";
    public string ad_Full = "YOUR_AD_UNIT_ID";
    /// <summary>Consecutive interstitial load failures.</summary>
    public int retryAttempt;
    public string ad_Video = "YOUR_AD_UNIT_ID";
    /// <summary>Consecutive rewarded load failures.</summary>
    public int retryAttempt_video;
    public string AppOpenAdUnitId = "YOUR_AD_UNIT_ID";
    public string MRecAdUnitId = "ENTER_MREC_AD_UNIT_ID_HERE";

    // A format whose switch is off is never set up.
    public bool IsShowBanner = true;
    public bool IsShowFull = true;
    public bool IsShowVideo = true;
    public bool IsShowOpenAds = true;
    public bool IsShowMrecAds = true;

    /// <summary>Where the MREC sits when shown from the lose screen.</summary>
    public AdViewPosition AdMRecViewPosition = AdViewPosition.TopCenter;

    /// <summary>When true, the next return to the app shows no app-open ad (raised by every full-screen close and every click).</summary>
    public bool notshowOpenAds;

    /// <summary>Every format was set up.</summary>
    public bool InitAdsComplete;

    /// <summary>Background of the banner strip.</summary>
    public Color BannerColor = Color.FromHex(0x1B2A4A);

    /// <summary>When the in-game MREC was last shown or closed (UTC).</summary>
    public DateTime mrecTime;

    [NotCopied] private AdUnit? interstitial;
    [NotCopied] private AdUnit? rewarded;
    [NotCopied] private AdUnit? appOpen;
    [NotCopied] private AdUnit? banner;
    [NotCopied] private AdUnit? mrec;

    private static API? Api => API.Instance.Live();

    protected override void Awake()
    {
        mrecTime = Engine.WallClock.UtcNow;
        Engine.Ads.Initialize(YOUR_SDK_KEY_HERE, USER_ID).ContinueWith(_ => OnInitialized());
    }

    private void OnInitialized()
    {
        if (IsShowFull) InitializeInterstitialAds();
        if (IsShowVideo) InitializeRewardedAds();
        InitializeBannerAds();
        if (IsShowMrecAds) InitializeMRecAds();
        if (IsShowOpenAds) InitializeOpenAds();
        InitAdsComplete = true;
    }

    // No ad but rewarded ones shows in the editor, a test build or once the player removed ads.
    private bool AdsOff => Api is not { } api || api.isEditor || api.testGame || Engine.Settings.GetInt(KeySave.RemoveAds, 0) == 1;

    // ---- Interstitial ----

    private void InitializeInterstitialAds()
    {
        var unit = interstitial = Engine.Ads.Unit(ad_Full, AdFormat.Interstitial);
        unit.Loaded += _ => retryAttempt = 0;
        unit.LoadFailed += error =>
        {
            retryAttempt++;
            Later(RetryDelay(retryAttempt), loadInterstitial ??= LoadInterstitial);
            Api?.Log_af_inter_fail(error.ToString());
        };
        unit.Displayed += _ =>
        {
            Api?.Log_af_inters_displayed();
            Api?.Log_af_inter_load();
            Engine.Attribution.LogEvent("af_inters_displayed");
            CoverGame(true);
        };
        // A screen waits for this callback to go on: an ad that could not show must not leave it waiting.
        unit.DisplayFailed += (_, _) =>
        {
            TakeCallback(ref _onFullClosed)?.Invoke();
            LoadInterstitial();
        };
        unit.Clicked += _ => notshowOpenAds = true;
        unit.Hidden += _ =>
        {
            CoverGame(false);
            StartSequence(CallBackFull());
        };
        unit.RevenuePaid += info => TrackAdRevenue(info, "Interstitial revenue paid");
        LoadInterstitial();
    }

    /// <summary>Loads the next interstitial.</summary>
    public void LoadInterstitial() => interstitial?.Load();

    /// <summary>Shows the interstitial if one is ready; <paramref name="closedCallback"/> comes once it closes, or at once when none is.</summary>
    public void ShowInterstitial(Action? closedCallback)
    {
        if (interstitial is { IsReady: true } unit)
        {
            _onFullClosed = closedCallback;
            unit.Show();
            Api?.Log_af_inters_api_called();
            Api?.Log_af_inter_show();
            Engine.Attribution.LogEvent("af_inters_available");
            return;
        }
        closedCallback?.Invoke();
        _onFullClosed = null;
        LoadInterstitial();
    }

    private IEnumerator CallBackFull()
    {
        yield return null;
        TakeCallback(ref _onFullClosed)?.Invoke();
        FullScreenClosed();
        yield return Wait.Seconds(1f);
        LoadInterstitial();
    }

    // ---- Rewarded ----

    private void InitializeRewardedAds()
    {
        var unit = rewarded = Engine.Ads.Unit(ad_Video, AdFormat.Rewarded);
        unit.Loaded += _ => retryAttempt_video = 0;
        unit.LoadFailed += error =>
        {
            retryAttempt_video++;
            Later(RetryDelay(retryAttempt_video), loadRewardedAd ??= LoadRewardedAd);
            Api?.Log_af_rewarded_fail(error.ToString());
        };
        unit.Displayed += _ =>
        {
            Api?.Log_af_rewarded_displayed();
            Api?.Log_af_rewarded_show();
            Engine.Attribution.LogEvent("af_rewarded_ad_displayed");
            CoverGame(true);
        };
        unit.DisplayFailed += (_, _) => LoadRewardedAd();
        unit.Clicked += _ => notshowOpenAds = true;
        unit.RewardReceived += _ =>
        {
            _isRewarded = true;
            Api?.Log_af_rewarded_ad_completed();
            Engine.Attribution.LogEvent("af_rewarded_ad_completed");
        };
        // Closed before its end: no reward; the pending callback waits to be replaced by the next show.
        unit.Hidden += _ =>
        {
            CoverGame(false);
            if (_isRewarded) StartSequence(CallBackVideo());
            else LoadRewardedAd();
        };
        unit.RevenuePaid += info => TrackAdRevenue(info, "Rewarded ad revenue paid");
        LoadRewardedAd();
    }

    /// <summary>Loads the next rewarded ad.</summary>
    public void LoadRewardedAd() => rewarded?.Load();

    /// <summary>True when a rewarded ad is loaded and can be shown now.</summary>
    public bool HaveRewardedAd() => rewarded is { IsReady: true };

    /// <summary>Shows a rewarded ad if one is ready; <paramref name="rewardedCallback"/> comes only when it granted its reward. With none ready a load starts and nothing comes back.</summary>
    public void ShowRewardedAd(Action? rewardedCallback)
    {
        if (rewarded is not { IsReady: true } unit)
        {
            CanvasManager.Instance.Live()?.ShowNoVideo();
            LoadRewardedAd();
            return;
        }
        _onVideoRewarded = rewardedCallback;
        unit.Show();
        Api?.Log_af_rewarded_api_called();
        Api?.Log_af_rewarded_Offer();
        Engine.Attribution.LogEvent("af_rewarded_available");
    }

    private IEnumerator CallBackVideo()
    {
        yield return null;
        TakeCallback(ref _onVideoRewarded)?.Invoke();
        _isRewarded = false;
        FullScreenClosed();
        yield return Wait.Seconds(1f);
        LoadRewardedAd();
    }

    // ---- Banner ----

    private void InitializeBannerAds()
    {
        var unit = banner = Engine.Ads.CreateView(bannerAdUnitId, AdFormat.Banner, AdViewPosition.BottomCenter);
        unit.BackgroundColor = BannerColor;
        unit.SetExtraParameter("adaptive_banner", "false");
        unit.RevenuePaid += info => TrackAdRevenue(info, "Banner ad revenue paid");
        if (AdsOff) return;
        if (IsShowBanner) unit.Show();
        else unit.Hide();
    }

    /// <summary>Shows the banner strip.</summary>
    public void ShowBanner() => banner?.Show();

    /// <summary>Hides the banner strip.</summary>
    public void HideBanner() => banner?.Hide();

    /// <summary>Loads a fresh banner.</summary>
    public void LoadBanner() => banner?.Load();

    // ---- MREC ----

    private void InitializeMRecAds()
    {
        var unit = mrec = Engine.Ads.CreateView(MRecAdUnitId, AdFormat.MRec, AdMRecViewPosition);
        unit.Loaded += _ => Engine.Log.Info("MRec ad loaded");
        unit.LoadFailed += error => Engine.Log.Info(MRecFailLines[(int)error.Code]);
        unit.Clicked += _ => Engine.Log.Info("MRec ad clicked");
        unit.RevenuePaid += info => TrackAdRevenue(info, "MRec ad revenue paid");
    }

    /// <summary>Shows the medium rectangle at <see cref="AdMRecViewPosition"/>.</summary>
    public void ShowMRecAds()
    {
        if (mrec is null) return;
        mrec.Show();
        mrec.Position = AdMRecViewPosition;
    }

    /// <summary>Hides the medium rectangle.</summary>
    public void HideMRecAds() => mrec?.Hide();

    /// <summary>
    /// An in-game break: the HUD's MREC panel shows and the game stands still behind it; the medium rectangle itself
    /// shows centred when 10 seconds have passed since the last one and since the last full-screen ad.
    /// </summary>
    public void ShowMrecIngame()
    {
        CanvasManager.Instance.Live()?.PanelMrecAds?.SetActive(true);
        var now = Engine.WallClock.UtcNow;
        double sinceFull = Api is { } api ? (now - api.dateShowFull).TotalSeconds : double.MaxValue;
        if (mrec is not null && (now - mrecTime).TotalSeconds >= MrecIngameGap && sinceFull >= MrecIngameGap)
        {
            mrec.Show();
            mrec.Position = AdViewPosition.Centered;
            mrecTime = now;
        }
        Time.TimeScale = 0f;
    }

    /// <summary>The in-game MREC panel's close button: the rectangle goes and the game runs again.</summary>
    public void ButtonCloseMrecAds()
    {
        mrec?.Hide();
        Time.TimeScale = 1f;
        mrecTime = Engine.WallClock.UtcNow;
    }

    // ---- App-open ----

    private void InitializeOpenAds()
    {
        var unit = appOpen = Engine.Ads.Unit(AppOpenAdUnitId, AdFormat.AppOpen);
        unit.Displayed += _ => CoverGame(true);
        unit.Hidden += _ =>
        {
            CoverGame(false);
            unit.Load();
        };
        unit.Hidden += _ =>
        {
            if (Api is { } api) api.dateShowFull = Engine.WallClock.UtcNow;
        };
        unit.DisplayFailed += (_, _) => unit.Load();
        unit.RevenuePaid += info => TrackAdRevenue(info, null);
        unit.Load();
    }

    /// <summary>
    /// On a return to the app: the app-open ad, when the format and the remote switch allow, no full-screen ad closed
    /// just before, and more than "open_ad_capping_time" seconds passed since the last one closed.
    /// </summary>
    public void ShowAdIfReady()
    {
        if (!IsShowOpenAds || Engine.Settings.GetInt(KeySave.OnOffOpenAds, 0) != 0 || AdsOff) return;
        if (notshowOpenAds)
        {
            notshowOpenAds = false;
            return;
        }
        if (appOpen is null || Api is not { } api) return;
        double elapsed = (Engine.WallClock.UtcNow - api.dateShowFull).TotalSeconds;
        if (elapsed <= Engine.Settings.GetInt(KeySave.OpenAdCappingTime, 15)) return;
        if (appOpen.IsReady) appOpen.Show();
        else appOpen.Load();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        ShowAdIfReady();
        mrecTime = Engine.WallClock.UtcNow;
    }

    // ---- Shared ----

    // Every full-screen close: no app-open ad greets the return, and the time caps count from now.
    private void FullScreenClosed()
    {
        notshowOpenAds = true;
        if (Api is { } api) api.dateShowFull = Engine.WallClock.UtcNow;
    }

    // The game's sound stops while a full-screen ad covers it.
    private static void CoverGame(bool covered) => AudioManager.Instance.Live()?.PauseSound(covered);

    private static Action? TakeCallback(ref Action? slot)
    {
        var callback = slot;
        slot = null;
        return callback;
    }

    // PERF: a delayed call (its tween used again, the callback made once) rather than a timed sequence, so that a
    // retry makes no garbage.
    private void Later(float seconds, Action action) => Engine.Tweens.Delay(seconds, action, this);

    /// <summary>Reports one paid impression: the "ad_impression" analytics event and the attribution service's ad-revenue report.</summary>
    public void TrackAdRevenue(AdInfo adInfo, string? logLine)
    {
        if (logLine is not null) Engine.Log.Info(logLine);
        Engine.Analytics.LogEvent("ad_impression",
            AnalyticsParameter.Of("ad_platform", MediationName),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitId),
            AnalyticsParameter.Of("ad_format", adInfo.FormatName),
            AnalyticsParameter.Of("value", adInfo.Revenue),
            AnalyticsParameter.Of("currency", "USD"));
        Engine.Attribution.LogAdRevenue(adInfo.NetworkName, AttributionMediationId, adInfo.Revenue, "USD",
            AnalyticsParameter.Of("AdUnitName", adInfo.AdUnitId),
            AnalyticsParameter.Of("ad_format", adInfo.FormatName),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("value", adInfo.Revenue.ToString(CultureInfo.InvariantCulture)));
    }
}
