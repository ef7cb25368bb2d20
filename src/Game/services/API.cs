using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The one door to the outside services. Screens ask it for an interstitial before they go on and for a rewarded ad
/// before they grant a reward, and it decides whether an ad may show at all (editor run, test build, ads removed,
/// the interstitial time cap) before it asks <see cref="MaxManager"/>. It starts the analytics and remote
/// configuration at launch, counts launches and the first day's play time, and sends every analytics and
/// attribution event of the game. It lives from the boot scene to the end of the app.
/// </summary>
public sealed class API : Behaviour
{
    /// <summary>Parameter of the level-start event: the coin balance when the level started.</summary>
    public const string ParamCurrentGold = "current_gold";

    /// <summary>Parameter of the level-end event of a won level: whole seconds of the attempt, as text.</summary>
    public const string ParamTimePlayed = "timeplayed";

    /// <summary>Parameter of the level-end event of a lost level: the consecutive losses of this level, as text.</summary>
    public const string ParamFailCount = "failcount";

    /// <summary>Seconds of play counted towards the first-day milestones; beyond it play time is no longer counted.</summary>
    public const int OneDay = 86400;

    /// <summary>The first-day play-time milestones: seconds played, and the key and event name of each.</summary>
    public static readonly IReadOnlyList<(int Seconds, string Name)> PlayTimeMilestones =
    [
        (300, KeySave.D0_5Minutes), (600, KeySave.D0_10Minutes), (900, KeySave.D0_15Minutes),
        (1200, KeySave.D0_20Minutes), (1800, KeySave.D0_30Minutes),
    ];

    /// <summary>The checkpoints the checkpoint events exist for.</summary>
    public static bool IsCheckpoint(int number) => number is >= 1 and <= 40 or 80 or 100;

    public static API? Instance;

    /// <summary>What the analytics start-up check reported; unavailable for another reason until it reports.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The ad manager.</summary>
    public MaxManager? Max;

    /// <summary>The remote-configuration loader.</summary>
    public FireBaseRemoteConfig? FireBaseRemoteConfig;

    /// <summary>When the last full-screen ad closed (UTC); the ad time caps count from it.</summary>
    public DateTime dateShowFull;

    /// <summary>Start of the current stretch of play-time measurement (UTC).</summary>
    public DateTime currentDate;

    /// <summary>The analytics service passed its start-up check; most events are sent only then.</summary>
    public bool fireBaseInitDone;

    /// <summary>A run as in the developer's editor: no interstitial, rewarded, banner or MREC ad; requests call back at once.</summary>
    public bool isEditor;

    /// <summary>A test build: no interstitial, rewarded, banner or MREC ad; requests call back at once.</summary>
    public bool testGame;

    /// <summary>Foreground play time in seconds, counted over launches until it passes a day.</summary>
    public int timeGamePlay;

    // The level attempt the level-end events report on.
    private float attemptStartedAt;
    private string? failedLevel;
    private int failCount;

    private SettingsStore Settings => Engine.Settings;

