/*
 * Runs the game on simulated time against a simulated ad network whose fill rate, load time and
 * display failures are set per test. Start prepares most of the games; the tests then open ads
 * through API and MaxManager, close them by tap, back or pause, and read the outcome from the
 * network, the analytics and the player. Time caps are tested either by running the clock on or by
 * moving the stored time of the last ad back.
 */
using static Tamerok.Game.Tests.Ui.Screens;

namespace Tamerok.Game.Tests.Services;

/// <summary>The ads the players meet: loads and their retries, rewards, the time cap, removed ads and the bot among them.</summary>
public sealed class AdTests : OnDiskGame
{
    /// <summary>
    /// A fill of 0 makes loads fail and 1 makes them succeed, so no test depends on chance. The
    /// levels have one island, so a single clear wins. The key and user id are fixed because the
    /// retry test reads them back.
    /// </summary>
    private GameHarness Start(float fill, float loadSeconds = 0f, float displayFailRate = 0f, Action<SettingsStore>? saved = null, bool autoplay = false) =>
        game = new GameHarness(OneIslandLevels() with
        {
            Autoplay = autoplay,
            Services = new ServiceSettings { Ads = new AdSettings { LoadSeconds = loadSeconds, DisplayFailRate = displayFailRate, SdkKey = "key-7", UserId = "u-1" } },
        }, saved: saved, adFill: fill);

    private static AdNetwork Ads(GameHarness g) => g.Engine.Ads;

    /// <summary>
    /// Single also asserts that the network has exactly one unit of the format.
    /// </summary>
    private static AdUnit Unit(GameHarness g, AdFormat format) => Ads(g).Units.Single(u => u.Format == format);

