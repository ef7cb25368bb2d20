using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>
/// Times the physics system's steps: systems run their step in the order they were made, so one made just
/// before the physics world and one just after bracket its step. Attach before anything else makes the world.
/// </summary>
internal sealed class PhysicsClock
{
    private readonly Close close;

    private PhysicsClock(Close close) => this.close = close;

    /// <summary>Milliseconds spent in physics steps since the engine was made.</summary>
    public double Milliseconds => close.Total;

    public static PhysicsClock Attach(Engine engine)
    {
        if (engine.FindSystem<PhysicsWorld>() is not null) throw new InvalidOperationException("The physics world was made before the clock could bracket it.");
        var open = engine.GetSystem<Open>();
        _ = engine.Physics;
        var close = engine.GetSystem<Close>();
        close.Opened = open;
        return new PhysicsClock(close);
    }

    private sealed class Open : EngineSystem
    {
        public long Start;

        protected internal override void PhysicsStep(float step) => Start = Stopwatch.GetTimestamp();
    }

    private sealed class Close : EngineSystem
    {
        public Open Opened = null!;
        public double Total;

        protected internal override void PhysicsStep(float step) => Total += Stopwatch.GetElapsedTime(Opened.Start).TotalMilliseconds;
    }
}
