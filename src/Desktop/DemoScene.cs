/*
 * Fills an engine with a small scene in a single call to Build, which adds the camera and light,
 * the coloured shapes, the canvas with its widgets and finally the music. Shape makes each solid
 * as an object of the engine, while Element makes each widget as a child of the canvas or of
 * another widget. The class keeps no changing state: what Build makes lives on in the engine's
 * objects, its audio and the button's click handler.
 */
using Tamerok.Game;

namespace Tamerok.Desktop;

/// <summary>
/// A small scene that shows what the desktop does: lit shapes on a sandy island in the sea, a title label, a
/// half-filled bar image and a button that plays a coin tick and shakes the view, over a looping music bed.
/// </summary>
internal static class DemoScene
{
    public const string Title = "TAMEROK";

    /// <summary>The title's rectangle in canvas units: a band across the top of the reference area.</summary>
    public static readonly UiRect TitleRect = new(90f, 1600f, 900f, 200f);

    /// <summary>The bar's rectangle in canvas units; its striped sprite is filled halfway from the left.</summary>
    public static readonly UiRect BarRect = new(140f, 1480f, 800f, 70f);

    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Node.Position = new Vector3(0f, 3.2f, -7f);
        // The target lies 9 units ahead of the camera and 2.2 below it, so the view tilts down by
        // about 14 degrees.
        cam.Node.LookAt(new Vector3(0f, 1f, 2f));
        cam.AddComponent<Camera>();

        var sun = engine.CreateObject("Sun");
        sun.Node.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>();

        Shape(engine, "Sea", PrimitiveType.Plane, new Vector3(0f, -0.05f, 20f), new Vector3(8f, 1f, 8f), Vector3.Zero, Color.FromHex(0x2E8BC9));
        Shape(engine, "Island", PrimitiveType.Cylinder, new Vector3(0f, -0.3f, 2f), new Vector3(9f, 0.3f, 9f), Vector3.Zero, Color.FromHex(0xF2D28B));
        Shape(engine, "Crate", PrimitiveType.Cube, new Vector3(-2.2f, 0.6f, 1.5f), new Vector3(1.2f), new Vector3(0f, 25f, 0f), Color.FromHex(0xC8553D));
        Shape(engine, "Ball", PrimitiveType.Sphere, new Vector3(0f, 0.9f, 2.5f), new Vector3(1.8f), Vector3.Zero, Color.FromHex(0x4CB944));
        Shape(engine, "Post", PrimitiveType.Capsule, new Vector3(2.3f, 1f, 1.8f), new Vector3(0.7f, 1f, 0.7f), Vector3.Zero, Color.FromHex(0x7D5BA6));
        Shape(engine, "Rock", PrimitiveType.Cone, new Vector3(1f, 0.5f, 5f), new Vector3(1.6f, 1f, 1.6f), Vector3.Zero, Color.FromHex(0x8D8D8D));

        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = Element(canvas, "Title", TitleRect).AddComponent<Label>();
        title.Text = Title;
        title.FontSize = 150f;
        title.Bold = true;
        title.Color = Color.White;
        title.SetOutline(Color.FromHex(0x1B2340), 8f);

        var bar = Element(canvas, "Bar", BarRect).AddComponent<Image>();
        bar.Sprite = new Sprite(Stripes());
        bar.FillAmount = 0.5f;

        var button = Element(canvas, "Coin Button", new UiRect(340f, 120f, 400f, 160f));
        button.AddComponent<Image>().Color = Color.FromHex(0xF5B700);
        // The caption's rectangle is relative to the button, its parent: starting at 0, 0 with the
        // button's own size, it covers the button exactly. Repeating the button's 340, 120 here
        // would shift the text by that much.
        var caption = Element(button, "Caption", new UiRect(0f, 0f, 400f, 160f)).AddComponent<Label>();
        caption.Text = "TAP";
        caption.FontSize = 80f;
        caption.Bold = true;
        caption.Color = Color.FromHex(0x3A2A00);
        // Made once, outside the handler, so every tap plays the same clip instead of building a
        // new one.
        var coin = Sounds.CoinTick();
        button.AddComponent<Button>().OnClick.Add(() =>
        {
            engine.Audio.Effects.PlayOneShot(coin);
            engine.Device.Vibrator.Vibrate(50);
        });

        engine.Audio.Music.Clip = Sounds.MusicBed();
        engine.Audio.Music.Loop = true;
        engine.Audio.Music.Volume = 0.5f;
        engine.Audio.Music.Play();
    }

    /// <summary>
    /// With anchor and pivot both at zero, the rectangle's Min is the offset between the parent's
    /// corner and the element's own matching corner, so a UiRect can be used as written.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, UiRect rect)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectNode>();
        r.SetAnchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.Size = rect.Size;
        r.AnchoredPosition = rect.Min;
        return o;
    }

    /// <summary>
    /// Integer division cuts the 64 by 8 picture into blocks 8 wide and 4 high, coloured by whether
    /// column plus row is even. Pixel (0, 0) gives 0 and the first colour, (8, 0) gives 1 and the
    /// second, (8, 4) gives 2 and the first again, so the upper row is offset by one block.
    /// </summary>
    private static Texture Stripes()
    {
        var t = new Texture("Stripes", 64, 8);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, (x / 8 + y / 4) % 2 == 0 ? Color.FromHex(0xE84855) : Color.FromHex(0xFF9B71));
        return t;
    }

    /// <summary>
    /// Each shape gets a material of its own, named after it, so recolouring one leaves the others
    /// alone.
    /// </summary>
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
