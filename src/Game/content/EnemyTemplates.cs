namespace Tamerok.Game;

/// <summary>Builds the enemies of a level template from their entries in the level file, on the humanoid figure.</summary>
public static class EnemyTemplates
{
    /// <summary>Resource path of the figure every enemy on foot is built on.</summary>
    public const string HumanoidPath = "Characters/Humanoid";

    private static readonly Material MonsterSkin = SceneryKit.Lit("Monster Skin", 0x7CC242);
    private static readonly Material MonsterShirt = SceneryKit.Lit("Monster Shirt", 0x6A3FA0);
    private static readonly Material ToiletWhite = SceneryKit.Lit("Toilet", 0xF4F6F8);
    private static readonly Material HatRed = SceneryKit.Lit("Hat", 0xC0392B);

    /// <summary>Makes the figure loadable by path (built once per engine, on first use), and the die materials.</summary>
    public static void Register(Engine engine)
    {
        engine.Resources.Register(HumanoidPath, () => HumanoidTemplate.Create(engine));
        engine.Resources.Register(EnemyBase.MaterialDie, Die);
        engine.Resources.Register(EnemyBase.MaterialDieMonster, DieMonster);
    }

    /// <summary>What a dead body is drawn with: ashen grey, and a dull olive for monsters.</summary>
    public static readonly Material Die = SceneryKit.Lit("Die", 0x6E6A66);

