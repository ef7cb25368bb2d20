namespace Tamerok.Game;

/// <summary>One wearable of an enemy.</summary>
[DeepCopied]
public sealed class Take
{
    /// <summary>The item as worn on the body; none once it is gone or spent.</summary>
    public SceneObject? TakeOff;

    /// <summary>The loose copy that falls off, with its own rigid body; hidden until then.</summary>
    public SceneObject? Break;

    /// <summary>What the body shows once the item is gone, where the variant uses it.</summary>
    public SceneObject? TakeOn;
}
