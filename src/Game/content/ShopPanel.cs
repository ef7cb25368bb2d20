using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>
/// The shop: what each animal costs, and its screen — a stage where the selected animal turns, one page of tiles per
/// animal type under the raised animal bar, the random pick's coin and ad buttons and the watch-ad button of reward
/// animals. The win screen unpacks the reward animals in <see cref="UnpackOrder"/>.
/// </summary>
public static class ShopPanel
{
    /// <summary>How an animal is obtained, and the rewarded-ad views it needs when it is a reward animal.</summary>
    public readonly record struct Offer(TypeGetAnimal Kind, int Views = 0);

    // By type and tier. The bird's first animal is the player's from the start; each other type's first comes with a
    // win and makes the type available. The next two tiers of every type are unpacked by wins too, in turn, the
    // second ones then earned by views; the two after them are the random pick's, bought with coins or an ad; the last
    // is a showpiece earned by views alone. The second tiers need no views: they were bought with coins before the
    // wins unpacked them, and a player who bought one keeps it.
    private static readonly Offer[][] Offers =
    [
        [new(TypeGetAnimal.Free), new(TypeGetAnimal.Reward), new(TypeGetAnimal.Reward, 3), new(TypeGetAnimal.Free), new(TypeGetAnimal.Free), new(TypeGetAnimal.UnlockReward, 4)],
        [new(TypeGetAnimal.Reward), new(TypeGetAnimal.Reward), new(TypeGetAnimal.Reward, 2), new(TypeGetAnimal.Free), new(TypeGetAnimal.Free), new(TypeGetAnimal.UnlockReward, 4)],
        [new(TypeGetAnimal.Reward), new(TypeGetAnimal.Reward), new(TypeGetAnimal.Reward, 2), new(TypeGetAnimal.Free), new(TypeGetAnimal.Free), new(TypeGetAnimal.UnlockReward, 4)],
    ];

    /// <summary>The offer of animal <paramref name="tier"/> of <paramref name="type"/>.</summary>
    public static Offer OfferOf(int type, int tier) =>
        type < Offers.Length && tier < Offers[type].Length ? Offers[type][tier] : new(TypeGetAnimal.Free);

    /// <summary>
    /// The reward animals in the order the win screen unpacks them: new tiers in turn, each tier's bird, primate and
    /// herbivore (the bird's first is owned from the start, so the primate's first comes first).
    /// </summary>
    public static readonly (int Type, int Tier)[] UnpackOrder =
        [.. Offers.SelectMany((tiers, type) => tiers.Select((offer, tier) => (offer, type, tier)))
            .Where(o => o.offer.Kind == TypeGetAnimal.Reward).OrderBy(o => o.tier).ThenBy(o => o.type).Select(o => (o.type, o.tier))];

    /// <summary>The level number whose win unpacks entry <paramref name="entry"/> of <see cref="UnpackOrder"/> on a new game.</summary>
    public static int UnpackLevel(int entry)
    {
        float process = 0f;
        for (int index = 0, done = 0; ; index++)
        {
            process += WinManager.StepAt(index);
            if (process < 1f) continue;
            if (done++ == entry) return index + 1;
            process = 0f;
        }
    }

    private static readonly Color Plate = new(0.09f, 0.12f, 0.2f, 1f);
    private static readonly Color Tile = new(0.18f, 0.23f, 0.36f, 1f);
    private static readonly Color Dim = new(0.05f, 0.07f, 0.12f, 0.75f);

    /// <summary>Columns of tiles on a page; a type with more animals takes more rows.</summary>
    private const int Columns = 3;

    /// <summary>Width and height of a tile, and the distance from one tile's middle to the next one's across and down.</summary>
    private const float TileSize = 260f, Across = 290f, Down = 270f;

