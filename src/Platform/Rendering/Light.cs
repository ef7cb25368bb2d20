namespace Tamerok.Platform;

/// <summary>
/// The sun: a directional light shining along its node's forward direction, with the soft ambient light
/// that fills the shadowed sides. The first enabled light of the engine lights the scene.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Colour of the sunlight.</summary>
    public Color Color { get; set; } = new(0.8f, 0.76f, 0.68f);

    /// <summary>Brightness multiplier of the sunlight (1 = full colour on a surface facing the sun).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, facing the sun or not.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.46f, 0.55f);

    /// <summary>How dark shadows are, 0 (none) to 1 (ambient only).</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Node.Forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
