namespace Tamerok.Game;

/// <summary>
/// The game's one sound player: one-shot cues on the effects source (picked at random where a cue has
/// variants) and the volume of the music, each all or nothing as the settings say.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>The voices of one animal type, one entry per animal within the type.</summary>
    [DeepCopied]
    public sealed class SoundAnimal
    {
        public SoundAudioAnimal[] TypeSoundAnimals = [];
    }

    /// <summary>The variant clips of one animal's voice.</summary>
    [DeepCopied]
    public sealed class SoundAudioAnimal
    {
        public AudioClip[] audioClips = [];
    }

    public static AudioManager? Instance;

    /// <summary>The effects source every cue plays on.</summary>
    [NotCopied] public EffectsSource? audioSource;

    /// <summary>The music source; the scene sets up what it plays, this only sets its volume.</summary>
    [NotCopied] public MusicSource? MusicMenu;

    /// <summary>Voices by animal type (0 to 2; the bee has <see cref="soundBee"/>).</summary>
    public SoundAnimal[] soundAnimals = [];

    public AudioClip[] soundEnemyHurt = [];
    public AudioClip[] soundEnemyDie = [];
    public AudioClip[] soundBee = [];
    public AudioClip[] soundBoar = [];
    public AudioClip[] soundPoiter = [];

    public AudioClip? SoundIslandCage;
    public AudioClip? SoundScared;
    public AudioClip? soundHitGround;
    public AudioClip? soundCageOpen;
    public AudioClip? soundParcent;
    public AudioClip? soundUnlockAnimal;
    public AudioClip? soundTickRandom;
    public AudioClip? soundCollectItem;
    public AudioClip? soundCollectGetItem;
    public AudioClip? soundHappy;

    /// <summary>The lose screen opening.</summary>
    public AudioClip? soundLose;

    /// <summary>A button of the screens pressed.</summary>
    public AudioClip? soundClick;

    protected override void Awake()
    {
        if (!SharedInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        audioSource = Engine.Audio.Effects;
        MusicMenu = Engine.Audio.Music;
    }

    protected override void Start()
    {
        SetSound(Engine.Settings.GetInt(KeySave.Sound, 0));
        SetMusic(Engine.Settings.GetInt(KeySave.Music, 0));
    }

    protected override void OnDestroy() => SharedInstance.Release(ref Instance, this);

    /// <summary>Effects volume: 0 silent, 1 full.</summary>
    public void SetSound(int val)
    {
        if (audioSource is not null) audioSource.Volume = val;
    }

    /// <summary>Music volume: 0 silent, 1 full.</summary>
    public void SetMusic(int val)
    {
        if (MusicMenu is not null) MusicMenu.Volume = val;
    }

    /// <summary>
    /// Silences effects and music while something covers the game (a full-screen ad), and gives them back after; the
    /// player's sound and music switches are kept.
    /// </summary>
    public void PauseSound(bool paused)
    {
        if (audioSource is not null) audioSource.Mute = paused;
        if (MusicMenu is not null) MusicMenu.Mute = paused;
    }

    /// <summary>Plays <paramref name="clip"/> once on the effects source.</summary>
    public void OnClip(AudioClip? clip)
    {
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }

    /// <summary>A random voice of animal <paramref name="val_1"/> of type <paramref name="val_0"/>.</summary>
    public void GetSoundAnimal(int val_0, int val_1)
    {
        if ((uint)val_0 >= (uint)soundAnimals.Length) return;
        var voices = soundAnimals[val_0].TypeSoundAnimals;
        if ((uint)val_1 < (uint)voices.Length) PlayRandom(voices[val_1].audioClips);
    }

    public void GetsoundEnemyHurt() => PlayRandom(soundEnemyHurt);

    public void GetsoundEnemyDie() => PlayRandom(soundEnemyDie);

    public void GetsoundBoar() => PlayRandom(soundBoar);

    public void GetsoundPoiter() => PlayRandom(soundPoiter);

    public void GetSoundBee() => PlayRandom(soundBee);

    private void PlayRandom(AudioClip[] clips)
    {
        if (clips.Length > 0) OnClip(clips[Engine.Random.Range(0, clips.Length)]);
    }
}
