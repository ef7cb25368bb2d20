/*
 * Checks the camera's conversions between world points, screen points and rays, and how the
 * rendering system picks its main camera. Screen points have their origin at the top left with y
 * growing downwards, and their Z carries the depth along the view direction. Most tests pass an
 * explicit portrait size, so results don't depend on the engine's screen; one test covers the
 * fallback to that screen. Comparisons go through VecNear or rounding because projection leaves
 * small float errors.
 */
namespace Tamerok.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Its centre is (270, 480), which the tests below use as literal numbers, so a new size means
    /// changing them too.
    /// </summary>
    private static readonly Vector2 Portrait = new(540f, 960f);

    [Theory]
    // Camera at the origin looking along +Z: dx, dy are the signs of the offset from the screen centre (y down).
    [InlineData(0f, 0f, 10f, 0, 0)]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, -1)]
    [InlineData(0f, -3f, 10f, 0, 1)]
    [InlineData(2f, 2f, 5f, 1, -1)]
    public void A_point_lands_on_the_side_of_the_screen_its_offset_points_to(float x, float y, float z, int dx, int dy)
    {
        var camera = TestScenes.NewEngine().AddCamera(Vector3.Zero);

        var s = camera.WorldToScreenPoint(new Vector3(x, y, z), Portrait);

        // Rounded before taking the sign, so that float noise around the centre counts as 0
        // instead of 1 or -1.
        Assert.Equal(dx, Math.Sign(MathF.Round(s.X - 270f, 3)));
        Assert.Equal(dy, Math.Sign(MathF.Round(s.Y - 480f, 3)));
        // Depth is measured along the view axis, not as distance from the camera: the point (3, 0,
        // 10) gives 10, though it is about 10.44 away.
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void A_turned_camera_sees_its_own_right_on_the_right_of_the_screen()
    {
        // A yaw of 90 degrees makes world and camera axes differ, so code that used world X as
        // "right" would fail.
        var camera = TestScenes.NewEngine().AddCamera(new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f));
        var node = camera.Node;

        var ahead = camera.WorldToScreenPoint(node.Position + node.Forward * 8f, Portrait);
        var right = camera.WorldToScreenPoint(node.Position + node.Forward * 8f + node.Right, Portrait);

        Assert.Equal(new Vector2(270f, 480f), new Vector2(ahead.X, ahead.Y), Vec2Near);
        Assert.True(right.X > 300f, $"right of the view projected to {right}");
        // Turning right from +Z faces +X, so world -Z is on the camera's right.
        Assert.Equal(-Vector3.UnitZ, node.Right, Vec3Near);
    }

    [Fact]
    public void The_edges_of_the_field_of_view_are_the_edges_of_the_screen()
    {
        var camera = TestScenes.NewEngine().AddCamera(Vector3.Zero);
        camera.FieldOfView = 90f;

        var top = camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f), Portrait);
        // The field of view is vertical. At 90 degrees the half height at depth 10 is 10 *
        // tan(45°) = 10, and the half width is that times the aspect ratio, 10 * 540 / 960 =
        // 5.625.
        var right = camera.WorldToScreenPoint(new Vector3(10f * 540f / 960f, 0f, 10f), Portrait);

        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(540f, right.X, 2);
    }

    [Theory]
    [InlineData(270f, 480f, 13.5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(540f, 960f, 40f)]
    [InlineData(100f, 800f, 0.5f)]
    public void Screen_to_world_and_back_returns_the_same_point_and_depth(float sx, float sy, float depth)
    {
        // Turned about all three axes and moved off the origin, so an inverse that misses part of
        // the transform can't pass.
        var camera = TestScenes.NewEngine().AddCamera(new Vector3(-4f, 6f, 2f), new Vector3(25f, 140f, 10f));

        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy), depth, Portrait);
        var back = camera.WorldToScreenPoint(world, Portrait);

        // One tolerance covers both pixels (X, Y) and world units of depth (Z).
        Assert.Equal(new Vector3(sx, sy, depth), back, new VecNear(0.01f));
    }

    [Fact]
    public void The_ray_through_a_projected_point_passes_through_that_point()
    {
        var camera = TestScenes.NewEngine().AddCamera(new Vector3(0f, 3f, -5f), new Vector3(15f, 20f, 0f));
        var target = new Vector3(2f, 1f, 9f);
        var s = camera.WorldToScreenPoint(target, Portrait);

        var ray = camera.ScreenPointToRay(new Vector2(s.X, s.Y), Portrait);
        // Measured from the ray's own origin, which lies on the near plane and not at the camera,
        // as the last check confirms.
        var toTarget = target - ray.Origin;

        Assert.Equal(Vector3.Normalize(toTarget), ray.Direction, new VecNear(1e-4f));
        // The dot product with forward gives the depth of the origin, which equals NearClip even
        // for an off-centre ray, whose origin is further than that from the camera.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Node.Position, camera.Node.Forward), 4);
    }

    [Fact]
    public void The_ray_through_the_centre_is_the_view_direction()
    {
        var camera = TestScenes.NewEngine().AddCamera(Vector3.Zero, new Vector3(30f, -45f, 0f));

        var ray = camera.ScreenPointToRay(Portrait / 2f, Portrait);

        Assert.Equal(camera.Node.Forward, ray.Direction, Vec3Near);
    }

    [Fact]
    public void Without_a_size_the_camera_uses_the_engine_screen()
    {
        var engine = TestScenes.NewEngine();
        var camera = engine.AddCamera(Vector3.Zero, new Vector3(0f, 30f, 0f));
        // Resized after the camera was added, so the camera has to read the screen size at the
        // time of the call. Results are compared exactly, as both overloads should do the same
        // arithmetic.
        engine.Screen.Resize(1920, 1080);
        var world = new Vector3(3f, 1f, 7f);

        Assert.Equal(camera.WorldToScreenPoint(world, new Vector2(1920f, 1080f)), camera.WorldToScreenPoint(world));
        Assert.Equal(camera.ScreenToWorldPoint(new Vector2(100f, 50f), 4f, new Vector2(1920f, 1080f)), camera.ScreenToWorldPoint(new Vector2(100f, 50f), 4f));
        Assert.Equal(camera.ScreenPointToRay(new Vector2(1f, 2f), new Vector2(1920f, 1080f)).Direction, camera.ScreenPointToRay(new Vector2(1f, 2f)).Direction);
    }

    [Fact]
    public void An_empty_screen_size_is_refused()
    {
        var camera = TestScenes.NewEngine().AddCamera(Vector3.Zero);

        // A width of 0 would leave no usable aspect ratio, so an exception is expected rather than
        // infinite or NaN coordinates.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.WorldToScreenPoint(Vector3.UnitZ, new Vector2(0f, 960f)));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_only_while_enabled()
    {
        var engine = TestScenes.NewEngine();
        Assert.Null(engine.Rendering.MainCamera);

        var side = engine.AddCamera(Vector3.Zero, tag: SceneObject.Untagged);
        // With no tagged camera present, an untagged one serves as the main camera.
        Assert.Same(side, engine.Rendering.MainCamera);

        var main = engine.AddCamera(Vector3.One);
        // Added without a tag argument, so it gets AddCamera's default tag and takes over,
        // although the side camera came first.
        Assert.Same(main, engine.Rendering.MainCamera);

        main.Enabled = false;
        Assert.Same(side, engine.Rendering.MainCamera);

        // Enabled again first, so that the fallback below is due to the destruction and not to the
        // disabled state. The frame gives the engine a chance to complete the removal.
        main.Enabled = true;
        engine.Destroy(main.SceneObject);
        engine.Frame(TestScenes.Frame);
        Assert.Same(side, engine.Rendering.MainCamera);
    }

    /// <summary>
    /// Tighter than the pixel tolerance below, because it compares unit direction vectors.
    /// </summary>
    private static readonly VecNear Vec3Near = new(1e-4f);
    private static readonly VecNear Vec2Near = new(1e-3f);
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class VecNear(float tolerance) : IEqualityComparer<Vector3>, IEqualityComparer<Vector2>
{
    /// <summary>
    /// Like the Vector2 overload, limits the length of the difference, with a distance exactly at
    /// the tolerance still equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Constant, since two vectors within tolerance must not get different hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
    public int GetHashCode(Vector2 v) => 0;
}
