namespace Tamerok.Platform;

/// <summary>The device's vibration.</summary>
public interface IVibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/> at the default strength, cutting short any vibration still running.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>
/// Vibration on runs without a device: records each request. The record keeps the most recent
/// <see cref="Capacity"/> requests and has room for them from the start, so a long session stays small and makes no garbage.
/// </summary>
public sealed class RecordingVibrator : IVibrator
{
    /// <summary>How many recent requests are kept; the oldest half goes when the record is full.</summary>
    public const int Capacity = 256;

    private readonly List<int> requests = new(Capacity);

    /// <summary>The durations asked for, in milliseconds, oldest first: all of them, up to the last <see cref="Capacity"/>.</summary>
    public IReadOnlyList<int> Requests => requests;

    /// <inheritdoc />
    public void Vibrate(int milliseconds)
    {
        if (requests.Count >= Capacity) requests.RemoveRange(0, Capacity / 2);
        requests.Add(milliseconds);
    }

    /// <summary>Forgets the recorded requests.</summary>
    public void Clear() => requests.Clear();
}
