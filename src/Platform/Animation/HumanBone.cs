namespace Tamerok.Platform;

/// <summary>
/// The bones of a humanoid figure that clips address without knowing the figure's own bone names.
/// A figure maps them to its nodes with <see cref="Animator.SetBone"/>; unmapped bones are simply not posed.
/// </summary>
public enum HumanBone
{
    /// <summary>The pelvis, parent of the spine and the legs.</summary>
    Hips,
    /// <summary>The lower torso.</summary>
    Spine,
    /// <summary>The upper torso.</summary>
    Chest,
    /// <summary>The head.</summary>
    Head,
    /// <summary>Left shoulder to elbow.</summary>
    LeftUpperArm,
    /// <summary>Left elbow to wrist.</summary>
    LeftLowerArm,
    /// <summary>Left hand.</summary>
    LeftHand,
    /// <summary>Right shoulder to elbow.</summary>
    RightUpperArm,
    /// <summary>Right elbow to wrist.</summary>
    RightLowerArm,
    /// <summary>Right hand.</summary>
    RightHand,
    /// <summary>Left hip to knee.</summary>
    LeftUpperLeg,
    /// <summary>Left knee to ankle.</summary>
    LeftLowerLeg,
    /// <summary>Left foot.</summary>
    LeftFoot,
    /// <summary>Right hip to knee.</summary>
    RightUpperLeg,
    /// <summary>Right knee to ankle.</summary>
    RightLowerLeg,
    /// <summary>Right foot.</summary>
    RightFoot,
}
