/*
 * Checks the services behind API.Instance: when ads are asked for, which events reach analytics
 * and attribution, how launches and play time are counted, and what a failed start-up check shuts
 * off. Tests boot a game on a folder that outlives it, act through the static instance and read
 * back what the engine recorded. Settings saved by one launch are found by the next, which the
 * launch and play-time tests rely on. Start has to run before the instance or the recorded names
 * are read.
 */
namespace Tamerok.Game.Tests.Services;

public sealed class ApiTests : OnDiskGame
{
    /// <summary>
    /// Ends the running game before booting the next on the same folder, so a second call within a
    /// test is a relaunch that finds the earlier settings. The saved callback supplies settings the
    /// boot itself must see.
    /// </summary>
    private GameHarness Start(ServiceSettings? services = null, Action<SettingsStore>? saved = null)
    {
        game?.Dispose();
        return game = new GameHarness(new GameOptions { Services = services ?? new ServiceSettings() }, saved, dataFolder: Folder);
    }

    private static API Api => API.Instance!;

    private IEnumerable<string> Analytics => game!.Engine.Analytics.Recorded.Select(e => e.Name);

    private IEnumerable<string> Attribution => game!.Engine.Attribution.Recorded.Select(e => e.Name);

    // Seconds since the last full-screen ad closed, against a cap (null: the default of 15), and whether the
    // interstitial is asked for. The callback comes exactly once either way.
    [Theory]
    [InlineData(15.0, null, true)]
    [InlineData(14.99, null, false)]
    [InlineData(0.0, null, false)]
    [InlineData(29.99, 30, false)]
    [InlineData(30.0, 30, true)]
    [InlineData(0.0, 0, true)]
    public void The_interstitial_time_cap_holds_the_ad_back_up_to_its_boundary(double sinceClosed, int? cap, bool asked)
    {
        var g = Start();
        // After the start: the remote values' copy at start-up sets the cap too.
        if (cap is int c) g.Engine.Settings.SetInt(KeySave.InterAdCappingTime, c);
        // Set from the game's own clock, so 14.99 against the default of 15 stays below the cap
        // and 15.0 lands exactly on it.
        Api.dateShowFull = g.Host.Clock.UtcNow - TimeSpan.FromSeconds(sinceClosed);
        int called = 0;

        Api.ShowFull(() => called++);

        Assert.Equal(1, called);
        // The call event is recorded even when the ad is held back; the passed event alone depends
        // on the cap, and it comes first.
        string[] expected = asked ? ["af_inters_passed_capping_time", "af_inters_call_show"] : ["af_inters_call_show"];
        Assert.Equal(expected, Attribution);
        Assert.Equal(1, Analytics.Count(n => n == "af_inters_ad_eligible"));
    }

    [Fact]
    public void The_first_interstitial_of_a_run_is_never_held_back_by_the_cap()
    {
        // dateShowFull is left as start-up set it, so its starting value has to lie further back
        // than this cap of an hour.
        Start().Engine.Settings.SetInt(KeySave.InterAdCappingTime, 3600);
        Api.ShowFull(null);
        Assert.Contains("af_inters_passed_capping_time", Attribution);
    }

