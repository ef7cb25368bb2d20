namespace Tamerok.Game;

/// <summary>A screen button that gives under the pointer: it shrinks a little while pressed and clicks when pressed.</summary>
public sealed class RippleButton : Behaviour
{
    /// <summary>The button's size while pressed, of its size at rest.</summary>
    public const float PressedScale = 0.93f;

    /// <summary>The button it belongs to.</summary>
    public Button? button;

    private Vector3 rest = Vector3.One;

    protected override void Awake() => rest = Node.LocalScale;

    /// <summary>The press's click; bound ahead of the button's own handlers, so it sounds even when they hide the button.</summary>
    public void Click()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundClick);
    }

    protected override void LateUpdate() => Node.LocalScale = button is { IsPressed: true } ? rest * PressedScale : rest;

    protected override void OnDisable() => Node.LocalScale = rest;
}
