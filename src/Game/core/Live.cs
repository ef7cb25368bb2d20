namespace Tamerok.Game;

/// <summary>Presence for calls through the class-wide slots, which keep naming an object after it is destroyed.</summary>
public static class LiveExtensions
{
    /// <summary>The reference when it <see cref="Presence.Exists"/>, else null: <c>CanvasManager.Instance.Live()?.OnWin()</c>.</summary>
    public static T? Live<T>(this T? target) where T : class, IEngineObject => target.Exists() ? target : null;
}
