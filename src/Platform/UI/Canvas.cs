namespace Tamerok.Platform;

/// <summary>
/// The root of a UI layer. Its elements are the objects below it that carry a <see cref="RectNode"/>;
/// they are laid out in canvas units on a 1080 × 1920 portrait reference (origin bottom-left, y up).
/// The reference is scaled uniformly to fit the screen and centred, so a screen of another aspect
/// shows bars on two sides. Canvases with a higher <see cref="SortOrder"/> draw over lower ones and
/// take the pointer first. The canvas object's own node placement is ignored.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Width of the reference resolution, in canvas units.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Height of the reference resolution, in canvas units.</summary>
    public const float ReferenceHeight = 1920f;

    private int sortOrder;

    /// <summary>The reference resolution (1080, 1920) in canvas units.</summary>
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>The whole reference area in canvas units.</summary>
    public static UiRect ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>Draw and pointer order among canvases: higher is on top. Equal orders: the later enabled is on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled) Engine.Ui.Sort();
        }
    }

    [NotCopied] internal long EnableSequence;

    /// <summary>Screen pixels per canvas unit: min(screen width / 1080, screen height / 1920), read from the current screen size.</summary>
    public float Scale
    {
        get
        {
            var s = Engine.Screen;
            return MathF.Min(s.Width / ReferenceWidth, s.Height / ReferenceHeight);
        }
    }

    /// <summary>Where the reference area lies on the screen, in pixels: top-left corner (origin top-left, y down) and size.</summary>
    public UiRect ScreenArea
    {
        get
        {
            var s = Engine.Screen;
            float scale = Scale;
            float w = ReferenceWidth * scale, h = ReferenceHeight * scale;
            return new UiRect((s.Width - w) * 0.5f, (s.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>A screen point (pixels, origin top-left, y down) in canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var area = ScreenArea;
        float scale = area.Width / ReferenceWidth;
        return new Vector2((screen.X - area.X) / scale, ReferenceHeight - (screen.Y - area.Y) / scale);
    }

    /// <summary>A canvas point (units, origin bottom-left, y up) in screen pixels (origin top-left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var area = ScreenArea;
        float scale = area.Width / ReferenceWidth;
        return new Vector2(area.X + canvas.X * scale, area.Y + (ReferenceHeight - canvas.Y) * scale);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Ui.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Ui.Remove(this);
}
