namespace Tamerok.Platform;

/// <summary>
/// A perspective camera looking along its node's forward (+Z), with +X to the right of the picture and +Y up.
/// Screen points are in pixels with the origin at the top left and y growing downwards; depth is the
/// distance in front of the camera along its forward direction. The engine's main camera is the enabled
/// camera tagged <see cref="MainCameraTag"/>, else the first enabled one (<see cref="RenderWorld.MainCamera"/>).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn depth, world units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest drawn depth, world units.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTop { get; set; } = new(0.33f, 0.62f, 0.95f);

    /// <summary>Sky colour at the horizon; distant surfaces fade into it.</summary>
    public Color SkyHorizon { get; set; } = new(0.78f, 0.9f, 0.98f);

    /// <summary>Distance where fog begins, world units.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where surfaces have faded fully into the horizon colour; 0 or less turns fog off.</summary>
    public float FogEnd { get; set; } = 160f;

    /// <summary>World to camera space (x right, y up, z forward), ignoring the node's scale. Row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(cameraToWorld, out var m);
            return m;
        }
    }

    /// <summary>
    /// Projects a world point: x, y in screen pixels (top-left origin, y down) and z its depth in world units
    /// in front of the camera. Points behind the camera (z ≤ 0) have no meaningful x, y.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var (tanY, tanX) = HalfTangents(screenSize);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = c.X / (z * tanX);
        float ny = c.Y / (z * tanY);
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y, c.Z);
    }

    /// <summary>The world point under a screen point, <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float depth, Vector2 screenSize) =>
        Node.Position + Vector3.Transform(ViewDirection(screenPoint, screenSize) * depth, Node.Rotation);

    /// <summary>The ray from the near plane through a screen point, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var local = ViewDirection(screenPoint, screenSize);
        var origin = Node.Position + Vector3.Transform(local * NearClip, Node.Rotation);
        return new Ray(origin, Vector3.Transform(local, Node.Rotation));
    }

    /// <summary>Projects a world point onto the engine's screen; see <see cref="WorldToScreenPoint(Vector3, Vector2)"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Engine.Screen.Size);

    /// <summary>The world point under a point of the engine's screen (pixels), <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float depth) => ScreenToWorldPoint(screenPoint, depth, Engine.Screen.Size);

    /// <summary>The ray through a point of the engine's screen (pixels), as the pointer reports it.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Engine.Screen.Size);

    // The camera-space direction through a screen point, scaled so that its z is 1.
    private Vector3 ViewDirection(Vector2 screenPoint, Vector2 screenSize)
    {
        var (tanY, tanX) = HalfTangents(screenSize);
        float nx = screenPoint.X / screenSize.X * 2f - 1f;
        float ny = 1f - screenPoint.Y / screenSize.Y * 2f;
        return new Vector3(nx * tanX, ny * tanY, 1f);
    }

    private (float TanY, float TanX) HalfTangents(Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
            throw new ArgumentOutOfRangeException(nameof(screenSize), $"Screen size {screenSize} must be positive.");
        float tanY = MathF.Tan(float.DegreesToRadians(FieldOfView) * 0.5f);
        return (tanY, tanY * screenSize.X / screenSize.Y);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
