/*
 * Drives two separate paths to the audio device. PlayEffect gets a clip's voices from VoicesOf,
 * which loads them on first use, and takes its aliases in turn. PlayMusic starts a single stream,
 * and Update must then be called regularly, as it refills the stream through Feed until the music
 * is stopped or runs out. The ready flag, set once in the constructor, keeps raylib calls from
 * being made without a device.
 */
using Raylib_cs;

namespace Tamerok.Desktop.Audio;

/// <summary>
/// Plays the audio model through raylib. Effects are sounds made once per clip, with a few aliases so the same
/// clip can overlap itself; music streams the clip's samples, wrapping round when it loops. Where the machine
/// has no audio device the backend says so once and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;
    /// <summary>
    /// The constructor makes this raylib's buffer size too, so one chunk fills one half of the
    /// stream's buffer: about 93 ms at 44,100 Hz. The two must stay equal.
    /// </summary>
    private const int StreamFrames = 4096;

    private sealed class Voices
    {
        public Sound Source;
        public Sound[] Aliases = [];
        /// <summary>
        /// The last scale each alias was played with, kept so that SetEffectsVolume can work out
        /// its volume again.
        /// </summary>
        public float[] Scales = [];
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly float[] chunk = new float[StreamFrames];
    private readonly bool ready;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;
    private AudioStream stream;
    /// <summary>
    /// Zero means that no stream has been loaded, so there is none to unload or set a volume on.
    /// </summary>
    private int streamRate;
    private AudioClip? music;
    private bool musicLoops;
    /// <summary>
    /// Index of the next sample to hand over, which runs ahead of what is being heard.
    /// </summary>
    private int musicAt;

    public RaylibAudio(Log log)
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Once("audio.none", LogLevel.Warning, "No audio device could be opened; the game runs silent.");
        else Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public void PlayEffect(AudioClip clip, float volumeScale)
    {
        if (!ready) return;
        var v = VoicesOf(clip);
        int i = v.Next;
        // The aliases are used in the order 0, 1, 2, 3, 0, so a fifth play takes over the one
        // started longest ago, even if it is still sounding.
        v.Next = (i + 1) % v.Aliases.Length;
        v.Scales[i] = volumeScale;
        Raylib.SetSoundVolume(v.Aliases[i], effectsVolume * volumeScale);
        Raylib.PlaySound(v.Aliases[i]);
    }

    public void SetEffectsVolume(float volume)
    {
        effectsVolume = volume;
        if (!ready) return;
        foreach (var v in sounds.Values)
            for (int i = 0; i < v.Aliases.Length; i++) Raylib.SetSoundVolume(v.Aliases[i], volume * v.Scales[i]);
    }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        if (!ready) return;
        StopMusic();
        // A stream has a fixed sample rate, so it is reused between tracks of the same rate and
        // replaced only when the rate changes.
        if (streamRate != clip.SampleRate)
        {
            if (streamRate != 0) Raylib.UnloadAudioStream(stream);
            stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            streamRate = clip.SampleRate;
        }
        music = clip;
        musicLoops = loop;
        musicAt = 0;
        Raylib.SetAudioStreamVolume(stream, musicVolume);
        // Both halves of the stream's buffer are filled before it starts, then topped up as they play out.
        Feed();
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void StopMusic()
    {
        if (music is null) return;
        Raylib.StopAudioStream(stream);
        music = null;
    }

    public void SetMusicVolume(float volume)
    {
        musicVolume = volume;
        if (ready && streamRate != 0) Raylib.SetAudioStreamVolume(stream, volume);
    }

    public void Update(float unscaledDeltaTime)
    {
        // Feed can stop the music, so the loop tests it again on each pass. Looping lets one late
        // frame refill both halves.
        if (music is null) return;
        while (music is not null && Raylib.IsAudioStreamProcessed(stream)) Feed();
    }

    /// <summary>
    /// Hands over one full chunk. A clip of 10,000 samples that does not loop gives 4096, 4096,
    /// then 1808 followed by 2288 zeros; the next call finds nothing left and stops the music.
    /// </summary>
    private void Feed()
    {
        var samples = music!.Samples;
        int n = 0;
        while (n < chunk.Length)
        {
            if (musicAt >= samples.Length)
            {
                if (!musicLoops) break;
                musicAt = 0;
            }
            int take = Math.Min(chunk.Length - n, samples.Length - musicAt);
            samples.Slice(musicAt, take).CopyTo(chunk.AsSpan(n));
            n += take;
            musicAt += take;
        }
        if (n == 0)
        {
            StopMusic();
            return;
        }
        // The chunk is reused, so without this the end of a track would be followed by leftovers
        // of the chunk before.
        chunk.AsSpan(n).Clear();
        fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var v)) return v;
        // The samples need to stay pinned only for this call, as raylib copies them into the
        // sound.
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            v = new Voices { Source = Raylib.LoadSoundFromWave(wave) };
        }
        v.Aliases = new Sound[VoicesPerClip];
        v.Scales = new float[VoicesPerClip];
        for (int i = 0; i < VoicesPerClip; i++) v.Aliases[i] = Raylib.LoadSoundAlias(v.Source);
        sounds[clip] = v;
        return v;
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases share the sample data of their source, so they are unloaded before it, and the
        // device is closed last.
        foreach (var v in sounds.Values)
        {
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Source);
        }
        if (streamRate != 0) Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
