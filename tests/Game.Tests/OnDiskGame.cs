namespace Tamerok.Game.Tests;

/// <summary>Tests whose game keeps its settings in a folder of its own on disk, gone with the test.</summary>
public abstract class OnDiskGame : IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory("tamerok-").FullName;

    /// <summary>What the reads of <see cref="OnDisk"/> logged: a test that reads a damaged file looks here.</summary>
    protected Log DiskLog { get; } = new();

    /// <summary>The game of the test; disposed with it.</summary>
    internal GameHarness? game;

    /// <summary>What a fresh start would read from the disk now; a game started with it saves there.</summary>
    protected SettingsStore OnDisk() => SettingsStore.Open(Folder, DiskLog, new ManualWallClock());

    public void Dispose()
    {
        game?.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
