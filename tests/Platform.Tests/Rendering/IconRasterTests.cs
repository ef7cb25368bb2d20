/*
 * Renders a small scene of two cubes to a 64-pixel icon and judges the result by sampling single
 * pixels. TwoCubes builds the scene through Cube, and each test passes its root to
 * IconRaster.Render with a view along −Z. The sample points rest on the cube sizes, so changing a
 * size or position in TwoCubes means working out the sampled columns again.
 */
namespace Tamerok.Platform.Tests.Rendering;

public class IconRasterTests
{
    private static readonly Color Rim = Color.Black;

    // A template (inactive root) holding a red cube in front of a larger blue one, seen straight along −Z.
    private static SceneObject TwoCubes(Engine engine)
    {
        var root = engine.CreateTemplate("Cubes");
        Cube(root, "Near", new Vector3(0f, 0f, 1f), 1f, Color.Red);
        Cube(root, "Far", new Vector3(0f, 0f, -1f), 2f, Color.Blue);
        // Moves the root well away from the origin, so the picture comes out right only if the
        // framing follows the tree's bounds.
        root.Node.Position = new Vector3(40f, 3f, -7f);
        return root;
    }

    private static SceneObject Cube(SceneObject parent, string name, Vector3 at, float size, Color colour)
    {
        var o = new SceneObject(name, parent);
        o.Node.LocalPosition = at;
        o.Node.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(PrimitiveType.Cube);
        r.SharedMaterial = new Material(name) { Color = colour, Unlit = true };
        return o;
    }

    [Fact]
    public void The_nearer_model_covers_the_farther_one_and_the_picture_fits_the_whole_tree()
    {
        var engine = TestScenes.NewEngine();
        var texture = IconRaster.Render(TwoCubes(engine), 64, -Vector3.UnitZ, Rim, "icon");
        var centre = texture.GetPixel(32, 32);
        // Column 12 lies 20 pixels left of centre. The outline is 2 units wide, so the 1-unit red
        // cube covers at most the middle 32 columns (16 to 47), and blue must show here.
        var side = texture.GetPixel(32 - 20, 32);
        Assert.True(centre.R > 0.9f && centre.B < 0.1f, $"centre {centre}");
        Assert.True(side.B > 0.9f && side.R < 0.1f, $"side {side}");
        // The corners stay clear; the edge of the shape carries the rim.
        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        // Walks the middle row from the left to the first pixel that isn't fully clear, so the
        // check doesn't depend on how wide the margin is.
        var edge = Enumerable.Range(0, 32).Select(x => texture.GetPixel(x, 32)).First(c => c.A > 0f);
        Assert.True(edge.R < 0.3f && edge.G < 0.3f && edge.B < 0.5f, $"edge {edge}");
    }

    [Fact]
    public void Parts_hidden_under_the_root_are_left_out()
    {
        var engine = TestScenes.NewEngine();
        var root = TwoCubes(engine);
        root.Node.Find("Far")!.SceneObject.SetActive(false);
        var texture = IconRaster.Render(root, 64, -Vector3.UnitZ, Rim, "icon");
        // Only the red cube is left, and it now fills the picture.
        var side = texture.GetPixel(32 - 20, 32);
        Assert.True(side.R > 0.9f && side.B < 0.1f, $"side {side}");
        // No blue may remain anywhere along the middle row, which also shows that the hidden cube
        // isn't drawn behind the red one.
        Assert.DoesNotContain(Enumerable.Range(0, 64).Select(x => texture.GetPixel(x, 32)), c => c.B > 0.5f);
    }
}
