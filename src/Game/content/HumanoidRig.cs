namespace Tamerok.Game;

/// <summary>
/// The humanoid figure's bone names, physics layers and proportions, in one place. The figure stands on its
/// root's origin facing +Z and is about 1.8 units tall; its left side is −X.
/// </summary>
public static class HumanoidRig
{
    public const string Root = "Humanoid";
    public const string Pelvis = "Pelvis";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string Face = "Face";
    public const string UpperArmLeft = "UpperArm.L";
    public const string LowerArmLeft = "LowerArm.L";
    public const string HandLeft = "Hand.L";
    public const string UpperArmRight = "UpperArm.R";
    public const string LowerArmRight = "LowerArm.R";
    public const string HandRight = "Hand.R";
    public const string UpperLegLeft = "UpperLeg.L";
    public const string LowerLegLeft = "LowerLeg.L";
    public const string FootLeft = "Foot.L";
    public const string UpperLegRight = "UpperLeg.R";
    public const string LowerLegRight = "LowerLeg.R";
    public const string FootRight = "Foot.R";

    /// <summary>Physics layer of a living figure's bodies (the layer the player's targeting treats as enemies').</summary>
    public const int LayerBody = EnemyBase.LayerEnemy;

    /// <summary>Height of the top of the head above the root when standing at rest.</summary>
    public const float Height = 1.81f;

    /// <summary>Height of the pelvis bone above the root when standing at rest.</summary>
    public const float PelvisHeight = 0.98f;

    /// <summary>Material slots of the figure's body renderer.</summary>
    public const int SlotSkin = 0, SlotShirt = 1, SlotTrousers = 2, SlotShoes = 3, SlotCount = 4;
}