    /// <summary>The shop screen over <paramref name="root"/>, and its stage in <paramref name="scene"/>.</summary>
    public static SceneObject Build(Scene scene, SceneObject root, Sprite[][] icons, PoolAnimal pool)
    {
        var panel = Stretch(root, "ShopUI");
        var shop = panel.AddComponent<ShopManager>();
        // The lower part is the counter the tiles lie on; the stage shows through above it.
        Picture(Element(panel, "Plate", new(0.5f, 0f), Vector2.Zero, new(1080f, 1300f), new(0.5f, 0f)), Plate, null);
        var title = Outlined(Text(panel, "Title", new(0.5f, 0.5f), new(0f, 850f), new(1000f, 140f), "SHOP", 110f));
        title.SceneObject.AddComponent<ScalePopIn>();
        var window = Element(panel, "Stage", new(0.5f, 0.5f), new(0f, 600f), new(360f, 360f));
        shop.txtName = Outlined(Text(panel, "txtName", new(0.5f, 0.5f), new(0f, 385f), new(800f, 70f), "", 54f));
        shop.txtName.Color = Gold;

        int types = Math.Min(KeySave.SavedTypeCount, icons.Length);
        shop.modelAnimal = new ShopManager.ModelAnimal[types];
        var preview = BuildStage(scene, window);
        shop.Stage = preview.SceneObject;
        float lowest = 0f;
        for (int type = 0; type < types; type++)
        {
            var page = Stretch(panel, "Tab " + type);
            var tiles = new ItemShop[icons[type].Length];
            for (int tier = 0; tier < tiles.Length; tier++)
            {
                int row = tier / Columns, column = tier % Columns;
                int inRow = Math.Min(Columns, tiles.Length - row * Columns);
                var at = new Vector2((column - (inRow - 1) * 0.5f) * Across, -105f - row * Down);
                tiles[tier] = BuildTile(page, type, tier, at, icons[type][tier]);
                lowest = MathF.Min(lowest, at.Y);
            }
            var templates = type < pool.Arr_GroupAnimal.Length ? pool.Arr_GroupAnimal[type].Arr_Animal : [];
            shop.modelAnimal[type] = new ShopManager.ModelAnimal
            {
                tab = page,
                itemShop = tiles,
                // A tier the pool holds no model of yet shows no preview.
                ArrAnimal = [.. Enumerable.Range(0, tiles.Length).Select(tier => tier < templates.Length ? Model(templates[tier], preview) : null)],
            };
            page.SetActive(false);
        }

        shop.ChooseItem = Frame(panel, "ChooseItem", Gold);
        shop.ChooseItemReward = Frame(panel, "ChooseItemReward", Sky);
        BuildOffers(panel, shop, lowest - 295f);
        // Top left, level with the title: the tiles and the pick's buttons take the page's foot, above the banner.
        GoldButton(panel, "BtnClose", new(-385f, 850f), new(250f, 110f), "CLOSE", shop.BtnClose);
        PausePanel.CloseOnBack(panel, shop.BtnClose);

        // Over everything while the pick runs: a clear blocker that takes every tap.
        var blocker = Stretch(panel, "UnClick");
        Picture(blocker.GetComponent<RectNode>()!, Color.Clear, null);
        blocker.SetActive(false);
        shop.UnClick = blocker;
        panel.SetActive(false);
        return panel;
    }

