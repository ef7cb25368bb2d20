namespace Tamerok.Desktop;

/// <summary>Where settings, logs and service files live: --data-dir, else $XDG_DATA_HOME/tamerok, else ~/.local/share/tamerok.</summary>
internal static class DataFolder
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tamerok");
    }
}