    protected override void Awake()
    {
        if (!SharedInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        var now = Engine.WallClock.UtcNow;
        currentDate = now;
        // The first interstitial of a run is never held back by the time cap.
        dateShowFull = now - TimeSpan.FromDays(1);
        InitFireBase();
    }

    /// <summary>Sends the login event, then runs the analytics start-up check; its success starts remote configuration.</summary>
    public void InitFireBase()
    {
        fireBaseInitDone = false;
        Engine.Analytics.LogEvent(AnalyticsNames.Login);
        Engine.Analytics.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            dependencyStatus = check.Result;
            if (dependencyStatus != DependencyStatus.Available)
            {
                Engine.Log.Error($"Could not resolve all analytics dependencies: {dependencyStatus}. The run goes on without them.");
                return;
            }
            FireBaseRemoteConfig.Live()?.InitializeFirebase();
            fireBaseInitDone = true;
            Settings.SetInt(KeySave.PlayAppTimes, Settings.GetInt(KeySave.PlayAppTimes, 0) + 1);
            LogOpenApp();
            LogOpen_App();
        });
    }

    protected override void Update()
    {
        int saved = Settings.GetInt(KeySave.D0TimeMinutes, 0);
        if (saved > OneDay || timeGamePlay > OneDay) return;
        timeGamePlay = saved + (int)(Engine.WallClock.UtcNow - currentDate).TotalSeconds;
        Log_D0_Time_Minutes(timeGamePlay);
    }

    // Time in the background does not count: the measurement restarts on both edges.
    protected override void OnApplicationPause(bool paused) => StorePlayTime();

    // Closing the window is no pause: the play time of the run is kept all the same.
    protected override void OnDestroy()
    {
        if (Instance == this) StorePlayTime();
        SharedInstance.Release(ref Instance, this);
    }

    private void StorePlayTime()
    {
        currentDate = Engine.WallClock.UtcNow;
        // A run that stopped counting (past a day) has measured nothing; it must not wind the saved time back.
        Settings.SetInt(KeySave.D0TimeMinutes, Math.Max(timeGamePlay, Settings.GetInt(KeySave.D0TimeMinutes, 0)));
        Settings.Save();
    }

    // ---- Ad gates ----

    private bool AdsOff => Settings.GetInt(KeySave.RemoveAds, 0) == 1;

    /// <summary>
    /// Asks for an interstitial before the caller goes on; <paramref name="closedCallback"/> always comes exactly once,
    /// at once or when the ad closes.
    /// </summary>
    public void ShowFull(Action? closedCallback)
    {
        if (isEditor || testGame || AdsOff)
        {
            closedCallback?.Invoke();
            return;
        }
        double elapsed = (Engine.WallClock.UtcNow - dateShowFull).TotalSeconds;
        int cap = Settings.GetInt(KeySave.InterAdCappingTime, 15);
        if (Max.Live() is { } max && elapsed >= cap)
        {
            max.ShowInterstitial(closedCallback);
            Engine.Attribution.LogEvent("af_inters_passed_capping_time");
        }
        else closedCallback?.Invoke();
        Log_af_inters_ad_eligible();
        Engine.Attribution.LogEvent("af_inters_call_show");
    }

    /// <summary>
    /// Asks for a rewarded ad; <paramref name="rewardedCallback"/> comes only when the ad ran to its reward (at once in
    /// the editor or a test build). With no rewarded ad ready nothing comes back. Removing ads does not remove these.
    /// </summary>
    public void ShowVideo(Action? rewardedCallback)
    {
        if (isEditor || testGame)
        {
            rewardedCallback?.Invoke();
            return;
        }
        Max.Live()?.ShowRewardedAd(rewardedCallback);
        Log_af_rewarded_ad_eligible();
        Engine.Attribution.LogEvent("af_rewarded_call_show");
    }

    public void ShowBanner()
    {
        if (!AdsOff && !testGame) Max.Live()?.ShowBanner();
    }

    public void HideBanner() => Max.Live()?.HideBanner();

    public void ShowMRecAds()
    {
        if (!AdsOff && !testGame) Max.Live()?.ShowMRecAds();
    }

    public void HideMRecAds() => Max.Live()?.HideMRecAds();

    // ---- Launches and play time ----

    /// <summary>The second and third counted launches each send their event.</summary>
    public void LogOpenApp()
    {
        int count = Settings.GetInt(KeySave.PlayAppTimes, 0);
        if (count is 2 or 3) LogGated($"Play_{count}_Times", AnalyticsParameter.Of($"Play_{count}_Times", count));
    }

    public void LogOpen_App() => LogGated("open_app");

    /// <summary>Sends each first-day milestone that <paramref name="seconds"/> of play reached, once per installation.</summary>
    public void Log_D0_Time_Minutes(int seconds)
    {
        if (!fireBaseInitDone || seconds < PlayTimeMilestones[0].Seconds) return;
        foreach (var (threshold, name) in PlayTimeMilestones)
        {
            if (threshold > seconds) break;
            if (Settings.GetInt(name, 0) != 0) continue;
            Settings.SetInt(name, 1);
            Engine.Analytics.LogEvent(name, AnalyticsParameter.Of(name, name));
        }
    }

    public void LogEventOpenFromNotification(string chanel) =>
        LogGated("Open_From_Notification", AnalyticsParameter.Of("chanel", chanel),
            AnalyticsParameter.Of("time", Engine.WallClock.LocalNow.ToString(CultureInfo.CurrentCulture)));

    // ---- Screens ----

    public void LogShow_NoAd_Purchase() => LogGated("NoAd_Purchase", AnalyticsParameter.Of("click", "true"));

    public void LogShow_ButtonShop() => LogGated("Click_ButtonShop", SavedLevel());

    public void LogShow_ButtonUpgrade() => LogGated("Click_ButtonUpgrade", SavedLevel());

    public void LogShow_ButtonPowerBoost() => LogGated("Click_ButtonPowerBoost", SavedLevel());

    private AnalyticsParameter SavedLevel() => AnalyticsParameter.Of("Level", GameManager.SavedLevelNumber(Engine));

    /// <summary>Checkpoint <paramref name="number"/> (1 to 40, 80 or 100) was reached: "checkpoint_01" and so on.</summary>
    public void LogShow_checkpoint(int number)
    {
        if (!IsCheckpoint(number))
        {
            Engine.Log.Warning($"There is no checkpoint {number}; no event sent.");
            return;
        }
        LogGated("checkpoint_" + number.ToString("00", CultureInfo.InvariantCulture));
    }

    public void LogShow_IAP_Done_Purchase(int currentLevel, int currentMode, double iapValue, string iapCurrency) =>
        LogGated("iap_sdk",
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel.ToString(CultureInfo.InvariantCulture)),
            AnalyticsParameter.Of("level_mode", currentMode.ToString(CultureInfo.InvariantCulture)),
            AnalyticsParameter.Of(AnalyticsNames.Value, iapValue),
            AnalyticsParameter.Of(AnalyticsNames.Currency, iapCurrency));

    // ---- Levels and coins (sent whether or not the start-up check passed) ----

    /// <summary>Level-start event: the level number as the player reads it and the coin balance, both as text. A new attempt starts.</summary>
    public void LogShow_LevelStart(string currentLevel, string current_gold)
    {
        attemptStartedAt = Time.UnscaledTime;
        Engine.Analytics.LogEvent(AnalyticsNames.LevelStart,
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel),
            AnalyticsParameter.Of(ParamCurrentGold, current_gold));
    }

    /// <summary>Level-end event of a won level, with the whole seconds the attempt took; the losing streak ends.</summary>
    public void LogShow_LevelComplete(string currentLevel)
    {
        (failedLevel, failCount) = (null, 0);
        int seconds = (int)(Time.UnscaledTime - attemptStartedAt);
        Engine.Analytics.LogEvent(AnalyticsNames.LevelEnd,
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel),
            AnalyticsParameter.Of(ParamTimePlayed, seconds.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Level-end event of a lost level, with how many times in a row this level was lost.</summary>
    public void LogShow_LevelFail(string currentLevel)
    {
        failCount = currentLevel == failedLevel ? failCount + 1 : 1;
        failedLevel = currentLevel;
        Engine.Analytics.LogEvent(AnalyticsNames.LevelEnd,
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel),
            AnalyticsParameter.Of(ParamFailCount, failCount.ToString(CultureInfo.InvariantCulture)));
    }

    public void LogShow_EarnVirtualCurrency(int value, string source) =>
        Engine.Analytics.LogEvent(AnalyticsNames.EarnVirtualCurrency,
            AnalyticsParameter.Of("virtual_currency_name", "coin"), AnalyticsParameter.Of(AnalyticsNames.Value, value),
            AnalyticsParameter.Of("source", source));

    public void LogShow_SpendVirtualCurrency(int value, string item_name) =>
        Engine.Analytics.LogEvent(AnalyticsNames.SpendVirtualCurrency,
            AnalyticsParameter.Of("virtual_currency_name", "coin"), AnalyticsParameter.Of(AnalyticsNames.Value, value),
            AnalyticsParameter.Of("item_name", item_name));

    // ---- What the ad manager reports ----

    public void Log_af_inters_ad_eligible() => LogGated("af_inters_ad_eligible");

    public void Log_af_inters_api_called() => LogGated("af_inters_api_called");

    public void Log_af_inters_displayed() => LogGated("af_inters_displayed");

    public void Log_af_inter_load() => LogGated("ad_inter_load");

    public void Log_af_inter_show() => LogGated("ad_inter_show");

    public void Log_af_inter_click() => LogGated("ad_inter_click");

    public void Log_af_inter_fail(string error) => LogGated("ad_inter_fail", AnalyticsParameter.Of("InterFail_Error", error));

    public void Log_af_rewarded_ad_eligible() => LogGated("af_rewarded_ad_eligible");

    public void Log_af_rewarded_api_called() => LogGated("af_rewarded_api_called");

    public void Log_af_rewarded_displayed() => LogGated("af_rewarded_displayed");

    public void Log_af_rewarded_ad_completed() => LogGated("ads_reward_complete");

    public void Log_af_rewarded_Offer() => LogGated("ads_reward_offer");

    public void Log_af_rewarded_show() => LogGated("ads_reward_show");

    /// <summary>A rewarded ad was clicked; <paramref name="tt"/> is not sent.</summary>
    public void Log_af_rewarded_click(string tt) => LogGated("ads_reward_click");

    public void Log_af_rewarded_fail(string error) => LogGated("ads_reward_fail", AnalyticsParameter.Of("RewardFail_Error", error));

    // Events that wait for the start-up check are dropped before it passed, not queued.
    private void LogGated(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (fireBaseInitDone) Engine.Analytics.LogEvent(name, parameters);
    }
}
