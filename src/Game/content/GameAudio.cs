namespace Tamerok.Game;

/// <summary>The sound player of the main scene with its cues, and the music bed it sets the volume of.</summary>
public static class GameAudio
{
    // Synthesised once per run: clips are shared assets and every game start would otherwise render them again.
    private static readonly Lazy<AudioClip> whoosh = new(Sounds.Whoosh);
    private static readonly Lazy<AudioClip> squawk = new(Sounds.Squawk);
    private static readonly Lazy<AudioClip> thud = new(Sounds.Thud);
    private static readonly Lazy<AudioClip> coin = new(Sounds.CoinTick);
    private static readonly Lazy<AudioClip> click = new(Sounds.Click);
    private static readonly Lazy<AudioClip> grunt = new(Sounds.Grunt);
    private static readonly Lazy<AudioClip> buzz = new(Sounds.Buzz);
    private static readonly Lazy<AudioClip>[] primates = [new(Sounds.Hoot), new(Sounds.Roar), new(Sounds.LongCall)];
    private static readonly Lazy<AudioClip>[] herbivores = [new(Sounds.Trumpet), new(Sounds.Bellow), new(Sounds.Snort)];
    private static readonly Lazy<AudioClip> music = new(Sounds.MusicBed);

    public static AudioManager Build(Scene scene)
    {
        var audio = scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        // Birds share a cry with the launch whoosh as its variant; every primate and herbivore has a voice of its own.
        var bird = new AudioManager.SoundAudioAnimal { audioClips = [squawk.Value, whoosh.Value] };
        audio.soundAnimals =
        [
            Voices(UiArt.AnimalsPerType, _ => bird),
            Voices(primates.Length, tier => new AudioManager.SoundAudioAnimal { audioClips = [primates[tier].Value] }),
            Voices(herbivores.Length, tier => new AudioManager.SoundAudioAnimal { audioClips = [herbivores[tier].Value] }),
        ];
        audio.soundEnemyHurt = [grunt.Value];
        audio.soundEnemyDie = [thud.Value];
        audio.soundBee = [buzz.Value];
        audio.soundBoar = [grunt.Value];
        audio.soundPoiter = [click.Value];
        audio.SoundIslandCage = thud.Value;
        audio.SoundScared = grunt.Value;
        audio.soundHitGround = thud.Value;
        audio.soundCageOpen = thud.Value;
        audio.soundParcent = click.Value;
        audio.soundUnlockAnimal = coin.Value;
        audio.soundTickRandom = click.Value;
        audio.soundCollectItem = coin.Value;
        audio.soundCollectGetItem = coin.Value;
        audio.soundHappy = coin.Value;

        var bed = scene.Engine.Audio.Music;
        if (bed.Clip is null)
        {
            bed.Clip = music.Value;
            bed.Loop = true;
            bed.Play();
        }
        return audio;
    }

    private static AudioManager.SoundAnimal Voices(int tiers, Func<int, AudioManager.SoundAudioAnimal> voice) =>
        new() { TypeSoundAnimals = [.. Enumerable.Range(0, tiers).Select(voice)] };
}
