namespace Tamerok.Game;

/// <summary>
/// A bot that plays through the same pointer a person uses, for demos, soak runs and benchmarks: at a human
/// rate it frees the current island's caged ally, taps the nearest living enemy of the island in view, where the
/// main camera sees its pelvis (or its chest, when the pelvis is behind the animal bar), then the island's waiting obstacle where the player looks at it, or in a bike chase the nearest rider, aimed so the bird meets it. On an island
/// it switches types on the animal bar: to the type a waiting obstacle needs, else to the next type it has with
/// charge, so every animal gets launched; in a chase it throws birds. Each cleared level's log line names the types
/// it launched there. It taps the screens' buttons where the flow waits on one: in the main menu it buys the chosen
/// type's next upgrade once a level when the coins reach it; asked to rate the game it says "not now"; on the win
/// screen it claims the multiplied coins when a rewarded ad is ready, else takes the unpacked animal or declines; on
/// the lose screen it revives when an ad is ready, else declines and replays. An ad over the game it watches until
/// its close button shows, then presses it. Its
/// pauses come from the engine's seeded random numbers, so a run repeats with the same seed.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Shortest and longest pause between two taps, seconds of game time.</summary>
    public const float MinPause = 0.6f, MaxPause = 1f;

    /// <summary>How much farther an enemy that is down counts when the bot picks whom to tap, units.</summary>
    private const float DownPenalty = 1000f;

    /// <summary>Seconds a result screen stays before the bot goes on.</summary>
    public const float ScreenPause = 2f;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Levels the bot saw won.</summary>
    public int LevelsWon { get; private set; }

    /// <summary>Levels the bot saw lost (each death once).</summary>
    public int Deaths { get; private set; }

    /// <summary>Upgrade levels the bot bought with coins.</summary>
    public int Upgrades { get; private set; }

    private float nextTap;
    private FullScreenAd? lastClosed;
    private float screenShown = -1f;
    private bool winCounted;
    private bool loseCounted;
    private int boughtOnLevel = -1;
    // The types launched in the current level, a bit per type index.
    private int launchedTypes;
    // The chosen type has had its launch since it was chosen: the next type gets its turn.
    private bool turnTaken;

    protected override void Start() => nextTap = Time.Time + Engine.Random.Range(MinPause, MaxPause);

    protected override void Update()
    {
        if (WatchAd()) return;
        var canvas = CanvasManager.Instance.Live();
        CountWin(canvas);
        if (Time.Time < nextTap || canvas is null) return;
        if (TapScreenButton(canvas) || BuyUpgrade(canvas) || ChooseType(canvas) || TapTarget(canvas)) Taps++;
        nextTap = Time.Time + Engine.Random.Range(MinPause, MaxPause);
    }

    /// <summary>Ads closed by the bot with their close button.</summary>
    public int AdsClosed { get; private set; }

    // A full-screen ad covers the game: the bot watches it and presses its close button once it shows, like a player.
    private bool WatchAd()
    {
        var ads = Engine.Ads;
        if (ads.Current is not { } ad) return false;
        if (ad.CanClose(ads.Now) && !Engine.Input.IsDown)
        {
            Engine.Input.Press(AdLayout.FullScreen(Engine.Screen.Size).Close.Center);
            if (ad != lastClosed) AdsClosed++;
            lastClosed = ad;
        }
        return true;
    }

    private void CountWin(CanvasManager? canvas)
    {
        bool won = canvas is not null && !PlayerController.IsAttack && canvas.WinUI.Exists() && canvas.WinUI.ActiveInHierarchy;
        if (won && !winCounted)
        {
            LevelsWon++;
            Engine.Log.Info($"Autoplay: level {GameManager.IndexLevel + 1} cleared after {Taps} taps, launching {TypeNames(launchedTypes)}.");
            launchedTypes = 0;
        }
        winCounted = won;
        bool lost = canvas is not null && Shown(canvas.LoseUI);
        if (lost && !loseCounted)
        {
            Deaths++;
            Engine.Log.Info($"Autoplay: level {GameManager.IndexLevel + 1} lost after {Taps} taps.");
        }
        loseCounted = lost;
    }

    // The screens that wait on a button: the bee popup, the rate-us panel, and the win and lose screens after a moment to be seen.
    private bool TapScreenButton(CanvasManager canvas)
    {
        if (Shown(canvas.PopupBee)) return Tap(canvas.PopupBee!.GetComponentInChildren<Button>()?.SceneObject);
        // Asked for a rating, it says "not now", as most players do.
        if (Shown(canvas.PanelRateUs)) return Tap(canvas.PanelRateUs!.Node.Find("BtnClose")?.SceneObject);
        var result = Shown(canvas.WinUI) ? canvas.WinUI : Shown(canvas.LoseUI) ? canvas.LoseUI : null;
        if (result is null)
        {
            screenShown = -1f;
            return false;
        }
        if (screenShown < 0f) screenShown = Time.Time;
        if (Time.Time - screenShown < ScreenPause) return false;
        bool ads = API.Instance.Live()?.Max.Live()?.HaveRewardedAd() == true;
        if (result.GetComponent<WinManager>() is { } win)
            return (ads && Tap(win.GroupClaim?.GetComponentInChildren<Button>()?.SceneObject))
                || Tap(win.btnTakeFree) || Tap(win.BtnNothanks) || Tap(win.BtnLoseIt);
        if (result.GetComponent<LoseManager>() is { } lose)
            return (ads && Tap(lose.MainRevive?.GetComponentInChildren<Button>()?.SceneObject))
                || Tap(lose.BtnNothanks) || Tap(lose.Main?.GetComponentInChildren<Button>()?.SceneObject);
        return false;
    }

    // In the main menu, before the first launch: the chosen type's next upgrade when the coins reach its price,
    // once per level index.
    private bool BuyUpgrade(CanvasManager canvas)
    {
        if (PlayerController.IsPlay || !Shown(canvas.MainUI) || !GameManager.IsStartGame || boughtOnLevel == GameManager.IndexLevel) return false;
        int type = PlayerController.IndexTypeAnimal;
        if ((uint)type >= (uint)canvas.ArrBtnChooseTypeAnimal.Length) return false;
        var button = canvas.ArrBtnChooseTypeAnimal[type];
        if (!Shown(button.Upgrage) || GameManager.Coin < button.Price || !Tap(button.SceneObject)) return false;
        Upgrades++;
        boughtOnLevel = GameManager.IndexLevel;
        return true;
    }

    // During play: the type a waiting obstacle needs once no enemy is left to tap, else the next type on the bar with
    // charge for a launch after the one chosen, so that every type the player has gets its turn; in a chase, birds.
    private bool ChooseType(CanvasManager canvas)
    {
        if (!PlayerController.IsPlay || !PlayerController.IsAttack || PlayerController.Instance.Live() is not { Alive: true } player) return false;
        int chosen = PlayerController.IndexTypeAnimal;
        var buttons = canvas.ArrBtnChooseTypeAnimal;
        if ((uint)chosen >= (uint)buttons.Length) return false;
        int wanted = chosen;
        if (PlayerController.IsModePlayBike) wanted = 0;
        else if (!player.NearestLiving(player.ArrEneIsland.Arr_Enemy).Exists() && player.ArrEneIsland.WaitingObstacle(out _) is { } obstacle)
            wanted = obstacle.AnimalType;
        else if (turnTaken || !buttons[chosen].Use())
        {
            for (int step = 1; step <= buttons.Length; step++)
            {
                int type = (chosen + step) % buttons.Length;
                if (Shown(buttons[type].SceneObject) && buttons[type].Use())
                {
                    wanted = type;
                    break;
                }
            }
        }
        if (wanted == chosen || (uint)wanted >= (uint)buttons.Length || !Tap(buttons[wanted].SceneObject)) return false;
        turnTaken = false;
        return true;
    }

    private static readonly string[] TypeWords = ["birds", "primates", "herbivores", "bees"];

    private static string TypeNames(int types)
    {
        var names = new List<string>();
        for (int type = 0; type < TypeWords.Length; type++)
            if ((types & (1 << type)) != 0) names.Add(TypeWords[type]);
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    private static bool Shown(SceneObject? o) => o.Exists() && o.ActiveInHierarchy;

    private bool Tap(SceneObject? element)
    {
        if (!Shown(element)) return false;
        Engine.Ui.TapElement(element!);
        return true;
    }

    // A closed cage while the island still has enemies to free its ally against, else a living enemy of the
    // island, else the obstacle still waiting: each tapped where it shows and no UI covers it.
    private bool TapTarget(CanvasManager canvas)
    {
        if (PlayerController.Instance.Live() is not { Alive: true } player || !PlayerController.IsAttack || !GameManager.IsStartGame) return false;
        if (Engine.Rendering.MainCamera is not { } camera) return false;
        if (PlayerController.IsModePlayBike) return TapRider(player, camera) && NoteLaunch(canvas);
        // The closest visible standing enemy first, as a person would: it is the one about to reach the player. One
        // that is down is tapped where its body is, only when none stands in view.
        Vector2? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var enemy in player.ArrEneIsland.Arr_Enemy)
        {
            if (!enemy.Exists() || !enemy.Alive) continue;
            var at = (enemy.pelvis.Exists() ? enemy.pelvis : enemy.SceneObject).Node.Position;
            float distance = Vector3.Distance(at, player.Node.Position) + (enemy.ragdolled ? DownPenalty : 0f);
            if (distance < bestDistance && (OnScreen(camera, at) ?? OnScreen(camera, at + ChestRaise)) is { } point) (best, bestDistance) = (point, distance);
        }
        if (best is not null && ClosedCage() is { } cage) best = OnScreen(camera, cage.Node.Position + CageAim) ?? best;
        if (best is null && player.ArrEneIsland.WaitingObstacle(out var look) is { } obstacle)
            best = OnScreen(camera, (look ?? obstacle.SceneObject).Node.Position);
        if (best is not { } tap) return false;
        Engine.Input.Press(tap);
        return NoteLaunch(canvas);
    }

    /// <summary>
    /// From the pelvis to the chest, units: an enemy a few steps from the player has its pelvis behind the animal bar
    /// at the foot of the view, and is tapped on the chest instead, as a person would.
    /// </summary>
    private static readonly Vector3 ChestRaise = new(0f, 0.5f, 0f);

    /// <summary>Where on a cage the bot aims, above its floor.</summary>
    private static readonly Vector3 CageAim = new(0f, 0.7f, 0f);

    private static IslandCage? ClosedCage()
    {
        if (LevelManager.Instance.Live() is not { } level || level.indexIsland >= level.TypeIsland.Length) return null;
        foreach (var cage in level.TypeIsland[level.indexIsland]._islandCage)
            if (cage.Exists() && cage.Alive) return cage;
        return null;
    }

    // The chosen type goes out with this tap when it is the bee, which needs no charge, or its gauge has it.
    private bool NoteLaunch(CanvasManager canvas)
    {
        int type = PlayerController.IndexTypeAnimal;
        var buttons = canvas.ArrBtnChooseTypeAnimal;
        if (type == PlayerController.TypeBee || ((uint)type < (uint)buttons.Length && buttons[type].Use()))
        {
            launchedTypes |= 1 << type;
            turnTaken = true;
        }
        return true;
    }

    // In a bike chase: a tap on the road starts it; then the nearest rider in view, led by where it glides to.
    private bool TapRider(PlayerController player, Camera camera)
    {
        Vector2? tap;
        if (!PlayerController.IsPlay) tap = OnScreen(camera, player.Node.Position + player.Node.Forward * 10f);
        else
        {
            tap = null;
            float bestDistance = float.PositiveInfinity;
            foreach (var rider in player.ArrEneBikeIsland)
            {
                if (!rider.Exists() || !rider.Alive || !rider.IsOnBike) continue;
                var at = PlayerController.AimPoint(rider);
                float distance = Vector3.Distance(at, player.Node.Position);
                if (distance >= bestDistance) continue;
                if (OnScreen(camera, ThrowAim(player, camera, Lead(player, rider, at))) is { } point) (tap, bestDistance) = (point, distance);
            }
        }
        if (tap is not { } p) return false;
        Engine.Input.Press(p);
        return true;
    }

    /// <summary>A bird's usual speed, units per second.</summary>
    private const float BirdSpeed = (AnimalBird.SpeedMin + AnimalBird.SpeedMax - 1) / 2f;

    // Where a riding rider will be when a bird thrown now arrives: it drives on down the road and glides to its lane.
    private static Vector3 Lead(PlayerController player, EnemyBikeBase rider, Vector3 at)
    {
        var start = player.Node.Position + PlayerController.ThrowStart;
        var velocity = new Vector3(rider._Ref, 0f, -EnemyBikeBase.RideSpeed);
        var meet = at;
        for (int i = 0; i < 3; i++) meet = at + velocity * (Vector3.Distance(start, meet) / BirdSpeed);
        return meet;
    }

    // A throw in a bike chase flies 1.4 times as far to the side as the point tapped: the tap that sends the bird
    // through a target is the point of the bird's line at the aim depth, brought back towards the middle.
    private static Vector3 ThrowAim(PlayerController player, Camera camera, Vector3 target)
    {
        var start = player.Node.Position + PlayerController.ThrowStart;
        var eye = camera.Node.Position;
        var look = camera.Node.Forward;
        float want = PlayerController.AimDepth + player.Node.Forward.Z;
        float startDepth = Vector3.Dot(start - eye, look);
        float targetDepth = Vector3.Dot(target - eye, look);
        if (targetDepth - startDepth < 1e-3f) return target;
        var aim = start + (target - start) * ((want - startDepth) / (targetDepth - startDepth));
        return aim with { X = aim.X / PlayerController.BikeThrowSpread };
    }

    // Where the camera shows a world point, when it is in view and no UI covers it.
    private Vector2? OnScreen(Camera camera, Vector3 world)
    {
        var size = Engine.Screen.Size;
        var p = camera.WorldToScreenPoint(world, size);
        var point = new Vector2(p.X, p.Y);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= size.X || p.Y >= size.Y || Engine.Ui.IsPointerOverUi(point)) return null;
        return point;
    }
}
