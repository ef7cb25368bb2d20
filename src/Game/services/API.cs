namespace Tamerok.Game;

/// <summary>The one door to the outside services: ads, analytics and attribution.</summary>
public sealed class API : Behaviour
{
    /// <summary>Parameter of the level-start event: the coin balance when the level started.</summary>
    public const string ParamCurrentGold = "current_gold";

    /// <summary>Parameter of the level-end event of a won level: the time played, as text.</summary>
    public const string ParamTimePlayed = "timeplayed";

    /// <summary>Parameter of the level-end event of a lost level: the number of failures, as text.</summary>
    public const string ParamFailCount = "failcount";

    public static API? Instance;

    protected override void Awake() => SharedInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    /// <summary>Level-start event: the level number as the player reads it and the coin balance, both as text.</summary>
    public void LogShow_LevelStart(string currentLevel, string current_gold) =>
        Engine.Analytics.LogEvent(AnalyticsNames.LevelStart,
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel),
            AnalyticsParameter.Of(ParamCurrentGold, current_gold));

    /// <summary>Level-end event of a won level: the level number as the player reads it and the time played.</summary>
    public void LogShow_LevelComplete(string currentLevel, string timeplayed) =>
        Engine.Analytics.LogEvent(AnalyticsNames.LevelEnd,
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel),
            AnalyticsParameter.Of(ParamTimePlayed, timeplayed));

    /// <summary>Level-end event of a lost level: the level number as the player reads it and the failure count.</summary>
    public void LogShow_LevelFail(string currentLevel, string failCount) =>
        Engine.Analytics.LogEvent(AnalyticsNames.LevelEnd,
            AnalyticsParameter.Of(AnalyticsNames.Level, currentLevel),
            AnalyticsParameter.Of(ParamFailCount, failCount));

    /// <summary>
    /// Asks for an interstitial before the caller goes on; <paramref name="closedCallback"/> always comes exactly once.
    /// No ad network is wired in yet, so it comes at once, as it does whenever no interstitial is ready.
    /// </summary>
    public void ShowFull(Action? closedCallback) => closedCallback?.Invoke();
}
