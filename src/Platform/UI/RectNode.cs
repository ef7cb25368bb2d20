namespace Tamerok.Platform;

/// <summary>
/// The layout of a UI element inside its parent element's rectangle, in canvas units.
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> pick a region of the parent (0 to 1 on each axis);
/// the element's size is that region plus <see cref="Size"/>; its <see cref="Pivot"/> (0 to 1 of its own
/// rectangle) sits at the region's pivot point moved by the anchored position, which is the node's local
/// x and y (so node tweens move UI elements too). The node's local scale and rotation act around the pivot.
/// The rectangle of an element on the canvas object itself, or with no parent element, is the parent's:
/// the 1080 × 1920 reference area. Results are cached and recomputed only when this element, its node or
/// an ancestor element changed.
/// </summary>
public sealed class RectNode : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 size = new(100f);

    [NotCopied] private bool changed = true;
    [NotCopied] private long seenNodeVersion;
    [NotCopied] private RectNode? seenParent;
    [NotCopied] private int seenParentStamp;
    [NotCopied] private bool seenCanvasRoot;
    [NotCopied] private int stamp;
    [NotCopied] private Vector2 rectSize;
    [NotCopied] private Matrix3x2 toCanvas;
    [NotCopied] private Matrix3x2 fromCanvas;
    [NotCopied] private bool invertible;
    [NotCopied] private UiRect canvasRect;

    /// <summary>Lower-left anchor, 0 to 1 of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    /// <summary>Upper-right anchor, 0 to 1 of the parent's rectangle. Equal anchors: a fixed-size element.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    /// <summary>The point of the element that its position names, 0 to 1 of its own rectangle; scale and rotation act around it.</summary>
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>Size added to the anchor region, in canvas units: the element's size when the anchors are equal.</summary>
    public Vector2 Size { get => size; set => Set(ref size, value); }

    /// <summary>Offset of the pivot from the anchor region's pivot point, in the parent's canvas units: the node's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Node.LocalPosition = new Vector3(value.X, value.Y, Node.LocalPosition.Z);
    }

    /// <summary>Anchors both corners at one point of the parent (0 to 1).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Makes the element fill its parent's rectangle exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's own rectangle in its local units, before scale and rotation; the pivot is at the origin.</summary>
    public UiRect LocalRect
    {
        get
        {
            Refresh();
            return new UiRect(-pivot.X * rectSize.X, -pivot.Y * rectSize.Y, rectSize.X, rectSize.Y);
        }
    }

    /// <summary>Local units to canvas units: this element's scale, rotation and placement and those of every ancestor element.</summary>
    public Matrix3x2 ToCanvas
    {
        get
        {
            Refresh();
            return toCanvas;
        }
    }

    /// <summary>The canvas-space bounds of the element's rectangle (exact when nothing in the chain is rotated).</summary>
    public UiRect GetCanvasRect()
    {
        Refresh();
        return canvasRect;
    }

    /// <summary>The centre of the element's rectangle in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform(r.Center, toCanvas);
        }
    }

    /// <summary>Whether a canvas point lies on the element's (possibly scaled or rotated) rectangle; edges as <see cref="UiRect.Contains"/>.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var local = LocalRect;
        return invertible && local.Contains(Vector2.Transform(canvasPoint, fromCanvas));
    }

    /// <summary>The canvas this element belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        changed = true;
    }

    // The nearest element above; null when the canvas (or nothing) is the parent.
    private RectNode? FindParent()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var o = n.SceneObject;
            var r = o.GetComponent<RectNode>();
            if (r is not null) return r;
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private void Refresh()
    {
        bool canvasRoot = SceneObject.GetComponent<Canvas>() is not null;
        var parent = canvasRoot ? null : FindParent();
        parent?.Refresh();
        int parentStamp = parent?.stamp ?? 0;
        if (!changed && seenNodeVersion == Node.Version && seenParent == parent && seenParentStamp == parentStamp && seenCanvasRoot == canvasRoot)
            return;

        if (canvasRoot)
        {
            rectSize = Canvas.ReferenceSize;
            toCanvas = Matrix3x2.CreateTranslation(pivot * rectSize);
        }
        else
        {
            Vector2 parentMin = Vector2.Zero, parentSize = Canvas.ReferenceSize;
            var parentToCanvas = Matrix3x2.Identity;
            if (parent is not null)
            {
                parentSize = parent.rectSize;
                parentMin = -parent.pivot * parentSize;
                parentToCanvas = parent.toCanvas;
            }
            var regionMin = parentMin + anchorMin * parentSize;
            var regionMax = parentMin + anchorMax * parentSize;
            rectSize = regionMax - regionMin + size;
            var at = Vector2.Lerp(regionMin, regionMax, pivot) + AnchoredPosition;
            var m = Matrix4x4.CreateScale(Node.LocalScale) * Matrix4x4.CreateFromQuaternion(Node.LocalRotation);
            toCanvas = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, at.X, at.Y) * parentToCanvas;
        }
        invertible = Matrix3x2.Invert(toCanvas, out fromCanvas);
        canvasRect = Bounds(-pivot * rectSize, rectSize, toCanvas);

        changed = false;
        seenNodeVersion = Node.Version;
        seenParent = parent;
        seenParentStamp = parentStamp;
        seenCanvasRoot = canvasRoot;
        stamp++;
    }

    private static UiRect Bounds(Vector2 min, Vector2 size, Matrix3x2 m)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(min + new Vector2(size.X, 0f), m);
        var c = Vector2.Transform(min + new Vector2(0f, size.Y), m);
        var d = Vector2.Transform(min + size, m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
