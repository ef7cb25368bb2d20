namespace Tamerok.Platform;

/// <summary>Where the game keeps its settings, logs and service files on this machine.</summary>
public static class DataFolder
{
    /// <summary>The folder under the user's data home.</summary>
    public const string AppFolderName = "tamerok";

    /// <summary>
    /// The data folder as an absolute path: <paramref name="overrideDir"/> (the <c>--data-dir</c> flag) when given,
    /// else <c>$XDG_DATA_HOME/tamerok</c> when that variable holds an absolute path, else
    /// <c>~/.local/share/tamerok</c>. The folder is not created here; writers create it when they first write.
    /// </summary>
    /// <exception cref="InvalidOperationException">No override and no home folder to fall back on.</exception>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        // The base-directory convention says relative values are invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("There is no home folder to keep the game's data in; pass --data-dir.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
