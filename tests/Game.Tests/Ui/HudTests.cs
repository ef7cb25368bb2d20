/*
 * Exercises the heads-up display: which screens show when, the progress bar and coin counter
 * animations, the animal bar's buttons and icons, and the popups, overlay, settings and tutorial
 * arrows. Each test launches a headless game, usually on hand-picked saved settings, acts through
 * taps or direct CanvasManager calls, and then inspects the scene. Animations advance only when
 * the test runs frames or seconds, so the waits between the steps decide what is seen. Tests of
 * closing buttons also check IsPlay, because a tap that fell through to the world would start a
 * fight.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class HudTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// With no callback the game launches without settings seeded by the test, as on a first start.
    /// </summary>
    private GameHarness Start(Action<SettingsStore>? saved = null) => game = new GameHarness(saved: saved);

    [Fact]
    public void A_level_starts_in_the_main_menu_and_the_first_launch_switches_to_the_hud()
    {
        var g = Start();
        var c = g.Canvas;
        Assert.True(c.MainUI!.ActiveSelf && c.ChooseAnimal_UI!.ActiveSelf);
        Assert.False(c.GamePlayUI!.ActiveSelf || c.WinUI!.ActiveSelf || c.LoseUI!.ActiveSelf);
        c._Play();
        Assert.False(c.MainUI.ActiveSelf);
        Assert.True(c.GamePlayUI.ActiveSelf);

        // Raised by hand so that loading the next level has a lose screen to put away.
        c.LoseUI.SetActive(true);
        g.Load(1);
        Assert.True(c.MainUI.ActiveSelf);
        Assert.False(c.GamePlayUI.ActiveSelf || c.LoseUI.ActiveSelf);
        // The index counts from 0 and the labels from 1, so index 1 reads as level 2.
        Assert.Equal(("LEVEL 2", "2"), (c.txtLevel!.Text, c.txtLevelInGamePlay!.Text));
    }

    [Fact]
    public void A_tap_on_an_ad_button_with_no_video_ready_says_so_for_a_moment_and_the_notice_takes_no_taps()
    {
        // The harness is given no ad fill, so no rewarded video is ready when the button is
        // pressed.
        var g = game = new GameHarness(Screens.OneIslandLevels());
        var notice = g.Canvas.NoVideo!;
        Assert.False(notice.ActiveSelf);
        g.Host.TapElement(g.Canvas.btnPowerBoosts!);
        Assert.True(notice.ActiveInHierarchy);
        // Looks for UI under the centre of the notice and finds none, so a press there reaches
        // whatever lies behind.
        Assert.False(g.Engine.Ui.IsPointerOverUi(notice.GetComponent<RectNode>()!.Canvas!.CanvasToScreen(notice.GetComponent<RectNode>()!.CanvasCenter)));
        g.RunSeconds(CanvasManager.NoVideoSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);

        // The win screen's claim: the arrow swings on under the notice and nothing is paid.
        var win = Screens.WinLevel(g);
        Screens.WaitForMeter(g);
        g.Host.TapElement(win.GroupClaim!.Node.Find("BtnClaim")!.SceneObject);
        Assert.True(notice.ActiveInHierarchy);
        // The game started without coins, so zero shows that the claim paid nothing.
        Assert.Equal(0, GameManager.Coin);
    }

    [Fact]
    public void The_progress_bar_moves_over_a_second_and_starts_empty_on_every_level()
    {
        var g = Start();
        g.Canvas.SetProcess(0.5f);
        g.RunSeconds(0.5f);
        // Half way through the second an even move would stand at 0.25; the wide range only asks
        // that it has begun and not ended.
        Assert.InRange(g.Canvas.Process!.FillAmount, 0.05f, 0.45f);
        g.RunSeconds(0.55f);
        Assert.Equal(0.5f, g.Canvas.Process.FillAmount, 3);
        g.Canvas.SetProcess(1f);
        // Stops in the middle of the move from 0.5 to 1, so the load below has a running animation
        // to cancel.
        g.RunSeconds(0.3f);
        g.Load(1);
        Assert.Equal(0f, g.Canvas.Process.FillAmount);
        // Longer than what was left of the old move, which would refill the bar here if it had
        // survived the load.
        g.RunSeconds(1f);
        Assert.Equal(0f, g.Canvas.Process.FillAmount);
    }

    [Fact]
    public void The_coin_counter_punches_when_the_balance_changes_and_not_otherwise()
    {
        var g = Start(s => s.SetInt(KeySave.Coin, 200));
        var counter = g.Canvas.txtCoin!;
        // The search starts at the counter's parent, so it finds punches on the neighbouring
        // objects as well as on the text.
        var punches = counter.SceneObject.Node.Parent!.SceneObject.GetComponentsInChildren<ScalePunch>();
        Assert.Equal(2, punches.Count);
        // Showing the saved balance at launch is no change.
        Assert.Equal("200", counter.Text);
        Assert.All(punches, p => Assert.False(p.IsPlaying));
        // Adding nothing goes through the same call as a real gain but must not set off the
        // animation.
        g.Game.GetCoin(0);
        g.RunFrames(2);
        Assert.All(punches, p => Assert.False(p.IsPlaying));

        g.Game.GetCoin(30);
        g.RunFrames(2);
        Assert.Equal("230", counter.Text);
        // Looked at two frames in, while the scale is still above its resting size.
        Assert.All(punches, p => Assert.True(p.IsPlaying && p.Node.LocalScale.X > 1f));
        g.RunSeconds(0.5f);
        Assert.All(punches, p => Assert.Equal(Vector3.One, p.Node.LocalScale));
    }

    [Fact]
    public void The_level_complete_title_pops_in_from_nothing_when_the_win_screen_shows()
    {
        var g = Start();
        var title = g.Canvas.WinUI!.Node.Find("Title")!;
        g.Canvas.OnWin();
        // After a single frame the title must still be small; a later look would miss the start of
        // its growth.
        g.RunFrames(1);
        Assert.True(g.Canvas.WinUI.ActiveSelf);
        Assert.InRange(title.LocalScale.X, 0f, 0.5f);
        g.RunSeconds(1f);
        Assert.Equal(Vector3.One, title.LocalScale);
    }

    [Fact]
    public void Types_not_yet_available_have_their_bar_button_hidden_and_the_icons_follow_the_chosen_animal()
    {
        var g = Start(s =>
        {
            // A saved tier of -1 marks a type as not yet available, while 2 is the index of the
            // tier whose icon is expected. Type 0 has nothing saved and is still shown.
            s.SetInt(KeySave.KeyIndexTypeAnimal(1), -1);
            s.SetInt(KeySave.KeyIndexTypeAnimal(2), 2);
        });
        int raised = 0;
        // Counts how often the icon event is raised; the single GetButtonBee call below must raise
        // it once.
        ActionBase.Ac_SpriveAnimal += () => raised++;
        g.Canvas.GetButtonBee();
        var buttons = g.Canvas.ArrBtnChooseTypeAnimal;
        Assert.Equal([true, false, true], buttons.Select(b => b.SceneObject.ActiveSelf));
        Assert.Same(g.Game.typeAnimals[2].SpriteAnimal[2], buttons[2].Icon!.Sprite);
        Assert.Equal(CanvasManager.IconHeight, buttons[2].Icon!.RectNode.Size.Y);
        Assert.Equal(1, raised);
        // The shown buttons stand side by side in the middle of the bar, and move apart when a type comes.
        g.RunFrames(1);
        // The buttons are 300 apart and centred on 0: two stand at -150 and 150, three at -300, 0
        // and 300. The button's index does not matter here, so type 2 takes the second place.
        Assert.Equal([-150f, 150f], new[] { buttons[0], buttons[2] }.Select(b => b.GetComponent<RectNode>()!.AnchoredPosition.X));
        // Saving tier 0 for type 1 replaces its -1, which makes the button appear at the next
        // GetButtonBee.
        PlayerController.ChooseTier(g.Engine.Settings, 1, 0);
        g.Canvas.GetButtonBee();
        g.RunFrames(1);
        Assert.Equal([-300f, 0f, 300f], buttons.Select(b => b.GetComponent<RectNode>()!.AnchoredPosition.X));
    }

    [Fact]
    public void Every_tier_has_an_icon_drawn_from_its_own_template()
    {
        // Tier 2 is chosen for type 0 so that the last line can tell its icon from the default
        // one.
        var g = Start(s => s.SetInt(KeySave.KeyIndexTypeAnimal(0), 2));
        var pool = PoolAnimal.Instance!;
        for (int type = 0; type < 3; type++)
        {
            var sprites = g.Game.typeAnimals[type].SpriteAnimal;
            Assert.Equal(pool.Arr_GroupAnimal[type].Arr_Animal.Length, sprites.Length);
            // As many distinct textures as sprites means that no two tiers share a picture.
            Assert.Equal(sprites.Length, sprites.Select(s => s.Texture).Distinct().Count());
            // Pixels are four bytes with alpha last, so this asks for at least one fully opaque
            // pixel, ruling out a blank icon.
            Assert.All(sprites, s => Assert.Contains(s.Texture.Pixels.ToArray().Chunk(4), p => p[3] == 255));
        }
        // The canary is yellow and the jay blue, and their icons say so.
        var birds = g.Game.typeAnimals[0].SpriteAnimal;
        // Walks the pixels row by row: in an icon 10 wide, i = 23 is column 3 of row 2.
        // Near-transparent pixels are left out so the background does not count.
        int Count(Sprite icon, Func<Color, bool> look) =>
            Enumerable.Range(0, icon.Width * icon.Height).Select(i => icon.Texture.GetPixel(i % icon.Width, i / icon.Width)).Count(c => c.A > 0.9f && look(c));
        // Colours are judged by the gap between channels instead of exact values, which leaves
        // room for shading.
        static bool Yellow(Color c) => c.R > c.B + 0.25f && c.G > c.B + 0.15f;
        static bool Blue(Color c) => c.B > c.R + 0.2f;
        // A threefold margin lets each bird have some pixels of the other's colour.
        Assert.True(Count(birds[0], Yellow) > 3 * Count(birds[1], Yellow));
        Assert.True(Count(birds[1], Blue) > 3 * Count(birds[0], Blue));
        Assert.Same(g.Game.typeAnimals[0].SpriteAnimal[2], g.Canvas.ArrBtnChooseTypeAnimal[0].Icon!.Sprite);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Upgrade_offers_show_in_the_main_menu_except_on_the_first_level(int indexLevel, bool shown)
    {
        var g = Start(s => s.SetInt(KeySave.IndexLevel, indexLevel));
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.Equal(shown, b.Upgrage!.ActiveSelf));
        // The enemies' attack hides the cards on either level, so the second check is the same for
        // both rows.
        g.Level.EnemyAttack();
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.False(b.Upgrage!.ActiveSelf));
    }

    [Fact]
    public void The_bar_buttons_show_their_saved_upgrade_level_and_price()
    {
        var g = Start(s => s.SetInt(KeySave.KeyUpgrageAnimal(1), 5));
        var b = g.Canvas.ArrBtnChooseTypeAnimal[1];
        // Five levels held give label 5 + 1 = 6 and price 100 + 5 * 40 = 300. The amount runs from
        // 1s to 5s for the first five levels, so the sixth reads 1m.
        Assert.Equal(("Level 6", "1m animals", "300"), (b.txtLevel!.Text, b.content!.Text, b.txtCoin!.Text));
        Assert.Equal("300", b.txtCoinPrice!.Text);
        // The save touched type 1 alone, so type 0 keeps the starting values.
        Assert.Equal(("Level 1", "1s animals", "100"), (g.Canvas.ArrBtnChooseTypeAnimal[0].txtLevel!.Text, g.Canvas.ArrBtnChooseTypeAnimal[0].content!.Text, g.Canvas.ArrBtnChooseTypeAnimal[0].txtCoin!.Text));
    }

    /// <summary>
    /// The label shows the saved count less one: 4 reads 3 and 2 reads 1. A count of 1 leaves none
    /// after this level, so it brings up the offer, as does a negative count.
    /// </summary>
    [Theory]
    [InlineData(-3, false, "")]
    [InlineData(1, false, "")]
    [InlineData(2, true, "1 POWER BOOSTS")]
    [InlineData(4, true, "3 POWER BOOSTS")]
    public void The_power_boost_label_counts_the_boosts_after_this_level_else_the_offer_shows(int boosts, bool label, string text)
    {
        var g = Start(s => s.SetInt(KeySave.PowerBost, boosts));
        var boostLabel = g.Canvas.txtPowerBoost!;
        Assert.Equal(label, boostLabel.SceneObject.ActiveInHierarchy);
        // The label and the offer button share one place, so exactly one of them is visible.
        Assert.Equal(!label, g.Canvas.btnPowerBoosts!.ActiveInHierarchy);
        if (label) Assert.Equal(text, boostLabel.Text);
        // Without a rewarded ad the offer gives nothing, and the press is counted.
        if (label) return;
        g.Host.TapElement(g.Canvas.btnPowerBoosts);
        Assert.Equal(boosts, GameManager.IndexPowerBost);
        Assert.Single(g.Engine.Analytics.Recorded, e => e.Name == "Click_ButtonPowerBoost");
        Assert.False(PlayerController.IsPlay);
    }

    [Fact]
    public void The_no_connection_overlay_covers_and_pauses_the_game_until_the_network_returns()
    {
        var g = Start();
        // The cast reaches the Mode switch, with which the test takes the device offline and back.
        var network = (NetworkReachability)g.Engine.Device.Network;
        network.Mode = ReachabilityMode.Offline;
        g.RunFrames(1);
        Assert.True(g.Canvas.PanelNotInternet!.ActiveSelf);
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        // Nothing behind the overlay takes a tap.
        Assert.Null(g.Engine.Ui.ButtonAt(g.Engine.Ui.Canvases[0].CanvasToScreen(g.Canvas.MainUI!.Node.Find("BtnShop")!.SceneObject.GetComponent<RectNode>()!.CanvasCenter)));
        network.Mode = ReachabilityMode.Online;
        // Frames still run while the time scale is 0, which is how the game can notice the network
        // and resume.
        g.RunFrames(1);
        Assert.False(g.Canvas.PanelNotInternet.ActiveSelf);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void Closing_the_bee_popup_shows_the_menu_and_starts_no_fight()
    {
        // At level index 6 the launch opens the bee popup in place of the menu and the animal bar.
        var g = Start(s => s.SetInt(KeySave.IndexLevel, 6));
        Assert.True(g.Canvas.PopupBee!.ActiveSelf);
        Assert.False(g.Canvas.MainUI!.ActiveSelf || g.Canvas.ChooseAnimal_UI!.ActiveSelf);
        g.Host.TapElement(g.Canvas.PopupBee.Node.Find("BtnOk")!.SceneObject);
        Assert.True(g.Canvas.MainUI.ActiveSelf && g.Canvas.ChooseAnimal_UI.ActiveSelf);
        Assert.True(g.Canvas.BtnChooseTypeAnimalBee!.ActiveSelf);
        Assert.False(PlayerController.IsPlay);
    }

    [Fact]
    public void The_settings_button_opens_the_panel_whose_toggles_flip_and_save_their_setting()
    {
        var g = Start(s => s.SetInt(KeySave.Vibrate, 1));
        g.Host.TapElement(g.Canvas.MainUI!.Node.Find("BtnSetting")!.SceneObject);
        var panel = g.Canvas.Setting!;
        Assert.True(panel.ActiveSelf);
        var vibrate = panel.Node.FindDeep("BtnVibrate")!;
        Assert.True(vibrate.Find("On")!.SceneObject.ActiveSelf);
        g.Host.TapElement(vibrate.SceneObject);
        // The saved value and the canvas's own copy must change together; the fallback of -1 shows
        // that the 0 was really written.
        Assert.Equal((0, 0), (g.Engine.Settings.GetInt(KeySave.Vibrate, -1), g.Canvas.IndexVibrate));
        Assert.True(vibrate.Find("Off")!.SceneObject.ActiveSelf);
        g.Host.TapElement(vibrate.SceneObject);
        // Two taps have been made but one vibration is recorded: switching off is silent and
        // switching back on gives a buzz.
        Assert.Single(g.Host.Vibrations);
        g.Host.TapElement(panel.Node.Find("BtnClose")!.SceneObject);
        Assert.False(panel.ActiveSelf || PlayerController.IsPlay);
    }

    [Fact]
    public void A_tutorial_arrow_toggles_and_stays_hidden_while_its_type_is_chosen()
    {
        var g = Start();
        g.Canvas.ShowToturial();
        Assert.True(g.Canvas.ArrowToturial!.ActiveSelf);
        // The same call hides the arrow when it is already showing.
        g.Canvas.ShowToturial();
        Assert.False(g.Canvas.ArrowToturial.ActiveSelf);
        // Type 2 is the one the second arrow points to, so with it chosen the call has nothing to
        // teach and leaves the arrow hidden.
        g.Canvas.ChooseTypeAnimal(2);
        g.Canvas.ShowToturial_2();
        Assert.False(g.Canvas.ArrowToturial_2!.ActiveSelf);
        // The arrow stands over its button, and a tap on the button puts it away.
        g.Canvas.ChooseTypeAnimal(0);
        g.Canvas.ShowToturial();
        var primate = g.Canvas.ArrBtnChooseTypeAnimal[1];
        // The arrow is a child of the button it points to, so it moves along when the bar is laid
        // out again.
        Assert.Same(primate.SceneObject, g.Canvas.ArrowToturial.Node.Parent!.SceneObject);
        g.Host.TapElement(primate.SceneObject);
        Assert.False(g.Canvas.ArrowToturial.ActiveSelf);
        Assert.Equal(1, PlayerController.IndexTypeAnimal);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Vibration_reaches_the_device_only_when_it_is_switched_on(int setting, int vibrations)
    {
        var g = Start(s => s.SetInt(KeySave.Vibrate, setting));
        g.Canvas.CallVibrate();
        Assert.Equal(vibrations, g.Host.Vibrations.Count);
        // With the switch off the list is empty, so the duration is read only when a vibration was
        // expected.
        if (vibrations > 0) Assert.Equal(CanvasManager.VibrateMilliseconds, g.Host.Vibrations[0]);
    }

    /// <summary>
    /// Indexes 2 and 7 are levels 3 and 8. A "RateUs" of 0 allows the panel and 1 means rated; -1
    /// makes the test save nothing, and a missing key brings no panel either.
    /// </summary>
    [Theory]
    // (level index won, "RateUs", the panel comes first)
    [InlineData(2, 0, true)]
    [InlineData(7, 0, true)]
    [InlineData(3, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(2, -1, false)]
    public void The_rate_us_panel_comes_before_the_win_screen_after_levels_3_and_8_until_rated(int indexLevel, int rated, bool panel)
    {
        var g = Start(s =>
        {
            s.SetInt(KeySave.IndexLevel, indexLevel);
            if (rated >= 0) s.SetInt(KeySave.RateUs, rated);
        });
        bool panelSeen = false;
        g.Canvas.OnWin();
        float opened = g.Engine.Time.Time;
        // The condition doubles as the player: it is evaluated as the game runs, and closes the
        // panel whenever it finds it open.
        g.RunUntil(() =>
        {
            // The player closes the panel as soon as it shows; the win screen always follows.
            if (g.Canvas.PanelRateUs!.ActiveSelf)
            {
                panelSeen = true;
                g.Host.TapElement(g.Canvas.PanelRateUs.Node.Find("BtnClose")!.SceneObject);
            }
            return g.Canvas.WinUI!.ActiveSelf;
        }, 200);
        Assert.Equal(panel, panelSeen);
        // With the panel, the win screen comes no sooner than RateUsDelay after the win, even
        // though the panel is closed on sight. Without it, 0.02 seconds allow for little more than
        // a frame.
        Assert.InRange(g.Engine.Time.Time - opened, panel ? CanvasManager.RateUsDelay : 0f, panel ? CanvasManager.RateUsDelay + 0.1f : 0.02f);
        Assert.False(g.Canvas.PanelRateUs!.ActiveSelf);
    }

    [Fact]
    public void Without_a_rate_us_panel_the_win_screen_follows_at_once()
    {
        var g = Start(s =>
        {
            // These are the settings that bring the panel up in the test above, so its absence is
            // what is tried here.
            s.SetInt(KeySave.IndexLevel, 2);
            s.SetInt(KeySave.RateUs, 0);
        });
        g.Engine.Destroy(g.Canvas.PanelRateUs);
        // Lets the destruction take effect before the win is announced.
        g.RunFrames(1);
        g.Canvas.OnWin();
        // No frame runs after OnWin, so the win screen must be shown within the call itself.
        Assert.True(g.Canvas.WinUI!.ActiveSelf);
    }
}
