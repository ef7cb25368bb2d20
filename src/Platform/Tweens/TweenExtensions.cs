namespace Tamerok.Platform;

/// <summary>Short ways into the tweening library: <c>engine.Tweens</c> and tweens started from a node.</summary>
public static class TweenExtensions
{
    extension(Engine engine)
    {
        /// <summary>The engine's tweening library.</summary>
        public TweenRunner Tweens => engine.GetSystem<TweenRunner>();
    }

    extension(Node node)
    {
        /// <summary>Moves the node to a world position; see <see cref="TweenRunner.Move"/>.</summary>
        public Tween TweenMove(Vector3 position, float duration) => node.Runner.Move(node, position, duration);

        /// <summary>Moves the node to a position in its parent's space; see <see cref="TweenRunner.LocalMove"/>.</summary>
        public Tween TweenLocalMove(Vector3 position, float duration) => node.Runner.LocalMove(node, position, duration);

        /// <summary>Moves only the node's local Y; see <see cref="TweenRunner.LocalHeight"/>.</summary>
        public Tween TweenLocalHeight(float height, float duration) => node.Runner.LocalHeight(node, height, duration);

        /// <summary>Scales the node; see <see cref="TweenRunner.Scale"/>.</summary>
        public Tween TweenScale(Vector3 scale, float duration) => node.Runner.Scale(node, scale, duration);

        /// <summary>Turns the node's local rotation to Euler angles in degrees; see <see cref="TweenRunner.LocalRotation"/>.</summary>
        public Tween TweenLocalRotation(Vector3 degrees, float duration) => node.Runner.LocalRotation(node, degrees, duration);

        /// <summary>Jumps the node to a world position; see <see cref="TweenRunner.Jump"/>.</summary>
        public Tween TweenJump(Vector3 position, float height, int jumps, float duration) =>
            node.Runner.Jump(node, position, height, jumps, duration);

        /// <summary>Jumps the node to a position in its parent's space; see <see cref="TweenRunner.LocalJump"/>.</summary>
        public Tween TweenLocalJump(Vector3 position, float height, int jumps, float duration) =>
            node.Runner.LocalJump(node, position, height, jumps, duration);

        /// <summary>Stops every tween on the node; returns how many were stopped.</summary>
        public int StopTweens() => node.SceneObject.Engine.FindSystem<TweenRunner>()?.StopAll(node) ?? 0;

        private TweenRunner Runner => node.SceneObject.Engine.Tweens;
    }
}
