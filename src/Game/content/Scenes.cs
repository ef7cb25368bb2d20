using static Tamerok.Game.SceneryKit;
using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The scenes of the game, built in code.</summary>
public static class Scenes
{
    public const int BootIndex = 0;
    public const string BootName = "Boot";
    public const int MainIndex = 1;
    public const string MainName = "Main";

    /// <summary>Height of the player's eyes above the ground they stand on, units.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>
    /// Radius of the player's body that enemies walk into, units: they stop there to strike, at arm's length, so
    /// the lose moment shows the enemy and not the inside of its head.
    /// </summary>
    public const float PlayerRadius = 1.1f;

    /// <summary>Reach of the death collider after a revive, units.</summary>
    public const float ShieldRadius = 2.5f;

    /// <summary>The physics layer of the islands' ground.</summary>
    public const int GroundLayer = 0;

    /// <summary>Height of the sea below the islands' tops, units.</summary>
    public const float SeaLevel = -0.6f;

    /// <summary>The boot scene: the services that live from here to the end of the app, and the loading screen.</summary>
    public static void BuildBoot(Scene scene, ServiceSettings services, int? startLevel)
    {
        BuildServices(scene, services);
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var loading = root.AddComponent<Loading>();
        loading.StartLevel = startLevel;
        Picture(Stretch(root, "Splash").GetComponent<RectNode>()!, Color.FromHex(0x4FA3F0), null);
        Outlined(Text(root, "Title", new(0.5f, 0.5f), new(0f, 360f), new(1000f, 240f), "TAMEROK", 190f));
        var bird = Element(root, "Bird", new(0.5f, 0.5f), new(0f, 0f), new(360f, 360f));
        Picture(bird, Color.White, UiArt.AnimalIcons[0][0]);
        var track = Element(root, "ProcessTrack", new(0.5f, 0.5f), new(0f, -420f), new(760f, 60f));
        Picture(track, Panel, UiArt.Rounded);
        var fill = Picture(Stretch(track.SceneObject, "Process").GetComponent<RectNode>()!, Gold, UiArt.Rounded);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        loading.Process = fill;
        Outlined(Text(root, "txtLoading", new(0.5f, 0.5f), new(0f, -540f), new(900f, 100f), "LOADING...", 64f));
    }

    /// <summary>
    /// The service facade with its ad manager, remote-configuration loader and review client, under one object that keeps
    /// itself across scene changes, and the notification controller beside it.
    /// </summary>
    public static API BuildServices(Scene scene, ServiceSettings services)
    {
        var root = scene.CreateObject("API");
        // Scene values before anything wakes: the facade and the ad manager start their services the moment they are created.
        root.SetActive(false);
        var max = new SceneObject("MaxManager", root).AddComponent<MaxManager>();
        var ads = services.Ads;
        max.YOUR_SDK_KEY_HERE = ads.SdkKey;
        max.USER_ID = ads.UserId;
        max.bannerAdUnitId = ads.BannerAdUnitId;
        max.ad_Full = ads.InterstitialAdUnitId;
        max.ad_Video = ads.RewardedAdUnitId;
        max.AppOpenAdUnitId = ads.AppOpenAdUnitId;
        max.MRecAdUnitId = ads.MRecAdUnitId;
        var remote = new SceneObject("FireBaseRemoteConfig", root).AddComponent<FireBaseRemoteConfig>();
        new SceneObject("ReviewClient", root).AddComponent<ReviewClient>();
        var api = root.AddComponent<API>();
        api.Max = max;
        api.FireBaseRemoteConfig = remote;
        api.isEditor = services.Editor;
        api.testGame = services.TestGame;
        root.SetActive(true);
        scene.CreateObject("NotificationController").AddComponent<NotificationController>();
        return api;
    }

    /// <summary>
    /// The main scene: the sun and the sea, the progress manager, the player's rig and the screens, and the
    /// level-select list (shown at once when <paramref name="levelSelect"/>).
    /// </summary>
    public static void BuildMain(Scene scene, ServiceSettings services, bool levelSelect)
    {
        // A primate stands among the enemies it seizes without shoving them, alive or dead.
        var physics = scene.Engine.Physics;
        physics.IgnoreLayerCollision(AnimalPrimate.LayerBody, EnemyBase.LayerEnemy);
        physics.IgnoreLayerCollision(AnimalPrimate.LayerBody, EnemyBase.LayerDead);

        var sun = scene.CreateObject("Sun");
        sun.Node.LocalRotation = Mathx.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var sea = scene.CreateObject("Sea");
        sea.Node.LocalPosition = new Vector3(0f, SeaLevel, 40f);
        sea.Node.LocalScale = new Vector3(80f, 1f, 80f);
        var water = sea.AddComponent<MeshRenderer>();
        water.Mesh = Mesh.Get(PrimitiveType.Plane);
        water.SharedMaterial = Sea;
        water.CastShadows = false;

        var pool = AnimalTemplates.BuildPool(scene);
        GameAudio.Build(scene, pool);
        var icons = AnimalIcons.Bake(pool);
        BuildPlayer(scene);
        Hud.Build(scene, pool, icons, services);
        var game = scene.CreateObject("GameManager").AddComponent<GameManager>();
        game.typeAnimals = new GameManager.TypeAnimal[icons.Length];
        for (int type = 0; type < icons.Length; type++) game.typeAnimals[type] = new GameManager.TypeAnimal { SpriteAnimal = icons[type] };
        LevelSelectScreen.Build(scene, levelSelect);
        GameManager.PrepareSavedLevel(scene.Engine);
    }

    private static void BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Tag = KeySave.TagPlayer;
        var eye = new SceneObject("Camera", player);
        eye.Tag = Camera.MainCameraTag;
        eye.Node.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        // The body enemies walk into: a kinematic trigger, so launched animals pass through it.
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var own = player.AddComponent<CapsuleCollider>();
        own.IsTrigger = true;
        own.Radius = PlayerRadius;
        own.Height = EyeHeight + 0.2f;
        own.Center = new Vector3(0f, (EyeHeight + 0.2f) * 0.5f, 0f);
        var shield = new SceneObject("ColiderDie", player) { Tag = KeySave.TagDiePlayer };
        var reach = shield.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = ShieldRadius;
        reach.Center = new Vector3(0f, 1f, 0f);
        shield.SetActive(false);

        var hands = Hands.Build(eye);
        var controller = player.AddComponent<PlayerController>();
        controller.HandRight = hands.Right;
        controller.HandLeft = hands.Left;
        controller.VfxHands = hands.Effects;
        controller.ColiderDie = shield;
        controller.mask = (1 << GroundLayer) | (1 << EnemyBase.LayerEnemy);
        controller.maskEnemy = 1 << EnemyBase.LayerEnemy;
        controller.Background = camera;
        controller.BackgroundLevelNomal = [Sky(0x4FA3F0, 0xCDEBFA), Sky(0x5DB8F2, 0xF4E7C8), Sky(0x3E8FE0, 0xBFE3F7)];
        controller.BackgroundLevelDusk = [Sky(0x3C3A86, 0xF3A35F), Sky(0x4B3F8F, 0xF6BE7A)];
        controller.BackgroundLevelBike = [Sky(0xF29B5E, 0xFBE0B8), Sky(0x6B9BE8, 0xE6D5F2)];
    }

    private static SkyLook Sky(uint top, uint horizon) => new() { Top = Color.FromHex(top), Horizon = Color.FromHex(horizon) };
}
