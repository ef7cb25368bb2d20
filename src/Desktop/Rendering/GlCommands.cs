using System.Runtime.InteropServices;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// The one GL call raylib does not offer: glFlush, from the system's GL library (the one the window's context came
/// from). Without it, nothing is lost but the head start: the next swap or read sends the commands anyway.
/// </summary>
internal static unsafe class GlCommands
{
    private static readonly delegate* unmanaged<void> flush = Find("glFlush");

    /// <summary>
    /// Sends the commands given so far to the GL without waiting for them. PERF: a software GL starts drawing pixels
    /// on its own threads only when commands are sent, so a flush lets them work while this thread goes on.
    /// </summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find(string name) =>
        NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, name, out var address)
            ? (delegate* unmanaged<void>)address
            : null;
}
