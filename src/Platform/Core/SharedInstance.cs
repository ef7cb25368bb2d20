namespace Tamerok.Platform;

/// <summary>Class-wide slots holding the one live object of a manager class.</summary>
public static class SharedInstance
{
    /// <summary>
    /// Publishes <paramref name="self"/> in <paramref name="slot"/>. When the slot already holds another
    /// live instance, <paramref name="self"/>'s object is destroyed and false is returned (the later
    /// duplicate drops out). With <paramref name="keepAcrossScenes"/> the winner survives scene changes.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self, bool keepAcrossScenes = false) where T : Behaviour
    {
        if (slot.Exists() && !ReferenceEquals(slot, self))
        {
            self.Engine.Destroy(self.SceneObject);
            return false;
        }
        slot = self;
        if (keepAcrossScenes) self.Engine.KeepAcrossScenes(self.Node.Root.SceneObject);
        return true;
    }

    /// <summary>Empties <paramref name="slot"/> if it still holds <paramref name="self"/> (call from OnDestroy).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Behaviour
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