    /// <summary>
    /// Taps the place where the close button belongs, whether or not it works yet, so it can also
    /// show that an early press does nothing.
    /// </summary>
    private static void PressClose(GameHarness g) => g.Host.Tap(AdLayout.FullScreen(g.Engine.Screen.Size).Close.Center);

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_then_64_seconds_and_a_fill_ends_the_growing_delay()
    {
        var g = Start(fill: 0f);
        var max = API.Instance!.Max!;
        Assert.Equal(("key-7", "u-1"), Ads(g).Credentials);
        // Each failure reaches analytics with its reason, at the time it happened.
        List<DateTime> Failures() => [.. g.Engine.Analytics.Recorded
            .Where(e => e.Name == "ad_inter_fail" && e.Find("InterFail_Error")?.Text == "NoFill: no fill").Select(e => e.TimeUtc)];
        // Eight failures span 2+4+8+16+32+64+64 = 190 s, so 200 s of frames at 60 per second are
        // enough.
        g.RunUntil(() => Failures().Count == 8, 200 * 60);
        var failedAt = Failures();
        // Pairs each failure with the next, so eight times give seven gaps. Rounding to a tenth
        // hides the frame on which a retry happened to fall.
        double[] gaps = [.. failedAt.Zip(failedAt.Skip(1), (a, b) => Math.Round((b - a).TotalSeconds, 1))];
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], gaps);
        Assert.Equal(8, max.retryAttempt);

        Ads(g).FillRate = 1f;
        // The pending retry is at most 64 s away. Its success sets the counter back to zero, so a
        // later failure starts again at the short delay.
        g.RunUntil(() => max.retryAttempt == 0, 65 * 60);
        Assert.True(Unit(g, AdFormat.Interstitial).IsReady);
    }

    // How a rewarded revive ends, and whether the reward comes.
    public static TheoryData<string, float, bool> RevivalEnds => new()
    {
        { "close button after the video", AdNetwork.RewardedSeconds + 0.1f, true },
        { "Esc after the video", AdNetwork.RewardedSeconds + 0.1f, true },
        { "Esc halfway", AdNetwork.RewardedSeconds / 2f, false },
        { "focus lost halfway", AdNetwork.RewardedSeconds / 2f, false },
        { "focus lost after the video", AdNetwork.RewardedSeconds + 0.1f, true },
    };

    [Theory]
    [MemberData(nameof(RevivalEnds))]
    public void A_rewarded_revive_comes_only_when_the_video_ran_to_its_end_however_the_ad_closes(string end, float watched, bool revived)
    {
        var g = Start(fill: 1f, loadSeconds: 0.5f);
        g.RunSeconds(1f);
        Die(g);
        var lose = Lose(g);
        g.RunSeconds(LoseManager.OpenSeconds + 0.1f);
        // Taken before the ad opens, to show below that the revive countdown does not run on under
        // it.
        float countdown = lose.process!.FillAmount;
        g.Host.TapElement(lose.MainRevive!.Node.Find("BtnRevive")!.SceneObject);
        var ad = Ads(g).Current;
        Assert.NotNull(ad);
        Assert.Equal(AdFormat.Rewarded, ad.Unit.Format);

        // The game stands still and silent under the ad; the close button waits for the end of the video.
        float gameTime = g.Engine.Time.Time;
        g.RunSeconds(watched);
        Assert.Equal(gameTime, g.Engine.Time.Time, 0.05f);
        Assert.Equal(countdown, lose.process.FillAmount, 0.05f);
        Assert.True(g.Engine.Audio.Effects.Mute && g.Engine.Audio.Music.Mute);
        if (watched < AdNetwork.RewardedSeconds)
        {
            // Halfway through the video the button must do nothing: the very same ad is still up
            // afterwards.
            PressClose(g);
            Assert.Same(ad, Ads(g).Current);
        }

        // The row's label also selects how the ad is closed: "close" and "Esc" by prefix, anything
        // else as lost focus. Rewording a label can therefore change what is tested.
        if (end.StartsWith("close", StringComparison.Ordinal)) PressClose(g);
        else if (end.StartsWith("Esc", StringComparison.Ordinal)) Assert.True(g.Engine.App.Back());
        else g.Engine.SetApplicationPaused(true);
        Assert.Null(Ads(g).Current);
        // The reward and the sound come back in the frames after the close, not inside it.
        g.RunFrames(3);
        Assert.False(g.Engine.Audio.Effects.Mute || g.Engine.Audio.Music.Mute);
        Assert.Equal(revived, g.Player.Alive);
        Assert.Equal(!revived, lose.SceneObject.ActiveSelf);
        // Back was used up by the ad and did not reach the game as a request to quit.
        Assert.False(g.Engine.App.QuitRequested);
        Assert.Empty(g.LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_interstitial_time_cap_follows_the_remote_value_from_the_last_full_screen_close()
    {
        // The file has to be there before the game boots, because booting is what copies the value
        // into the settings.
        File.WriteAllText(Path.Combine(Folder, RemoteConfig.FileName), """{ "inter_ad_capping_time": 40 }""");
        var g = game = new GameHarness(OneIslandLevels() with { Services = new ServiceSettings { Ads = new AdSettings { LoadSeconds = 0f } } },
            boot: true, dataFolder: Folder, adFill: 1f);
        Assert.Equal(40, g.Engine.Settings.GetInt(KeySave.InterAdCappingTime));
        var api = API.Instance!;
        int calls = 0;

        // The first request of the run is never capped; its callback waits for the close.
        api.ShowFull(() => calls++);
        g.RunFrames(1);
        Assert.NotNull(Ads(g).Current);
        g.RunSeconds(AdNetwork.InterstitialSeconds);
        PressClose(g);
        // Closing does not run the callback itself; it follows on the next frame, so the count is
        // still zero here.
        Assert.Equal(0, calls);
        g.RunFrames(1);
        Assert.Equal(1, calls);
        // Read one frame after the close from which the cap counts, so the waits below leave a
        // margin around 40 s.
        var closed = g.Engine.WallClock.UtcNow;

        g.RunSeconds(39f);
        api.ShowFull(() => calls++);
        // Inside the cap no ad opens and the callback runs within the call, so the caller can
        // simply go on.
        Assert.Equal(2, calls);
        Assert.Null(Ads(g).Current);
        g.RunUntil(() => (g.Engine.WallClock.UtcNow - closed).TotalSeconds > 40.05, 120);
        api.ShowFull(() => calls++);
        // Past the cap an ad is up again, so this third callback is held back and the count stays
        // at 2.
        Assert.Equal(2, calls);
        Assert.NotNull(Ads(g).Current);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removed_ads_stop_the_banner_interstitials_and_app_open_ads_but_not_rewarded_ones(bool removeAds)
    {
        var g = Start(fill: 1f, saved: s => s.SetInt(KeySave.RemoveAds, removeAds ? 1 : 0));
        g.RunSeconds(1f);
        var api = API.Instance!;
        Assert.Equal(!removeAds, Unit(g, AdFormat.Banner).OnScreen);
        // Hiding and showing again must not bring the banner back once ads are removed.
        api.HideBanner();
        api.ShowBanner();
        Assert.Equal(!removeAds, Unit(g, AdFormat.Banner).OnScreen);

        bool closed = false;
        api.ShowFull(() => closed = true);
        // With ads removed the callback runs at once; otherwise it waits behind the open
        // interstitial.
        Assert.Equal(removeAds, closed);
        Assert.Equal(!removeAds, Ads(g).Current is not null);
        Ads(g).Dismiss();
        g.RunFrames(2);
        Assert.True(closed);

        // Back to the app long after the last full-screen ad: an app-open ad greets the player, unless ads are off.
        api.dateShowFull = g.Engine.WallClock.UtcNow.AddMinutes(-5);
        // The interstitial just dismissed may have left this flag set, which would hold back the
        // app-open ad whatever the time since.
        api.Max!.notshowOpenAds = false;
        g.Engine.SetApplicationPaused(false);
        Assert.Equal(removeAds ? null : AdFormat.AppOpen, Ads(g).Current?.Unit.Format);
        Ads(g).Dismiss();
        g.RunFrames(2);

        // The player asks for rewarded ads, so they open in both cases.
        api.ShowVideo(null);
        Assert.Equal(AdFormat.Rewarded, Ads(g).Current?.Unit.Format);
    }

    [Fact]
    public void The_in_game_mrec_pauses_the_game_each_time_but_shows_only_ten_seconds_after_the_last()
    {
        var g = Start(fill: 1f);
        g.RunSeconds(1f);
        var max = API.Instance!.Max!;
        // Both times are moved back a minute so that neither the full-screen cap nor the MRec's
        // own gap stops the first show.
        API.Instance.dateShowFull = g.Engine.WallClock.UtcNow.AddMinutes(-1);
        max.mrecTime = g.Engine.WallClock.UtcNow.AddMinutes(-1);
        var mrec = Unit(g, AdFormat.MRec);
        max.ShowMrecIngame();
        Assert.Equal((0f, true, AdViewPosition.Centered), (g.Engine.Time.TimeScale, mrec.OnScreen, mrec.Position));
        max.ButtonCloseMrecAds();
        Assert.Equal((1f, false), (g.Engine.Time.TimeScale, mrec.OnScreen));
        g.RunSeconds(5f);
        max.ShowMrecIngame();
        // The game is paused although nothing is on screen: the pause does not depend on the ad
        // showing.
        Assert.Equal((0f, false), (g.Engine.Time.TimeScale, mrec.OnScreen));
    }

    // Coming back to the app: seconds since the last full-screen ad closed, whether one closed just before, and
    // whether the app-open ad shows (the remote cap is 30 s unless set).
    [Theory]
    [InlineData(31, false, true)]
    [InlineData(29, false, false)]
    [InlineData(31, true, false)]
    public void An_app_open_ad_greets_a_return_only_past_its_cap_and_not_right_after_another_full_screen_ad(int since, bool justClosed, bool shown)
    {
        // The cap is saved as 30 s, so the rows at 31 and 29 s stand on either side of it.
        var g = Start(fill: 1f, saved: s => s.SetInt(KeySave.OpenAdCappingTime, 30));
        g.RunSeconds(1f);
        var max = API.Instance!.Max!;
        API.Instance.dateShowFull = g.Engine.WallClock.UtcNow.AddSeconds(-since);
        max.notshowOpenAds = justClosed;
        g.Engine.SetApplicationPaused(true);
        g.Engine.SetApplicationPaused(false);
        Assert.Equal(shown, Ads(g).Current?.Unit.Format == AdFormat.AppOpen);
        // The flag covers one return only: coming back clears it, even when it has just held an ad
        // back.
        Assert.False(max.notshowOpenAds);
    }

    [Fact]
    public void An_interstitial_that_cannot_show_still_lets_the_screen_go_on_once()
    {
        // Loads succeed but showing them fails, which is a different path from an ad that never
        // loaded.
        var g = Start(fill: 1f, displayFailRate: 1f);
        g.RunSeconds(1f);
        var win = WinLevel(g);
        WaitForMeter(g);
        // Which button leads on depends on the state of the win screen, so the first one visible
        // is taken; First throws if there is none.
        var next = new[] { win.btnTakeFree, win.BtnNothanks, win.BtnLoseIt }.First(b => b!.ActiveInHierarchy)!;
        Leave(g, next);
        Assert.Null(Ads(g).Current);
        // One start for the level just won and one for the next. A callback run twice would have
        // started a third.
        Assert.Equal(2, g.Engine.Analytics.Recorded.Count(e => e.Name == AnalyticsNames.LevelStart));
        // The failed ad is not kept as showing: the unit is loading again or already has the next
        // one.
        Assert.True(Unit(g, AdFormat.Interstitial).State is AdUnitState.Loading or AdUnitState.Ready);
    }

    [Fact]
    public void With_every_load_filling_the_bot_watches_the_rewarded_multiplier_and_closes_the_interstitial_after_next()
    {
        var g = Start(fill: 1f, loadSeconds: 1f, autoplay: true);
        var bot = g.Engine.PersistentScene.Roots.Select(o => o.GetComponent<AutoPlayer>()).Single(b => b is not null)!;
        int Started() => g.Engine.Analytics.Recorded.Count(e => e.Name == AnalyticsNames.LevelStart);
        // Three starts mean two finished levels, which gives the bot time for both kinds of ad.
        // The limit is 240 s of game time.
        g.RunUntil(() => Started() == 3, 240 * 60);
        Assert.Equal(3, Started());

        var analytics = g.Engine.Analytics.Recorded;
        Assert.Contains(analytics, e => e.Name == "ads_reward_complete");
        // The first win's coins came multiplied: at least twice the level's 2 enemies × 10 coins.
        var second = analytics.Where(e => e.Name == AnalyticsNames.LevelStart).ElementAt(1);
        Assert.True(int.Parse(second.Find(API.ParamCurrentGold)!.Value.Text!, System.Globalization.CultureInfo.InvariantCulture) >= 40);
        Assert.True(bot.AdsClosed >= 2, $"the bot closed {bot.AdsClosed} ads");
        var impression = analytics.First(e => e.Name == "ad_impression" && e.Find("ad_format")?.Text == "REWARDED");
        // Compares names, values and order of the text parameters. The revenue is a number, so the
        // filter drops it and it is checked on its own below.
        Assert.Equal(
            [("ad_platform", MaxManager.MediationName), ("ad_source", AdNetwork.NetworkName), ("ad_unit_name", new AdSettings().RewardedAdUnitId),
                ("ad_format", "REWARDED"), ("currency", "USD")],
            impression.Parameters.Where(p => p.Kind == AnalyticsValueKind.Text).Select(p => (p.Name, p.Text!)));
        Assert.Equal(AdNetwork.Revenue(AdFormat.Rewarded), impression.Find("value")!.Value.Real);
        var report = g.Engine.Attribution.Recorded.First(e => e.Name == AttributionLog.AdRevenueEvent);
        Assert.Equal(AttributionLog.AdRevenueEvent, report.Name);
        Assert.Equal("USD", report.Find("currency")?.Text);
        Assert.Equal(MaxManager.AttributionMediationId, report.Find("mediation_network")?.Text);
        Assert.NotNull(report.Find("AdUnitName"));
        Assert.Contains(analytics, e => e.Name == "af_inters_displayed");
        Assert.Empty(g.LogLines(LogLevel.Error));
    }
}
