using System.Runtime.InteropServices;

namespace Tamerok.Game;

/// <summary>
/// A ragdoll agent for figures whose bones are best blended by their local angles: it stores and fades each
/// node's local Euler angles instead of its world rotation, and knows the hips by <see cref="RagdollAgent.m_hips"/>.
/// </summary>
public class RagdollAgentModel : RagdollAgent
{
    /// <summary>One node of the body with its world position and local angles as the body left physics.</summary>
    public new struct BodyPart
    {
        public Node? transform;

        public Vector3 storedPosition;

        /// <summary>Local Euler angles in degrees.</summary>
        public Vector3 storedRotation;
    }

    /// <summary>Every node of the body, the root first; filled on the first frame in place of the base list.</summary>
    [NotCopied] public new List<BodyPart> bodyParts = [];

    protected override void CollectBodyParts()
    {
        foreach (var node in BodyNodes()) bodyParts.Add(new BodyPart { transform = node });
    }

    protected override void StoreBodyParts()
    {
        foreach (ref var part in CollectionsMarshal.AsSpan(bodyParts))
        {
            if (part.transform is not { } node) continue;
            part.storedRotation = node.LocalEulerAngles;
            part.storedPosition = node.Position;
        }
    }

    protected override void BlendBodyParts(float blend)
    {
        for (int i = 1; i < bodyParts.Count; i++)
        {
            var part = bodyParts[i];
            if (part.transform is not { } node) continue;
            if (node == m_hips) node.Position += (part.storedPosition - node.Position) * blend;
            // Angle by angle, without wrapping: a turn from 350° to 10° goes the long way round.
            var current = node.LocalEulerAngles;
            node.LocalEulerAngles = current + (part.storedRotation - current) * blend;
        }
    }
}