    // Editor and test runs show nothing and call back at once; removed ads stop interstitials but not rewarded ads.
    public static TheoryData<string, ServiceSettings, int, bool, bool> Gates => new()
    {
        { "editor", new ServiceSettings { Editor = true }, 0, true, true },
        { "test build", new ServiceSettings { TestGame = true }, 0, true, true },
        { "ads removed", new ServiceSettings(), 1, true, false },
        { "plain run", new ServiceSettings(), 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Editor_test_and_removed_ads_gate_the_requests(string what, ServiceSettings services, int removeAds, bool fullAtOnceAndSilent, bool rewardAtOnce)
    {
        Start(services, s => s.SetInt(KeySave.RemoveAds, removeAds));
        Api.dateShowFull = game!.Host.Clock.UtcNow;
        int closed = 0, rewarded = 0;

        Api.ShowFull(() => closed++);
        Assert.True(closed == 1, what);
        // Checked before the rewarded request, which adds an attribution name of its own when ads
        // are removed or the run is plain.
        Assert.Equal(fullAtOnceAndSilent, !Attribution.Any());
        Api.ShowVideo(() => rewarded++);

        // No rewarded ad is ever ready yet: outside the editor and test runs the reward waits in vain.
        Assert.True(rewarded == (rewardAtOnce ? 1 : 0), what);
        // With ads removed the interstitial is silent but the rewarded request still records both
        // its names, so the two flags differ in that row alone.
        Assert.Equal(!rewardAtOnce, Attribution.Contains("af_rewarded_call_show"));
        Assert.Equal(!rewardAtOnce, Analytics.Contains("af_rewarded_ad_eligible"));
    }

    [Fact]
    public void A_failed_start_up_check_is_one_error_naming_it_and_drops_the_gated_events_but_not_the_level_ones()
    {
        var g = Start(new ServiceSettings { AnalyticsCheck = DependencyStatus.UnavailableMissing });
        g.RunFrames(5);

        var error = Assert.Single(g.LogLines(LogLevel.Error));
        Assert.Contains(nameof(DependencyStatus.UnavailableMissing), error);
        Assert.Equal(DependencyStatus.UnavailableMissing, Api.dependencyStatus);
        Api.LogShow_ButtonShop();
        Api.ShowFull(null);
        // Login and level start get through, while the shop click and af_inters_ad_eligible are
        // missing. Attribution does not hang on this check and records the ad request as usual.
        Assert.Equal([AnalyticsNames.Login, AnalyticsNames.LevelStart], Analytics);
        Assert.Equal(["af_inters_passed_capping_time", "af_inters_call_show"], Attribution);
        Assert.False(Api.FireBaseRemoteConfig!.isFirebaseInitialized);
        Assert.False(g.Engine.Settings.HasKey(KeySave.PlayAppTimes));
    }

    [Fact]
    public void The_second_and_third_counted_launches_send_their_event_and_later_ones_do_not()
    {
        var sent = new List<string>();
        // Four launches on one folder raise the saved counter from 1 to 4. Events are collected
        // inside the loop because each game has its own record; launches 1 and 4 add nothing.
        for (int launch = 1; launch <= 4; launch++)
        {
            var g = Start();
            g.RunFrames(2);
            Assert.Equal(launch, g.Engine.Settings.GetInt(KeySave.PlayAppTimes));
            var play = g.Engine.Analytics.Recorded.Where(e => e.Name.StartsWith("Play_", StringComparison.Ordinal)).ToList();
            sent.AddRange(play.Select(e => $"{e.Name} {string.Join(",", e.Parameters)}"));
        }
        Assert.Equal(["Play_2_Times Play_2_Times=2", "Play_3_Times Play_3_Times=3"], sent);
    }

    [Fact]
    public void Play_time_milestones_are_sent_once_per_installation_and_time_in_the_background_does_not_count()
    {
        // The saved value is in seconds despite its key: 290 plus 9 stays at 299, short of the 300
        // that make five minutes, and 2 more seconds cross it.
        var g = Start(saved: s => s.SetInt(KeySave.D0TimeMinutes, 290));
        g.RunSeconds(9f);
        Assert.DoesNotContain(KeySave.D0_5Minutes, Analytics);
        g.RunSeconds(2f);
        var milestone = Assert.Single(g.Engine.Analytics.Recorded, e => e.Name == KeySave.D0_5Minutes);
        Assert.Equal(KeySave.D0_5Minutes, milestone.Find(KeySave.D0_5Minutes)!.Value.Text);

        g.Engine.SetApplicationPaused(true);
        int stored = g.Engine.Settings.GetInt(KeySave.D0TimeMinutes);
        Assert.InRange(stored, 300, 302);
        // Were these 1000 seconds counted, the total would pass 1300 and the ten-minute milestone
        // with it.
        g.Host.Clock.Advance(TimeSpan.FromSeconds(1000));
        g.Engine.SetApplicationPaused(false);
        g.RunSeconds(1f);
        Assert.InRange(Api.timeGamePlay, stored, stored + 2);
        Assert.Single(Analytics, n => n == KeySave.D0_5Minutes);

        // A later launch goes on from the saved time: a closed window counts as the end of play.
        g.Engine.Settings.SetInt(KeySave.D0TimeMinutes, 605);
        Start().RunFrames(2);
        // 605 is past both 300 and 600, but the five-minute event was already sent on this
        // installation, so the new launch sends just the ten-minute one.
        Assert.Equal([KeySave.D0_10Minutes], Analytics.Where(n => n.StartsWith("D0_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Past_a_day_of_play_nothing_more_is_counted_and_the_saved_time_stays()
    {
        var g = Start(saved: s => s.SetInt(KeySave.D0TimeMinutes, API.OneDay + 1));
        g.RunSeconds(2f);
        Assert.Equal(0, Api.timeGamePlay);
        g.Engine.SetApplicationPaused(true);
        // The running count is 0 here, so writing it on pause would wipe the saved time.
        Assert.Equal(API.OneDay + 1, g.Engine.Settings.GetInt(KeySave.D0TimeMinutes));
        Assert.DoesNotContain(Analytics, n => n.StartsWith("D0_", StringComparison.Ordinal));
    }

    // Each gated event with its parameters, as a caller sends it once the start-up check passed.
    public static TheoryData<string, Action<API>, string> Events => new()
    {
        { "shop", a => a.LogShow_ButtonShop(), "Click_ButtonShop Level=\"4\"" },
        { "upgrade", a => a.LogShow_ButtonUpgrade(), "Click_ButtonUpgrade Level=\"4\"" },
        { "power boost", a => a.LogShow_ButtonPowerBoost(), "Click_ButtonPowerBoost Level=\"4\"" },
        { "no-ads purchase", a => a.LogShow_NoAd_Purchase(), "NoAd_Purchase click=\"true\"" },
        { "checkpoint", a => a.LogShow_checkpoint(7), "checkpoint_07 " },
        { "checkpoint 100", a => a.LogShow_checkpoint(100), "checkpoint_100 " },
        { "purchase", a => a.LogShow_IAP_Done_Purchase(4, 1, 1.99, "USD"), "iap_sdk level=\"4\",level_mode=\"1\",value=1.99,currency=\"USD\"" },
        { "notification", a => a.LogEventOpenFromNotification("Tuesday"), "Open_From_Notification chanel=\"Tuesday\",time=\"" },
        { "earn", a => a.LogShow_EarnVirtualCurrency(30, "win"), "earn_virtual_currency virtual_currency_name=\"coin\",value=30,source=\"win\"" },
        { "spend", a => a.LogShow_SpendVirtualCurrency(500, "parrot"), "spend_virtual_currency virtual_currency_name=\"coin\",value=500,item_name=\"parrot\"" },
        { "interstitial failure", a => a.Log_af_inter_fail("no fill"), "ad_inter_fail InterFail_Error=\"no fill\"" },
        { "reward failure", a => a.Log_af_rewarded_fail("timeout"), "ads_reward_fail RewardFail_Error=\"timeout\"" },
        { "reward click", a => a.Log_af_rewarded_click("x"), "ads_reward_click " },
        { "reward complete", a => a.Log_af_rewarded_ad_completed(), "ads_reward_complete " },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_goes_out_with_its_parameters(string what, Action<API> send, string expected)
    {
        // The saved level index starts at 0 while events carry a level one higher: 3 is sent as 4.
        var g = Start(saved: s => s.SetInt(KeySave.IndexLevel, 3));
        int before = g.Engine.Analytics.Recorded.Count;
        send(Api);
        var e = Assert.Single(g.Engine.Analytics.Recorded.Skip(before));
        // Compared as a prefix because the notification's time value varies; its expected text
        // stops right after the opening quote.
        Assert.StartsWith(expected, $"{e.Name} {string.Join(",", e.Parameters)}", StringComparison.Ordinal);
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_checkpoint_that_does_not_exist_sends_nothing_and_says_so()
    {
        var g = Start();
        int before = g.Engine.Analytics.Recorded.Count;
        // 7 and 100 have events in the table above, 41 has none: the record must stay as it was
        // and a single warning must carry the number.
        Api.LogShow_checkpoint(41);
        Assert.Equal(before, g.Engine.Analytics.Recorded.Count);
        Assert.Contains("41", Assert.Single(g.LogLines(LogLevel.Warning)));
    }
}
