namespace Tamerok.Desktop;

/// <summary>A small scene that shows what the renderer does: a sandy island in the sea, lit shapes, a camera and the sun.</summary>
internal static class DemoScene
{
    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Node.Position = new Vector3(0f, 3.2f, -7f);
        cam.Node.LookAt(new Vector3(0f, 1f, 2f));
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var sun = engine.CreateObject("Sun");
        sun.Node.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>();

        Shape(engine, "Sea", PrimitiveType.Plane, new Vector3(0f, -0.05f, 20f), new Vector3(8f, 1f, 8f), Vector3.Zero, Color.FromHex(0x2E8BC9));
        Shape(engine, "Island", PrimitiveType.Cylinder, new Vector3(0f, -0.3f, 2f), new Vector3(9f, 0.3f, 9f), Vector3.Zero, Color.FromHex(0xF2D28B));
        Shape(engine, "Crate", PrimitiveType.Cube, new Vector3(-2.2f, 0.6f, 1.5f), new Vector3(1.2f), new Vector3(0f, 25f, 0f), Color.FromHex(0xC8553D));
        Shape(engine, "Ball", PrimitiveType.Sphere, new Vector3(0f, 0.9f, 2.5f), new Vector3(1.8f), Vector3.Zero, Color.FromHex(0x4CB944));
        Shape(engine, "Post", PrimitiveType.Capsule, new Vector3(2.3f, 1f, 1.8f), new Vector3(0.7f, 1f, 0.7f), Vector3.Zero, Color.FromHex(0x7D5BA6));
        Shape(engine, "Rock", PrimitiveType.Cone, new Vector3(1f, 0.5f, 5f), new Vector3(1.6f, 1f, 1.6f), Vector3.Zero, Color.FromHex(0x8D8D8D));
    }

    private static void Shape(Engine engine, string name, PrimitiveType kind, Vector3 position, Vector3 scale, Vector3 euler, Color color)
    {
        var o = engine.CreateObject(name);
        o.Node.Position = position;
        o.Node.LocalScale = scale;
        o.Node.EulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(kind);
        r.SharedMaterial = new Material(name) { Color = color };
    }
}
