/*
 * Pins down when a renderer shares a material asset and when it makes an instance of its own, and
 * how materials and textures store their values. Reading Material or Materials puts own instances
 * into the slots, while SharedMaterial and SharedMaterials show what a slot holds without making
 * one. The order of reads therefore matters in these tests: a single read of Material changes what
 * later reads and copies see.
 */
namespace Tamerok.Platform.Tests.Rendering;

public class MaterialTests
{
    private static MeshRenderer NewRenderer(Engine engine, params Material[] materials)
    {
        var r = engine.CreateObject("Box").AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(PrimitiveType.Cube);
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Reading_the_material_makes_one_own_instance_and_leaves_the_asset_alone()
    {
        var asset = new Material("Skin") { Color = Color.Red };
        var r = NewRenderer(TestScenes.NewEngine(), asset);

        // This read is what creates the instance. From here on the slot holds it, so
        // SharedMaterial returns it too and no longer the asset.
        var mine = r.Material!;
        mine.Color = Color.Blue;

        Assert.NotSame(asset, mine);
        Assert.Same(mine, r.Material);
        Assert.Same(mine, r.SharedMaterial);
        Assert.Equal(Color.Red, asset.Color);
    }

    [Fact]
    public void Materials_gives_every_slot_its_own_instance_and_keeps_the_slot_count()
    {
        var a = new Material("A");
        var b = new Material("B");
        var r = NewRenderer(TestScenes.NewEngine(), a, b);

        var all = r.Materials;

        Assert.Equal(2, r.SlotCount);
        Assert.DoesNotContain(a, all);
        Assert.DoesNotContain(b, all);
        Assert.Equal(all, r.SharedMaterials);
        // Two slots have indices 0 and 1, so index 2 is just past the end and gives null rather
        // than an exception.
        Assert.Null(r.GetSharedMaterial(2));
    }

    [Fact]
    public void Assigning_a_material_puts_the_asset_itself_in_the_slot()
    {
        var r = NewRenderer(TestScenes.NewEngine(), new Material("Old"));
        // The value is thrown away; the read only makes the slot hold an own instance before the
        // assignment below replaces it.
        _ = r.Material;
        var die = new Material("Die");

        r.SharedMaterial = die;

        Assert.Same(die, r.SharedMaterial);
        // The assigned asset counts as shared again, so the next read of Material makes a fresh
        // instance and the one made for the old asset isn't reused.
        Assert.NotSame(die, r.Material);
    }

    [Fact]
    public void Copies_share_asset_materials_and_make_their_own_instances()
    {
        var engine = TestScenes.NewEngine();
        var asset = new Material("Skin");
        var original = NewRenderer(engine, asset);

        var copy = engine.Instantiate(original.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(asset, copy.SharedMaterial);

        // After this read the original's slot holds its own instance, so the second copy starts
        // out sharing that instance, not the asset.
        var originalOwn = original.Material!;
        var copyOfOwn = engine.Instantiate(original.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(originalOwn, copyOfOwn.SharedMaterial);
        Assert.NotSame(originalOwn, copyOfOwn.Material);
    }

    [Fact]
    public void The_main_texture_is_the_MainTex_property()
    {
        var face = Texture.Solid("Face", Color.White);
        var m = new Material("Face");

        m.SetTexture("_MainTex", face);
        m.SetColor("_Color", Color.Green);

        Assert.Same(face, m.MainTexture);
        Assert.Same(face, m.GetTexture(Material.MainTex));
        Assert.Same(face, new Material(m).MainTexture);
        Assert.Equal(Color.Green, m.GetColor(Material.ColorProperty));
        // A property name the material doesn't have is refused with an exception, both when
        // setting and when getting.
        Assert.Throws<ArgumentException>(() => m.SetTexture("_BumpMap", face));
        Assert.Throws<ArgumentException>(() => m.GetColor("_Tint"));
    }

    [Fact]
    public void Texture_pixels_round_trip_with_row_zero_at_the_top_and_bump_the_version()
    {
        var t = new Texture("T", 3, 2);
        int v = t.Version;

        t.SetPixel(2, 0, Color.Red);
        t.SetPixel(0, 1, new Color(0f, 0.5f, 1f, 0.25f));

        Assert.NotEqual(v, t.Version);
        Assert.Equal(Color.Red, t.GetPixel(2, 0));
        // Four bytes per pixel, RGBA, row by row: pixel (2, 0) in a 3-wide texture starts at (0 ×
        // 3 + 2) × 4 = 8.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.Pixels.Slice(8, 4).ToArray());
        // Pixel (0, 1) starts at (1 × 3 + 0) × 4 = 12. Channels are rounded to the nearest byte:
        // 0.5 × 255 = 127.5 gives 128, and 0.25 × 255 = 63.75 gives 64.
        Assert.Equal(new byte[] { 0, 128, 255, 64 }, t.Pixels.Slice(12, 4).ToArray());
        Assert.Equal(Color.Clear, t.GetPixel(1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(3, 0, Color.Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(0, -1));
    }
}
