namespace Tamerok.Game;

/// <summary>
/// While its panel shows, the back key (Esc) runs the panel's own close. Panels take the key in the order they were
/// shown, newest first, so the panel on top closes first and a panel opened from another goes before it.
/// </summary>
public sealed class BackKeyClose : Behaviour
{
    /// <summary>What closing the panel does: its close button's handler.</summary>
    public HandlerList OnBack { get; private set; } = new();

    protected override void OnEnable() => Engine.App.AddBackHandler(Back);

    protected override void OnDisable() => Engine.App.RemoveBackHandler(Back);

    private bool Back()
    {
        OnBack.Invoke(Engine.Log, this, "back", Engine.AllocationTrace);
        return true;
    }
}