    public static readonly Material DieMonster = SceneryKit.Lit("DieMonster", 0x58613F);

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
        // Animals that act on the whole enemy (a charge, a seizing primate) know its root by this tag.
        o.Tag = KeySave.TagEnemy;
        var enemy = o.AddComponent<EnemyBase>();
        enemy.enemyType = TypeOf(file.Kind);
        enemy.Health = file.Health;
        enemy.CoinGetDie = file.Coins;
        enemy.pelvis = o.Node.FindDeep(HumanoidRig.Pelvis)?.SceneObject;
        enemy.Face = o.Node.FindDeep(HumanoidRig.Face)?.SceneObject;
        Dress(enemy, o, hat: file.Wearables.Length == 0);
        enemy.take = [.. file.Wearables.Select((w, i) => Wear(o, w, i))];
        Rig(enemy, o);
        return enemy;
    }

    /// <summary>Radius and height of the trigger around a standing enemy that reaches the player, units.</summary>
    public const float ReachRadius = 0.35f, ReachHeight = 1.8f;

    /// <summary>Where the bee stings show on the body: the bone and the place on it.</summary>
    private static readonly (string Bone, Vector3 At, Vector3 Euler)[] Stings =
    [
        (HumanoidRig.Spine, new(0.08f, 0.28f, 0.125f), new(80f, 0f, 0f)),
        (HumanoidRig.Spine, new(-0.1f, 0.15f, -0.125f), new(-80f, 0f, 0f)),
        (HumanoidRig.Head, new(0.1f, 0.2f, 0.02f), new(0f, 0f, -50f)),
        (HumanoidRig.UpperArmLeft, new(-0.07f, -0.15f, 0f), new(0f, 0f, 90f)),
        (HumanoidRig.UpperArmRight, new(0.07f, -0.1f, 0f), new(0f, 0f, -90f)),
        (HumanoidRig.UpperLegLeft, new(0f, -0.2f, 0.1f), new(80f, 0f, 0f)),
        (HumanoidRig.UpperLegRight, new(0.02f, -0.25f, -0.1f), new(-80f, 0f, 0f)),
        (HumanoidRig.Pelvis, new(0.1f, 0f, -0.11f), new(-80f, 0f, 0f)),
    ];

    private static readonly Material StingBlack = SceneryKit.Lit("Sting", 0x1E1A14);

    // The hit zones on every bone collider, the ragdoll agent with its landmarks, the trigger that reaches the
    // player, the hidden bee stings.
    private static void Rig(EnemyBase enemy, SceneObject o)
    {
        var anim = o.GetComponent<Animator>()!;
        foreach (var bone in Enum.GetValues<HumanBone>())
            if (anim.GetBone(bone)?.SceneObject is { } b && b.GetComponent<Collider>() is not null) b.AddComponent<Skeleton>();
        var agent = o.AddComponent<RagdollAgent>();
        agent.m_head = anim.GetBone(HumanBone.Head);
        agent.m_hips = anim.GetBone(HumanBone.Hips);
        agent.left_foot = anim.GetBone(HumanBone.LeftFoot);
        agent.right_foot = anim.GetBone(HumanBone.RightFoot);

        var reach = o.AddComponent<CapsuleCollider>();
        reach.IsTrigger = true;
        reach.Radius = ReachRadius;
        reach.Height = ReachHeight;
        reach.Center = new Vector3(0f, ReachHeight * 0.5f, 0f);

        for (int i = 0; i < Stings.Length; i++)
        {
            var (bone, at, euler) = Stings[i];
            var parent = o.Node.FindDeep(bone)!.SceneObject;
            var sting = SceneryKit.Part(parent, "Sting " + i, PrimitiveType.Cylinder, StingBlack, at, new Vector3(0.02f, 0.05f, 0.02f), euler);
            sting.SetActive(false);
            enemy.BeeSting.Add(sting);
        }
    }

    private static readonly Material Steel = SceneryKit.Lit("Steel", 0xA7B1BC);
    private static readonly Material GoldCrown = SceneryKit.Lit("Crown", 0xF2C230);
    private static readonly Material Bucket = SceneryKit.Lit("Bucket", 0x3D7DD8);
    private static readonly Material Mask = SceneryKit.Lit("Mask", 0x2E2E33);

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

    private static readonly Texture HumanAngry = FaceArt.HumanAngry();
    private static readonly Texture MonsterAngry = FaceArt.MonsterAngry();
    private static readonly Material MonsterFace = new("Monster Face") { MainTexture = FaceArt.MonsterCalm() };

    // The three looks: a human with a face and a hat (unless it wears something on its head instead), a green
    // horned monster, a figure with a toilet for a head and no face.
    private static void Dress(EnemyBase enemy, SceneObject o, bool hat)
    {
        var body = o.GetComponent<SkinnedRenderer>()!;
        var head = o.Node.FindDeep(HumanoidRig.Head)!;
        switch (enemy.enemyType)
        {
            case TypeEnemy.None:
                enemy.imgFaceAgrry = HumanAngry;
                if (hat) enemy.Hat = BuildHat(head.SceneObject);
                break;
            case TypeEnemy.EneMonster:
                Recolour(body, (HumanoidRig.SlotSkin, MonsterSkin), (HumanoidRig.SlotShirt, MonsterShirt));
                enemy.imgFaceAgrry = MonsterAngry;
                if (enemy.Face?.GetComponent<MeshRenderer>() is { } face) face.SharedMaterial = MonsterFace;
                body.Parts = [.. body.Parts, Horn(head, -1f), Horn(head, 1f)];
                break;
            case TypeEnemy.EneToilet:
                Recolour(body, (HumanoidRig.SlotSkin, ToiletWhite));
                enemy.Face?.SetActive(false);
                body.Parts = [.. body.Parts.Where(p => p.Bone != head), .. Toilet(head)];
                break;
        }
    }

    private static void Recolour(SkinnedRenderer body, params (int Slot, Material Material)[] changes)
    {
        var slots = body.SharedMaterials;
        foreach (var (slot, material) in changes) slots[slot] = material;
        body.SharedMaterials = slots;
    }

    /// <summary>
    /// The human's hat: a brim and a crown drawn on the hat's own node. The enemy holds that node at fixed odd
    /// angles every frame, so the pieces are turned back by the same angles to sit upright on the head.
    /// </summary>
    private static SceneObject BuildHat(SceneObject head)
    {
        var hat = new SceneObject("Hat", head) { Layer = head.Layer };
        hat.Node.LocalPosition = new Vector3(0f, 0.24f, 0f);
        hat.Node.LocalEulerAngles = EnemyBase.HatAngles;
        var upright = Quaternion.Inverse(Mathx.Euler(EnemyBase.HatAngles));
        BonePart Piece(Vector3 at, Vector3 size) => new()
        {
            Bone = hat.Node,
            Mesh = Mesh.Get(PrimitiveType.Cylinder),
            Offset = Vector3.Transform(at, upright),
            Rotation = upright,
            // The built-in cylinder is 1 across and 2 tall.
            Scale = size with { Y = size.Y * 0.5f },
        };
        var renderer = hat.AddComponent<SkinnedRenderer>();
        renderer.Parts = [Piece(Vector3.Zero, new Vector3(0.42f, 0.02f, 0.42f)), Piece(new Vector3(0f, 0.07f, 0f), new Vector3(0.25f, 0.13f, 0.25f))];
        renderer.SharedMaterial = HatRed;
        return hat;
    }

    private static BonePart Horn(Node head, float side) => new()
    {
        Bone = head,
        Mesh = Mesh.Get(PrimitiveType.Capsule),
        Offset = new Vector3(0.09f * side, 0.25f, 0f),
        Rotation = Mathx.Euler(0f, 0f, -25f * side),
        Scale = new Vector3(0.05f, 0.06f, 0.05f),
        Slot = HumanoidRig.SlotShoes,
    };

    // A bowl with its seat and a cistern behind, in place of the head.
    private static IEnumerable<BonePart> Toilet(Node head)
    {
        BonePart Piece(PrimitiveType shape, Vector3 at, Vector3 size) => new()
        {
            Bone = head,
            Mesh = Mesh.Get(shape),
            Offset = at,
            Scale = size,
            Slot = HumanoidRig.SlotSkin,
        };
        yield return Piece(PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0.02f), new Vector3(0.3f, 0.09f, 0.34f));
        yield return Piece(PrimitiveType.Cylinder, new Vector3(0f, 0.2f, 0.02f), new Vector3(0.34f, 0.015f, 0.38f));
        yield return Piece(PrimitiveType.Cube, new Vector3(0f, 0.32f, -0.16f), new Vector3(0.32f, 0.26f, 0.1f));
    }

    public static TypeEnemy TypeOf(string kind) => kind switch
    {
        EnemyKinds.Monster => TypeEnemy.EneMonster,
        EnemyKinds.Toilet => TypeEnemy.EneToilet,
        _ => TypeEnemy.None,
    };
}
