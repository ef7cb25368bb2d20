using Raylib_cs;

namespace Tamerok.Desktop.Tests;

/// <summary>
/// A hidden GL window for the tests that use the GPU in this process. raylib has one window a process, and opening
/// it again after closing it now and then brought the test host down on the software GL, so the window is opened
/// once, by the first test that asks, and closed when the last of <see cref="Collection"/> has run.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    public const string Collection = "hidden GL window";

    private bool open;

    /// <summary>Opens the window unless a test before opened it.</summary>
    public void Open()
    {
        if (open) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "GPU tests");
        Assert.True(Raylib.IsWindowReady(), "no GL window");
        open = true;
    }

    public void Dispose()
    {
        if (open) Raylib.CloseWindow();
        open = false;
    }
}

[CollectionDefinition(HiddenWindow.Collection, DisableParallelization = true)]
public sealed class HiddenWindowCollection : ICollectionFixture<HiddenWindow>;
