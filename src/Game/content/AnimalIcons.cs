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

    internal static readonly Color Rim = Color.FromHex(0x1B2340);

    /// <summary>The direction an icon of animal type <paramref name="type"/> is seen along.</summary>
    internal static Vector3 ViewOf(int type) => type == 0 ? BirdView : View;

    // Templates are built the same way on every engine: each is drawn once per run, by its name.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> drawn = new();

    /// <summary>Per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), one icon per tier of the pool.</summary>
    public static Sprite[][] Bake(PoolAnimal pool)
    {
        // PERF: drawn one after another, the icons were 250 ms of the one frame that builds the main scene behind the
        // loading screen, and a frame that long holds back the screen's 4 s of game time. The templates are read
        // here, on their own thread; the icons not drawn yet are drawn in parallel (the main menu 0.1 s sooner).
        var fresh = new List<(string Name, IconRaster.Sketch Sketch)>();
        for (int type = 0; type < pool.Arr_GroupAnimal.Length; type++)
            foreach (var animal in pool.Arr_GroupAnimal[type].Arr_Animal)
            {
                string name = animal.SceneObject.Name;
                if (drawn.ContainsKey(name) || fresh.Exists(f => f.Name == name)) continue;
                fresh.Add((name, IconRaster.Read(animal.SceneObject, Size, ViewOf(type), Rim, "Icon " + name)));
            }
        var pictures = new Texture[fresh.Count];
        Parallel.For(0, fresh.Count, i => pictures[i] = fresh[i].Sketch.Draw());
        for (int i = 0; i < fresh.Count; i++)
        {
            pictures[i].Filter = TextureFilter.Bilinear;
            drawn.TryAdd(fresh[i].Name, new Sprite(pictures[i]));
        }

        var icons = new Sprite[pool.Arr_GroupAnimal.Length][];
        for (int type = 0; type < icons.Length; type++)
        {
            var tiers = pool.Arr_GroupAnimal[type].Arr_Animal;
            // A type whose templates the pool does not hold yet keeps its painted picture.
            icons[type] = tiers.Length == 0 ? UiArt.AnimalIcons[type] : [.. tiers.Select(t => drawn[t.SceneObject.Name])];
        }
        return icons;
    }
}
