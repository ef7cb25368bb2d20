namespace Tamerok.Game;

/// <summary>Builds the enemies of a level template from their entries in the level file, on the humanoid figure.</summary>
public static class EnemyTemplates
{
    /// <summary>Resource path of the figure every enemy on foot is built on.</summary>
    public const string HumanoidPath = "Characters/Humanoid";

    private static readonly Material MonsterSkin = new("Monster Skin") { Color = Color.FromHex(0x7CC242) };
    private static readonly Material MonsterShirt = new("Monster Shirt") { Color = Color.FromHex(0x6A3FA0) };
    private static readonly Material ToiletWhite = new("Toilet") { Color = Color.FromHex(0xF4F6F8) };
    private static readonly Material HatRed = new("Hat") { Color = Color.FromHex(0xC0392B) };

    /// <summary>Makes the figure loadable by path; it is built once per engine, on first use.</summary>
    public static void Register(Engine engine) => engine.Resources.Register(HumanoidPath, () => HumanoidTemplate.Create(engine));

    public static EnemyBase Build(SceneObject island, EnemyFile file, int index)
    {
        var engine = island.Engine;
        var figure = engine.Resources.Load<SceneObject>(HumanoidPath) ?? throw new InvalidOperationException($"'{HumanoidPath}' is not registered.");
        var o = engine.CopyTemplate(figure);
        o.Name = "Enemy " + index;
        o.Node.SetParent(island.Node, keepWorld: false);
        o.Node.LocalPosition = file.Position;
        o.Node.LocalRotation = Mathx.Euler(0f, file.Facing, 0f);
        o.Layer = EnemyBase.LayerEnemy;
        var enemy = o.AddComponent<EnemyBase>();
        enemy.enemyType = TypeOf(file.Kind);
        enemy.Health = file.Health;
        enemy.CoinGetDie = file.Coins;
        enemy.pelvis = o.Node.FindDeep(HumanoidRig.Pelvis)?.SceneObject;
        enemy.Face = o.Node.FindDeep(HumanoidRig.Face)?.SceneObject;
        Dress(enemy, o);
        enemy.take = [.. file.Wearables.Select((w, i) => Wear(o, w, i))];
        return enemy;
    }

    private static readonly Material Steel = new("Steel") { Color = Color.FromHex(0xA7B1BC) };
    private static readonly Material GoldCrown = new("Crown") { Color = Color.FromHex(0xF2C230) };
    private static readonly Material Bucket = new("Bucket") { Color = Color.FromHex(0x3D7DD8) };
    private static readonly Material Mask = new("Mask") { Color = Color.FromHex(0x2E2E33) };

    // Each wearable is worn on the head, with a hidden loose copy that falls off when it is knocked away.
    private static Take Wear(SceneObject enemy, string kind, int index)
    {
        var head = enemy.Node.FindDeep(HumanoidRig.Head)!.SceneObject;
        var (shape, material, at, size) = kind switch
        {
            "cap" => (PrimitiveType.Cylinder, HatRed, new Vector3(0f, 0.3f, 0.02f), new Vector3(0.32f, 0.06f, 0.36f)),
            "helmet" => (PrimitiveType.Sphere, Steel, new Vector3(0f, 0.22f, 0f), new Vector3(0.34f, 0.28f, 0.36f)),
            "crown" => (PrimitiveType.Cylinder, GoldCrown, new Vector3(0f, 0.32f, 0f), new Vector3(0.26f, 0.08f, 0.26f)),
            "bucket" => (PrimitiveType.Cylinder, Bucket, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.14f, 0.3f)),
            _ => (PrimitiveType.Cube, Mask, new Vector3(0f, 0.14f, 0.14f), new Vector3(0.26f, 0.12f, 0.04f)),
        };
        var worn = SceneryKit.Part(head, "Wear " + index + " (" + kind + ")", shape, material, at, size);
        var loose = SceneryKit.Part(enemy, "Break " + index + " (" + kind + ")", shape, material, enemy.Node.InverseTransformPoint(head.Node.TransformPoint(at)), size);
        loose.AddComponent<Rigidbody>().Mass = 0.3f;
        loose.AddComponent<BoxCollider>();
        loose.SetActive(false);
        return new Take { TakeOff = worn, Break = loose };
    }

    // The three looks: a human with a cap, a green monster, a white toilet-headed figure without a face.
    private static void Dress(EnemyBase enemy, SceneObject o)
    {
        var body = o.GetComponent<SkinnedRenderer>();
        switch (enemy.enemyType)
        {
            case TypeEnemy.None:
                var head = o.Node.FindDeep(HumanoidRig.Head)?.SceneObject;
                if (head is not null)
                    enemy.Hat = SceneryKit.Part(head, "Hat", PrimitiveType.Cylinder, HatRed, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.05f, 0.3f));
                break;
            case TypeEnemy.EneMonster when body is not null:
                var monster = body.SharedMaterials;
                monster[HumanoidRig.SlotSkin] = MonsterSkin;
                monster[HumanoidRig.SlotShirt] = MonsterShirt;
                body.SharedMaterials = monster;
                break;
            case TypeEnemy.EneToilet:
                if (body is not null)
                {
                    var toilet = body.SharedMaterials;
                    toilet[HumanoidRig.SlotSkin] = ToiletWhite;
                    body.SharedMaterials = toilet;
                }
                enemy.Face?.SetActive(false);
                break;
        }
    }

    public static TypeEnemy TypeOf(string kind) => kind switch
    {
        EnemyKinds.Monster => TypeEnemy.EneMonster,
        EnemyKinds.Toilet => TypeEnemy.EneToilet,
        _ => TypeEnemy.None,
    };
}
