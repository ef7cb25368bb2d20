namespace Tamerok.Platform;

/// <summary>
/// The UI layer's pointer handling: the enabled canvases in draw order, the hit test, and click routing.
/// Clicks are routed in frame step 1, right after the pointer is sampled and before the first-frame calls
/// of that frame: on the frame the pointer goes down, the top-most raycast target under it decides. If it
/// is (or lies below) an enabled, interactable button, that button is clicked and reads as pressed until
/// the pointer goes up; anything else on top (a panel's image, a non-interactable button) swallows the press.
/// Top-most means the canvas with the higher sort order, then within a canvas the element drawn last:
/// later siblings over earlier ones, children over their parent.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = [];
    private long enableCount;
    private Button? pressed;

    /// <summary>The enabled canvases in draw order: lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>True when a raycast target of an enabled canvas lies under the pointer's current position.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(Engine.Input.Position);

    /// <summary>
    /// True on the frame the pointer went down over a UI element, as the press was routed in frame step 1, even when
    /// the click then hid that element: the press belongs to the UI, and the scene behind must not take it too.
    /// </summary>
    public bool PressTakenByUi { get; private set; }

    /// <summary>True when a raycast target of an enabled canvas lies under <paramref name="screenPoint"/> (pixels, origin top-left, y down).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The top-most active raycast-target graphic under <paramref name="screenPoint"/> (pixels, origin top-left, y down), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var hit = HitIn(canvas.SceneObject, canvas.ScreenToCanvas(screenPoint), canvas);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The button a press at <paramref name="screenPoint"/> would click, or null when none would (nothing there, or something else on top).</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        for (var n = hit?.Node; n is not null; n = n.Parent)
        {
            var o = n.SceneObject;
            if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b.Interactable ? b : null;
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Feeds a quick press at <paramref name="screenPoint"/> (pixels, origin top-left, y down) that the next frame sees.</summary>
    public void Tap(Vector2 screenPoint) => Engine.Input.Press(screenPoint);

    /// <summary>Feeds a quick press at the centre of the element on <paramref name="element"/>'s object, seen by the next frame.</summary>
    public void TapElement(Component element) => TapElement(element.SceneObject);

    /// <summary>Feeds a quick press at the centre of the UI element <paramref name="element"/>, seen by the next frame.</summary>
    public void TapElement(SceneObject element)
    {
        var rect = element.GetComponent<RectNode>() ?? throw new ArgumentException($"'{element.Name}' is not a UI element (no RectNode).", nameof(element));
        var canvas = rect.Canvas ?? throw new ArgumentException($"'{element.Name}' is not under a canvas.", nameof(element));
        Tap(canvas.CanvasToScreen(rect.CanvasCenter));
    }

    internal void RoutePointer(PointerInput input)
    {
        if (pressed is not null && (!input.IsDown || !pressed.IsActiveAndEnabled))
        {
            pressed.PressedFlag = false;
            pressed = null;
        }
        PressTakenByUi = input.WentDown && IsPointerOverUi(input.Position);
        if (!input.WentDown) return;
        var button = ButtonAt(input.Position);
        if (button is null) return;
        if (pressed is not null) pressed.PressedFlag = false;
        pressed = button;
        button.PressedFlag = true;
        button.Click();
    }

    internal void Add(Canvas canvas)
    {
        canvas.EnableSequence = ++enableCount;
        canvases.Add(canvas);
        Sort();
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    // Insertion sort: stable, allocation-free, and there are only a handful of canvases.
    internal void Sort()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.EnableSequence > b.EnableSequence;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the enabled graphics of <paramref name="canvas"/> in draw
    /// order: parents before children, siblings in order, components of one object in the order they were added.
    /// Canvases nested inside are left out (they are layers of their own). Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawList(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        if (canvas.IsActiveAndEnabled) Collect(canvas.SceneObject, canvas, into);
    }

    private static void Collect(SceneObject o, Canvas root, List<Graphic> into)
    {
        if (!InLayer(o, root)) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) into.Add(g);
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, root, into);
    }

    // Active, and not the root of a nested enabled canvas (which draws and takes the pointer in its own sort order).
    private static bool InLayer(SceneObject o, Canvas root) =>
        o.ActiveSelf && (o == root.SceneObject || o.GetComponent<Canvas>() is not { IsActiveAndEnabled: true });

    // Reverse draw order: the last child first, each subtree before its own object.
    private static Graphic? HitIn(SceneObject o, Vector2 canvasPoint, Canvas root)
    {
        if (!InLayer(o, root)) return null;
        var children = o.Node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i].SceneObject, canvasPoint, root);
            if (hit is not null) return hit;
        }
        var components = o.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.RectNode.ContainsCanvasPoint(canvasPoint))
                return g;
        }
        return null;
    }
}

/// <summary>Short accessor for the UI layer.</summary>
public static class UiAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's UI layer (canvases, hit test, clicks), made on first use.</summary>
        public UiSystem Ui => engine.GetSystem<UiSystem>();
    }
}
