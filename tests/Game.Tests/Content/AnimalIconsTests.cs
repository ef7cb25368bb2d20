namespace Tamerok.Game.Tests.Content;

public class AnimalIconsTests
{
    // The icons are drawn in parallel as the main scene is built: each must be exactly the picture its template gives
    // drawn alone, and its own (no two tiers sharing a picture or a half-drawn one).
    [Fact]
    public void The_bar_shows_each_tier_as_its_template_drawn_alone()
    {
        using var g = new GameHarness();
        var pool = PoolAnimal.Instance!;
        var seen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        for (int type = 0; type < pool.Arr_GroupAnimal.Length; type++)
        {
            var tiers = pool.Arr_GroupAnimal[type].Arr_Animal;
            var icons = g.Game.typeAnimals[type].SpriteAnimal;
            Assert.Equal(tiers.Length, icons.Length);
            for (int tier = 0; tier < tiers.Length; tier++)
            {
                var alone = IconRaster.Render(tiers[tier].SceneObject, AnimalIcons.Size, AnimalIcons.ViewOf(type), AnimalIcons.Rim, "alone");
                var shown = icons[tier].Texture;
                Assert.True(seen.Add(shown), $"type {type} tier {tier} shares its picture");
                Assert.True(alone.Pixels.SequenceEqual(shown.Pixels), $"type {type} tier {tier} differs from its template drawn alone");
                Assert.Equal(TextureFilter.Bilinear, shown.Filter);
            }
        }
    }
}
