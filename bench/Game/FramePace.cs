using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>
/// Holds a run of frames to real time, one frame per <c>frameTime</c> as the window's loop does, so the runtime's
/// tiered compiler and the physics worker threads see the gaps between frames a player's game has. It only sleeps:
/// a frame may start up to about a millisecond late, but the schedule does not drift.
/// </summary>
internal sealed class FramePace(float frameTime)
{
    private readonly long frameTicks = (long)(frameTime * Stopwatch.Frequency);
    private long due = Stopwatch.GetTimestamp();

    /// <summary>Sleeps until the next frame is due; a frame that ran late starts the schedule again from now.</summary>
    public void Wait()
    {
        due += frameTicks;
        long now = Stopwatch.GetTimestamp();
        if (now >= due)
        {
            due = now;
            return;
        }
        while (Stopwatch.GetTimestamp() < due) Thread.Sleep(1);
    }
}
