using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>
/// Builds the riders of a bike chase from their entries in the level file: a group facing down the road (towards
/// −z) that holds the motorbike and the humanoid figure seated on it.
/// </summary>
public static class RiderTemplates
{
    /// <summary>Resource path of the seated figure riders are built on.</summary>
    public const string RiderPath = "Characters/Rider";

    /// <summary>Physics layer of the motorbikes. A rider's body and its bike overlap on the seat, so the two never collide.</summary>
    public const int LayerBike = 9;

    /// <summary>How much larger giants ride, bike and all.</summary>
    public const float GiantScale = 1.25f;

    /// <summary>Radius of the wheels, units.</summary>
    public const float WheelRadius = 0.32f;

    /// <summary>Where the wheels stand from the bike's middle along it, units.</summary>
    public const float WheelBase = 0.58f;

    public static void Register(Engine engine)
    {
        engine.Resources.Register(RiderPath, () =>
        {
            var figure = HumanoidTemplate.Create(engine, "Rider");
            figure.GetComponent<Animator>()!.Controller = RiderAnimations.BuildController();
            return figure;
        });
        engine.Physics.IgnoreLayerCollision(LayerBike, EnemyBase.LayerEnemy);
        engine.Physics.IgnoreLayerCollision(LayerBike, EnemyBase.LayerDead);
    }

    /// <summary>The group of rider <paramref name="name"/>, inactive, in its lane <paramref name="file"/>.Behind units back along the road.</summary>
    public static SceneObject Build(SceneObject level, RiderFile file, string name)
    {
        var group = Point(level, name, new Vector3(file.X, 0f, file.Behind), 180f);
        BuildBike(group);
        var o = EnemyTemplates.Figure(level.Engine, RiderPath);
        o.Name = "Rider";
        o.Node.SetParent(group.Node, keepWorld: false);
        o.Node.LocalPosition = new Vector3(0f, 0f, -0.12f);
        o.Layer = EnemyBase.LayerEnemy;
        // A seizing primate knows the rider's root by this tag.
        o.Tag = KeySave.TagEnemy;
        var rider = AddVariant(o, file.Variant);
        rider.Main = group;
        rider.enemyType = EnemyTemplates.TypeOf(file.Kind);
        rider.Health = file.Health ?? (rider is EnemyOnBikeGiant ? EnemyOnBikeGiant.GiantHealth : EnemyBikeBase.StartHealth);
        rider.CoinGetDie = file.Coins;
        rider.pelvis = o.Node.FindDeep(HumanoidRig.Pelvis)?.SceneObject;
        rider.Face = o.Node.FindDeep(HumanoidRig.Face)?.SceneObject;
        (rider.imgFaceAgrry, _) = EnemyTemplates.Dress(o, rider.enemyType, rider.Face, hat: false);
        rider.take = [.. file.Wearables.Select((w, i) => EnemyTemplates.Wear(o, w, i))];
        if (rider is EnemyOnBikeWithBet) EnemyTemplates.Bat(o);
        if (rider is EnemyOnBikeGiant)
        {
            group.Node.LocalScale = new Vector3(GiantScale);
            EnemyTemplates.DressGiant(o);
        }
        EnemyTemplates.AddHitZones(o);
        EnemyTemplates.AddReach(o, rider is EnemyOnBikeWithBet);
        group.SetActive(false);
        return group;
    }

    private static EnemyBikeBase AddVariant(SceneObject o, string variant) => variant switch
    {
        EnemyVariants.Giant => o.AddComponent<EnemyOnBikeGiant>(),
        EnemyVariants.Jump => o.AddComponent<EnemyOnBikeJumpAway>(),
        EnemyVariants.Bat => o.AddComponent<EnemyOnBikeWithBet>(),
        _ => o.AddComponent<EnemyOnBike>(),
    };

