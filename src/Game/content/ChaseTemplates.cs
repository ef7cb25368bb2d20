using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>
/// Turns a bike-chase level file into a dormant level template: the chase flow, the truck the player rides in,
/// the road pieces with their roadside scenery, and the gangs of riders.
/// </summary>
public static class ChaseTemplates
{
    /// <summary>Height of the truck's origin above the road; its bed floor, where the player's feet are, lies 0.29 lower.</summary>
    public const float CabinHeight = 1.34f;

    /// <summary>Half the width of the asphalt, units; the lanes lie within it.</summary>
    public const float RoadHalfWidth = 5.5f;

    /// <summary>Half the width of the ground a road piece lays, verges included, units.</summary>
    public const float GroundHalfWidth = 40f;

    public static SceneObject Build(Engine engine, LevelFile file, string name)
    {
        var root = engine.CreateTemplate(name);
        var flow = root.AddComponent<LevelBikeManager>();
        flow.Cabin = BuildTruck(root);
        flow.RoadPatterns = [.. file.Roads.Select((kind, i) => BuildRoad(root, kind, i))];
        flow.gangRoad = [.. file.Gangs.Select((gang, g) => new LevelBikeManager.GangRoad
        {
            EneBike = [.. gang.Riders.Select((rider, k) => RiderTemplates.Build(root, rider, $"Gang {g} Rider {k}"))],
        })];
        return root;
    }

    private static readonly Material Bench = Lit("Bench", 0x6C4A32);
    private static readonly Material Crate = Lit("Crate", 0xC79A5B);

