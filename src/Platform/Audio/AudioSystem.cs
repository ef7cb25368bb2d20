namespace Tamerok.Platform;

/// <summary>
/// The engine's audio: one effects source for overlapping one-shots and one music source, played through the
/// engine's <see cref="IAudioBackend"/>. Sound runs in real time: pausing game time does not pause it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Made by the engine, which attaches its backend at once.</summary>
    public AudioSystem()
    {
        Effects = new EffectsSource(this);
        Music = new MusicSource(this);
    }

    /// <summary>Where the sound goes; on headless runs a <see cref="HeadlessAudioBackend"/> that records cues.</summary>
    public IAudioBackend Backend { get; private set; } = null!;

    /// <summary>The source of one-shot cues.</summary>
    public EffectsSource Effects { get; }

    /// <summary>The source of music.</summary>
    public MusicSource Music { get; }

    internal void Attach(IAudioBackend backend)
    {
        Backend = backend;
        backend.SetEffectsVolume(Effects.AudibleVolume);
        backend.SetMusicVolume(Music.AudibleVolume);
    }

    internal void WarnNoClip(string where) =>
        Engine.Log.Once($"audio.noclip.{where}", LogLevel.Warning, $"Audio: {where} was asked to play without a clip; nothing played.");

    /// <summary>Frame step 1: the backend's upkeep, and the music's position in unscaled seconds.</summary>
    protected internal override void BeginFrame()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        Backend.Update(dt);
        Music.Advance(dt);
    }

    /// <summary>Stops the music.</summary>
    protected internal override void Shutdown() => Music.Stop();

    /// <summary>0..1, NaN as 0.</summary>
    internal static float Clamp01(float v) => v >= 0f ? MathF.Min(v, 1f) : 0f;
}

/// <summary>A source's loudness: a volume and a mute, handed to the backend combined whenever either changes.</summary>
public abstract class SoundSource
{
    private float volume = 1f;
    private bool mute;

    private protected SoundSource(AudioSystem owner) => Owner = owner;

    private protected AudioSystem Owner { get; }

    /// <summary>Loudness, 0 (silent) to 1 (full); values outside are clamped. Applies at once, to sound still playing too.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = AudioSystem.Clamp01(value);
            SendVolume(AudibleVolume);
        }
    }

    /// <summary>Silences the source, sound still playing included (music plays on unheard), without losing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            SendVolume(AudibleVolume);
        }
    }

    internal float AudibleVolume => mute ? 0f : volume;

    /// <summary>Gives the backend this source's volume, mute included (0..1).</summary>
    private protected abstract void SendVolume(float audible);
}

/// <summary>The effects source: every one-shot plays over the others.</summary>
public sealed class EffectsSource : SoundSource
{
    internal EffectsSource(AudioSystem owner) : base(owner) { }

    private protected override void SendVolume(float audible) => Owner.Backend.SetEffectsVolume(audible);

    /// <summary>
    /// Plays <paramref name="clip"/> once, over whatever is playing, at <paramref name="volumeScale"/> (0..1) of
    /// <see cref="SoundSource.Volume"/>. A muted or silent source still takes the cue (it sounds at volume 0). A missing clip is
    /// skipped and reported once.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Owner.WarnNoClip("the effects source");
            return;
        }
        Owner.Backend.PlayEffect(clip, AudioSystem.Clamp01(volumeScale));
    }
}

/// <summary>The music source: one clip at a time, optionally looping.</summary>
public sealed class MusicSource : SoundSource
{
    private AudioClip? clip;
    private bool loopingNow;

    internal MusicSource(AudioSystem owner) : base(owner) { }

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the music.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a clip that does not loop.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds (real time) into the clip while playing, else 0.</summary>
    public float Position { get; private set; }

    private protected override void SendVolume(float audible) => Owner.Backend.SetMusicVolume(audible);

    /// <summary>Starts <see cref="Clip"/> from its beginning (again, if it was playing). Without a clip nothing plays and that is reported once.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Owner.WarnNoClip("the music source");
            return;
        }
        IsPlaying = true;
        Position = 0f;
        loopingNow = Loop;
        Owner.Backend.PlayMusic(clip, loopingNow);
    }

    /// <summary>Stops the music; stopping twice is harmless.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Position = 0f;
        Owner.Backend.StopMusic();
    }

    internal void Advance(float unscaledDelta)
    {
        if (!IsPlaying) return;
        float length = clip!.Duration;
        Position += unscaledDelta;
        if (Position < length) return;
        if (loopingNow && length > 0f) Position %= length;
        else Stop();
    }
}