    private static readonly Material Paint = Lit("Bike Paint", 0x1F1F24);
    private static readonly Material Flame = Lit("Bike Flame", 0xD8362B);
    private static readonly Material Chrome = Lit("Chrome", 0xC9CED6);
    private static readonly Material Seat = Lit("Bike Seat", 0x3B2A22);
    private static readonly Material Lamp = new("Headlight") { Color = Color.FromHex(0xFFF3B0), Unlit = true };

    // A low chopper along the group's +z: two spoked wheels, frame, tank, seat, fork and bars, a headlight.
    private static SceneObject BuildBike(SceneObject group)
    {
        var bike = new SceneObject("MotoBike", group) { Tag = KeySave.TagMotoBike, Layer = LayerBike };
        var body = bike.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 120f;
        body.Friction = 0.8f;
        body.AngularDrag = 0.5f;
        var box = bike.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.34f, 0.62f, 1.5f);
        box.Center = new Vector3(0f, 0.45f, 0f);
        // The sensor another ridden bike meets.
        var sensor = bike.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = box.Size + new Vector3(0.1f);
        sensor.Center = box.Center;
        var moto = bike.AddComponent<MotoBike>();
        moto.BikeWheel_0 = Wheel(bike, WheelBase, 0);
        moto.BikeWheel_1 = Wheel(bike, -WheelBase, 1);
        Part(bike, "Frame", PrimitiveType.Cube, Paint, new Vector3(0f, 0.5f, 0f), new Vector3(0.16f, 0.22f, 0.95f));
        Part(bike, "Engine", PrimitiveType.Cube, Chrome, new Vector3(0f, 0.38f, 0.05f), new Vector3(0.26f, 0.22f, 0.3f));
        Part(bike, "Tank", PrimitiveType.Sphere, Flame, new Vector3(0f, 0.72f, 0.22f), new Vector3(0.3f, 0.2f, 0.46f));
        Part(bike, "Seat", PrimitiveType.Cube, Seat, new Vector3(0f, 0.72f, -0.2f), new Vector3(0.28f, 0.07f, 0.5f));
        Part(bike, "Fender", PrimitiveType.Cube, Flame, new Vector3(0f, 0.66f, -0.55f), new Vector3(0.2f, 0.05f, 0.4f), new Vector3(-15f, 0f, 0f));
        Part(bike, "Fork", PrimitiveType.Cube, Chrome, new Vector3(0f, 0.68f, 0.5f), new Vector3(0.05f, 0.55f, 0.05f), new Vector3(-25f, 0f, 0f));
        Part(bike, "Bars", PrimitiveType.Cylinder, Chrome, new Vector3(0f, 0.98f, 0.42f), new Vector3(0.03f, 0.34f, 0.03f), new Vector3(0f, 0f, 90f));
        Part(bike, "Headlight", PrimitiveType.Sphere, Lamp, new Vector3(0f, 0.82f, 0.6f), new Vector3(0.14f, 0.14f, 0.08f));
        Part(bike, "Exhaust", PrimitiveType.Cylinder, Chrome, new Vector3(0.15f, 0.28f, -0.3f), new Vector3(0.06f, 0.3f, 0.06f), new Vector3(80f, 0f, 0f));
        return bike;
    }

    // The wheel's node spins about its axle (local x); the tyre and a spoke bar turn with it so the spin shows.
    private static SceneObject Wheel(SceneObject bike, float z, int index)
    {
        var wheel = Point(bike, "Wheel " + index, new Vector3(0f, WheelRadius, z));
        Part(wheel, "Tyre", PrimitiveType.Cylinder, Tyre, Vector3.Zero, new Vector3(2f * WheelRadius, 0.05f, 2f * WheelRadius), new Vector3(0f, 0f, 90f));
        Part(wheel, "Spokes", PrimitiveType.Cube, Chrome, Vector3.Zero, new Vector3(0.11f, 1.6f * WheelRadius, 0.05f));
        Part(wheel, "Spokes 2", PrimitiveType.Cube, Chrome, Vector3.Zero, new Vector3(0.11f, 0.05f, 1.6f * WheelRadius));
        return wheel;
    }
}
