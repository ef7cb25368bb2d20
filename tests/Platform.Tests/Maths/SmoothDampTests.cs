namespace Tamerok.Platform.Tests.Maths;

public class SmoothDampTests
{
    // One step of the critically damped spring, worked by hand:
    //   omega = 2 / smoothTime, x = omega·dt, exp = 1 / (1 + x + 0.48x² + 0.235x³)
    //   change = current − target, temp = (velocity + omega·change)·dt
    //   velocity' = (velocity − omega·temp)·exp, output = target + (change + temp)·exp
    // With smoothTime 1 and dt 0.1 (or 0.5 and 0.05): omega = 2 (4), x = 0.2,
    //   exp = 1 / (1 + 0.2 + 0.0192 + 0.00188) = 1 / 1.22108 = 0.8189472.
    public static TheoryData<float, float, float, float, float, float, float> FloatSteps => new()
    {
        // current, target, velocity, smoothTime, dt → output, velocity'
        // change −10, temp (0 + 2·−10)·0.1 = −2: output 10 − 12·exp, velocity 4·exp.
        { 0f, 10f, 0f, 1f, 0.1f, 0.1726341f, 3.2757886f },
        // change 5, temp (−3 + 4·5)·0.05 = 0.85: output 5.85·exp, velocity (−3 − 3.4)·exp.
        { 5f, 0f, -3f, 0.5f, 0.05f, 4.7908409f, -5.2412618f },
    };

    [Theory]
    [MemberData(nameof(FloatSteps))]
    public void One_float_step_matches_the_spring_worked_by_hand(
        float current, float target, float velocity, float smoothTime, float dt, float output, float velocityAfter)
    {
        float v = velocity;
        Assert.Equal(output, Mathx.SmoothDamp(current, target, ref v, smoothTime, dt), 5);
        Assert.Equal(velocityAfter, v, 5);
    }

    [Fact]
    public void One_vector_step_moves_the_whole_vector_as_one_spring()
    {
        // From 0 to (3, 0, 4), smoothTime 1, dt 0.1: change = −target, temp = 2·change·0.1 = −0.2·target,
        // output = target − 1.2·exp·target = (0.0517902, 0, 0.0690536), velocity = 0.4·exp·target.
        var v = Vector3.Zero;
        var p = Mathx.SmoothDamp(Vector3.Zero, new Vector3(3, 0, 4), ref v, 1f, 0.1f);
        Assert.Equal(0.0517902f, p.X, 5);
        Assert.Equal(0f, p.Y);
        Assert.Equal(0.0690536f, p.Z, 5);
        Assert.Equal(0.9827366f, v.X, 5);
        Assert.Equal(1.3103155f, v.Z, 5);
    }

    [Fact]
    public void A_step_that_would_overshoot_stops_on_the_target_with_no_speed_left()
    {
        // smoothTime 0.1, dt 0.1: omega 20, x 2, exp = 1 / 6.8; change −1, temp (50 − 20)·0.1 = 3,
        // so the raw step lands at 1 + 2 / 6.8 = 1.294, past the target.
        float v = 50f;
        Assert.Equal(1f, Mathx.SmoothDamp(0f, 1f, ref v, 0.1f, 0.1f));
        Assert.Equal(0f, v);

        var vv = new Vector3(50f, 0, 0);
        Assert.Equal(Vector3.UnitX, Mathx.SmoothDamp(Vector3.Zero, Vector3.UnitX, ref vv, 0.1f, 0.1f));
        Assert.Equal(Vector3.Zero, vv);
    }

    [Fact]
    public void Following_a_target_approaches_it_steadily_without_passing_it_and_settles()
    {
        float x = 0f, v = 0f;
        var p = Vector3.Zero;
        var pv = Vector3.Zero;
        var goal = new Vector3(-6, 8, 0);
        for (int i = 0; i < 120; i++) // 2 s at 60 fps, about seven smooth times
        {
            float before = x;
            x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, TestScenes.Frame);
            p = Mathx.SmoothDamp(p, goal, ref pv, 0.3f, TestScenes.Frame);
            Assert.InRange(x, before, 10f);
            Assert.True(Vector3.Dot(goal - p, goal) >= 0f, $"passed the goal at step {i}: {p}");
        }
        Assert.Equal(10f, x, 2);
        Assert.True(Vector3.Distance(goal, p) < 1e-2f);
    }

    [Fact]
    public void A_paused_frame_leaves_a_settled_spring_where_it_is()
    {
        // With the time scale at 0 the game passes dt = 0: nothing moves and the speed must stay a number.
        float v = 0f;
        Assert.Equal(4f, Mathx.SmoothDamp(4f, 4f, ref v, 0.3f, 0f));
        Assert.False(float.IsNaN(v));
        Assert.Equal(4f, Mathx.SmoothDamp(4f, 5f, ref v, 0.3f, TestScenes.Frame), 1);

        float moving = 2f;
        Assert.Equal(3f, Mathx.SmoothDamp(3f, 5f, ref moving, 0.3f, 0f));
        Assert.Equal(2f, moving);

        // Far from its target the sum target + (current − target) would not give current back exactly.
        var pv = Vector3.One;
        var p = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.Equal(p, Mathx.SmoothDamp(p, new Vector3(1000, -1000, 1000), ref pv, 0.3f, 0f));
        Assert.Equal(Vector3.One, pv);
    }
}
