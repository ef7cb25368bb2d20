/*
 * Drives the animal bar of a headless game through taps, checking when a tap buys a level, when it
 * only chooses a type, and how the shop borrows the bar. Each test seeds the saved settings,
 * launches a GameHarness on them, taps a button and reads back the button's labels, the static
 * game state and the settings store. The numbers rest on one price rule: 100 coins for the first
 * upgrade and 40 more for each level held. The harness is kept in a field so that Dispose can end
 * it when a test finishes or fails.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class AnimalBarUpgradeTests : IDisposable
{
    /// <summary>
    /// Null until a test starts its game, so Dispose must cope with a test that failed before that.
    /// </summary>
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The default index of 1 is the second level, where the upgrade cards show; index 0 hides
    /// them. Settings are written before launch because the buttons take their first labels from
    /// them.
    /// </summary>
    private GameHarness Start(int coins, int indexLevel = 1) => game = new GameHarness(saved: s =>
    {
        s.SetInt(KeySave.Coin, coins);
        s.SetInt(KeySave.IndexLevel, indexLevel);
    });

    [Fact]
    public void A_tap_in_the_main_menu_chooses_the_type_and_buys_its_next_level_with_the_coins()
    {
        // Exactly the price of the first upgrade, so this also checks that an equal balance is
        // enough.
        var g = Start(100);
        var primate = g.Canvas.ArrBtnChooseTypeAnimal[1];
        Assert.True(primate.txtCoin!.SceneObject.ActiveSelf);
        Assert.False(primate.iconVideo!.ActiveInHierarchy);
        g.Host.TapElement(primate.Upgrage!);
        Assert.Equal(1, PlayerController.IndexTypeAnimal);
        Assert.Equal(0, GameManager.Coin);
        Assert.Equal(1, g.Engine.Settings.GetInt(KeySave.KeyUpgrageAnimal(1), 0));
        // The fallback of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, g.Engine.Settings.GetInt(KeySave.Coin, -1));
        // One level is now held, so the label reads 1 + 1 = 2 and the next price is 100 + 1 * 40 =
        // 140.
        Assert.Equal(("Level 2", "2s animals", "140", "140"), (primate.txtLevel!.Text, primate.content!.Text, primate.txtCoin.Text, primate.txtCoinPrice!.Text));
        // Every button re-tests its price against the new balance: nothing is affordable now.
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.True(b.iconVideo!.ActiveInHierarchy && b.LayerPrice!.ActiveSelf));
        // The click is counted once per tap whether or not it buys; the test with 99 coins expects
        // the same single event.
        Assert.Single(g.Engine.Analytics.Recorded, e => e.Name == "Click_ButtonUpgrade");
        Assert.Contains(g.Host.Sounds, s => s.Clip == AudioManager.Instance!.soundUnlockAnimal!.Name);
    }

    [Fact]
    public void One_coin_short_the_tap_asks_for_an_ad_and_with_none_ready_nothing_is_bought()
    {
        // No ad fill is asked for, so the ad path has nothing to show and the balance of 99 must
        // survive the tap.
        var g = Start(99);
        var bird = g.Canvas.ArrBtnChooseTypeAnimal[0];
        Assert.True(bird.iconVideo!.ActiveInHierarchy);
        Assert.False(bird.txtCoin!.SceneObject.ActiveSelf);
        g.Host.TapElement(bird.SceneObject);
        Assert.Equal(99, GameManager.Coin);
        Assert.Equal(0, bird.IndexLevelAnimal);
        Assert.Equal("Level 1", bird.txtLevel!.Text);
        Assert.Single(g.Engine.Analytics.Recorded, e => e.Name == "Click_ButtonUpgrade");
        // The reward, when it comes, gives the level without taking coins.
        bird.UpgrageAnimal();
        Assert.Equal((1, 99), (bird.IndexLevelAnimal, GameManager.Coin));
    }

    [Fact]
    public void Levels_bought_past_the_five_copies_keep_selling_and_are_kept_at_the_next_launch()
    {
        // Builds the harness directly because Start has no way to save an upgrade level.
        var g = game = new GameHarness(saved: s =>
        {
            s.SetInt(KeySave.KeyUpgrageAnimal(0), 7);
            s.SetInt(KeySave.Coin, 380);
            s.SetInt(KeySave.IndexLevel, 1);
        });
        var bird = g.Canvas.ArrBtnChooseTypeAnimal[0];
        // With 7 levels held the label reads 8 and the price is 100 + 7 * 40 = 380, the whole
        // saved balance.
        Assert.Equal(("Level 8", "3m animals", "380"), (bird.txtLevel!.Text, bird.content!.Text, bird.txtCoin!.Text));
        // A "Saved progress" warning here would mean the launch objected to the saved level of 7.
        Assert.DoesNotContain(g.LogLines(LogLevel.Warning), w => w.StartsWith("Saved progress", StringComparison.Ordinal));
        g.Host.TapElement(bird.SceneObject);
        Assert.Equal((8, 0), (g.Engine.Settings.GetInt(KeySave.KeyUpgrageAnimal(0)), GameManager.Coin));
    }

    [Fact]
    public void The_first_level_hides_the_cards_but_a_tap_still_buys()
    {
        // 150 coins less the price of 100 leaves the 50 checked below.
        var g = Start(150, indexLevel: 0);
        var bird = g.Canvas.ArrBtnChooseTypeAnimal[0];
        Assert.False(bird.Upgrage!.ActiveSelf);
        g.Host.TapElement(bird.SceneObject);
        Assert.Equal((1, 50), (bird.IndexLevelAnimal, GameManager.Coin));
    }

    [Fact]
    public void During_play_a_tap_only_switches_the_launched_type()
    {
        // 500 coins would pay for several levels, so an unchanged balance can be put down to the
        // fight being on.
        var g = Start(500);
        // The tap on an enemy starts the fight; it aims one unit above the node's position.
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        Assert.True(PlayerController.IsPlay);
        g.Host.TapElement(g.Canvas.ArrBtnChooseTypeAnimal[2].SceneObject);
        Assert.Equal(2, PlayerController.IndexTypeAnimal);
        Assert.Equal(500, GameManager.Coin);
        Assert.Equal(0, g.Canvas.ArrBtnChooseTypeAnimal[2].IndexLevelAnimal);
    }

    [Fact]
    public void The_shop_raises_the_bar_as_its_tab_strip_and_closing_it_early_brings_it_back_to_rest()
    {
        var g = Start(0);
        var bar = ChooseAnimalUI.Instance!;
        var parent = bar.ParentBtn!.Node;
        g.Host.TapElement(g.Canvas.MainUI!.Node.Find("BtnShop")!.SceneObject);
        Assert.True(g.Canvas.ShopUI!.ActiveSelf && ShopManager.IsOpen);
        Assert.False(g.Canvas.MainUI.ActiveSelf);
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.False(b.Upgrage!.ActiveSelf));
        // The bar's move comes first and the lines fill after it, so both durations must pass,
        // with a tenth of a second to spare.
        g.RunSeconds(ChooseAnimalUI.MoveSeconds + ChooseAnimalUI.LineSeconds + 0.1f);
        Assert.Equal(ChooseAnimalUI.ShopHeight, parent.LocalPosition.Y, 2);
        Assert.Equal(1f, bar.lineLeft!.FillAmount);
        // A tab tap switches the shop's tab and the chosen type, and buys nothing.
        g.Host.TapElement(g.Canvas.ArrBtnChooseTypeAnimal[2].SceneObject);
        Assert.Equal((2, 2), (ShopManager.Instance!.IndexTypeAnimal, PlayerController.IndexTypeAnimal));
        Assert.Equal(0, g.Canvas.ArrBtnChooseTypeAnimal[2].IndexLevelAnimal);

        g.Host.TapElement(g.Canvas.ShopUI.Node.Find("BtnClose")!.SceneObject);
        Assert.False(g.Canvas.ShopUI.ActiveSelf || ShopManager.IsOpen);
        // The closing tap is the shop's: it starts no fight behind it.
        Assert.True(g.Canvas.MainUI.ActiveSelf);
        Assert.False(PlayerController.IsPlay);
        g.RunSeconds(ChooseAnimalUI.MoveSeconds + 0.1f);
        Assert.Equal(ChooseAnimalUI.RestHeight, parent.LocalPosition.Y, 2);
        Assert.Equal(0f, bar.lineLeft.FillAmount);
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.True(b.Upgrage!.ActiveSelf));

        // Closed before the raise completes: the raise stops, the lines stay empty, the bar goes back.
        g.Host.TapElement(g.Canvas.MainUI.Node.Find("BtnShop")!.SceneObject);
        // Short enough to catch the bar still on its way up.
        g.RunSeconds(0.2f);
        g.Host.TapElement(g.Canvas.ShopUI.Node.Find("BtnClose")!.SceneObject);
        // Waits as long as a complete opening takes, so a raise that had not been stopped would
        // show in the height or the lines.
        g.RunSeconds(ChooseAnimalUI.MoveSeconds + ChooseAnimalUI.LineSeconds);
        Assert.Equal(ChooseAnimalUI.RestHeight, parent.LocalPosition.Y, 2);
        Assert.Equal(0f, bar.lineRight!.FillAmount);
    }
}
