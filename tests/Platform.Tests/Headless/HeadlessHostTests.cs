/*
 * Drives a HeadlessHost from test code: small behaviours are added, frames are stepped, taps are
 * injected and the results are read back. TapCounter turns presses into a list, and Buzzer causes
 * one vibration, one sound and one saved setting. Each test builds its own host and adds a
 * behaviour before the frame that is to exercise it.
 */
namespace Tamerok.Platform.Tests.Headless;

public class HeadlessHostTests
{
    private sealed class TapCounter : Behaviour
    {
        public readonly List<Vector2> Presses = [];

        protected internal override void Update()
        {
            if (Engine.Input.WentDown) Presses.Add(Engine.Input.Position);
        }
    }

    private sealed class Buzzer : Behaviour
    {
        public AudioClip Clip = new("thud", new float[100], 22050);

        protected internal override void Start()
        {
            Engine.Device.Vibrator.Vibrate(50);
            Engine.Audio.Effects.PlayOneShot(Clip);
            Engine.Settings.SetInt("Coin", 12);
        }
    }

    [Fact]
    public void Frames_and_seconds_advance_game_time_and_the_wall_clock_together()
    {
        var host = new HeadlessHost();
        var start = host.Clock.UtcNow;
        host.RunFrames(30);
        Assert.Equal(30, host.Engine.Time.FrameCount);
        host.RunSeconds(1.5f);
        // 30 frames plus 1.5 s at 60 frames per second make 120, which is 2 s on both clocks.
        Assert.Equal(120, host.Engine.Time.FrameCount);
        Assert.Equal(2f, host.Engine.Time.Time, 3);
        Assert.Equal(2.0, (host.Clock.UtcNow - start).TotalSeconds, 3);
        // Game time stands at 2 s, so the condition needs about 0.5 s of the 1 s allowed.
        Assert.True(host.RunUntil(() => host.Engine.Time.Time >= 2.5f, 1f));
        Assert.False(host.RunUntil(() => false, 0.1f));
    }

    [Fact]
    public void A_tap_is_seen_as_a_press_on_exactly_one_frame()
    {
        var host = new HeadlessHost();
        var counter = host.Engine.CreateObject("c").AddComponent<TapCounter>();
        host.Step();
        host.Tap(new Vector2(100, 200));
        host.RunFrames(5);
        // Five frames ran after the tap, so a press seen twice would leave a second entry.
        Assert.Equal([new Vector2(100, 200)], counter.Presses);
    }

    [Fact]
    public void Tapping_a_world_point_presses_where_the_camera_sees_it()
    {
        var host = new HeadlessHost();
        var counter = host.Engine.CreateObject("c").AddComponent<TapCounter>();
        host.Engine.CreateObject("camera").AddComponent<Camera>();
        host.Step();

        Assert.True(host.TapWorld(new Vector3(0, 0, 10)));
        // A point behind the camera gives false and no press, which the single entry below
        // confirms.
        Assert.False(host.TapWorld(new Vector3(0, 0, -10)));
        var p = Assert.Single(counter.Presses);
        // The point lies on the camera's axis, so it lands in the middle of the 540 by 960 screen.
        Assert.Equal(270f, p.X, 2);
        Assert.Equal(480f, p.Y, 2);
    }

    [Fact]
    public void What_was_played_vibrated_and_saved_can_be_read_back()
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("b").AddComponent<Buzzer>();
        host.Step();
        Assert.Equal([50], host.Vibrations);
        Assert.Equal("thud", Assert.Single(host.Sounds).Clip);
        Assert.Equal(12, host.Settings.GetInt("Coin"));
    }
}
