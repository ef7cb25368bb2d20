namespace Tamerok.Game.Tests.Ui;

public sealed class ShopTests : OnDiskGame
{

    // A player on level 6 who has every type, with the coins given; ad requests reward at once (a test build).
    private GameHarness Start(int coins, Action<SettingsStore>? saved = null) =>
        game = new GameHarness(Screens.OneIslandLevels() with { Services = new ServiceSettings { TestGame = true } }, saved: s =>
        {
            s.SetInt(KeySave.IndexLevel, 5);
            s.SetInt(KeySave.Coin, coins);
            s.SetInt(KeySave.Sound, 1);
            Loading.WriteStartingProgress(s);
            foreach (int type in (int[])[1, 2])
            {
                s.SetInt(KeySave.KeyIndexTypeAnimal(type), 0);
                s.SetInt(KeySave.KeyUnLockAnimal(type, 0), 1);
            }
            saved?.Invoke(s);
        }, store: OnDisk());

    private GameHarness G => game!;

    private ShopManager Shop => G.Canvas.ShopUI!.GetComponent<ShopManager>()!;

    private SceneObject Find(string name) => G.Canvas.ShopUI!.Node.FindDeep(name)!.SceneObject;

    private ItemShop Tile(int type, int tier) => Shop.modelAnimal[type].itemShop[tier];

    private IEnumerable<string> Sounds => G.Host.Sounds.Select(c => c.Clip);

    private void OpenShop()
    {
        G.Host.TapElement(G.Canvas.MainUI!.Node.Find("BtnShop")!.SceneObject);
        // The bar rises to be the tab strip.
        G.RunSeconds(ChooseAnimalUI.MoveSeconds + 0.05f);
        Assert.True(G.Canvas.ShopUI!.ActiveSelf && ShopManager.IsOpen);
    }

    private void Tap(SceneObject element)
    {
        G.Host.TapElement(element);
        G.RunFrames(1);
    }

