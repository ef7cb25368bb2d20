/*
 * Checks the settings panel's switches and privacy link, and the rate-us panel that can come
 * between a win and the win screen. Start builds a game with sound, music and vibration saved as
 * on, and OpenSettings or ShowRateUs then brings up the panel under test. Results are read from
 * the audio backend, from the panel's objects and from the store on disk. The helpers go through
 * the shared `game` field, so a test that restarts must assign the new harness there before using
 * them again.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class SettingsAndRateUsTests : OnDiskGame
{

    /// <summary>
    /// The three switches are written first and the caller's values after them, so a test can
    /// override any of the three.
    /// </summary>
    private GameHarness Start(Action<SettingsStore>? saved = null) =>
        game = new GameHarness(Screens.OneIslandLevels(), saved: s =>
        {
            foreach (var key in (string[])[KeySave.Sound, KeySave.Music, KeySave.Vibrate]) s.SetInt(key, 1);
            saved?.Invoke(s);
        }, store: OnDisk());

    private static SceneObject Find(SceneObject panel, string name) => panel.Node.FindDeep(name)!.SceneObject;

    /// <summary>
    /// Looked up through `game` on each use, so after a restart it gives the new harness's backend
    /// and not the disposed one's.
    /// </summary>
    private HeadlessAudioBackend Audio => (HeadlessAudioBackend)game!.Engine.Audio.Backend;

    /// <summary>
    /// Needs the main menu on screen, because it opens the panel by tapping the menu's own button.
    /// </summary>
    private SceneObject OpenSettings()
    {
        var g = game!;
        g.Host.TapElement(g.Canvas.MainUI!.Node.Find("BtnSetting")!.SceneObject);
        g.RunFrames(1);
        return g.Canvas.Setting!;
    }

    [Fact]
    public void Sound_and_music_switches_act_on_the_sound_at_once_and_are_on_disk_at_once()
    {
        var g = Start();
        var panel = OpenSettings();
        var audio = AudioManager.Instance!;

        g.Host.TapElement(Find(panel, "BtnSound"));
        g.RunFrames(1);
        // The pair is effects, then music: switching the sound off must leave the music at full
        // volume.
        Assert.Equal((0f, 1f), (Audio.EffectsVolume, Audio.MusicVolume));
        // The fallback of −1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, OnDisk().GetInt(KeySave.Sound, -1));
        // With the sound off a cue is still recorded, only at volume 0, so the check reads the
        // last cue's volume and not the number of cues.
        audio.GetsoundEnemyHurt();
        Assert.Equal(0f, Audio.Cues[^1].Volume);
        Assert.True(Find(panel, "BtnSound").Node.Find("Off")!.SceneObject.ActiveSelf);
        // The icon shows it too, struck through over the badge, and the stroke takes no tap.
        var struck = Find(panel, "BtnSound").Node.FindDeep("IconOff")!.SceneObject.GetComponent<RectNode>()!;
        var badge = Find(panel, "SoundIcon").GetComponent<RectNode>()!;
        Assert.True(struck.SceneObject.ActiveInHierarchy);
        Assert.Equal(badge.GetCanvasRect(), struck.GetCanvasRect());
        Assert.False(Find(panel, "BtnMusic").Node.FindDeep("IconOff")!.SceneObject.ActiveInHierarchy);
        // Tapped as a screen point at the badge's centre, so whatever lies on top there receives
        // it; the value staying 0 shows the switch was not flipped back.
        g.Host.Tap(badge.Canvas!.CanvasToScreen(badge.GetCanvasRect().Center));
        g.RunFrames(1);
        Assert.Equal(0, OnDisk().GetInt(KeySave.Sound, -1));

        g.Host.TapElement(Find(panel, "BtnMusic"));
        g.RunFrames(1);
        Assert.Equal(0f, Audio.MusicVolume);
        Assert.Equal(0, OnDisk().GetInt(KeySave.Music, -1));

        g.Host.TapElement(Find(panel, "BtnSound"));
        g.RunFrames(1);
        audio.GetsoundEnemyHurt();
        // The sound is back while the music stays off, so neither switch drags the other along.
        Assert.Equal((1f, 0f), (Audio.Cues[^1].Volume, Audio.MusicVolume));
        Assert.Equal(1, OnDisk().GetInt(KeySave.Sound, -1));
        Assert.False(struck.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Switches_come_back_as_saved_after_a_restart()
    {
        var g = Start();
        var panel = OpenSettings();
        g.Host.TapElement(Find(panel, "BtnMusic"));
        g.RunFrames(1);
        // The close hides its own button, and still clicks.
        int before = g.Host.Sounds.Count;
        g.Host.TapElement(Find(panel, "BtnClose"));
        g.RunFrames(1);
        Assert.False(panel.ActiveSelf);
        // Exactly one sound may follow the count taken before the tap, and it must be the click.
        Assert.Equal([AudioManager.Instance!.soundClick!.Name], g.Host.Sounds.Skip(before).Select(c => c.Clip));
        g.Dispose();

        // Built without Start, whose saved values would set the switches back to on and hide what
        // the disk holds.
        var again = game = new GameHarness(Screens.OneIslandLevels(), store: OnDisk());
        Assert.Equal((1f, 0f), (Audio.EffectsVolume, Audio.MusicVolume));
        panel = OpenSettings();
        Assert.True(Find(panel, "BtnMusic").Node.Find("Off")!.SceneObject.ActiveSelf);
        Assert.True(Find(panel, "BtnSound").Node.Find("On")!.SceneObject.ActiveSelf);
        Assert.Equal(0, again.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData("https://tamerok.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_privacy_link_opens_its_setting_in_the_browser_only_when_it_is_a_web_address(string url, bool opens)
    {
        var g = game = new GameHarness(Screens.OneIslandLevels() with { Services = new ServiceSettings { PrivacyUrl = url } });
        var panel = OpenSettings();
        g.Host.TapElement(Find(panel, "BtnPrivacy"));
        g.RunFrames(1);
        var opened = ((RecordingWebOpener)g.Engine.Device.Web).Opened;
        // A web address must be recorded exactly once, and the other schemes must leave the list
        // empty.
        Assert.Equal(opens ? [url] : [], opened);
        Assert.True(panel.ActiveSelf);
    }

    // Rate-us: the panel shows after the win of index 2 while the player has not rated.
    private PanelRateUs ShowRateUs()
    {
        var g = Start(s =>
        {
            s.SetInt(KeySave.IndexLevel, 2);
            s.SetInt(KeySave.RateUs, 0);
        });
        // The win is reported straight to the canvas, so no level has to be cleared; the panel
        // comes up some frames later, hence the wait.
        g.Canvas.OnWin();
        g.RunUntil(() => g.Canvas.PanelRateUs!.ActiveSelf, 200);
        return g.Canvas.PanelRateUs!.GetComponent<PanelRateUs>()!;
    }

    [Fact]
    public void Five_stars_go_to_the_review_at_once_stop_further_asking_and_the_win_screen_follows()
    {
        var rate = ShowRateUs();
        var g = game!;
        Assert.False(rate.buttonSubmit!.ActiveSelf || rate.textThankYou!.ActiveSelf);
        // Before a star is picked a line fills the place of SUBMIT and the thanks.
        Assert.True(rate.textHint!.ActiveInHierarchy);

        // Star names count from 0, so "Star 4" is the fifth star, as "Star 2" lights three in the
        // next test.
        g.Host.TapElement(Find(rate.SceneObject, "Star 4"));
        g.RunFrames(1);
        Assert.False(rate.SceneObject.ActiveSelf);
        Assert.All(rate.lstImageStar, s => Assert.Same(UiArt.StarOn, s.Sprite));
        Assert.Equal(1, OnDisk().GetInt(KeySave.RateUs, 0));
        Assert.True(API.Instance!.Max!.notshowOpenAds);
        // The store's rating sheet covers the game; once the player leaves it the win screen follows.
        g.RunFrames(2);
        Assert.NotNull(g.Engine.Review.Current);
        // The sheet's button is found from the layout for the current screen size, and tapping it
        // is how the player leaves the sheet.
        g.Host.Tap(ReviewLayout.Of(g.Engine.Screen.Size).NotNow.Center);
        Assert.Contains(g.LogLines(LogLevel.Info), l => l.StartsWith("Review:"));
        g.RunFrames(2);
        Assert.True(g.Canvas.WinUI!.ActiveSelf);
    }

    [Fact]
    public void Three_stars_thank_the_player_submit_hides_itself_and_closing_goes_on_to_the_win_screen()
    {
        var rate = ShowRateUs();
        var g = game!;
        g.Host.TapElement(Find(rate.SceneObject, "Star 2"));
        g.RunFrames(1);
        Assert.True(rate.textThankYou!.ActiveSelf && rate.buttonSubmit!.ActiveSelf);
        Assert.False(rate.textHint!.ActiveSelf);
        Assert.Equal([true, true, true, false, false], rate.lstImageStar.Select(s => s.Sprite == UiArt.StarOn));

        g.Host.TapElement(rate.buttonSubmit);
        g.RunFrames(1);
        Assert.True(rate.textThankYou.ActiveSelf);
        Assert.False(rate.buttonSubmit.ActiveSelf);
        // Submitting only hides its button; the win screen has to wait until the panel is closed.
        Assert.False(g.Canvas.WinUI!.ActiveSelf);

        // The back key is the panel's own close.
        g.Engine.App.Back();
        g.RunFrames(2);
        Assert.False(rate.SceneObject.ActiveSelf);
        Assert.True(g.Canvas.WinUI.ActiveSelf);
        // Still the 0 that ShowRateUs saved, not the fallback −1: three stars do not count as
        // having rated, unlike five, which store 1.
        Assert.Equal(0, OnDisk().GetInt(KeySave.RateUs, -1));
        Assert.False(g.Engine.App.QuitRequested);
    }
}