    private static ItemShop BuildTile(SceneObject page, int type, int tier, Vector2 at, Sprite icon)
    {
        var rect = Element(page, "ItemShop " + tier, new(0.5f, 0.5f), at, new(TileSize, TileSize));
        Picture(rect, Tile, UiArt.Rounded);
        var o = rect.SceneObject;
        var tile = o.AddComponent<ItemShop>();
        Pressable(o, tile.Click);
        var offer = OfferOf(type, tier);
        tile.typeGetAnimal = offer.Kind;
        tile.IndexReward = offer.Views;
        int unpack = Array.IndexOf(UnpackOrder, (type, tier));
        tile.IndexLevelUnPack = unpack < 0 ? 0 : UnpackLevel(unpack);

        tile.Icon = Picture(Element(o, "Icon", new(0.5f, 0.5f), new(0f, 15f), new(ItemShop.IconHeight, ItemShop.IconHeight)), Color.White, icon);
        tile.Icon.RaycastTarget = false;
        var padlock = Element(o, "Lock", new(0.5f, 0.5f), new(0f, 15f), new(120f, 120f));
        Picture(padlock, Color.White.WithAlpha(0.9f), UiArt.Lock).RaycastTarget = false;
        tile.Lock = padlock.SceneObject;

        var level = Element(o, "LayerLevel", new(0.5f, 0f), new(0f, 40f), new(200f, 64f));
        Picture(level, Gold, UiArt.Rounded).RaycastTarget = false;
        tile.txtLevel = Text(level.SceneObject, "txtLevel", new(0.5f, 0.5f), Vector2.Zero, new(200f, 56f), "LVL", 44f).SetOutline(GoldInk, 3f);
        tile.LayerLevel = level.SceneObject;

        // A reward animal still counting views: dimmed, with the views so far of the views needed.
        var counting = Stretch(o, "LockReward");
        Picture(counting.GetComponent<RectNode>()!, Dim, UiArt.Rounded).RaycastTarget = false;
        var count = Element(counting, "Count", new(0.5f, 0f), new(0f, 44f), new(220f, 64f));
        tile.txtCount = Outlined(Text(count.SceneObject, "txtCount", new(0.5f, 0.5f), new(-40f, 0f), new(80f, 60f), "0", 50f));
        Outlined(Text(count.SceneObject, "Slash", new(0.5f, 0.5f), Vector2.Zero, new(40f, 60f), "/", 50f));
        tile.txtTotal = Outlined(Text(count.SceneObject, "txtTotal", new(0.5f, 0.5f), new(40f, 0f), new(80f, 60f), "0", 50f));
        tile.LockReward = counting;

        var marker = Element(o, "BtnReward", new(1f, 1f), new(-36f, -30f), new(72f, 54f));
        Picture(marker, Color.White, UiArt.Video).RaycastTarget = false;
        tile.BtnReward = marker.SceneObject;
        foreach (var part in (ReadOnlySpan<SceneObject>)[level.SceneObject, counting, marker.SceneObject]) part.SetActive(false);
        return tile;
    }

    private static SceneObject Frame(SceneObject panel, string name, Color colour)
    {
        var frame = Element(panel, name, new(0.5f, 0.5f), Vector2.Zero, new(TileSize + 24f, TileSize + 24f));
        Picture(frame, colour, UiArt.Ring).RaycastTarget = false;
        frame.SceneObject.SetActive(false);
        return frame.SceneObject;
    }

    // The random pick's two ways to pay, side by side, and the watch-ad button of a reward animal in their place.
    private static void BuildOffers(SceneObject panel, ShopManager shop, float y)
    {
        var coin = GoldButton(panel, "BtnUnlockCoin", new(-245f, y), new(450f, 150f), "", shop.BtnBuyCoin).SceneObject;
        Picture(Element(coin, "Coin", new(0f, 0.5f), new(70f, 0f), new(80f, 80f)), Color.White, UiArt.Coin).RaycastTarget = false;
        shop.txtPrice = Text(coin, "txtPrice", new(0.5f, 0.5f), new(40f, 0f), new(300f, 110f), "0", 72f).SetOutline(GoldInk, 5f);
        var notCoin = Stretch(coin, "BtnNotCoin");
        // Still a target, so a tap on it buys nothing but reaches the button, which refuses.
        Picture(notCoin.GetComponent<RectNode>()!, new Color(0.25f, 0.27f, 0.33f, 0.8f), UiArt.Rounded);
        shop.BtnNotCoin = notCoin;
        shop.BtnUnlockCoin = coin;

        // Goes and comes with the pick's buttons.
        Outlined(Text(coin, "Offer", new(0.5f, 0.5f), new(245f, 125f), new(1000f, 70f), "UNLOCK A RANDOM ANIMAL", 46f));

        shop.BtnUnlockReward = AdButton(panel, "BtnUnlockReward", new(245f, y), 450f, "UNLOCK", shop.BtnRewardUnlockAnimal);
        shop.BtnGetCountReward = AdButton(panel, "BtnGetCountReward", new(0f, y), 560f, "WATCH AD", shop.BtnGetCountAnimalReward);
        shop.BtnGetCountReward.SetActive(false);
    }

