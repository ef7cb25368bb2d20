using Tamerok.Desktop.Input;

namespace Tamerok.Desktop.Tests;

public class MissedClicksTests
{
    // Frames as (presses the server reported since the last frame, raylib reads the button down), and whether a
    // quick tap is fed at that frame.
    public static TheoryData<string, (int Reported, bool Down)[], bool[]> Runs => new()
    {
        // A press raylib sees, reported in the same frame, before it, or after it: nothing to add.
        { "seen together", [(1, true), (0, true), (0, false), (0, false)], [false, false, false, false] },
        { "reported first", [(1, false), (0, true), (0, false), (0, false)], [false, false, false, false] },
        { "seen first", [(0, true), (1, true), (0, false), (0, false)], [false, false, false, false] },
        // Down and up between two frames: raylib never sees it, and the tap comes one frame late.
        { "shorter than a frame", [(1, false), (0, false), (0, false)], [false, true, false] },
        // Two quick ones in one gap: one tap a frame.
        { "two in one gap", [(2, false), (0, false), (0, false), (0, false)], [false, true, true, false] },
        // A press raylib saw that the server never reports does not hide the next short one for long.
        { "unreported then short", [(0, true), (0, false), (1, false), (0, false), (0, false), (1, false), (0, false)], [false, false, false, false, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_press_raylib_did_not_see_becomes_one_quick_tap_a_frame_later(string run, (int Reported, bool Down)[] frames, bool[] taps)
    {
        var missed = new MissedClicks();
        Assert.True(taps.SequenceEqual(frames.Select(f => missed.Update(f.Reported, f.Down))), run);
    }
}
