using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>Turns a level file into a dormant level template: the level flow, its islands, the truck and the end cage; or a bike chase.</summary>
public static class LevelTemplates
{
    public static SceneObject Build(Engine engine, LevelFile file, string name)
    {
        if (file.Kind == LevelKinds.Bike) return ChaseTemplates.Build(engine, file, name);
        var root = engine.CreateTemplate(name);
        var flow = root.AddComponent<LevelManager>();
        flow.IsDusk = file.Sky == Skies.Dusk;
        var islands = new TypeIsland[file.Islands.Length];
        for (int i = 0; i < islands.Length; i++)
        {
            Vector3? nextEnter = i + 1 < islands.Length ? file.Islands[i + 1].Position + file.Islands[i + 1].Enter.Position : null;
            islands[i] = Islands.Build(root, file.Islands[i], i, nextEnter);
        }
        flow.TypeIsland = islands;
        if (file.Truck is { } truck) flow.truckObject = BuildTruck(root, truck);
        if (file.EndCage is { } cage) flow.animalCage = CageTemplates.BuildEndCage(root, cage);
        return root;
    }

    /// <summary>Height of the truck bed the player lands in, units above the truck's base.</summary>
    public const float TruckBedHeight = 1.3f;

    private static TruckObject BuildTruck(SceneObject level, TruckFile file)
    {
        // The truck looks along its facing: the cab in front, the open bed behind it.
        var o = Point(level, "Truck", file.Position, file.Facing);
        // It waits on a jetty out in the water.
        Part(o, "Pier", PrimitiveType.Cube, Wood, new Vector3(0f, -0.15f, 0f), new Vector3(3.6f, 0.3f, 8f));
        for (int i = 0; i < 6; i++)
            Part(o, "Post " + i, PrimitiveType.Cylinder, Trunk, new Vector3(i % 2 == 0 ? -1.6f : 1.6f, -0.6f, -3f + (i / 2) * 3f), new Vector3(0.25f, 0.5f, 0.25f));
        Part(o, "Chassis", PrimitiveType.Cube, Metal, new Vector3(0f, 0.75f, 0f), new Vector3(2.4f, 0.3f, 6f));
        Part(o, "Cab", PrimitiveType.Cube, TruckPaint, new Vector3(0f, 1.75f, 1.9f), new Vector3(2.3f, 1.7f, 2f));
        Part(o, "Windscreen", PrimitiveType.Cube, Glass, new Vector3(0f, 2.05f, 2.91f), new Vector3(2f, 0.8f, 0.05f));
        Part(o, "Bed", PrimitiveType.Cube, TruckPaint, new Vector3(0f, 1.05f, -1.1f), new Vector3(2.4f, 0.3f, 3.8f));
        Part(o, "SideLeft", PrimitiveType.Cube, TruckPaint, new Vector3(-1.15f, 1.5f, -1.1f), new Vector3(0.1f, 0.6f, 3.8f));
        Part(o, "SideRight", PrimitiveType.Cube, TruckPaint, new Vector3(1.15f, 1.5f, -1.1f), new Vector3(0.1f, 0.6f, 3.8f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -1.15f : 1.15f;
            float z = i < 2 ? 1.9f : -1.9f;
            Part(o, "Wheel " + i, PrimitiveType.Cylinder, Tyre, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.2f, 0.9f), new Vector3(0f, 0f, 90f));
        }
        var truck = o.AddComponent<TruckObject>();
        truck.TargetPoint = Point(o, "TargetPoint", new Vector3(0f, TruckBedHeight, -1.2f));
        truck.LookPoint = Point(o, "LookPoint", new Vector3(0f, 1.6f, 1.9f));
        return truck;
    }
}
