namespace Tamerok.Desktop.Input;

/// <summary>
/// Tells the presses raylib missed from the presses the X server reported. raylib keeps only the mouse button's
/// latest state at each poll, so a press released before the next frame (a touchpad's tap, a quick finger) leaves no
/// trace there; the server's raw events count every press. A press the server reported and raylib has not seen go
/// down for a whole frame is a missed one: the two arrive on different connections and may fall either side of a
/// frame, so a press gets that frame's grace before it counts as missed.
/// </summary>
internal sealed class MissedClicks
{
    // Presses reported minus presses seen; below 0 while raylib saw one the server has not reported yet.
    private int surplus;
    private int surplusBefore;
    private bool wasDown;

    /// <summary>
    /// One frame: <paramref name="reported"/> presses came from the server since the last frame, and raylib reads the
    /// button <paramref name="down"/>. Returns true when a missed press should be fed as a quick tap now (at most one a frame).
    /// </summary>
    public bool Update(int reported, bool down)
    {
        surplus += reported;
        if (down && !wasDown) surplus--;
        wasDown = down;
        // A press raylib saw that the server never reports (a device it does not watch) must not hide later misses.
        surplus = Math.Max(surplus, -1);
        bool missed = !down && surplus > 0 && surplusBefore > 0;
        if (missed) surplus--;
        surplusBefore = surplus;
        return missed;
    }
}
