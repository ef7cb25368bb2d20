namespace Tamerok.Platform;

/// <summary>
/// A subsystem the engine drives at fixed points of the frame (input, physics, tweens, animation). Made on first
/// use through <see cref="Engine.GetSystem{T}"/>; one per engine.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The engine that drives this system.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Frame step 1: sample input.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Frame step 3, once per physics step, after the per-step callbacks. <paramref name="step"/> is 0.02 s.</summary>
    protected internal virtual void PhysicsStep(float step) { }

    /// <summary>Frame step 6, after the timed sequences: tweens advance. <paramref name="deltaTime"/> is scaled frame time.</summary>
    protected internal virtual void AfterSequences(float deltaTime) { }

    /// <summary>Frame step 7, after the tweens: animation poses bones. <paramref name="deltaTime"/> is scaled frame time.</summary>
    protected internal virtual void Animate(float deltaTime) { }

    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