    [Fact]
    public void Coins_buy_a_random_pick_that_unlocks_and_chooses_the_animal_and_is_on_disk_at_once()
    {
        Start(coins: 600);
        OpenShop();
        // The bird's tab: the first bird owned, so the next costs one price unit.
        Assert.Equal("500", Shop.txtPrice!.Text);
        Assert.False(Shop.BtnNotCoin!.ActiveSelf);
        Assert.True(Shop.Stage!.ActiveSelf && Shop.modelAnimal[0].ArrAnimal[0]!.ActiveSelf);
        int before = G.Host.Sounds.Count;

        Tap(Find("BtnUnlockCoin"));
        Assert.Equal(100, GameManager.Coin);
        Assert.True(Shop.UnClick!.ActiveSelf);
        // The pick was paid for: the back key does not close the shop under it.
        G.Engine.App.Back();
        Assert.True(G.Canvas.ShopUI!.ActiveSelf);
        // One candidate: the cursor rests on it twice, 0.2 s each, then it is won.
        G.RunSeconds(2 * ShopManager.TickSeconds + 0.05f);
        Assert.False(Shop.UnClick.ActiveSelf);
        Assert.True(Tile(0, 1).IsUnlock);
        Assert.Equal(1, PlayerController.ArrIndexTypeAnimal[0]);
        var disk = OnDisk();
        Assert.Equal((1, 1, 100), (disk.GetInt(KeySave.KeyUnLockAnimal(0, 1)), disk.GetInt(KeySave.KeyIndexTypeAnimal(0)), disk.GetInt(KeySave.Coin)));
        var audio = AudioManager.Instance!;
        var played = Sounds.Skip(before).ToList();
        Assert.Equal(2, played.Count(c => c == audio.soundTickRandom!.Name));
        Assert.Contains(audio.soundUnlockAnimal!.Name, played);
        // The preview and the frame moved to the winner; the bar shows it too.
        Assert.True(Shop.modelAnimal[0].ArrAnimal[1]!.ActiveSelf);
        Assert.False(Shop.modelAnimal[0].ArrAnimal[0]!.ActiveSelf);
        Assert.Equal("JAY", Shop.txtName!.Text);
        Assert.Same(Tile(0, 1).Node, Shop.ChooseItem!.Node.Parent);
        Assert.Same(G.Game.typeAnimals[0].SpriteAnimal[1], G.Canvas.ArrBtnChooseTypeAnimal[0].Icon!.Sprite);
        // No locked bird is left to pick: the pick is no longer offered.
        Assert.False(Shop.BtnUnlockCoin!.ActiveSelf || Shop.BtnUnlockReward!.ActiveSelf);
        Assert.Equal(0, G.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Too_few_coins_show_the_refusal_and_take_nothing_but_the_ad_pays_for_the_pick()
    {
        Start(coins: 499);
        OpenShop();
        Assert.True(Shop.BtnNotCoin!.ActiveSelf);
        Tap(Find("BtnUnlockCoin"));
        G.RunSeconds(1f);
        Assert.Equal(499, GameManager.Coin);
        Assert.False(Tile(0, 1).IsUnlock);

        Tap(Find("BtnUnlockReward"));
        G.RunSeconds(1f);
        Assert.True(Tile(0, 1).IsUnlock);
        Assert.Equal(499, GameManager.Coin);
        Assert.Equal(1, OnDisk().GetInt(KeySave.KeyUnLockAnimal(0, 1)));
    }

    [Fact]
    public void A_tab_that_owns_no_bought_animal_gives_its_first_pick_free()
    {
        Start(coins: 0);
        OpenShop();
        Tap(G.Canvas.ArrBtnChooseTypeAnimal[1].SceneObject);
        Assert.Equal(1, Shop.IndexTypeAnimal);
        Assert.True(Shop.modelAnimal[1].tab!.ActiveSelf && !Shop.modelAnimal[0].tab!.ActiveSelf);
        Assert.Equal("FREE", Shop.txtPrice!.Text);
        Tap(Find("BtnUnlockCoin"));
        G.RunSeconds(1f);
        Assert.True(Tile(1, 1).IsUnlock);
        Assert.Equal(1, PlayerController.ArrIndexTypeAnimal[1]);
    }

    [Fact]
    public void A_reward_animal_waits_for_its_unpacking_then_counts_its_views_one_ad_each()
    {
        Start(coins: 0);
        OpenShop();
        Tap(G.Canvas.ArrBtnChooseTypeAnimal[1].SceneObject);
        var tile = Tile(1, 2);
        Assert.Equal(TypeGetAnimal.Reward, tile.typeGetAnimal);
        Assert.True(tile.LayerLevel!.ActiveSelf);
        Assert.Equal("LVL" + ShopPanel.UnpackLevel(Array.IndexOf(ShopPanel.UnpackOrder, (1, 2))), tile.txtLevel!.Text);
        Tap(tile.SceneObject);
        Assert.False(Shop.BtnGetCountReward!.ActiveSelf);

        // The win screen unpacks it; the next opening shows it counting.
        G.Engine.Settings.SetInt(KeySave.KeyUnLockAnimal(1, 2), 1);
        Tap(Find("BtnClose"));
        G.RunSeconds(1f);
        OpenShop();
        Tap(G.Canvas.ArrBtnChooseTypeAnimal[1].SceneObject);
        Assert.True(tile.LockReward!.ActiveSelf && !tile.Lock!.ActiveSelf);
        Assert.Equal(("0", "2"), (tile.txtCount!.Text, tile.txtTotal!.Text));

        Tap(tile.SceneObject);
        Assert.True(Shop.BtnGetCountReward.ActiveSelf && Shop.ChooseItemReward!.ActiveSelf);
        Assert.False(Shop.BtnUnlockCoin!.ActiveSelf);
        Assert.True(Shop.modelAnimal[1].ArrAnimal[2]!.ActiveSelf);
        Tap(Shop.BtnGetCountReward);
        Assert.Equal("1", tile.txtCount.Text);
        Assert.Equal(1, OnDisk().GetInt(KeySave.KeyRewardAnimal(1, 2)));
        Assert.Equal(0, PlayerController.ArrIndexTypeAnimal[1]);
        Tap(Shop.BtnGetCountReward);
        Assert.True(tile.IsUnlock);
        Assert.False(Shop.ChooseItemReward.ActiveSelf);
        Assert.Equal(2, PlayerController.ArrIndexTypeAnimal[1]);
        Assert.Equal(2, OnDisk().GetInt(KeySave.KeyIndexTypeAnimal(1)));
    }

    [Fact]
    public void An_ad_only_animal_is_open_to_views_from_the_first_opening()
    {
        Start(coins: 0);
        var tile = Tile(0, 2);
        Assert.Equal(0, G.Engine.Settings.GetInt(KeySave.KeyUnLockAnimal(0, 2)));
        OpenShop();
        Assert.Equal(TypeGetAnimal.UnlockReward, tile.typeGetAnimal);
        Assert.Equal(1, OnDisk().GetInt(KeySave.KeyUnLockAnimal(0, 2)));
        Assert.True(tile.LockReward!.ActiveSelf && !tile.IsUnlock);
        Tap(tile.SceneObject);
        for (int i = 0; i < tile.IndexReward; i++) Tap(Shop.BtnGetCountReward!);
        Assert.True(tile.IsUnlock);
        Assert.Equal(2, PlayerController.ArrIndexTypeAnimal[0]);
    }

    [Fact]
    public void The_chosen_animal_survives_a_restart_and_is_the_one_the_next_launch_throws()
    {
        Start(coins: 0, s => s.SetInt(KeySave.KeyUnLockAnimal(0, 1), 1));
        OpenShop();
        Tap(Tile(0, 1).SceneObject);
        Assert.Equal(1, PlayerController.ArrIndexTypeAnimal[0]);
        Assert.True(Shop.modelAnimal[0].ArrAnimal[1]!.ActiveSelf);
        Tap(Find("BtnClose"));
        Assert.False(ShopManager.IsOpen || Shop.Stage!.ActiveSelf);
        G.Dispose();

        var g = game = new GameHarness(Screens.OneIslandLevels(), store: OnDisk());
        Assert.Equal(1, PlayerController.ArrIndexTypeAnimal[0]);
        Assert.Same(g.Game.typeAnimals[0].SpriteAnimal[1], g.Canvas.ArrBtnChooseTypeAnimal[0].Icon!.Sprite);
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.RunFrames(2);
        var bird = g.Player.ParentAnimal!.GetComponentsInChildren<AnimalBird>().First();
        Assert.Equal(1, bird.IndexAnimal);
    }

    [Fact]
    public void Choosing_an_owned_animal_calls_it_out_twice_and_a_locked_tile_does_nothing()
    {
        Start(coins: 0, s => s.SetInt(KeySave.KeyUnLockAnimal(0, 1), 1));
        OpenShop();
        var audio = AudioManager.Instance!;
        var voice = audio.soundAnimals[0].TypeSoundAnimals[1].audioClips.Select(c => c.Name).ToHashSet();
        int before = G.Host.Sounds.Count;
        Tap(Tile(0, 1).SceneObject);
        Assert.Equal(2, Sounds.Skip(before).Count(voice.Contains));

        G.Engine.Settings.SetInt(KeySave.KeyUnLockAnimal(0, 1), 0);
        Tap(Find("BtnClose"));
        G.RunSeconds(0.6f);
        OpenShop();
        Assert.False(Tile(0, 1).IsUnlock);
        before = G.Host.Sounds.Count;
        Tap(Tile(0, 1).SceneObject);
        Assert.Equal(1, PlayerController.ArrIndexTypeAnimal[0]);
        // Only the press's click.
        Assert.Equal([audio.soundClick!.Name], Sounds.Skip(before));
    }

    [Fact]
    public void A_bee_level_opens_the_birds_tab_with_every_available_type()
    {
        Start(coins: 0, s => s.SetInt(KeySave.IndexLevel, GameManager.BeeLevels[0]));
        G.Host.TapElement(G.Canvas.PopupBee!.Node.Find("BtnOk")!.SceneObject);
        G.RunFrames(1);
        OpenShop();
        Assert.Equal(0, Shop.IndexTypeAnimal);
        Assert.All(G.Canvas.ArrBtnChooseTypeAnimal, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
    }
}
