namespace Tamerok.Platform;

/// <summary>
/// What turns the audio model into sound: the desktop's raylib player, or the headless recorder. The
/// <see cref="AudioSystem"/> is its only caller; volumes arrive already combined with mute, in 0..1.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> once on the effects source, over whatever is playing, at <paramref name="volumeScale"/> (0..1) of the effects volume.</summary>
    void PlayEffect(AudioClip clip, float volumeScale);

    /// <summary>Sets the effects volume (0..1), for effects still sounding and later ones alike.</summary>
    void SetEffectsVolume(float volume);

    /// <summary>Starts <paramref name="clip"/> from its beginning on the music source, replacing any music; <paramref name="loop"/> repeats it until stopped.</summary>
    void PlayMusic(AudioClip clip, bool loop);

    /// <summary>Stops the music.</summary>
    void StopMusic();

    /// <summary>Sets the music volume (0..1), taking effect at once.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Called once a frame at frame step 1 with the frame's unscaled seconds (streaming backends feed their buffers here).</summary>
    void Update(float unscaledDeltaTime);
}
