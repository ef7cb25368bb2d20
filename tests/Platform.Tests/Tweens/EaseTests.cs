/*
 * Pins Easing.Evaluate to hand-worked values between the ends, to the values at both ends for each
 * Ease, and to the size of OutBack's overshoot. InOutQuad shows its mirrored halves: 2·0.25² =
 * 0.125 at a quarter, 1 − 0.125 = 0.875 at three quarters.
 */
namespace Tamerok.Platform.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        // 1 + 2.70158·(−0.5)³ + 1.70158·(−0.5)²
        { Ease.OutBack, 0.5f, 1.0876975f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_ease_has_its_shape_between_the_ends(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_zero_and_lands_exactly_on_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
            // No tolerance here, unlike the start: a last value a hair off one would leave a tween
            // beside its target.
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    [Fact]
    public void Out_back_overshoots_the_end_before_settling()
    {
        float peak = 0f;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
    }
}
