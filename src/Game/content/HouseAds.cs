namespace Tamerok.Game;

/// <summary>The house ads the local ad network fills with: the game's own animals, advertised.</summary>
public static class HouseAds
{
    private static readonly Lazy<HouseAd[]> all = new(() =>
    [
        new HouseAd("FREE THE PARROTS!", "Birds swoop, the invaders fall", UiArt.AnimalIcons[0][1].Texture, Color.FromHex(0x2D6CDF)),
        new HouseAd("GO APE!", "Primates slam whole crowds", UiArt.AnimalIcons[1][0].Texture, Color.FromHex(0x6A3FB5)),
        new HouseAd("STAMPEDE!", "Herbivores charge through every island", UiArt.AnimalIcons[2][2].Texture, Color.FromHex(0x2E9E5B)),
        new HouseAd("BUZZ OFF!", "A swarm of bees for the big attacks", UiArt.AnimalIcons[3][0].Texture, Color.FromHex(0xE08A1E)),
    ]);

    /// <summary>Every house ad, in the order the network cycles through them.</summary>
    public static IReadOnlyList<HouseAd> All => all.Value;
}
