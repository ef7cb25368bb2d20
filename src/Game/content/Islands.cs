using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>Builds one island of a level template from its file: sand, palms, rocks, its points, enemies, obstacles and cages.</summary>
public static class Islands
{
    /// <summary>Depth of the sand body below the island's top, units.</summary>
    public const float SandDepth = 1.6f;

    /// <summary>Builds island <paramref name="index"/>; <paramref name="nextEnter"/> is where the player lands on the next island, in level terms, if there is one.</summary>
    public static TypeIsland Build(SceneObject level, IslandFile file, int index, Vector3? nextEnter)
    {
        var island = new SceneObject("Island " + index, level);
        island.Node.LocalPosition = file.Position;
        BuildGround(island, file.Size, file.Ground);
        for (int i = 0; i < file.Palms.Length; i++) BuildPalm(island, file.Palms[i], i);
        for (int i = 0; i < file.Rocks.Length; i++) BuildRock(island, file.Rocks[i], i);

        var end = Point(island, "EndPoint", file.End.Position, file.End.Facing);
        // A short jetty marks where the player leaves the island.
        Part(end, "Jetty", PrimitiveType.Cube, Wood, new Vector3(0f, -0.05f, 0.6f), new Vector3(1.2f, 0.1f, 1.6f));

        var enemies = new EnemyBase[file.Enemies.Length];
        for (int i = 0; i < enemies.Length; i++) enemies[i] = EnemyTemplates.Build(island, file.Enemies[i], i);
        var cages = new IslandCage?[file.Cages.Length];
        for (int i = 0; i < cages.Length; i++) cages[i] = CageTemplates.BuildIslandCage(island, file.Cages[i], i);
        return new TypeIsland
        {
            EnterPoint = Point(island, "EnterPoint", file.Enter.Position, file.Enter.Facing),
            EndPoint = end,
            Arr_Enemy = enemies,
            eagleTriggerBtn = file.BridgeButton is { } b ? ObstacleTemplates.BuildBridgeButton(island, b, end, nextEnter - file.Position) : null,
            elephantBreakLog = file.Log is { } l ? ObstacleTemplates.BuildLog(island, l) : null,
            gorillaPointer = file.RockPointer is { } r ? ObstacleTemplates.BuildRockPointer(island, r) : null,
            _islandCage = cages,
        };
    }

    private static void BuildGround(SceneObject island, float size, string ground)
    {
        // The primitive cylinder is 2 tall and 1 across: scale it so its top is the island's top at y = 0.
        float half = SandDepth * 0.5f;
        // A grassy top keeps a beach round it; a rocky one drops to darker stone.
        var (top, shore) = ground switch
        {
            Grounds.Grass => (Turf, Sand),
            Grounds.Rock => (Stone, WetStone),
            _ => (Sand, WetSand),
        };
        Part(island, "Sand", PrimitiveType.Cylinder, top, new Vector3(0f, -half, 0f), new Vector3(size, half, size));
        Part(island, "Shore", PrimitiveType.Cylinder, shore, new Vector3(0f, -0.9f, 0f), new Vector3(size * 1.12f, 0.75f, size * 1.12f));
        Part(island, "Reef", PrimitiveType.Cylinder, Reef, new Vector3(0f, -1.3f, 0f), new Vector3(size * 1.45f, 0.5f, size * 1.45f));

        // Four crossed bars cover the round top (they reach 8% past its rim between the bars) as static ground.
        float radius = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var bar = Point(island, "Ground " + i, Vector3.Zero, i * 45f);
            bar.Tag = KeySave.TagGround;
            var box = bar.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f * radius, SandDepth, 2f * radius * MathF.Tan(MathF.PI / 8f));
            box.Center = new Vector3(0f, -half, 0f);
        }
    }

    internal static void BuildPalm(SceneObject island, Vector2 at, int index)
    {
        var palm = Point(island, "Palm " + index, new Vector3(at.X, 0f, at.Y), index * 97f);
        float lean = 8f + (index % 3) * 4f;
        var trunk = Point(palm, "Trunk", Vector3.Zero);
        trunk.Node.LocalRotation = Mathx.Euler(lean, 0f, 0f);
        Part(trunk, "Stem", PrimitiveType.Cylinder, Trunk, new Vector3(0f, 1.6f, 0f), new Vector3(0.28f, 1.6f, 0.28f));
        var crown = Point(trunk, "Crown", new Vector3(0f, 3.2f, 0f));
        for (int i = 0; i < 6; i++)
        {
            var frond = Point(crown, "Frond " + i, Vector3.Zero, i * 60f);
            Part(frond, "Leaf", PrimitiveType.Cube, Leaf, new Vector3(0f, -0.25f, 0.9f), new Vector3(0.55f, 0.06f, 1.9f), new Vector3(22f, 0f, 0f));
        }
        Part(crown, "Coconuts", PrimitiveType.Sphere, Coconut, new Vector3(0f, -0.2f, 0f), new Vector3(0.45f, 0.4f, 0.45f));
    }

    private static void BuildRock(SceneObject island, Vector2 at, int index)
    {
        float size = 0.7f + (index % 3) * 0.35f;
        Part(island, "Rock " + index, PrimitiveType.Sphere, Rock, new Vector3(at.X, size * 0.2f, at.Y),
            new Vector3(size * 1.3f, size * 0.8f, size), new Vector3(0f, index * 53f, 8f));
    }
}