    // A green button paid with a rewarded ad: the play mark, then the caption.
    private static SceneObject AdButton(SceneObject panel, string name, Vector2 at, float width, string text, Action onClick)
    {
        var button = CaptionButton(panel, name, at, new(width, 150f), Green, text, onClick).SceneObject;
        Picture(Element(button, "iconVideo", new(0f, 0.5f), new(70f, 0f), new(80f, 60f)), Color.White, UiArt.Video).RaycastTarget = false;
        button.GetComponentInChildren<Label>(includeInactive: true)!.RectNode.AnchoredPosition = new Vector2(45f, 0f);
        return button;
    }

    // The stage: a wall filling the view behind a turntable with a stand, hidden until the shop opens.
    private static ShopPreview BuildStage(Scene scene, RectNode window)
    {
        var stage = scene.CreateObject("ShopStage");
        var preview = stage.AddComponent<ShopPreview>();
        preview.Window = window;
        var backdrop = SceneryKit.Part(stage, "Backdrop", PrimitiveType.Cube, Backdrop, Vector3.Zero, Vector3.One);
        backdrop.GetComponent<MeshRenderer>()!.CastShadows = false;
        preview.Backdrop = backdrop;
        var table = new SceneObject("Turntable", stage);
        preview.Turntable = table;
        var stand = SceneryKit.Part(table, "Stand", PrimitiveType.Cylinder, Stand, new(0f, -0.47f, 0f), new(0.9f, 0.03f, 0.9f));
        stand.GetComponent<MeshRenderer>()!.CastShadows = false;
        stage.SetActive(false);
        return preview;
    }

    // A hidden still copy of an animal on the turntable.
    private static SceneObject Model(AnimalBase template, ShopPreview preview)
    {
        var model = Fitted(LooksOf(template.SceneObject, preview.Turntable!));
        model.SetActive(false);
        return model;
    }

    private static readonly Material Backdrop = SceneryKit.Lit("Shop Backdrop", 0x27406B);
    private static readonly Material Stand = SceneryKit.Lit("Shop Stand", 0xE8D9B0);

    // A still copy of a template's looks: its objects, placements and mesh renderers, none of its behaviours or bodies.
    private static SceneObject LooksOf(SceneObject template, SceneObject parent)
    {
        var copy = new SceneObject(template.Name, parent);
        copy.Node.LocalPosition = template.Node.LocalPosition;
        copy.Node.LocalRotation = template.Node.LocalRotation;
        copy.Node.LocalScale = template.Node.LocalScale;
        if (template.GetComponent<MeshRenderer>() is { } look)
        {
            var renderer = copy.AddComponent<MeshRenderer>();
            renderer.Mesh = look.Mesh;
            renderer.SharedMaterials = look.SharedMaterials;
            renderer.Visible = look.Visible;
        }
        foreach (var child in template.Node.Children)
            if (child.SceneObject.ActiveSelf) LooksOf(child.SceneObject, copy);
        return copy;
    }

    // Scales and moves a model so that it fills a unit box standing on the stand, whatever the animal's size.
    private static SceneObject Fitted(SceneObject model)
    {
        model.Node.LocalPosition = Vector3.Zero;
        model.Node.LocalRotation = Quaternion.Identity;
        model.Node.LocalScale = Vector3.One;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toModel = Matrix4x4.Identity;
        Matrix4x4.Invert(model.Node.WorldMatrix, out toModel);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { } mesh) continue;
            var m = renderer.Node.WorldMatrix * toModel;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                p = Vector3.Transform(p, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var size = max - min;
        float scale = 0.9f / MathF.Max(1e-3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        var centre = (min + max) * 0.5f;
        model.Node.LocalScale = Vector3.One * scale;
        // Centred across, feet on the stand.
        model.Node.LocalPosition = new Vector3(-centre.X * scale, -0.45f - min.Y * scale, -centre.Z * scale);
        return model;
    }
}