    // The truck drives towards −z: the cab in front, the open bed behind it with the player's seat, crates to
    // either side where a rider lands, and the tailgate the riders come up to.
    private static SceneObject BuildTruck(SceneObject level)
    {
        var cabin = Point(level, "Truck", new Vector3(0f, CabinHeight, 0f));
        var body = cabin.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Part(cabin, "Chassis", PrimitiveType.Cube, Metal, new Vector3(0f, -0.6f, -6.4f), new Vector3(2.2f, 0.3f, 6.4f));
        Part(cabin, "Bed", PrimitiveType.Cube, Wood, new Vector3(0f, -0.37f, -5.5f), new Vector3(2.3f, 0.16f, 3.8f));
        Part(cabin, "SideLeft", PrimitiveType.Cube, TruckPaint, new Vector3(-1.15f, 0f, -5.5f), new Vector3(0.1f, 0.6f, 3.8f));
        Part(cabin, "SideRight", PrimitiveType.Cube, TruckPaint, new Vector3(1.15f, 0f, -5.5f), new Vector3(0.1f, 0.6f, 3.8f));
        Part(cabin, "Tailgate", PrimitiveType.Cube, TruckPaint, new Vector3(0f, -0.05f, -3.62f), new Vector3(2.3f, 0.5f, 0.1f));
        Part(cabin, "Cab", PrimitiveType.Cube, TruckPaint, new Vector3(0f, 0.55f, -8.4f), new Vector3(2.3f, 1.8f, 2f));
        Part(cabin, "RearWindow", PrimitiveType.Cube, Glass, new Vector3(0f, 0.9f, -7.39f), new Vector3(1.8f, 0.6f, 0.03f));
        Part(cabin, "Seat", PrimitiveType.Cube, Bench, new Vector3(0f, -0.1f, -6.45f), new Vector3(1.3f, 0.38f, 0.55f));
        Part(cabin, "SeatBack", PrimitiveType.Cube, Bench, new Vector3(0f, 0.35f, -6.72f), new Vector3(1.3f, 0.55f, 0.1f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(cabin, side < 0f ? "CrateLeft" : "CrateRight", PrimitiveType.Cube, Crate,
                new Vector3(LevelBikeManager.BikerLanding.X * side, 0.15f, LevelBikeManager.BikerLanding.Z), new Vector3(0.5f, 0.88f, 0.55f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -1.1f : 1.1f;
            float z = i < 2 ? -8.4f : -4.5f;
            Part(cabin, "Wheel " + i, PrimitiveType.Cylinder, Tyre, new Vector3(x, -CabinHeight + 0.45f, z), new Vector3(0.9f, 0.2f, 0.9f), new Vector3(0f, 0f, 90f));
        }

        // The volume behind the tailgate, across the whole road, that a rider catching up with the truck reaches:
        // one in an outer lane does not overtake it but jumps across into the bed.
        var catchVolume = Point(cabin, "Catch", new Vector3(0f, 0.2f, -3f));
        catchVolume.Tag = KeySave.TagDiePlayerBike;
        var catchBox = catchVolume.AddComponent<BoxCollider>();
        catchBox.IsTrigger = true;
        catchBox.Size = new Vector3(2f * RoadHalfWidth + 1f, 2.4f, 1.4f);

        // A small sensor in the road surface under the bed: it leaves one road piece at a time.
        var sensor = Point(cabin, "CarBody", new Vector3(0f, -CabinHeight + 0.1f, LevelBikeManager.PlayerSeat.Z));
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Size = new Vector3(0.4f, 0.4f, 0.4f);
        sensor.AddComponent<CarBody>();
        return cabin;
    }

    private static readonly Material Asphalt = Lit("Asphalt", 0x4A4D55);
    private static readonly Material Marking = Lit("Marking", 0xF1F1E6);
    private static readonly Material Verge = Lit("Verge", 0xD9B56E);
    private static readonly Material Grass = Lit("Grass", 0x7DBE4E);
    private static readonly Material Kerb = Lit("Kerb", 0xE04A3A);
    private static readonly Material Wall = Lit("Wall", 0xF3E3C3);
    private static readonly Material Roof = Lit("Roof", 0xC2553B);

    /// <summary>One road piece <see cref="LevelBikeManager.RoadLength"/> long, laid along z, with the scenery of its kind; inactive.</summary>
    private static SceneObject BuildRoad(SceneObject level, string kind, int index)
    {
        const float length = LevelBikeManager.RoadLength;
        var piece = new SceneObject("Road " + index + " (" + kind + ")", level);
        var ground = Point(piece, "Ground", Vector3.Zero);
        ground.Tag = KeySave.TagGround;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f * GroundHalfWidth, 0.5f, length);
        box.Center = new Vector3(0f, -0.25f, 0f);
        Part(piece, "Land", PrimitiveType.Cube, kind == RoadPieces.Palms ? Verge : Grass, new Vector3(0f, -0.02f, 0f), new Vector3(2f * GroundHalfWidth, 0.04f, length));
        Part(piece, "Asphalt", PrimitiveType.Cube, Asphalt, new Vector3(0f, 0.005f, 0f), new Vector3(2f * RoadHalfWidth, 0.02f, length));
        for (int d = 0; d < 3; d++)
        {
            float z = -length / 2f + (d + 0.5f) * length / 3f;
            foreach (float x in (ReadOnlySpan<float>)[-1.9f, 1.9f])
                Part(piece, "Dash", PrimitiveType.Cube, Marking, new Vector3(x, 0.02f, z), new Vector3(0.14f, 0.01f, 2.2f));
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(piece, "Kerb", PrimitiveType.Cube, Kerb, new Vector3(side * (RoadHalfWidth + 0.15f), 0.06f, 0f), new Vector3(0.3f, 0.12f, length));
            switch (kind)
            {
                case RoadPieces.Palms:
                    Islands.BuildPalm(piece, new Vector2(side * 9f, -4f * side), index * 2 + (side < 0f ? 0 : 1));
                    Islands.BuildPalm(piece, new Vector2(side * 12.5f, 4f * side), index * 2 + (side < 0f ? 3 : 4));
                    break;
                case RoadPieces.Houses:
                    House(piece, new Vector3(side * 12f, 0f, 0f), side);
                    break;
                default:
                    for (int p = 0; p < 4; p++)
                        Part(piece, "Post", PrimitiveType.Cube, Metal, new Vector3(side * 7f, 0.4f, -length / 2f + (p + 0.5f) * length / 4f), new Vector3(0.12f, 0.8f, 0.12f));
                    Part(piece, "Rail", PrimitiveType.Cube, Metal, new Vector3(side * 7f, 0.75f, 0f), new Vector3(0.08f, 0.2f, length));
                    break;
            }
        }
        piece.SetActive(false);
        return piece;
    }

    // A small house with a pitched roof, its door towards the road.
    private static void House(SceneObject piece, Vector3 at, float side)
    {
        var house = Point(piece, "House", at, side < 0f ? 90f : -90f);
        Part(house, "Walls", PrimitiveType.Cube, Wall, new Vector3(0f, 1.5f, 0f), new Vector3(5f, 3f, 4f));
        Part(house, "RoofFront", PrimitiveType.Cube, Roof, new Vector3(0f, 3.55f, 1.2f), new Vector3(5.4f, 0.2f, 2.4f), new Vector3(-35f, 0f, 0f));
        Part(house, "RoofBack", PrimitiveType.Cube, Roof, new Vector3(0f, 3.55f, -1.2f), new Vector3(5.4f, 0.2f, 2.4f), new Vector3(35f, 0f, 0f));
        Part(house, "Door", PrimitiveType.Cube, Wood, new Vector3(0f, 0.9f, 2.01f), new Vector3(0.9f, 1.8f, 0.05f));
        foreach (float x in (ReadOnlySpan<float>)[-1.6f, 1.6f])
            Part(house, "Window", PrimitiveType.Cube, Glass, new Vector3(x, 1.8f, 2.01f), new Vector3(0.8f, 0.7f, 0.05f));
    }
}
