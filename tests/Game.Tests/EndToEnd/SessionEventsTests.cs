using System.Globalization;
using System.Text.Json.Nodes;

namespace Tamerok.Game.Tests.EndToEnd;

public sealed class SessionEventsTests : OnDiskGame
{
    [Fact]
    public void A_first_session_of_two_wins_a_loss_and_a_replay_writes_exactly_its_events_in_order()
    {
        // First start, through the boot scene; the bot wins levels 1 and 2.
        var g = game = new GameHarness(new GameOptions { Autoplay = true }, boot: true, dataFolder: Folder);
        var bot = g.Engine.PersistentScene.Roots.Select(o => o.GetComponent<AutoPlayer>()).Single(b => b is not null)!;
        int Started() => g.Engine.Analytics.Recorded.Count(e => e.Name == AnalyticsNames.LevelStart);
        g.RunUntil(() => Started() == 2, 60 * 60);
        int goldAfterFirst = g.Engine.Settings.GetInt(KeySave.Coin);
        g.RunUntil(() => Started() == 3, 90 * 60);
        int goldAfterSecond = g.Engine.Settings.GetInt(KeySave.Coin);

        // Level 3: one launch into the sky starts the fight, then nobody plays until the enemies reach the player.
        bot.Enabled = false;
        var size = g.Engine.Screen.Size;
        g.Host.Tap(new Vector2(size.X * 0.5f, size.Y * 0.3f));
        g.RunUntil(() => g.Canvas.LoseUI!.ActiveSelf, 90 * 60);
        // The bot declines the revive and takes the replay: the same level again.
        bot.Enabled = true;
        var replayed = g.Level;
        g.RunUntil(() => GameManager.IsStartGame && LevelManager.Instance.Exists() && LevelManager.Instance != replayed, 10 * 60);
        g.Dispose();
        game = null;

        // No ad ever fills: the ad loads fail and retry all along, each failure reported with its reason.
        var all = Read(AnalyticsLog.FileName);
        string[] loadFailures = ["ad_inter_fail", "ads_reward_fail"];
        var failures = all.Where(e => loadFailures.Contains((string?)e["name"])).ToList();
        Assert.Contains(failures, e => (string?)e["name"] == "ad_inter_fail" && (string?)e["params"]!["InterFail_Error"] == "NoFill: no fill");
        Assert.Contains(failures, e => (string?)e["name"] == "ads_reward_fail" && (string?)e["params"]!["RewardFail_Error"] == "NoFill: no fill");
        Assert.DoesNotContain(all, e => (string?)e["name"] == "ad_impression");
        var analytics = all.Except(failures).ToList();
        string Won(int start) => Seconds(analytics, start).ToString(CultureInfo.InvariantCulture);
        Expect(analytics,
            """{ "name": "login", "params": {} }""",
            """{ "name": "open_app", "params": {} }""",
            """{ "name": "level_start", "params": { "level": "1", "current_gold": "0" } }""",
            $$"""{ "name": "level_end", "params": { "level": "1", "timeplayed": "{{Won(2)}}" } }""",
            """{ "name": "af_inters_ad_eligible", "params": {} }""",
            $$"""{ "name": "level_start", "params": { "level": "2", "current_gold": "{{goldAfterFirst}}" } }""",
            $$"""{ "name": "level_end", "params": { "level": "2", "timeplayed": "{{Won(5)}}" } }""",
            """{ "name": "af_inters_ad_eligible", "params": {} }""",
            $$"""{ "name": "level_start", "params": { "level": "3", "current_gold": "{{goldAfterSecond}}" } }""",
            """{ "name": "level_end", "params": { "level": "3", "failcount": "1" } }""",
            // The lose screen: no thanks to the revive, then the replay, each behind an interstitial.
            """{ "name": "af_inters_ad_eligible", "params": {} }""",
            """{ "name": "af_inters_ad_eligible", "params": {} }""",
            $$"""{ "name": "level_start", "params": { "level": "3", "current_gold": "{{goldAfterSecond}}" } }""");
        // Each interstitial request: no ad was shown yet, so none was held back by the time cap.
        string[] request = ["""{ "name": "af_inters_passed_capping_time", "params": {} }""", """{ "name": "af_inters_call_show", "params": {} }"""];
        Expect(Read(AttributionLog.FileName), [.. request, .. request, .. request, .. request]);
        Assert.True(goldAfterSecond > goldAfterFirst && goldAfterFirst > 0);
    }

    private List<JsonObject> Read(string file) =>
        File.ReadAllLines(Path.Combine(Folder, file)).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();

    // Whole seconds between a level's start event (at index start) and its end event just after, by the events' own times.
    private static int Seconds(List<JsonObject> events, int start)
    {
        var from = Time(events[start]);
        var to = Time(events[start + 1]);
        int logged = int.Parse((string)events[start + 1]["params"]!["timeplayed"]!, CultureInfo.InvariantCulture);
        int measured = (int)(to - from).TotalSeconds;
        // The attempt is timed on the game's clock, the events on the wall clock: the same frames, rounded apart.
        Assert.InRange(logged, measured - 1, measured + 1);
        Assert.InRange(logged, 3, 90);
        return logged;
    }

    private static DateTime Time(JsonObject e) =>
        DateTime.Parse((string)e["time"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    private static void Expect(List<JsonObject> actual, params string[] expected)
    {
        var names = string.Join(", ", actual.Select(e => (string?)e["name"]));
        Assert.True(expected.Length == actual.Count, $"expected {expected.Length} events, got {actual.Count}: {names}");
        for (int i = 0; i < expected.Length; i++)
        {
            var line = actual[i].DeepClone().AsObject();
            line.Remove("time");
            var want = JsonNode.Parse(expected[i])!;
            Assert.True(JsonNode.DeepEquals(want, line), $"event {i}: expected {want.ToJsonString()}, got {line.ToJsonString()}");
        }
    }
}
