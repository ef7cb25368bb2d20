using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop.Tests;

public class SunBoxTests
{
    // The game's portrait camera at eye height on an island, turned every way, under a high sun and a low one: every
    // point it sees up to the box's reach, within the box's height band, lands inside the sun's box; and the box is
    // smaller than the 48-unit square that held the view before (its map's texels are finer).
    [Theory]
    [InlineData(-0.369f, -0.766f, 0.527f)]
    [InlineData(0.8f, -0.3f, 0.1f)]
    [InlineData(0f, -1f, 0f)]
    public void The_sun_s_box_holds_what_the_camera_sees_within_its_reach(float x, float y, float z)
    {
        var sunDir = Vector3.Normalize(new Vector3(x, y, z));
        var engine = new Engine(new EngineOptions());
        var camera = engine.CreateObject("Eye").AddComponent<Camera>();
        camera.FieldOfView = 65f;
        const float aspect = 9f / 16f;
        float tanY = MathF.Tan(float.DegreesToRadians(65f) * 0.5f), tanX = tanY * aspect;
        for (float yaw = -180f; yaw < 180f; yaw += 15f)
        {
            camera.Node.Position = new Vector3(3.3f, 1.6f, -7.1f);
            camera.Node.Rotation = Mathx.Euler(0f, yaw, 0f);
            var box = SceneRenderer.SunBox.Around(camera, aspect, sunDir);
            Assert.True(box.Texels > SceneRenderer.ShadowSize / 48f, $"yaw {yaw}: {box.Texels} texels a unit");
            for (float depth = 1f; depth <= SceneRenderer.ShadowReach; depth += 4f)
                for (float across = -1f; across <= 1f; across += 0.25f)
                    for (float up = -1f; up <= 1f; up += 0.25f)
                    {
                        var local = new Vector3(across * tanX, up * tanY, 1f) * depth;
                        if (local.Y < -SceneRenderer.ShadowBelow || local.Y > SceneRenderer.ShadowAbove) continue;
                        var seen = camera.Node.Position + Vector3.Transform(local, camera.Node.Rotation);
                        var clip = Vector4.Transform(new Vector4(seen, 1f), box.ViewProjection);
                        Assert.True(MathF.Abs(clip.X) <= 1f && MathF.Abs(clip.Y) <= 1f && MathF.Abs(clip.Z) <= 1f,
                            $"yaw {yaw}: {seen} falls outside the sun's box at {clip}");
                    }
        }
    }
}
