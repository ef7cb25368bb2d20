using Raylib_cs;

namespace Tamerok.Desktop.Tests;

/// <summary>
/// A hidden GL window for a test that uses the GPU in this process. raylib has one window a process, so such tests
/// share <see cref="Collection"/> and run one at a time.
/// </summary>
internal sealed class HiddenWindow : IDisposable
{
    public const string Collection = "hidden GL window";

    public HiddenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, title);
        Assert.True(Raylib.IsWindowReady(), "no GL window");
    }

    public void Dispose() => Raylib.CloseWindow();
}

[CollectionDefinition(HiddenWindow.Collection, DisableParallelization = true)]
public sealed class HiddenWindowCollection;
