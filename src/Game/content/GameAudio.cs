namespace Tamerok.Game;

/// <summary>The sound player of the main scene with its cues, and the music bed it sets the volume of.</summary>
public static class GameAudio
{
    // Synthesised once per run: clips are shared assets and every game start would otherwise render them again.
    private static readonly Lazy<Cues> cues = new(() => new Cues());

    /// <summary>
    /// Starts synthesising the cues on a worker thread, for a build of the main scene to find them ready. PERF: they are
    /// 45 ms of the one frame that builds the main scene, and the loading screen shows long enough to make them.
    /// </summary>
    public static void SynthesiseAhead() => Task.Run(() => cues.Value);

    /// <summary>Every clip of the game's cues.</summary>
    private sealed class Cues
    {
        // The voices of each animal, by type and tier: a call and the same call pitched as its variant.
        public readonly AudioClip[][][] Voices =
        [
            [Calls(Sounds.Chirp), Calls(Sounds.Squawk), Calls(Sounds.Screech), Calls(Sounds.Cry), Calls(Sounds.Hoo), Calls(Sounds.Croak)],
            [Calls(Sounds.Hoot), Calls(Sounds.Roar), Calls(Sounds.LongCall), Calls(Sounds.Bark), Calls(Sounds.Wail), Calls(Sounds.Chatter)],
            [Calls(Sounds.Trumpet), Calls(Sounds.Bellow), Calls(Sounds.Snort), Calls(Sounds.Honk), Calls(Sounds.Bawl), Calls(Sounds.Rumble)],
        ];
        public readonly AudioClip[] Hurt = [Sounds.Grunt(0), Sounds.Grunt(1), Sounds.Grunt(2)];
        public readonly AudioClip[] Die = [Sounds.Fall(0), Sounds.Fall(1)];
        public readonly AudioClip[] Bee = Calls(Sounds.Buzz);
        public readonly AudioClip[] Boar = Calls(Sounds.Oink);
        public readonly AudioClip[] Pointer = [Sounds.Switch(), Sounds.Crack()];
        public readonly AudioClip Creak = Sounds.Creak();
        public readonly AudioClip Yelp = Sounds.Yelp();
        public readonly AudioClip Thud = Sounds.Thud();
        public readonly AudioClip Release = Sounds.Release();
        public readonly AudioClip Blip = Sounds.Blip();
        public readonly AudioClip Unlock = Sounds.Unlock();
        public readonly AudioClip Tick = Sounds.Tick();
        public readonly AudioClip Sparkle = Sounds.Sparkle();
        public readonly AudioClip Coins = Sounds.Coins();
        public readonly AudioClip Win = Sounds.Win();
        public readonly AudioClip Lose = Sounds.Lose();
        public readonly AudioClip Click = Sounds.Click();
        public readonly AudioClip Music = Sounds.MusicBed();

        private static AudioClip[] Calls(Func<int, AudioClip> voice) => [voice(0), voice(1)];
    }

    /// <summary>The sound player, with a voice for every tier of <paramref name="pool"/> (a tier beyond the voiced ones speaks with its type's last voice).</summary>
    public static AudioManager Build(Scene scene, PoolAnimal pool)
    {
        var c = cues.Value;
        var audio = scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        audio.soundAnimals = new AudioManager.SoundAnimal[c.Voices.Length];
        for (int type = 0; type < c.Voices.Length; type++)
        {
            var voices = c.Voices[type];
            int tiers = Math.Max(voices.Length, type < pool.Arr_GroupAnimal.Length ? pool.Arr_GroupAnimal[type].Arr_Animal.Length : 0);
            audio.soundAnimals[type] = new AudioManager.SoundAnimal
            {
                TypeSoundAnimals = [.. Enumerable.Range(0, tiers).Select(tier => new AudioManager.SoundAudioAnimal { audioClips = voices[Math.Min(tier, voices.Length - 1)] })],
            };
        }
        audio.soundEnemyHurt = c.Hurt;
        audio.soundEnemyDie = c.Die;
        audio.soundBee = c.Bee;
        audio.soundBoar = c.Boar;
        audio.soundPoiter = c.Pointer;
        audio.SoundIslandCage = c.Creak;
        audio.SoundScared = c.Yelp;
        audio.soundHitGround = c.Thud;
        audio.soundCageOpen = c.Release;
        audio.soundParcent = c.Blip;
        audio.soundUnlockAnimal = c.Unlock;
        audio.soundTickRandom = c.Tick;
        audio.soundCollectItem = c.Sparkle;
        audio.soundCollectGetItem = c.Coins;
        audio.soundHappy = c.Win;
        audio.soundLose = c.Lose;
        audio.soundClick = c.Click;

        var bed = scene.Engine.Audio.Music;
        if (bed.Clip is null)
        {
            bed.Clip = c.Music;
            bed.Loop = true;
            bed.Play();
        }
        return audio;
    }
}
