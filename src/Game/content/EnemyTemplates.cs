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
        RiderTemplates.Register(engine);
        engine.Resources.Register(EnemyBase.MaterialDie, Die);
        engine.Resources.Register(EnemyBase.MaterialDieMonster, DieMonster);
    }

    /// <summary>What a dead body is drawn with: ashen grey, and a dull olive for monsters.</summary>
    public static readonly Material Die = SceneryKit.Lit("Die", 0x6E6A66);

    public static readonly Material DieMonster = SceneryKit.Lit("DieMonster", 0x58613F);

    public static EnemyBase Build(SceneObject island, EnemyFile file, int index)
    {
        var o = Figure(island.Engine, HumanoidPath);
        o.Name = "Enemy " + index;
        o.Node.SetParent(island.Node, keepWorld: false);
        o.Node.LocalPosition = file.Position;
        o.Node.LocalRotation = Mathx.Euler(0f, file.Facing, 0f);
        o.Layer = EnemyBase.LayerEnemy;
        // Animals that act on the whole enemy (a charge, a seizing primate) know its root by this tag.
        o.Tag = KeySave.TagEnemy;
        var enemy = AddVariant(o, file.Variant);
        enemy.enemyType = TypeOf(file.Kind);
        enemy.Health = file.Health;
        enemy.CoinGetDie = file.Coins;
        enemy.pelvis = o.Node.FindDeep(HumanoidRig.Pelvis)?.SceneObject;
        enemy.Face = o.Node.FindDeep(HumanoidRig.Face)?.SceneObject;
        (enemy.imgFaceAgrry, enemy.Hat) = Dress(o, enemy.enemyType, enemy.Face, hat: file.Wearables.Length == 0);
        enemy.take = [.. file.Wearables.Select((w, i) => Wear(o, w, i))];
        if (enemy is EnemyWithBet batter) batter.Bet = Bat(o);
        if (enemy is EnemyGiant)
        {
            o.Node.LocalScale = new Vector3(GiantScale);
            DressGiant(o);
        }
        Rig(enemy, o);
        return enemy;
    }

    /// <summary>A fresh copy of the figure registered at <paramref name="path"/>.</summary>
    internal static SceneObject Figure(Engine engine, string path)
    {
        var figure = engine.Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"'{path}' is not registered.");
        return engine.CopyTemplate(figure);
    }

    private static EnemyBase AddVariant(SceneObject o, string variant)
    {
        switch (variant)
        {
            case EnemyVariants.Giant: return o.AddComponent<EnemyGiant>();
            case EnemyVariants.Jump or EnemyVariants.Roll:
                var jumper = o.AddComponent<EnemyJumpAway>();
                jumper.TypeRoll = variant == EnemyVariants.Roll ? typeRoll.Roll : typeRoll.Jump;
                return jumper;
            case EnemyVariants.Puppet: return o.AddComponent<EnemyPuppetMaster>();
            case EnemyVariants.Bat: return o.AddComponent<EnemyWithBet>();
            default: return o.AddComponent<EnemyBase>();
        }
    }

    /// <summary>How much larger than the others giants stand.</summary>
    public const float GiantScale = 1.45f;

    private static readonly Material GiantShirt = SceneryKit.Lit("Giant Shirt", 0x2F3B2A);
    private static readonly Material GiantTrousers = SceneryKit.Lit("Giant Trousers", 0x4A3326);

    /// <summary>Giants wear dark work clothes.</summary>
    internal static void DressGiant(SceneObject o) =>
        Recolour(o.GetComponent<SkinnedRenderer>()!, (HumanoidRig.SlotShirt, GiantShirt), (HumanoidRig.SlotTrousers, GiantTrousers));

    private static readonly Material BatWood = SceneryKit.Lit("Bat", 0xC8874A);

    /// <summary>A wooden bat gripped in the right hand, pointing on from the forearm.</summary>
    internal static SceneObject Bat(SceneObject o)
    {
        var hand = o.Node.FindDeep(HumanoidRig.HandRight)!.SceneObject;
        var bat = SceneryKit.Point(hand, "Bat", new Vector3(0f, -0.02f, 0.02f));
        bat.Node.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        SceneryKit.Part(bat, "Handle", PrimitiveType.Cylinder, BatWood, new Vector3(0f, -0.2f, 0f), new Vector3(0.05f, 0.2f, 0.05f));
        SceneryKit.Part(bat, "Barrel", PrimitiveType.Cylinder, BatWood, new Vector3(0f, -0.55f, 0f), new Vector3(0.09f, 0.2f, 0.09f));
        return bat;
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
        var anim = AddHitZones(o);
        var agent = o.AddComponent<RagdollAgent>();
        agent.m_head = anim.GetBone(HumanBone.Head);
        agent.m_hips = anim.GetBone(HumanBone.Hips);
        agent.left_foot = anim.GetBone(HumanBone.LeftFoot);
        agent.right_foot = anim.GetBone(HumanBone.RightFoot);
        AddReach(o, enemy is EnemyWithBet);

        for (int i = 0; i < Stings.Length; i++)
        {
            var (bone, at, euler) = Stings[i];
            var parent = o.Node.FindDeep(bone)!.SceneObject;
            var sting = SceneryKit.Part(parent, "Sting " + i, PrimitiveType.Cylinder, StingBlack, at, new Vector3(0.02f, 0.05f, 0.02f), euler);
            sting.SetActive(false);
            enemy.BeeSting.Add(sting);
        }
    }

    /// <summary>A hit zone on every bone collider of the figure; returns its animator.</summary>
    internal static Animator AddHitZones(SceneObject o)
    {
        var anim = o.GetComponent<Animator>()!;
        foreach (var bone in Enum.GetValues<HumanBone>())
            if (anim.GetBone(bone)?.SceneObject is { } b && b.GetComponent<Collider>() is not null) b.AddComponent<Skeleton>();
        return anim;
    }

    /// <summary>Radius of the reach of a bat around the chest, units: a bird is met before it reaches the body.</summary>
    public const float BatReach = 1.3f;

    // The layers of the crowd's bodies, alive and dead.
    private const int Crowd = (1 << EnemyBase.LayerEnemy) | (1 << EnemyBase.LayerDead);

    /// <summary>
    /// The trigger around the standing figure that reaches what it walks or rides into; one with a bat also
    /// reaches as far as its bat, so a bird flying in (0.7 units a physics step) is met before it strikes.
    /// </summary>
    internal static void AddReach(SceneObject o, bool bat)
    {
        var reach = o.AddComponent<CapsuleCollider>();
        reach.IsTrigger = true;
        // It waits for the player, the truck and animals: the bodies of the crowd, alive or dead, need no test.
        reach.ExcludeLayers = Crowd;
        reach.Radius = ReachRadius;
        reach.Height = ReachHeight;
        reach.Center = new Vector3(0f, ReachHeight * 0.5f, 0f);
        if (!bat) return;
        var swing = o.AddComponent<SphereCollider>();
        swing.IsTrigger = true;
        swing.ExcludeLayers = Crowd;
        swing.Radius = BatReach;
        swing.Center = new Vector3(0f, 1.2f, 0.3f);
    }

    private static readonly Material Steel = SceneryKit.Lit("Steel", 0xA7B1BC);
    private static readonly Material GoldCrown = SceneryKit.Lit("Crown", 0xF2C230);
    private static readonly Material Bucket = SceneryKit.Lit("Bucket", 0x3D7DD8);
    private static readonly Material Mask = SceneryKit.Lit("Mask", 0x2E2E33);
    private static readonly Material Bump = SceneryKit.Lit("Bump", 0xE0707A);

    // Each wearable is worn on the head, with a hidden loose copy that falls off when it is knocked away.
    internal static Take Wear(SceneObject enemy, string kind, int index)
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
        // What shows where it sat: a sore red lump.
        var bump = SceneryKit.Part(head, "Bump " + index, PrimitiveType.Sphere, Bump, new Vector3(0.03f * (index - 1), 0.25f, 0.02f), new Vector3(0.1f, 0.07f, 0.1f));
        bump.SetActive(false);
        return new Take { TakeOff = worn, Break = loose, TakeOn = bump };
    }

    private static readonly Texture HumanAngry = FaceArt.HumanAngry();
    private static readonly Texture MonsterAngry = FaceArt.MonsterAngry();
    private static readonly Material MonsterFace = new("Monster Face") { MainTexture = FaceArt.MonsterCalm() };

    // The three looks: a human with a face and a hat (unless it wears something on its head instead), a green
    // horned monster, a figure with a toilet for a head and no face. Returns the hit face and the hat.
    internal static (Texture? Angry, SceneObject? Hat) Dress(SceneObject o, TypeEnemy look, SceneObject? face, bool hat)
    {
        var body = o.GetComponent<SkinnedRenderer>()!;
        var head = o.Node.FindDeep(HumanoidRig.Head)!;
        switch (look)
        {
            case TypeEnemy.None:
                return (HumanAngry, hat ? BuildHat(head.SceneObject) : null);
            case TypeEnemy.EneMonster:
                Recolour(body, (HumanoidRig.SlotSkin, MonsterSkin), (HumanoidRig.SlotShirt, MonsterShirt));
                if (face?.GetComponent<MeshRenderer>() is { } faceRenderer) faceRenderer.SharedMaterial = MonsterFace;
                body.Parts = [.. body.Parts, Horn(head, -1f), Horn(head, 1f)];
                return (MonsterAngry, null);
            default:
                Recolour(body, (HumanoidRig.SlotSkin, ToiletWhite));
                face?.SetActive(false);
                body.Parts = [.. body.Parts.Where(p => p.Bone != head), .. Toilet(head)];
                return (null, null);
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
