/*
 * Checks what the engine's rendering side picks from the scenes: which renderers are collected,
 * which light is the sun, and where the pieces of a skinned character end up. Box makes an object
 * with a cube renderer, and Drawn asks the engine for the current list and returns object names in
 * collection order. Destroying takes effect in a frame, so tests that destroy something run one
 * before they look.
 */
namespace Tamerok.Platform.Tests.Rendering;

public class RenderWorldTests
{
    private static MeshRenderer Box(Engine engine, string name, SceneObject? parent = null)
    {
        var r = engine.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(PrimitiveType.Cube);
        return r;
    }

    private static List<string> Drawn(Engine engine)
    {
        var list = new List<Renderer>();
        engine.Rendering.CollectRenderers(list);
        return [.. list.Select(r => r.SceneObject.Name)];
    }

    [Fact]
    public void Only_visible_renderers_on_active_objects_of_live_scenes_are_drawn()
    {
        var engine = TestScenes.NewEngine();
        var root = Box(engine, "root");
        Box(engine, "child", root.SceneObject);
        var off = Box(engine, "off");
        Box(engine, "under off", off.SceneObject);
        off.SceneObject.SetActive(false);
        Box(engine, "hidden").Visible = false;
        var kept = Box(engine, "kept");
        engine.KeepAcrossScenes(kept.SceneObject);
        var template = engine.CreateTemplate("template");
        // The renderer is visible, but a template isn't part of a live scene, so it must not be
        // collected.
        template.AddComponent<MeshRenderer>();

        // The comparison includes order: the object kept across scenes comes first although it was
        // made last, then the scene's tree with the parent before its child. The object under
        // "off" is active itself and drops out because of its parent.
        Assert.Equal(["kept", "root", "child"], Drawn(engine));
    }

    [Fact]
    public void A_destroyed_object_is_no_longer_drawn_after_the_frame()
    {
        var engine = TestScenes.NewEngine();
        var box = Box(engine, "box");

        engine.Destroy(box.SceneObject);
        engine.Frame(TestScenes.Frame);

        Assert.Empty(Drawn(engine));
    }

    [Fact]
    public void The_sun_is_the_first_enabled_light()
    {
        var engine = TestScenes.NewEngine();
        Assert.Null(engine.Rendering.Sun);
        var sun = engine.CreateObject("Sun");
        // A pitch of 90 degrees turns the forward direction straight down, which the direction
        // check below relies on.
        sun.Node.EulerAngles = new Vector3(90f, 0f, 0f);
        var light = sun.AddComponent<Light>();

        Assert.Same(light, engine.Rendering.Sun);
        Assert.Equal(-Vector3.UnitY, light.Direction, new VecNear(1e-5f));
        // Switching off the object is enough to lose the sun, even though the light component
        // itself isn't touched.
        sun.SetActive(false);
        Assert.Null(engine.Rendering.Sun);
    }

    [Fact]
    public void Character_pieces_of_a_copy_follow_the_copy_bones()
    {
        var engine = TestScenes.NewEngine();
        var body = engine.CreateObject("Body");
        var head = engine.CreateObject("Head", body);
        head.Node.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var skin = body.AddComponent<SkinnedRenderer>();
        skin.Parts = [new BonePart { Bone = head.Node, Mesh = Mesh.Get(PrimitiveType.Sphere), Offset = new Vector3(0f, 0.1f, 0f), Scale = new Vector3(0.3f) }];

        var copy = engine.Instantiate(body, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copied = copy.GetComponent<SkinnedRenderer>()!.Parts[0];

        Assert.NotSame(skin.Parts[0], copied);
        // The bone reference must be mapped to the head inside the copy; otherwise the copy's
        // pieces would move with the original body.
        Assert.Same(copy.Node.Find("Head"), copied.Bone);
        // The copy's root adds x = 5, the head bone y = 1.6 and the piece's offset 0.1, which
        // makes (5, 1.7, 0).
        Assert.Equal(new Vector3(5f, 1.7f, 0f), copied.WorldMatrix!.Value.Translation, new VecNear(1e-5f));
        engine.Destroy(copy);
        engine.Frame(TestScenes.Frame);
        // Once its bone is destroyed a piece has no world matrix, so callers have to handle null.
        Assert.Null(copied.WorldMatrix);
    }
}
