namespace Tamerok.Platform;

/// <summary>The device's vibration.</summary>
public interface IVibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/> at the default strength, cutting short any vibration still running.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>Vibration on runs without a device: records each request.</summary>
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<int> requests = [];

    /// <summary>The durations asked for, in milliseconds, oldest first.</summary>
    public IReadOnlyList<int> Requests => requests;

    /// <inheritdoc />
    public void Vibrate(int milliseconds) => requests.Add(milliseconds);

    /// <summary>Forgets the recorded requests.</summary>
    public void Clear() => requests.Clear();
}
