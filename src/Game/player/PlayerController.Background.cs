namespace Tamerok.Game;

// Background: the sky behind the level.
public sealed partial class PlayerController
{
    /// <summary>Picks one of the island skies at random.</summary>
    public void SetBgNormal() => ShowSky(BackgroundLevelNomal);

    /// <summary>Picks one of the island skies at dusk at random.</summary>
    public void SetBgDusk() => ShowSky(BackgroundLevelDusk);

    /// <summary>Picks one of the bike-chase skies at random.</summary>
    public void SetBgBike() => ShowSky(BackgroundLevelBike);

    private void ShowSky(SkyLook[] skies)
    {
        if (!Background.Exists() || skies.Length == 0) return;
        var sky = skies[Engine.Random.Range(0, skies.Length)];
        Background.SkyTop = sky.Top;
        Background.SkyHorizon = sky.Horizon;
    }
}

/// <summary>A background: the sky's colour straight up and at the horizon.</summary>
[DeepCopied]
public sealed class SkyLook
{
    public Color Top;

    public Color Horizon;
}
