namespace Tamerok.Platform;

/// <summary>
/// A sound: mono PCM samples in -1..1 at a sample rate. An asset: copies of objects share it, and the backend may
/// keep its own converted copy keyed by the clip, so the samples do not change once made.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>Makes a clip of <paramref name="samples"/> (taken, not copied) played at <paramref name="sampleRate"/> samples per second.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, as cues record it.</summary>
    public string Name { get; }

    /// <summary>The mono samples, -1..1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => samples.Length / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
