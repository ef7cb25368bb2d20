namespace Tamerok.Platform;

/// <summary>What a cue went to.</summary>
public enum AudioCueKind
{
    /// <summary>A one-shot on the effects source.</summary>
    Effect,
    /// <summary>Music started on the music source.</summary>
    Music,
}

/// <summary>
/// One sound started: the clip's name, its volume (0..1, mute and the source volume included, so a silenced cue
/// reads 0), the unscaled seconds since the start and the frame number at which it started.
/// </summary>
public readonly record struct AudioCue(AudioCueKind Kind, string Clip, float Volume, float Time, int Frame);

/// <summary>
/// The backend of runs without sound: plays nothing and records every cue so tests can assert what was heard.
/// The record keeps the most recent <see cref="Capacity"/> cues so that long runs stay small.
/// </summary>
public sealed class HeadlessAudioBackend(GameClock clock) : IAudioBackend
{
    // PERF: room for a few minutes of play from the start, so the record's growth makes no garbage in most frames.
    private readonly List<AudioCue> cues = new(1024);

    /// <summary>How many recent cues are kept; the oldest half goes when the record is full.</summary>
    public int Capacity { get; init; } = 10_000;

    /// <summary>Cues in the order they started, oldest first.</summary>
    public IReadOnlyList<AudioCue> Cues => cues;

    /// <summary>The effects volume last set, 0..1.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The music volume last set, 0..1.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>The music clip started last, or null once stopped.</summary>
    public AudioClip? Music { get; private set; }

    /// <summary>Whether the current music repeats.</summary>
    public bool MusicLoops { get; private set; }

    /// <summary>Forgets the recorded cues.</summary>
    public void ClearCues() => cues.Clear();

    /// <inheritdoc />
    public void PlayEffect(AudioClip clip, float volumeScale) => Record(AudioCueKind.Effect, clip, EffectsVolume * volumeScale);

    /// <inheritdoc />
    public void SetEffectsVolume(float volume) => EffectsVolume = volume;

    /// <inheritdoc />
    public void PlayMusic(AudioClip clip, bool loop)
    {
        Music = clip;
        MusicLoops = loop;
        Record(AudioCueKind.Music, clip, MusicVolume);
    }

    /// <inheritdoc />
    public void StopMusic() => Music = null;

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => MusicVolume = volume;

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime)
    {
        // Nothing streams: the audio system keeps time for the music itself.
    }

    private void Record(AudioCueKind kind, AudioClip clip, float volume)
    {
        if (cues.Count >= Capacity) cues.RemoveRange(0, Math.Max(1, cues.Count / 2));
        cues.Add(new AudioCue(kind, clip.Name, volume, clock.UnscaledTime, clock.FrameCount));
    }
}
