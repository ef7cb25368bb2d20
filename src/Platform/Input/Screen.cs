namespace Tamerok.Platform;

/// <summary>
/// The window's drawable size in pixels, as the pointer and the camera see it (origin top-left, y down).
/// Headless runs keep the portrait default of 540 × 960; the desktop sets it from the window each frame.
/// </summary>
public sealed class Screen
{
    /// <summary>Width of a headless screen, in pixels.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Height of a headless screen, in pixels.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Width in pixels (at least 1).</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels (at least 1).</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>The size in pixels as a vector (width, height).</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Sets the size in pixels; values below 1 read as 1 (a minimised window keeps a usable size).</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
