namespace Tamerok.Game.Tests.Animals;

/// <summary>
/// The island obstacles, cleared the way a player clears them: the type chosen on the animal bar, a tap at the
/// obstacle, and the launched animal reaching it through physics.
/// </summary>
public sealed class ObstacleTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>Where the obstacle stands on the first island: in view of the player, beside the enemies' way.</summary>
    private static readonly Vector3 ObstacleAt = new(-1.4f, 0f, 0.8f);

    private const string Bridge = "bridge", Log = "log", Pointer = "pointer";

    // One island with an enemy far off and the obstacle, before a second island; every type available.
    private GameHarness Start(string obstacle, Action<SettingsStore>? saved = null)
    {
        var file = new ObstacleFile { Position = ObstacleAt, Facing = 170f };
        var island = obstacle switch
        {
            Bridge => Fixtures.Island(0, 1) with { BridgeButton = file },
            Log => Fixtures.Island(0, 1) with { Log = file with { LookPoint = ObstacleAt + new Vector3(0f, 0.5f, 0f) } },
            _ => Fixtures.Island(0, 1) with { RockPointer = file },
        };
        return game = new GameHarness(Fixtures.Serve(3, Fixtures.Chain(island, Fixtures.Island(1, 1))), s =>
        {
            s.SetInt(KeySave.IndexLevel, 3);
            s.SetInt(KeySave.Vibrate, 1);
            for (int type = 0; type < KeySave.SavedTypeCount; type++) s.SetInt(KeySave.KeyIndexTypeAnimal(type), 0);
            saved?.Invoke(s);
        });
    }

    private static IslandObstacle Obstacle(GameHarness g) => g.Player.ArrEneIsland.WaitingObstacle(out _) ?? Cleared(g);

    private static IslandObstacle Cleared(GameHarness g)
    {
        var island = g.Level.TypeIsland[0];
        return (IslandObstacle?)island.eagleTriggerBtn ?? (IslandObstacle?)island.elephantBreakLog ?? island.gorillaPointer!;
    }

    private static bool IsCleared(IslandObstacle o) => o switch
    {
        EagleTriggerBtn b => b.IsOpen,
        ElephantBreakLog l => l.IsBreak,
        GorillaPointer p => p.IsBreak,
        _ => false,
    };

    // Chooses the type on the bar and taps the obstacle where the player sees it, as a player would: a primate
    // is set down where the tap meets the ground or the obstacle, so it is sent at the obstacle's foot.
    private static void Send(GameHarness g, int type, IslandObstacle obstacle)
    {
        g.Host.TapElement(g.Canvas.ArrBtnChooseTypeAnimal[type].SceneObject);
        Assert.Equal(type, PlayerController.IndexTypeAnimal);
        var at = type == PlayerController.TypePrimate ? obstacle.Node.Position + new Vector3(0f, 0.1f, 0f) : obstacle.LookPoint!.Node.Position;
        Assert.True(g.Host.TapWorld(at), "the obstacle is out of view");
    }

    private static readonly string[] Tags = [KeySave.TagAnimalBird, KeySave.TagAnimalPrimate, KeySave.TagAnimalHerbivore];

    private static int Cues(GameHarness g, string clip) => g.Host.Sounds.Count(c => c.Clip == clip);

    private static string Crack => AudioManager.Instance!.soundPoiter[0].Name;

    [Fact]
    public void A_bird_opens_the_bridge_button_once_the_bridge_comes_down_and_a_second_bird_does_nothing()
    {
        var g = Start(Bridge);
        var button = (EagleTriggerBtn)Obstacle(g);
        Assert.True(button.Arrow!.ActiveSelf, "level 3 is the first with a bridge button");
        Assert.Equal("Raised", button.AnimBridge!.CurrentStateName);
        Send(g, 0, button);
        g.RunUntil(() => button.IsOpen, 60);

        Assert.Equal(1, g.Level.CountEnemy);
        Assert.False(button.Arrow.ActiveSelf);
        Assert.False(button.crosshair!.ActiveSelf);
        Assert.Equal(1, Cues(g, Crack));
        Assert.NotEmpty(g.Host.Vibrations);
        g.RunSeconds(ObstacleTemplates.BridgeOpenSeconds + 0.2f);
        Assert.Equal("Open", button.AnimBridge.CurrentStateName);
        // The deck lies flat across the gap.
        var deck = button.AnimBridge.Node.Find(ObstacleTemplates.BridgeDeck)!;
        Assert.True(Vector3.Dot(deck.Forward, Vector3.UnitY) < 0.02f, $"deck points along {deck.Forward}");

        g.RunSeconds(4.5f);
        Send(g, 0, button);
        g.RunSeconds(1f);
        Assert.Equal(1, g.Level.CountEnemy);
        Assert.Equal(1, Cues(g, Crack));
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    public static TheoryData<string, int> WrongTypes => new()
    {
        { Bridge, PlayerController.TypePrimate },
        { Bridge, PlayerController.TypeHerbivore },
        { Log, 0 },
        { Log, PlayerController.TypePrimate },
        { Pointer, 0 },
        { Pointer, PlayerController.TypeHerbivore },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void Any_other_animal_type_passes_an_obstacle_without_effect(string obstacle, int type)
    {
        var g = Start(obstacle);
        var o = Obstacle(g);
        var entered = o.SceneObject.AddComponent<TriggerLog>();
        Send(g, type, o);
        g.RunSeconds(2.5f);

        Assert.Contains(Tags[type], entered.Tags);
        Assert.False(IsCleared(o));
        Assert.Equal(0, g.Level.CountEnemy);
        Assert.Equal(0, Cues(g, Crack));
    }

    [Fact]
    public void A_herbivore_smashes_the_log_whose_pieces_fall_apart_under_physics()
    {
        var g = Start(Log);
        var log = (ElephantBreakLog)Obstacle(g);
        var island = g.Level.TypeIsland[0].EnterPoint!.Parent!;
        var pieces = log.limbRigibodies;
        Assert.Equal(ObstacleTemplates.LogPieces, pieces.Length);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));
        var rest = pieces.Select(p => p.Node.Position).ToArray();
        Send(g, PlayerController.TypeHerbivore, log);
        g.RunUntil(() => log.IsBreak, 120);

        Assert.Equal(1, g.Level.CountEnemy);
        Assert.False(log.GetComponent<MeshRenderer>()!.Visible);
        Assert.False(log.crosshairMain!.ActiveSelf);
        Assert.Same(island, log.MainBreak!.Parent);
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        Assert.Equal(1, Cues(g, Crack));
        Assert.NotEmpty(g.Host.Vibrations);
        g.RunSeconds(1.5f);
        // The charge knocked the pieces about: they no longer lie as the log did.
        Assert.Contains(pieces, p => Vector3.Distance(p.Node.Position, rest[Array.IndexOf(pieces, p)]) > 0.3f);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    public static TheoryData<int, int> PointerPieces => new()
    {
        // pieces → removed at the first step (half a second after the touch)
        { 7, 2 },
        { 2, 0 },
    };

    [Theory]
    [MemberData(nameof(PointerPieces))]
    public void A_primate_breaks_the_pointer_in_three_steps_a_third_first_and_the_rest_at_the_end(int count, int first)
    {
        var g = Start(Pointer);
        var pointer = (GorillaPointer)Obstacle(g);
        pointer.ObjBreak = pointer.ObjBreak[..count];
        Send(g, PlayerController.TypePrimate, pointer);
        g.RunUntil(() => pointer.IsBreak, 60);
        var primate = Assert.IsType<AnimalPrimate>(pointer.Animal);
        Assert.False(pointer.Arrow!.ActiveSelf);

        g.RunSeconds(GorillaPointer.StepSeconds - 0.05f);
        Assert.All(pointer.ObjBreak, p => Assert.True(p.ActiveSelf));
        g.RunSeconds(0.1f);
        Assert.Equal(first, pointer.ObjBreak.Count(p => !p.ActiveSelf));
        Assert.True(pointer.VfxBreak!.ActiveSelf);
        g.RunSeconds(2f * GorillaPointer.StepSeconds);
        Assert.All(pointer.ObjBreak, p => Assert.False(p.ActiveSelf));
        Assert.False(pointer.Phys!.ActiveSelf);
        Assert.Equal(1, g.Level.CountEnemy);
        Assert.True(primate.Alive);
        // No sound and no buzz go with the pointer.
        Assert.Equal(0, Cues(g, Crack));
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_primate_struck_while_breaking_lets_the_pointer_stand_again_with_the_fallen_pieces_gone_and_the_next_primate_may_try()
    {
        var g = Start(Pointer);
        var pointer = (GorillaPointer)Obstacle(g);
        Send(g, PlayerController.TypePrimate, pointer);
        g.RunUntil(() => pointer.IsBreak, 60);
        var primate = (AnimalPrimate)pointer.Animal!;
        g.RunSeconds(GorillaPointer.StepSeconds + 0.1f);
        Assert.Equal(2, pointer.ObjBreak.Count(p => !p.ActiveSelf));
        // A giant's blow.
        primate.GetAttack(Vector3.UnitZ);
        g.RunSeconds(GorillaPointer.StepSeconds);

        Assert.False(pointer.IsBreak);
        Assert.True(pointer.Phys!.ActiveSelf);
        Assert.Equal(2, pointer.ObjBreak.Count(p => !p.ActiveSelf));
        Assert.Equal(0, g.Level.CountEnemy);
        g.RunSeconds(2f);
        Assert.Equal(0, g.Level.CountEnemy);

        // The bar refills, and the next primate breaks it for good.
        g.RunSeconds(3f);
        Send(g, PlayerController.TypePrimate, pointer);
        g.RunUntil(() => !pointer.Phys.ActiveSelf, 200);
        // The pointer counts once; the primate may also have caught the enemy walking by.
        Assert.Equal(1 + g.Level.TypeIsland[0].Arr_Enemy.Count(e => !e.Alive), g.Level.CountEnemy);
    }

    public static TheoryData<string, int, int> IconTiers => new()
    {
        // obstacle, its type, the saved tier of that type at the start (−1: the type is not available yet)
        { Bridge, 0, 2 },
        { Log, PlayerController.TypeHerbivore, 1 },
        { Pointer, PlayerController.TypePrimate, 2 },
        { Pointer, PlayerController.TypePrimate, -1 },
        { Log, PlayerController.TypeHerbivore, -1 },
    };

    [Theory]
    [MemberData(nameof(IconTiers))]
    public void An_obstacle_shows_the_icon_of_the_players_animal_of_its_type_and_keeps_its_own_while_the_type_is_not_available(string obstacle, int type, int tier)
    {
        var g = Start(obstacle, s =>
        {
            s.SetInt(KeySave.KeyIndexTypeAnimal(type), tier);
            for (int t = 0; t <= tier; t++) s.SetInt(KeySave.KeyUnLockAnimal(type, t), 1);
        });
        var o = Obstacle(g);
        Assert.Equal(type, o.AnimalType);
        var icons = g.Game.typeAnimals[type].SpriteAnimal;
        Texture? Shown() => o.Icon!.Material!.GetTexture(Material.MainTex);
        Assert.Same(tier >= 0 ? icons[tier].Texture : UiArt.AnimalIcons[type][0].Texture, Shown());

        // It follows the bar's icons when the player's animal changes.
        PlayerController.ArrIndexTypeAnimal[type] = 1;
        g.Canvas.SetSpriteAnimal();
        Assert.Same(icons[1].Texture, Shown());
        // Switched off, it no longer listens.
        o.SceneObject.SetActive(false);
        PlayerController.ArrIndexTypeAnimal[type] = 0;
        g.Canvas.SetSpriteAnimal();
        Assert.Same(icons[1].Texture, Shown());
    }

    [Fact]
    public void The_bridge_and_boar_arrows_show_on_the_first_level_index_that_holds_one_and_its_retries_only()
    {
        using var g = new GameHarness(saved: s => s.SetInt(KeySave.IndexLevel, 0));
        var shown = new List<(int Level, string Arrow)>();
        foreach (int index in (int[])[0, 1, 2, 3, 3, 4, 5, 7, 7, 8, 11, 3 + KeySave.MaxLevel, 7 + KeySave.MaxLevel])
        {
            g.Load(index);
            foreach (var island in g.Level.TypeIsland)
            {
                if (island.eagleTriggerBtn?.Arrow is { ActiveSelf: true }) shown.Add((index, "bridge"));
                foreach (var cage in island._islandCage.OfType<BoarIslandCage>())
                    if (cage.Arrow is { ActiveSelf: true }) shown.Add((index, "boar"));
            }
        }

        Assert.Equal([(3, "bridge"), (3, "bridge"), (7, "boar"), (7, "boar")], shown);
        Assert.Equal(3, g.Engine.Settings.GetInt(KeySave.KeyToturialCage(EagleTriggerBtn.ToturialDigit)));
        Assert.Equal(7, g.Engine.Settings.GetInt(KeySave.KeyToturialCage(BoarIslandCage.ToturialDigit)));
    }
}

/// <summary>Notes the tag of everything that enters the trigger volume of the object it is put on.</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<string> Tags { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Tags.Add(other.Tag);
}
