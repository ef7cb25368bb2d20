/*
 * Follows the win screen from a cleared level to the next one: the meter that unpacks animals, the
 * swinging arrow that multiplies the coins, the ways off the screen and what each pays. Start
 * builds a game from a prepared save, WinLevel clears the island, WaitForMeter lets the buttons
 * appear, and Leave taps one and waits for the next level. Coins gather in WinManager.Coin and
 * move to GameManager.Coin when the player leaves, so tests read the tally before leaving.
 */
using static Tamerok.Game.Tests.Ui.Screens;

namespace Tamerok.Game.Tests.Ui;

public sealed class WinScreenTests : IDisposable
{
    /// <summary>
    /// Null in tests that build no game, such as the arrow angle table, so Dispose has to allow for
    /// that.
    /// </summary>
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    private GameHarness Start(Action<SettingsStore>? saved = null) => game = new GameHarness(OneIslandLevels(), saved);

    // A save whose win screens unpacked the first entries of the table.
    private static void Unpacked(SettingsStore s, int count)
    {
        // The count and the unlock keys have to agree: the count says which table entry comes
        // next, the keys which animals are already unpacked.
        s.SetInt(KeySave.UnPackProcessInWin, count);
        foreach (var (type, tier) in ShopPanel.UnpackOrder.Take(count)) s.SetInt(KeySave.KeyUnLockAnimal(type, tier), 1);
    }

