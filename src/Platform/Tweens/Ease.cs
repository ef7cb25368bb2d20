namespace Tamerok.Platform;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts slow and speeds up (t²).</summary>
    InQuad,

    /// <summary>Starts fast and slows down (1 − (1 − t)²); the default of every tween.</summary>
    OutQuad,

    /// <summary>Slow at both ends, fastest in the middle.</summary>
    InOutQuad,

    /// <summary>Slows down, overshoots the end a little and settles back onto it.</summary>
    OutBack,
}

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round plays from the start values to the end values again.</summary>
    Restart,

    /// <summary>Rounds alternate: forward, then the same round played in reverse, and so on.</summary>
    Yoyo,
}

/// <summary>The ease curves: progress 0..1 in, eased progress out (0 at 0, exactly 1 at 1).</summary>
public static class Easing
{
    // The usual back-ease overshoot, about 10 % past the end.
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of linear progress <paramref name="t"/> (0 to 1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                float u = -2f * t + 2f;
                return 1f - u * u / 2f;
            case Ease.OutBack:
                float v = t - 1f;
                return 1f + (BackOvershoot + 1f) * v * v * v + BackOvershoot * v * v;
            default:
                return t;
        }
    }
}
