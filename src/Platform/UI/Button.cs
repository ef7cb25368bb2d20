namespace Tamerok.Platform;

/// <summary>
/// A clickable UI element. The pointer reaches it through a raycast-target graphic on its object or
/// below it (its image, say); on the frame the pointer goes down over it, it runs <see cref="OnClick"/>
/// (at frame step 1, see <see cref="UiSystem"/>) and reads as pressed until the pointer goes up.
/// A button that is not <see cref="Interactable"/> still takes the pointer, so nothing under it is
/// clicked, but does nothing itself; a disabled button component lets the pointer reach a button above it
/// in the hierarchy.
/// </summary>
public sealed class Button : Behaviour
{
    [NotCopied] internal bool PressedFlag;

    /// <summary>Whether a click runs the handlers.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The click handlers, run in order. Bind methods of behaviours so that copies rebind to their own.</summary>
    public HandlerList OnClick { get; private set; } = new();

    /// <summary>True from the frame the pointer went down on this button until the frame it goes up.</summary>
    public bool IsPressed => PressedFlag;

    internal void Click() => OnClick.Invoke(Engine.Log, this, "click", Engine.AllocationTrace);

    /// <inheritdoc />
    protected internal override void OnDisable() => PressedFlag = false;
}
