namespace Tamerok.Platform;

/// <summary>
/// A picture that UI images show: the whole of a <see cref="Platform.Texture"/>. One texture pixel of a
/// sprite's native size is one canvas unit. An asset: copies of objects share it.
/// </summary>
public sealed class Sprite(Texture texture, string? name = null)
{
    /// <summary>The pixels shown.</summary>
    public Texture Texture { get; } = texture ?? throw new ArgumentNullException(nameof(texture));

    /// <summary>The sprite's name (the texture's unless given).</summary>
    public string Name { get; } = name ?? texture.Name;

    /// <summary>Width in pixels.</summary>
    public int Width => Texture.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => Texture.Height;

    /// <summary>Width and height in pixels: the native size in canvas units.</summary>
    public Vector2 Size => new(Width, Height);

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width} × {Height})";
}
