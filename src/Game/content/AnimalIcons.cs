namespace Tamerok.Game;

/// <summary>
/// The animals' icons, drawn from the pool's own templates, so that every tier shows its own model and colours:
/// for the animal bar, the shop's tiles and the win screen's unpack meter.
/// </summary>
public static class AnimalIcons
{
    /// <summary>Width and height of an icon, pixels.</summary>
    public const int Size = 160;

    // From in front of the animal (templates face +Z), a little to its right and above; a bird from higher up, so
    // that its spread wings show.
    private static readonly Vector3 View = -new Vector3(0.45f, 0.35f, 1f);
    private static readonly Vector3 BirdView = -new Vector3(0.35f, 1.1f, 1f);

    private static readonly Color Rim = Color.FromHex(0x1B2340);

    // Templates are built the same way on every engine: each is drawn once per run, by its name.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> drawn = new();

    /// <summary>Per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), one icon per tier of the pool.</summary>
    public static Sprite[][] Bake(PoolAnimal pool)
    {
        var icons = new Sprite[pool.Arr_GroupAnimal.Length][];
        for (int type = 0; type < icons.Length; type++)
        {
            var tiers = pool.Arr_GroupAnimal[type].Arr_Animal;
            // A type whose templates the pool does not hold yet keeps its painted picture.
            var view = type == 0 ? BirdView : View;
            icons[type] = tiers.Length == 0 ? UiArt.AnimalIcons[type] : [.. tiers.Select(t => Draw(t, view))];
        }
        return icons;
    }

    private static Sprite Draw(AnimalBase template, Vector3 view) => drawn.GetOrAdd(template.SceneObject.Name, _ =>
    {
        var texture = IconRaster.Render(template.SceneObject, Size, view, Rim, "Icon " + template.SceneObject.Name);
        texture.Filter = TextureFilter.Bilinear;
        return new Sprite(texture);
    });
}
