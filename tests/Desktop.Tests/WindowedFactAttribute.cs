namespace Tamerok.Desktop.Tests;

/// <summary>A test that opens a real window: reported as skipped, with the reason, where no display answers.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (DisplayProbe.Problem() is { } problem) Skip = $"windowed test skipped: {problem}";
    }
}
