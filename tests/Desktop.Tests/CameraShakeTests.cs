/*
 * Steps a shake by hand in 10 ms frames to check that one vibration request is recorded, moves the
 * view, and has died out by 60 ms.
 */
namespace Tamerok.Desktop.Tests;

public class CameraShakeTests
{
    [Fact]
    public void A_vibration_shakes_the_view_for_fifty_milliseconds_then_stops()
    {
        var shake = new CameraShake();
        Assert.Equal(Vector3.Zero, shake.Offset);

        shake.Vibrate(400);
        var moved = new List<float>();
        for (int frame = 0; frame < 6; frame++)
        {
            shake.Advance(0.01f);
            moved.Add(shake.Offset.Length());
        }

        Assert.Equal([400], shake.Requests);
        // Samples 1 to 4 cover 10 to 40 ms; the fifth lands on the 50 ms boundary, so neither
        // check reads it.
        Assert.All(moved.Take(4), m => Assert.InRange(m, 1e-4f, 0.1f));
        Assert.All(moved.Skip(5), m => Assert.Equal(0f, m));
    }
}
