namespace Tamerok.Platform;

/// <summary>
/// A visible UI element (image or label) on a <see cref="RectNode"/>, which it adds when its object has none.
/// While enabled it is drawn and, as a raycast target, it takes the pointer: it is what hit tests find
/// and what makes a button under it clickable.
/// </summary>
public abstract class Graphic : Behaviour
{
    [NotCopied] private RectNode? rect;

    /// <summary>Tint (images) or text colour (labels).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes the pointer: on by default for images, off for labels.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The element's layout.</summary>
    public RectNode RectNode
    {
        get
        {
            if (rect is null || rect.IsDestroyed) rect = GetComponent<RectNode>() ?? SceneObject.AddComponent<RectNode>();
            return rect;
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => _ = RectNode;
}
