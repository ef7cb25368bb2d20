/*
 * Plays the shop from its menu button: random picks paid with coins or an ad, animals earned by
 * watching ads, animals waiting to be unpacked, and choosing an owned one. Start or a bare harness
 * prepares the save, OpenShop brings the shop up, and Tap presses something and runs one frame so
 * that its result can be read. A type picks a tab and a tier picks a tile in it; the chosen tier
 * per type is read from PlayerController. What must survive is read again through OnDisk() or by
 * starting a second game on the same store.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class ShopTests : OnDiskGame
{

    // A player on level 6 who has every type, with the coins given; ad requests reward at once (a test build).
    private GameHarness Start(int coins, Action<SettingsStore>? saved = null) =>
        game = new GameHarness(Screens.OneIslandLevels() with { Services = new ServiceSettings { TestGame = true } }, saved: s =>
        {
            // The index counts from 0, so 5 is level 6.
            s.SetInt(KeySave.IndexLevel, 5);
            s.SetInt(KeySave.Coin, coins);
            s.SetInt(KeySave.Sound, 1);
            Loading.WriteStartingProgress(s);
            foreach (int type in (int[])[1, 2])
            {
                // Later writes win: types 1 and 2 get their first animal after the starting
                // progress is written, and the caller's own values come last of all.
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

    /// <summary>
    /// Needs the main menu on screen, as the shop's button sits there, and waits a little longer
    /// than the bar's move so that the type buttons can be tapped as tabs.
    /// </summary>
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

    // The birds the random pick sells: every locked bird of the coin-or-ad kind.
    private static readonly int[] PickedBirds = [3, 4];

    [Fact]
    public void Coins_buy_random_picks_that_unlock_and_choose_the_animal_and_are_on_disk_at_once()
    {
        // 1600 covers both picks, 500 and then 1000, and leaves 100.
        Start(coins: 1600);
        OpenShop();
        // The bird's tab: the first bird owned, so the next costs one price unit.
        Assert.Equal("500", Shop.txtPrice!.Text);
        Assert.False(Shop.BtnNotCoin!.ActiveSelf);
        Assert.True(Shop.Stage!.ActiveSelf && Shop.modelAnimal[0].ArrAnimal[0]!.ActiveSelf);
        int before = G.Host.Sounds.Count;

        Tap(Find("BtnUnlockCoin"));
        // The 500 is taken at the tap, before the winner is known, and the click blocker is up
        // while the cursor runs.
        Assert.Equal(1100, GameManager.Coin);
        Assert.True(Shop.UnClick!.ActiveSelf);
        // The pick was paid for: the back key does not close the shop under it.
        G.Engine.App.Back();
        Assert.True(G.Canvas.ShopUI!.ActiveSelf);
        // Two candidates: the cursor rests on each twice, 0.2 s each, then one is won.
        G.RunSeconds(2 * PickedBirds.Length * ShopManager.TickSeconds + 0.05f);
        Assert.False(Shop.UnClick.ActiveSelf);
        // The pick is random, so the winner is read here and the checks below are worked out from
        // it.
        int won = PlayerController.ArrIndexTypeAnimal[0];
        Assert.Contains(won, PickedBirds);
        Assert.True(Tile(0, won).IsUnlock);
        var disk = OnDisk();
        Assert.Equal((1, won, 1100), (disk.GetInt(KeySave.KeyUnLockAnimal(0, won)), disk.GetInt(KeySave.KeyIndexTypeAnimal(0)), disk.GetInt(KeySave.Coin)));
        var audio = AudioManager.Instance!;
        var played = Sounds.Skip(before).ToList();
        // Two birds visited twice make four ticks.
        Assert.Equal(2 * PickedBirds.Length, played.Count(c => c == audio.soundTickRandom!.Name));
        Assert.Contains(audio.soundUnlockAnimal!.Name, played);
        // The preview and the frame moved to the winner; the bar shows it too.
        Assert.True(Shop.modelAnimal[0].ArrAnimal[won]!.ActiveSelf);
        Assert.False(Shop.modelAnimal[0].ArrAnimal[0]!.ActiveSelf);
        Assert.Equal(AnimalTemplates.Birds[won].Name.ToUpperInvariant(), Shop.txtName!.Text);
        Assert.Same(Tile(0, won).Node, Shop.ChooseItem!.Node.Parent);
        Assert.Same(G.Game.typeAnimals[0].SpriteAnimal[won], G.Canvas.ArrBtnChooseTypeAnimal[0].Icon!.Sprite);

        // The other bird is left, at twice the price; once it is won no locked bird is left and the pick goes.
        Assert.Equal("1000", Shop.txtPrice.Text);
        Tap(Find("BtnUnlockCoin"));
        // One candidate is left, so the cursor ticks only twice before it wins.
        G.RunSeconds(2 * ShopManager.TickSeconds + 0.05f);
        Assert.Equal(100, GameManager.Coin);
        Assert.All(PickedBirds, tier => Assert.True(Tile(0, tier).IsUnlock));
        // The winner of the second pick must be the bird the first one left over, and it becomes
        // the chosen one.
        Assert.Equal(PickedBirds.Single(t => t != won), PlayerController.ArrIndexTypeAnimal[0]);
        Assert.False(Shop.BtnUnlockCoin!.ActiveSelf || Shop.BtnUnlockReward!.ActiveSelf);
        Assert.Equal(0, G.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Too_few_coins_show_the_refusal_and_take_nothing_but_the_ad_pays_for_the_pick()
    {
        // One coin short of the 500 the first pick costs.
        Start(coins: 499);
        OpenShop();
        Assert.True(Shop.BtnNotCoin!.ActiveSelf);
        Tap(Find("BtnUnlockCoin"));
        // Long enough for a pick to have run its course, so coins and tiles staying as they were
        // shows that none was started.
        G.RunSeconds(1f);
        Assert.Equal(499, GameManager.Coin);
        Assert.All(PickedBirds, tier => Assert.False(Tile(0, tier).IsUnlock));

        Tap(Find("BtnUnlockReward"));
        G.RunSeconds(1f);
        int won = PlayerController.ArrIndexTypeAnimal[0];
        Assert.Contains(won, PickedBirds);
        Assert.True(Tile(0, won).IsUnlock);
        // The ad stands in for the price: a bird is won and the 499 coins are untouched.
        Assert.Equal(499, GameManager.Coin);
        Assert.Equal(1, OnDisk().GetInt(KeySave.KeyUnLockAnimal(0, won)));
    }

    [Fact]
    public void A_tab_that_owns_no_bought_animal_gives_its_first_pick_free()
    {
        Start(coins: 0);
        OpenShop();
        Tap(G.Canvas.ArrBtnChooseTypeAnimal[1].SceneObject);
        Assert.Equal(1, Shop.IndexTypeAnimal);
        Assert.True(Shop.modelAnimal[1].tab!.ActiveSelf && !Shop.modelAnimal[0].tab!.ActiveSelf);
        // The price is 500 times the owned animals of the random-pick kind. The first animal of
        // this type comes from the unpack table and does not count, so 0 gives FREE; after one
        // pick it is 500, and with two birds owned it was 1000.
        Assert.Equal("FREE", Shop.txtPrice!.Text);
        Tap(Find("BtnUnlockCoin"));
        G.RunSeconds(1f);
        int won = PlayerController.ArrIndexTypeAnimal[1];
        // The kind named Free is the one the random pick sells, whatever the price is at the
        // moment.
        Assert.Equal(TypeGetAnimal.Free, Tile(1, won).typeGetAnimal);
        Assert.True(Tile(1, won).IsUnlock);
        Assert.Equal("500", Shop.txtPrice.Text);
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
        // (1, 2) is entry 6 of the unpack table, which the plan below puts at level 28, so the
        // label reads "LVL28".
        Assert.Equal("LVL" + ShopPanel.UnpackLevel(Array.IndexOf(ShopPanel.UnpackOrder, (1, 2))), tile.txtLevel!.Text);
        Tap(tile.SceneObject);
        // A tile still waiting for its unpacking cannot be selected, so no button for watching an
        // ad appears.
        Assert.False(Shop.BtnGetCountReward!.ActiveSelf);

        // The win screen unpacks it; the next opening shows it counting.
        G.Engine.Settings.SetInt(KeySave.KeyUnLockAnimal(1, 2), 1);
        Tap(Find("BtnClose"));
        G.RunSeconds(1f);
        OpenShop();
        Tap(G.Canvas.ArrBtnChooseTypeAnimal[1].SceneObject);
        // For this kind the unlock key at 1 means unpacked, not owned: the plain lock gives way to
        // the view counter, and the animal is owned once the views reach the total.
        Assert.True(tile.LockReward!.ActiveSelf && !tile.Lock!.ActiveSelf);
        Assert.Equal(("0", "2"), (tile.txtCount!.Text, tile.txtTotal!.Text));

        Tap(tile.SceneObject);
        Assert.True(Shop.BtnGetCountReward.ActiveSelf && Shop.ChooseItemReward!.ActiveSelf);
        Assert.False(Shop.BtnUnlockCoin!.ActiveSelf);
        Assert.True(Shop.modelAnimal[1].ArrAnimal[2]!.ActiveSelf);
        Tap(Shop.BtnGetCountReward);
        // The first of two views is counted and saved, but the chosen animal stays at tier 0; the
        // second completes the count, which unlocks the animal and chooses it.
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
        const int Toucan = 5;
        var tile = Tile(0, Toucan);
        // The key is still 0 before the shop has been opened; the opening itself writes the 1 that
        // lets views count, with no win needed.
        Assert.Equal(0, G.Engine.Settings.GetInt(KeySave.KeyUnLockAnimal(0, Toucan)));
        OpenShop();
        Assert.Equal(TypeGetAnimal.UnlockReward, tile.typeGetAnimal);
        Assert.Equal(1, OnDisk().GetInt(KeySave.KeyUnLockAnimal(0, Toucan)));
        Assert.True(tile.LockReward!.ActiveSelf && !tile.IsUnlock);
        Tap(tile.SceneObject);
        // IndexReward is the number of views the tile asks for, so one tap for each of them ends
        // with the animal owned and chosen.
        for (int i = 0; i < tile.IndexReward; i++) Tap(Shop.BtnGetCountReward!);
        Assert.True(tile.IsUnlock);
        Assert.Equal(Toucan, PlayerController.ArrIndexTypeAnimal[0]);
    }

    // The win screen's unpack table as the level plan has it: the first primate and herbivore, then one new tier of
    // each type in turn; each entry with the level whose win unpacks it on a new game.
    public static TheoryData<int, int, int, int> PlannedUnpacks => new()
    {
        // entry, type, tier, level
        { 0, 1, 0, 2 },
        { 1, 2, 0, 5 },
        { 2, 0, 1, 9 },
        { 3, 1, 1, 13 },
        { 4, 2, 1, 18 },
        { 5, 0, 2, 23 },
        { 6, 1, 2, 28 },
        { 7, 2, 2, 33 },
    };

    [Fact]
    public void The_unpack_table_holds_the_planned_animals_in_the_planned_order()
    {
        // Columns 1 and 2 are type and tier; comparing the whole sequence pins the order too,
        // which decides the level each animal arrives at.
        Assert.Equal(PlannedUnpacks.Select(row => ((int)row[1], (int)row[2])), ShopPanel.UnpackOrder);
    }

    [Fact]
    public void A_new_games_shop_has_a_tile_per_animal_and_every_way_to_get_one_in_every_type()
    {
        // Start is passed over because it hands out animals of types 1 and 2; here only the
        // starting progress is saved, as in a new game.
        var g = game = new GameHarness(Screens.OneIslandLevels() with { Services = new ServiceSettings { TestGame = true } }, saved: Loading.WriteStartingProgress, store: OnDisk());
        OpenShop();
        // Maps type and tier to the level that unpacks the animal, for the labels checked below.
        var levels = PlannedUnpacks.ToDictionary(row => ((int)row[1], (int)row[2]), row => (int)row[3]);
        for (int type = 0; type < KeySave.SavedTypeCount; type++)
        {
            var tiles = Shop.modelAnimal[type].itemShop;
            Assert.Equal(PoolAnimal.Instance!.Arr_GroupAnimal[type].Arr_Animal.Length, tiles.Length);
            Assert.True(tiles.Length >= 6);
            // Reward tiles are exactly the table's, locked until their level and labelled with it.
            foreach (var tile in tiles.Where(t => t.typeGetAnimal == TypeGetAnimal.Reward))
            {
                Assert.True(levels.ContainsKey((type, tile.IndexAnimal)), $"{type}/{tile.IndexAnimal} is never unpacked");
                Assert.True(tile.LayerLevel!.ActiveSelf && !tile.IsUnlock);
                Assert.Equal("LVL" + levels[(type, tile.IndexAnimal)], tile.txtLevel!.Text);
            }
            // The loop above showed that each reward tile is in the table; equal counts then show
            // that no table entry lacks its tile.
            Assert.Equal(levels.Keys.Count(k => k.Item1 == type), tiles.Count(t => t.typeGetAnimal == TypeGetAnimal.Reward));
            // The random pick has animals to sell, no more than it may, and each type has a showpiece for views.
            var free = tiles.Where(t => t.typeGetAnimal == TypeGetAnimal.Free).ToList();
            Assert.InRange(free.Count, 2, ShopManager.MaxFreePerType);
            // The owned first bird is of this kind, so having two is not enough: one of them must
            // still be locked, or the pick would have nothing to sell.
            Assert.Contains(free, t => !t.IsUnlock);
            Assert.Contains(tiles, t => t.typeGetAnimal == TypeGetAnimal.UnlockReward && t.IndexReward > 0 && t.LockReward!.ActiveSelf);
        }
        // Only the first bird is owned.
        Assert.Equal([(0, 0)], Enumerable.Range(0, KeySave.SavedTypeCount)
            .SelectMany(type => Shop.modelAnimal[type].itemShop.Where(t => t.IsUnlock).Select(t => (type, t.IndexAnimal))));
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    public static TheoryData<int, int> ChosenTiers => new()
    {
        // type, tier: one of the first three, and the tiers after them, of each type and kind
        { 0, 1 },
        { 0, 5 },
        { 1, 4 },
        { 2, 3 },
        { 1, 5 },
    };

    [Theory]
    [MemberData(nameof(ChosenTiers))]
    public void The_chosen_animal_survives_a_restart_and_is_the_one_the_next_launch_throws(int type, int tier)
    {
        var offer = ShopPanel.OfferOf(type, tier);
        Start(coins: 0, s =>
        {
            // The unlock key and the full number of views together make the tile owned whichever
            // way its animal is normally earned, so one test body serves all the rows.
            s.SetInt(KeySave.KeyUnLockAnimal(type, tier), 1);
            s.SetInt(KeySave.KeyRewardAnimal(type, tier), offer.Views);
        });
        OpenShop();
        Tap(G.Canvas.ArrBtnChooseTypeAnimal[type].SceneObject);
        Tap(Tile(type, tier).SceneObject);
        // Choosing works by tapping the owned tile, and the new tier replaces the one Start had
        // saved for the type.
        Assert.Equal(tier, PlayerController.ArrIndexTypeAnimal[type]);
        Assert.True(Shop.modelAnimal[type].ArrAnimal[tier]!.ActiveSelf);
        Tap(Find("BtnClose"));
        Assert.False(ShopManager.IsOpen || Shop.Stage!.ActiveSelf);
        // The first game has to let go of the store before the second opens it. The second gets no
        // prepared save, so what it shows can only come from the disk.
        G.Dispose();

        var g = game = new GameHarness(Screens.OneIslandLevels(), store: OnDisk());
        // Both parts are restored: the type last selected on the bar and the tier chosen within
        // it.
        Assert.Equal((type, tier), (PlayerController.IndexTypeAnimal, PlayerController.ArrIndexTypeAnimal[type]));
        Assert.Same(g.Game.typeAnimals[type].SpriteAnimal[tier], g.Canvas.ArrBtnChooseTypeAnimal[type].Icon!.Sprite);
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.RunFrames(2);
        // The tap on the enemy launches an animal, and two frames later it is found under the
        // player's animal parent.
        var animal = g.Player.ParentAnimal!.GetComponentsInChildren<AnimalBase>().First();
        Assert.Equal((type, tier), (animal.Index, animal.IndexAnimal));
        // It calls with its own voice.
        var voice = AudioManager.Instance!.soundAnimals[type].TypeSoundAnimals[tier].audioClips.Select(c => c.Name);
        // A voice can have several clips, so any one of them is accepted.
        Assert.Contains(g.Host.Sounds, played => voice.Contains(played.Clip));
        // A chosen animal that the loader rejected would be reported under this prefix, so the
        // restored choice must bring no such line.
        Assert.DoesNotContain(g.LogLines(LogLevel.Warning), line => line.StartsWith("Saved progress", StringComparison.Ordinal));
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
        // Only clips of this bird's voice are counted, so the click of the tap does not disturb
        // the number.
        Assert.Equal(2, Sounds.Skip(before).Count(voice.Contains));

        // The bird is locked again behind the shop's back; closing and reopening makes the tile
        // read its state afresh.
        G.Engine.Settings.SetInt(KeySave.KeyUnLockAnimal(0, 1), 0);
        Tap(Find("BtnClose"));
        G.RunSeconds(0.6f);
        OpenShop();
        Assert.False(Tile(0, 1).IsUnlock);
        before = G.Host.Sounds.Count;
        Tap(Tile(0, 1).SceneObject);
        // The bird stays chosen from the first half, so it is the sounds that tell a refused tap
        // from a repeated choice.
        Assert.Equal(1, PlayerController.ArrIndexTypeAnimal[0]);
        // Only the press's click.
        Assert.Equal([audio.soundClick!.Name], Sounds.Skip(before));
    }

    [Fact]
    public void A_bee_level_opens_the_birds_tab_with_every_available_type()
    {
        Start(coins: 0, s => s.SetInt(KeySave.IndexLevel, GameManager.BeeLevels[0]));
        // The level opens with the bee popup, which has to be answered before the menu is used.
        G.Host.TapElement(G.Canvas.PopupBee!.Node.Find("BtnOk")!.SceneObject);
        G.RunFrames(1);
        OpenShop();
        Assert.Equal(0, Shop.IndexTypeAnimal);
        Assert.All(G.Canvas.ArrBtnChooseTypeAnimal, b => Assert.True(b.SceneObject.ActiveSelf));
        // The tab on show and the type to be thrown are separate: the shop opens on the birds
        // while the bee stays selected for the level.
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
    }
}
