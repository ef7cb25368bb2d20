namespace Tamerok.Platform;

/// <summary>
/// How a surface looks: a colour, a main texture (the "_MainTex" slot, multiplied by the colour) and whether
/// the sun lights it. An asset: copies of objects share their materials unless a renderer makes its own
/// instance (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    /// <summary>The property name of the main texture.</summary>
    public const string MainTex = "_MainTex";

    /// <summary>The property name of the colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>A white, lit material.</summary>
    public Material(string name) => Name = name;

    /// <summary>A copy of <paramref name="source"/> (its texture shared), named as an instance of it.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Color = source.Color;
        MainTexture = source.MainTexture;
        Unlit = source.Unlit;
    }

    /// <summary>The material's name, for logs and resource paths.</summary>
    public string Name { get; set; }

    /// <summary>Surface colour; alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The "_MainTex" picture, or null for plain colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>True: drawn at full colour, ignoring the sun (skies, glows, icons).</summary>
    public bool Unlit { get; set; }

    /// <summary>Sets a texture property; only "_MainTex" exists.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        Check(property, MainTex);
        MainTexture = texture;
    }

    /// <summary>Reads a texture property; only "_MainTex" exists.</summary>
    public Texture? GetTexture(string property)
    {
        Check(property, MainTex);
        return MainTexture;
    }

    /// <summary>Sets a colour property; only "_Color" exists.</summary>
    public void SetColor(string property, Color color)
    {
        Check(property, ColorProperty);
        Color = color;
    }

    /// <summary>Reads a colour property; only "_Color" exists.</summary>
    public Color GetColor(string property)
    {
        Check(property, ColorProperty);
        return Color;
    }

    private void Check(string property, string known)
    {
        if (property != known)
            throw new ArgumentException($"Material {Name} has no property {property} (only {known}).", nameof(property));
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
