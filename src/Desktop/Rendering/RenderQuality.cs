using System.Globalization;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// How much drawing the window does, for weak machines: high draws shadows and smooths edges (4× multisampling),
/// medium keeps the shadows but not the smoothing, low drops both and draws the 3D scene at half the window's
/// resolution, stretched to fill it (the UI stays sharp).
/// </summary>
internal enum RenderQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>The quality setting as saved in the settings store, and what each level draws.</summary>
internal static class RenderQualities
{
    /// <summary>The settings-store key, an integer: 0 low, 1 medium, 2 high.</summary>
    public const string Key = "RenderQuality";

    /// <summary>
    /// The level used while none is saved. PERF: medium, because on a software GL multisampling alone costs more
    /// than the rest of the frame (540 × 960: about 23 ms a frame with it, 14 without); with a graphics card, high is cheap.
    /// </summary>
    public const RenderQuality Default = RenderQuality.Medium;

    /// <summary>The saved level; an unknown number reads as the default.</summary>
    public static RenderQuality Read(SettingsStore settings) =>
        settings.GetInt(Key, (int)Default) is var n && Enum.IsDefined((RenderQuality)n) ? (RenderQuality)n : Default;

    /// <summary>Saves the level at once, as every setting is.</summary>
    public static void Save(SettingsStore settings, RenderQuality quality)
    {
        settings.SetInt(Key, (int)quality);
        settings.Save();
    }

    /// <summary>Parses a level's name as the command line gives it (low, medium, high).</summary>
    public static bool TryParse(string text, out RenderQuality quality) =>
        Enum.TryParse(text, ignoreCase: true, out quality) && Enum.IsDefined(quality) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    extension(RenderQuality quality)
    {
        /// <summary>Whether the sun casts shadows.</summary>
        public bool Shadows => quality >= RenderQuality.Medium;

        /// <summary>Whether the window smooths edges with 4× multisampling (fixed when the window opens).</summary>
        public bool Multisampling => quality == RenderQuality.High;

        /// <summary>The 3D scene's resolution as a share of the window's.</summary>
        public float Scale => quality == RenderQuality.Low ? 0.5f : 1f;
    }
}
