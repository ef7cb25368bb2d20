namespace Tamerok.Desktop;

/// <summary>
/// The desktop's vibration: every request shakes the view for 50 ms, fading out. Requests are also kept, as
/// on a headless run, so the log and tests can see them.
/// </summary>
internal sealed class CameraShake : IVibrator
{
    public const float Duration = 0.05f;
    private const float Amplitude = 0.06f;

    private readonly RecordingVibrator record = new();
    private float left;
    private float clock;

    public IReadOnlyList<int> Requests => record.Requests;

    public void Vibrate(int milliseconds)
    {
        record.Vibrate(milliseconds);
        left = Duration;
    }

    /// <summary>Moves the shake on by a frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        clock += unscaledDelta;
        left = MathF.Max(0f, left - unscaledDelta);
    }

    /// <summary>How far the camera is pushed this frame, in world units along its own axes.</summary>
    public Vector3 Offset
    {
        get
        {
            if (left <= 0f) return Vector3.Zero;
            // A fixed wobble rather than random draws, so that a shake never disturbs the game's seeded random numbers.
            float k = Amplitude * left / Duration;
            return new Vector3(MathF.Sin(clock * 173f), MathF.Sin(clock * 211f + 1.3f), 0f) * k;
        }
    }
}
