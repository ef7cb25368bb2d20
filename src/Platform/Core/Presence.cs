using System.Diagnostics.CodeAnalysis;

namespace Tamerok.Platform;

/// <summary>Anything the engine can destroy: scene objects, their nodes and components.</summary>
public interface IEngineObject
{
    /// <summary>True once the end-of-frame destruction has removed the object.</summary>
    bool IsDestroyed { get; }
}

/// <summary>The one presence test used everywhere.</summary>
public static class Presence
{
    /// <summary>
    /// True only when the reference is set and its object has not been destroyed.
    /// An object passed to Destroy stays present until the end of that frame.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this IEngineObject? target) => target is not null && !target.IsDestroyed;

    /// <summary>
    /// The reference when it <see cref="Exists"/>, else null, for calls through slots that keep naming
    /// a destroyed object: <c>CanvasManager.Instance.Live()?.OnWin()</c>.
    /// </summary>
    public static T? Live<T>(this T? target) where T : class, IEngineObject => target.Exists() ? target : null;
}
