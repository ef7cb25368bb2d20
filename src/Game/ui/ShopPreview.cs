namespace Tamerok.Game;

/// <summary>
/// The shop's stage: the selected animal turning on a stand in front of a backdrop. It sits in the world just in front
/// of the camera, placed each frame behind the shop's stage window, so the shop shows the animal's real model lit as
/// it is in a fight, and the backdrop hides the level behind the shop.
/// </summary>
public sealed class ShopPreview : Behaviour
{
    /// <summary>Distance of the turning animal from the camera, units.</summary>
    public const float Depth = 3f;

    /// <summary>Distance of the backdrop from the camera, units.</summary>
    public const float BackdropDepth = 6f;

    /// <summary>How fast the animal turns, degrees per second (real time, so it turns in a paused game too).</summary>
    public const float DegreesPerSecond = 45f;

    /// <summary>How much the animal leans back, so that it is seen a little from above, degrees.</summary>
    public const float Tilt = 22f;

    /// <summary>The area of the canvas the animal shows in.</summary>
    public RectNode? Window;

    /// <summary>Holds the preview models (each fitted to a unit box); it turns and scales to the window.</summary>
    public SceneObject? Turntable;

    /// <summary>A wall behind the animal filling the view.</summary>
    public SceneObject? Backdrop;

    private float angle;

    protected override void OnEnable() => Place();

    // After the player's facing and every tween, so the stage stays put on the screen.
    protected override void LateUpdate()
    {
        angle = (angle + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        if (Engine.Rendering.MainCamera is not { } camera || Window?.Canvas is not { } canvas || Turntable is null) return;
        var eye = camera.Node;
        Node.Position = eye.Position;
        Node.Rotation = eye.Rotation;
        float screenHeight = MathF.Max(1f, Engine.Screen.Size.Y);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // World units per screen pixel at a depth: the view's height there over the screen's height.
        float unitsPerPixel(float depth) => 2f * depth * tan / screenHeight;

        var table = Turntable.Node;
        table.Position = camera.ScreenToWorldPoint(canvas.CanvasToScreen(Window.CanvasCenter), Depth);
        // Turned about its own up, then leant back towards the camera as a whole, so the lean never wobbles.
        table.Rotation = eye.Rotation * Mathx.Euler(-Tilt, 0f, 0f) * Mathx.Euler(0f, 180f + angle, 0f);
        float window = MathF.Min(Window.Size.X, Window.Size.Y) * canvas.Scale;
        table.LocalScale = Vector3.One * (window * unitsPerPixel(Depth));

        if (Backdrop is null) return;
        var wall = Backdrop.Node;
        wall.LocalPosition = new Vector3(0f, 0f, BackdropDepth);
        wall.LocalRotation = Quaternion.Identity;
        float tall = screenHeight * unitsPerPixel(BackdropDepth);
        wall.LocalScale = new Vector3(tall * 3f, tall * 1.2f, 0.1f);
    }
}