    /// <summary>
    /// The steps add up to the planned unpack levels: two halves fill the meter at level 2, three
    /// thirds at level 5, four quarters at levels 9 and 13, then five fifths at 18, 23 and so on.
    /// </summary>
    [Theory]
    // Level index won → the meter's step.
    [InlineData(-1, 0.2f)]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f / 3f)]
    [InlineData(4, 1f / 3f)]
    [InlineData(5, 0.25f)]
    [InlineData(12, 0.25f)]
    [InlineData(13, 0.2f)]
    [InlineData(400, 0.2f)]
    public void The_meter_steps_shrink_as_the_levels_go_on(int indexLevel, float step)
    {
        var g = Start();
        // Set on the running game and not through the save, so values such as −1 and 400 reach the
        // method as they are.
        GameManager.IndexLevel = indexLevel;
        Assert.Equal(step, Win(g).GetValueProcess());
    }

    /// <summary>
    /// Each multiplier begins at its lower angle: 25 gives 2 and 24.9 gives 3, 310 gives 4 and
    /// 309.9 gives 5. The end at 85 belongs to the 5 as well, so both ends of the swing pay the
    /// most.
    /// </summary>
    [Theory]
    // Arrow angle as the engine reports it (0 to 360) → multiplier; the swing runs +85 → 0 → −85 (275).
    [InlineData(85f, 5)]
    [InlineData(84.9f, 2)]
    [InlineData(25f, 2)]
    [InlineData(24.9f, 3)]
    [InlineData(0f, 3)]
    [InlineData(340f, 3)]
    [InlineData(339.9f, 4)]
    [InlineData(310f, 4)]
    [InlineData(309.9f, 5)]
    [InlineData(275f, 5)]
    public void The_arrow_angle_picks_the_claim_multiplier(float z, int multiplier) =>
        Assert.Equal(multiplier, WinManager.MultiplierAt(z));

    [Fact]
    public void The_arrow_swings_over_every_multiplier_and_the_claim_label_follows_it()
    {
        var g = Start();
        var win = WinLevel(g);
        int coins = WinManager.Coin;
        // Two enemies at 10 coins each.
        Assert.Equal(20, coins);
        Assert.Equal("+20", win.txtGetCoin!.Text);
        g.RunSeconds(WinManager.OpenSeconds + 0.05f);
        var seen = new HashSet<int>();
        // 150 frames have to carry the arrow through every band; the label is compared on each of
        // them, for example "+60" while the arrow stands on 3.
        for (int i = 0; i < 150; i++)
        {
            g.RunFrames(1);
            seen.Add(win.IndexCliam);
            Assert.Equal("+" + (win.IndexCliam * coins), win.txtClaim!.Text);
        }
        Assert.Equal([2, 3, 4, 5], seen.Order());
        // Without a rewarded ad the claim does nothing: the arrow swings on and nothing is paid.
        float before = win.Arrow!.Node.LocalEulerAngles.Z;
        g.Host.TapElement(win.GroupClaim!.Node.Find("BtnClaim")!.SceneObject);
        g.RunFrames(3);
        Assert.NotEqual(before, win.Arrow.Node.LocalEulerAngles.Z);
        Assert.Equal(0, GameManager.Coin);
        Assert.True(g.Canvas.WinUI!.ActiveSelf);
    }

    [Fact]
    public void A_watched_claim_pays_the_multiplied_coins_and_a_quick_decline_cannot_take_them_away()
    {
        // An ad fill of 1 makes a rewarded ad available, which the claim needs to do anything.
        var g = game = new GameHarness(OneIslandLevels(), adFill: 1f);
        var win = WinLevel(g);
        WaitForMeter(g);
        Assert.True(win.BtnNothanks!.ActiveSelf);
        g.Host.TapElement(win.GroupClaim!.Node.Find("BtnClaim")!.SceneObject);
        Assert.Equal(AdFormat.Rewarded, g.Engine.Ads.Current?.Unit.Format);
        // The ad has to play out before its close button is tapped, or the view would not earn the
        // reward.
        g.RunSeconds(AdNetwork.RewardedSeconds + 0.1f);
        g.Host.Tap(AdLayout.FullScreen(g.Engine.Screen.Size).Close.Center);
        g.RunUntil(() => !win.BtnNothanks.ActiveSelf, 30);
        Assert.Null(g.Engine.Ads.Current);
        // Read once the decline button has gone, which marks the claim as accepted; the payout
        // below must use this same multiplier.
        int multiplier = win.IndexCliam;
        Assert.InRange(multiplier, 2, 5);
        // A decline that still reaches the screen in the second before the payout changes nothing.
        win.BtnClose();
        Assert.True(g.Canvas.WinUI!.ActiveSelf);
        g.RunUntil(() => GameManager.IsStartGame && !g.Canvas.WinUI.ActiveSelf, 200);
        Assert.Equal((1, multiplier * 20), (GameManager.IndexLevel, GameManager.Coin));
    }

    [Fact]
    public void A_new_game_unpacks_the_primate_then_the_herbivore_and_the_first_two_takes_are_free()
    {
        var g = Start(s =>
        {
            // −1 marks a type that has no animal yet; unpacking its first one turns this into 0.
            s.SetInt(KeySave.KeyIndexTypeAnimal(1), -1);
            s.SetInt(KeySave.KeyIndexTypeAnimal(2), -1);
        });
        var win = Win(g);
        var store = g.Engine.Settings;
        // (level won, percent shown after the fill, unpacked type or −1, the take offered)
        (int Level, string Percent, int Unpacked)[] wins = [(0, "50%", -1), (1, "100%", 1), (2, "33%", -1), (3, "66%", -1), (4, "100%", 2)];
        int paid = 0;
        foreach (var (level, percent, unpacked) in wins)
        {
            Assert.Equal(level, GameManager.IndexLevel);
            WinLevel(g);
            // Taken before leaving, because leaving pays the tally out and empties it.
            paid += WinManager.Coin;
            g.RunSeconds(WinManager.OpenSeconds + 0.05f);
            // The level index advances as the meter starts, and is saved.
            Assert.Equal(level + 1, store.GetInt(KeySave.IndexLevel, 0));
            WaitForMeter(g);
            Assert.Equal(percent, win.txtPercent!.Text);
            if (unpacked < 0)
            {
                Assert.True(win.BtnNothanks!.ActiveSelf && win.GroupClaim!.ActiveSelf);
                Assert.False(win.btnTakeFree!.ActiveSelf || win.btnTake!.ActiveSelf || win.iconAnimal!.SceneObject.ActiveSelf);
                Leave(g, win.BtnNothanks);
            }
            else
            {
                // The fallback of −9 keeps a missing key apart from both the −1 saved at the start
                // and the 0 expected now.
                Assert.Equal(0, store.GetInt(KeySave.KeyIndexTypeAnimal(unpacked), -9));
                Assert.Equal(1, store.GetInt(KeySave.KeyUnLockAnimal(unpacked, 0), 0));
                Assert.True(win.btnTakeFree!.ActiveSelf && win.iconAnimal!.SceneObject.ActiveSelf && win._Light!.ActiveSelf);
                Assert.False(win.btnTake!.ActiveSelf || win.BtnLoseIt!.ActiveSelf || win.GroupClaim!.ActiveSelf || win.BtnNothanks!.ActiveSelf);
                Leave(g, win.btnTakeFree);
                // The type's bar button is there from the next level on.
                Assert.True(g.Canvas.ArrBtnChooseTypeAnimal[unpacked].SceneObject.ActiveSelf);
            }
            Assert.Equal(paid, GameManager.Coin);
            Assert.Equal(paid, store.GetInt(KeySave.Coin, 0));
        }
        Assert.Equal(2, store.GetInt(KeySave.UnPackProcessInWin, 0));
        // The meter was full at the last win and starts over from 0; the fallback −1 shows that
        // the 0 was really stored.
        Assert.Equal(0f, store.GetFloat(KeySave.Process, -1f));
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void From_the_third_unpack_the_take_asks_for_an_ad_beside_a_free_decline()
    {
        var g = Start(s =>
        {
            // Index 3 adds a third, so two thirds become exactly full, and with two entries
            // already unpacked the next is entry 2.
            s.SetFloat(KeySave.Process, 2f / 3f);
            Unpacked(s, 2);
            s.SetInt(KeySave.IndexLevel, 3);
        });
        var win = WinLevel(g);
        WaitForMeter(g);
        Assert.Equal("100%", win.txtPercent!.Text);
        Assert.True(win.btnTake!.ActiveSelf && win.BtnLoseIt!.ActiveSelf);
        Assert.False(win.btnTakeFree!.ActiveSelf);
        // Table entry 2's type already has its animal, so only the unlock is set.
        var (type, tier) = ShopPanel.UnpackOrder[2];
        Assert.Equal(1, g.Engine.Settings.GetInt(KeySave.KeyUnLockAnimal(type, tier), 0));
        Assert.Equal(0, PlayerController.ArrIndexTypeAnimal[type]);
        // No rewarded ad is ready: the ad take does nothing, and the decline still pays the plain coins.
        g.Host.TapElement(win.btnTake);
        Assert.True(g.Canvas.WinUI!.ActiveSelf);
        Leave(g, win.BtnLoseIt);
        Assert.Equal(20, GameManager.Coin);
        // The ad was not watched, so the animal is unpacked but has no view to its credit.
        Assert.Equal(0, g.Engine.Settings.GetInt(KeySave.KeyRewardAnimal(type, tier), 0));
    }

    [Fact]
    public void A_meter_that_overfills_reads_100_percent_and_unpacks()
    {
        var g = Start(s =>
        {
            // Index 2 adds a third to 0.9, about 1.23, so the shown percentage has to be held at
            // 100.
            s.SetFloat(KeySave.Process, 0.9f);
            s.SetInt(KeySave.IndexLevel, 2);
        });
        var win = WinLevel(g);
        WaitForMeter(g);
        g.RunSeconds(1f);
        Assert.Equal("100%", win.txtPercent!.Text);
        Assert.Equal(1, g.Engine.Settings.GetInt(KeySave.UnPackProcessInWin, 0));
    }

    [Fact]
    public void Once_the_table_is_exhausted_the_meter_fills_a_chest_that_unlocks_nothing()
    {
        var g = Start(s =>
        {
            // Index 20 adds a fifth, which fills the meter from 0.8.
            s.SetFloat(KeySave.Process, 0.8f);
            Unpacked(s, ShopPanel.UnpackOrder.Length);
            s.SetInt(KeySave.IndexLevel, 20);
        });
        var win = WinLevel(g);
        Assert.Same(UiArt.Chest, win.iconAnimalProcess!.Sprite);
        Assert.Equal(UiArt.Chest.Size, win.iconAnimalProcess.RectNode.Size);
        WaitForMeter(g);
        Assert.Same(UiArt.ChestOpen, win.iconAnimal!.Sprite);
        Assert.True(win.iconAnimal.SceneObject.ActiveSelf);
        // The count stays at the table's length, so a full chest does not point past its end,
        // while the meter still empties for the next round.
        Assert.Equal(ShopPanel.UnpackOrder.Length, g.Engine.Settings.GetInt(KeySave.UnPackProcessInWin, 0));
        Assert.Equal(0f, g.Engine.Settings.GetFloat(KeySave.Process, -1f));
    }

    [Fact]
    public void The_back_key_waits_for_the_meter_then_takes_the_plain_way_on()
    {
        var g = Start();
        var win = WinLevel(g);
        g.RunSeconds(1f);
        // The key counts as handled but changes nothing while the meter runs; otherwise it would
        // skip the meter or ask about quitting.
        Assert.True(g.Engine.App.Back());
        Assert.False(g.Engine.App.QuitRequested);
        Assert.True(g.Canvas.WinUI!.ActiveSelf);
        WaitForMeter(g);
        Assert.True(g.Engine.App.Back());
        g.RunUntil(() => GameManager.IsStartGame && !g.Canvas.WinUI.ActiveSelf, 20);
        // The plain 20 coins, with no multiplier: the key leaves the way the decline button does.
        Assert.Equal((1, 20), (GameManager.IndexLevel, GameManager.Coin));
        Assert.False(g.Engine.App.QuitRequested);
        // Back in the main menu the key asks before quitting.
        g.Engine.App.Back();
        Assert.False(g.Engine.App.QuitRequested);
        Assert.True(g.Canvas.SceneObject.GetComponentInChildren<PanelPause>()!.QuitAsk!.ActiveSelf);
    }

    [Fact]
    public void A_quick_next_after_the_win_keeps_the_next_levels_bar_and_cards()
    {
        var g = Start(s => s.SetInt(KeySave.IndexLevel, 1));
        var win = WinLevel(g);
        g.RunSeconds(0.5f);
        // The way off the screen as the claim's ad or a level select could take it, before the HUD has gone.
        win.BtnClose();
        // Gives whatever the win set going time to finish on the new level, so a late hiding of
        // the HUD would show up in the checks below.
        g.RunSeconds(1.5f);
        Assert.True(g.Canvas.MainUI!.ActiveSelf);
        Assert.True(g.Canvas.ChooseAnimal_UI!.ActiveSelf);
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.True(b.Upgrage!.ActiveInHierarchy));
    }

    [Fact]
    public void Coins_of_a_lost_attempt_stay_in_the_tally_and_the_next_win_pays_them()
    {
        var g = Start();
        // One of the two enemies falls, then the other reaches the player.
        g.Player.ArrEneIsland.Arr_Enemy[0].Die();
        Die(g);
        int earned = WinManager.Coin;
        // One fallen enemy is worth 10, and losing does not take it back.
        Assert.Equal(10, earned);
        var lose = Lose(g);
        g.RunSeconds(LoseManager.OpenSeconds + LoseManager.CountdownSeconds + 0.1f);
        Leave(g, lose.Main!.Node.Find("BtnReplay")!.SceneObject);
        Assert.Equal(earned, WinManager.Coin);
        var win = WinLevel(g);
        // 10 from the lost attempt and 20 from the two enemies of the replay.
        Assert.Equal("+30", win.txtGetCoin!.Text);
        WaitForMeter(g);
        Leave(g, win.BtnNothanks!);
        // Leaving pays the whole tally and empties it, so the same coins cannot be paid again
        // after the next win.
        Assert.Equal((30, 0), (GameManager.Coin, WinManager.Coin));
    }
}
