namespace Tamerok.Game;

/// <summary>The look of an enemy on foot, and with it which face and wearables it has.</summary>
public enum TypeEnemy
{
    /// <summary>Human look, with a face and a hat.</summary>
    None = 0,
    /// <summary>Monster look; the face keeps its authored angles.</summary>
    EneMonster = 1,
    /// <summary>No face texture, no wearables.</summary>
    EneToilet = 2,
}
