using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>Builds the island obstacles of a level template: the bridge button, the log and the rock pointer.</summary>
public static class ObstacleTemplates
{
    public static EagleTriggerBtn BuildBridgeButton(SceneObject island, ObstacleFile file)
    {
        var o = Place(island, "BridgeButton", file);
        Part(o, "Post", PrimitiveType.Cylinder, Wood, new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.5f, 0.25f));
        Part(o, "Button", PrimitiveType.Cylinder, ButtonRed, new Vector3(0f, 1.05f, 0f), new Vector3(0.6f, 0.08f, 0.6f));
        var button = o.AddComponent<EagleTriggerBtn>();
        button.LookPoint = LookPoint(o, file);
        return button;
    }

    public static ElephantBreakLog BuildLog(SceneObject island, ObstacleFile file)
    {
        var o = Place(island, "Log", file);
        Part(o, "Trunk", PrimitiveType.Cylinder, Trunk, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 1.6f, 0.8f), new Vector3(0f, 0f, 90f));
        var log = o.AddComponent<ElephantBreakLog>();
        log.LookPoint = LookPoint(o, file);
        return log;
    }

    public static GorillaPointer BuildRockPointer(SceneObject island, ObstacleFile file)
    {
        var o = Place(island, "RockPointer", file);
        for (int i = 0; i < 3; i++)
            Part(o, "Stone " + i, PrimitiveType.Cube, Rock, new Vector3(0f, 0.45f + i * 0.8f, 0f), new Vector3(1.1f - i * 0.2f, 0.8f, 1.1f - i * 0.2f), new Vector3(0f, i * 20f, 0f));
        var arrow = Part(o, "Arrow", PrimitiveType.Cone, Glow, new Vector3(0f, 3.6f, 0f), new Vector3(0.6f, 0.8f, 0.6f), new Vector3(180f, 0f, 0f));
        arrow.SetActive(false);
        var pointer = o.AddComponent<GorillaPointer>();
        pointer.LookPoint = LookPoint(o, file);
        pointer.Arrow = arrow;
        return pointer;
    }

    private static SceneObject Place(SceneObject island, string name, ObstacleFile file) =>
        Point(island, name, file.Position, file.Facing);

    // The look point is given in island terms; it becomes a child of the obstacle at that place.
    private static SceneObject LookPoint(SceneObject obstacle, ObstacleFile file)
    {
        var look = new SceneObject("LookPoint", obstacle);
        var islandLocal = file.LookPoint ?? file.Position + Vector3.UnitY;
        look.Node.LocalPosition = obstacle.Node.InverseTransformPoint(obstacle.Parent!.Node.TransformPoint(islandLocal));
        return look;
    }
}
