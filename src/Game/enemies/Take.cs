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

    /// <summary>Still worn and shown: it can still be knocked off.</summary>
    public bool IsShown => TakeOff is { ActiveInHierarchy: true };

    /// <summary>
    /// Knocks the item off: the worn piece hides, its loose copy drops under <paramref name="looseParent"/> from
    /// where it is (no longer following the body) for birds to seize, and what the body shows without it appears.
    /// </summary>
    public void KnockOff(Node? looseParent, bool showTakeOn)
    {
        TakeOff?.SetActive(false);
        if (Break is { } loose)
        {
            loose.Node.SetParent(looseParent, keepWorld: true);
            loose.Tag = KeySave.TagItem;
            loose.SetActive(true);
        }
        if (showTakeOn) TakeOn?.SetActive(true);
        TakeOff = null;
    }

    /// <summary>Marks the item spent: it stays on the body and never falls off.</summary>
    public void Spend() => TakeOff = null;
}
