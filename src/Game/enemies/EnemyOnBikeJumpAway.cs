namespace Tamerok.Game;

/// <summary>A rider that swerves into another lane when the player touches it.</summary>
public sealed class EnemyOnBikeJumpAway : EnemyBikeBase
{
    /// <summary>How far a swerve moves the lane, units.</summary>
    public const float Swerve = 4f;

    /// <summary>Lanes stay within this distance of the road's middle; a swerve past it folds back by <see cref="Fold"/>.</summary>
    public const float LaneLimit = 5f, Fold = 6f;

    public override void GetMouse()
    {
        if (!Alive || !IsOnBike) return;
        float s = Engine.Random.Range(0, 2) == 0 ? -Swerve : Swerve;
        X_Pos += s;
        DistanceStart += s;
        if (X_Pos > LaneLimit)
        {
            X_Pos -= Fold;
            DistanceStart -= Fold;
        }
        else if (X_Pos < -LaneLimit)
        {
            X_Pos += Fold;
            DistanceStart += Fold;
        }
    }
}
