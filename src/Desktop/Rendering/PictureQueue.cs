using Raylib_cs;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// The window's pictures on their way to the screen. A frame's picture is drawn between <see cref="Begin"/> and
/// <see cref="Send"/>, which hands all its commands to the GL; <see cref="Show"/> puts it on the screen, waiting for
/// the GL to finish it. It is shown at once, or, when the next frame is due already, after the next frame's engine
/// step, just before that frame draws: the picture still shows the state it was drawn from, and the engine's step
/// runs while the GL finishes it.
/// PERF: a software GL shades a picture's pixels on its own threads after the commands are sent, and the swap waits
/// for them (about 4 ms of a 13 ms frame on these machines); the engine's step (about 2 ms, 5 at the p99) fits in that.
/// </summary>
internal sealed class PictureQueue
{
    /// <summary>Whether a sent picture waits to be shown.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Starts the next picture, showing the waiting one first (the back buffer is drawn into next).</summary>
    public void Begin()
    {
        Show();
        Raylib.BeginDrawing();
    }

    /// <summary>Ends the picture: everything drawn goes to the GL, which finishes it while this thread goes on.</summary>
    public void Send()
    {
        Rlgl.DrawRenderBatchActive();
        GlCommands.Flush();
        Waiting = true;
    }

    /// <summary>Puts the waiting picture on the screen, once the GL has finished it; false when none waits.</summary>
    public bool Show()
    {
        if (!Waiting) return false;
        Waiting = false;
        Raylib.SwapScreenBuffer();
        return true;
    }
}
