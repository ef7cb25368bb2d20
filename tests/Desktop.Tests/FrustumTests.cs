using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop.Tests;

public class FrustumTests
{
    // A portrait camera at the origin, 60° high, 9:16, drawing 0.1 to 500 units; at 10 units ahead the view is
    // 5.77 units to each side of the middle vertically and 3.25 horizontally. Spheres of radius 0.5.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, true)]
    [InlineData(0f, 0f, 0f, -10f, false)]      // behind the eye
    [InlineData(0f, 0f, 0f, 600f, false)]      // beyond the far plane
    [InlineData(0f, 3.6f, 0f, 10f, true)]      // its rim still reaches into the right edge
    [InlineData(0f, 3.9f, 0f, 10f, false)]
    [InlineData(0f, -3.9f, 0f, 10f, false)]
    [InlineData(0f, 0f, 6.2f, 10f, true)]
    [InlineData(0f, 0f, -6.5f, 10f, false)]
    // Turned to look along +X: what was ahead is now to the left, out of sight.
    [InlineData(90f, 10f, 0f, 0f, true)]
    [InlineData(90f, 0f, 0f, 10f, false)]
    [InlineData(90f, 0f, 0f, -10f, false)]
    public void A_sphere_shows_when_any_of_it_is_inside_the_camera_s_view(float yaw, float x, float y, float z, bool shows)
    {
        Assert.Equal(shows, Sight(yaw).Touches(new Vector3(x, y, z), 0.5f));
    }

    // The same camera; a sphere of radius 0.5 to the right of the view (3.25 to each side at 10 ahead), or behind the
    // eye, swept as a shadow runs: only a sweep that reaches into the view shows.
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 0f, 0f, false)]
    [InlineData(5f, 0f, 10f, -4f, -4f, 0f, true)]      // its shadow falls back across the view
    [InlineData(5f, 0f, 10f, 4f, -4f, 0f, false)]      // and further out
    [InlineData(5f, 0f, 10f, -1f, -1f, 0f, false)]     // too short to reach it
    [InlineData(0f, 0f, -5f, 0f, -1f, 10f, true)]      // from behind the eye into the view
    public void A_swept_sphere_shows_when_any_of_its_sweep_is_inside_the_view(float x, float y, float z, float dx, float dy, float dz, bool shows)
    {
        Assert.Equal(shows, Sight(0f).TouchesSwept(new Vector3(x, y, z), 0.5f, new Vector3(dx, dy, dz)));
    }

    private static Frustum Sight(float yaw)
    {
        var engine = new Engine(new EngineOptions());
        var camera = engine.CreateObject("Eye").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Node.Rotation = Mathx.Euler(0f, yaw, 0f);
        var view = SceneRenderer.ViewMatrix(camera.Node.Rotation, camera.Node.Position);
        return new Frustum(view * SceneRenderer.Projection(camera, 9f / 16f));
    }
}
