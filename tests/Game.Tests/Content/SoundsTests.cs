/*
 * Checks the clips that Sounds makes and how the game's sound player hands them out. The Clips
 * table pairs the name a clip must carry with the call that makes it and its length, and its keys
 * also feed the theory through Names, so a new row is tested without further code. Most tests
 * measure raw samples: peak, loudness, the last sample, repeatability and the music's loop point.
 * One test starts a whole game instead, to look at the cues AudioManager holds.
 */
namespace Tamerok.Game.Tests.Content;

public class SoundsTests
{
    // Every clip the game makes, by name, with its length in seconds.
    private static readonly Dictionary<string, (Func<AudioClip> Make, float Seconds)> Clips = new()
    {
        ["whoosh"] = (Sounds.Whoosh, 0.35f),
        ["chirp"] = (() => Sounds.Chirp(), 0.3f),
        ["chirp 2"] = (() => Sounds.Chirp(1), 0.3f),
        ["squawk"] = (() => Sounds.Squawk(), 0.28f),
        ["screech"] = (() => Sounds.Screech(), 0.42f),
        ["thud"] = (Sounds.Thud, 0.3f),
        ["coin"] = (Sounds.CoinTick, 0.18f),
        ["coins"] = (Sounds.Coins, 0.6f),
        ["click"] = (Sounds.Click, 0.05f),
        ["tick"] = (Sounds.Tick, 0.06f),
        ["blip"] = (Sounds.Blip, 0.05f),
        ["grunt"] = (() => Sounds.Grunt(), 0.22f),
        ["grunt 3"] = (() => Sounds.Grunt(2), 0.22f),
        ["fall"] = (() => Sounds.Fall(), 0.6f),
        ["yelp"] = (Sounds.Yelp, 0.25f),
        ["buzz"] = (() => Sounds.Buzz(), 0.4f),
        ["oink"] = (() => Sounds.Oink(), 0.45f),
        ["switch"] = (Sounds.Switch, 0.2f),
        ["crack"] = (Sounds.Crack, 0.5f),
        ["creak"] = (Sounds.Creak, 0.55f),
        ["release"] = (Sounds.Release, 0.7f),
        ["unlock"] = (Sounds.Unlock, 0.7f),
        ["sparkle"] = (Sounds.Sparkle, 0.8f),
        ["win"] = (Sounds.Win, 1.2f),
        ["lose"] = (Sounds.Lose, 1.3f),
        ["trumpet"] = (() => Sounds.Trumpet(), 0.6f),
        ["bellow"] = (() => Sounds.Bellow(), 0.55f),
        ["snort"] = (() => Sounds.Snort(), 0.45f),
        ["hoot"] = (() => Sounds.Hoot(), 0.5f),
        ["roar"] = (() => Sounds.Roar(), 0.6f),
        ["longcall"] = (() => Sounds.LongCall(), 0.65f),
        ["cry"] = (() => Sounds.Cry(), 0.5f),
        ["hoo"] = (() => Sounds.Hoo(), 0.7f),
        ["croak"] = (() => Sounds.Croak(), 0.45f),
        ["bark"] = (() => Sounds.Bark(), 0.5f),
        ["wail"] = (() => Sounds.Wail(), 0.55f),
        ["chatter"] = (() => Sounds.Chatter(), 0.45f),
        ["chatter 2"] = (() => Sounds.Chatter(1), 0.45f),
        ["honk"] = (() => Sounds.Honk(), 0.7f),
        ["bawl"] = (() => Sounds.Bawl(), 0.75f),
        ["rumble"] = (() => Sounds.Rumble(), 0.7f),
        ["music"] = (Sounds.MusicBed, Sounds.MusicBeats * 60f / Sounds.MusicTempo),
    };

    public static TheoryData<string> Names => [.. Clips.Keys];

    /// <summary>
    /// Runs the maker again on each call, so two calls with one name give two separate syntheses.
    /// </summary>
    private static AudioClip Make(string name) => Clips[name].Make();

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_within_range_and_ends_in_silence(string name)
    {
        var clip = Make(name);
        float seconds = Clips[name].Seconds;

        Assert.Equal(name, clip.Name);
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);
        // Both lengths are rounded to two decimals first, which absorbs the fraction lost when
        // seconds become a whole number of samples.
        Assert.Equal(seconds, clip.Duration, 2);
        float peak = 0f, energy = 0f;
        foreach (float s in clip.Samples)
        {
            // Checked before the sums, because one NaN would spread into peak and energy and hide
            // which rule broke.
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // Clips must share a peak of about 0.8, so none drowns another. The extra 0.0001 leaves
        // room for float rounding.
        Assert.InRange(peak, 0.79f, 0.8001f);
        // The root mean square looks at the whole clip: a single spike of 0.8 in near silence
        // passes the peak check but fails here.
        Assert.True(MathF.Sqrt(energy / clip.Samples.Length) > 0.03f, $"{name} is nearly silent");
        // A last sample away from zero would be heard as a click when the clip stops.
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Theory]
    [InlineData("whoosh")]
    [InlineData("squawk")]
    [InlineData("thud")]
    [InlineData("coin")]
    [InlineData("music")]
    public void A_clip_sounds_the_same_every_time_it_is_made(string name)
    {
        // Compared with no tolerance, so noise that is not repeatable from run to run would fail.
        Assert.Equal(Make(name).Samples.ToArray(), Make(name).Samples.ToArray());
    }

    [Fact]
    public void The_music_bed_loops_without_a_jump_at_the_seam()
    {
        var s = Sounds.MusicBed().Samples;

        // In a loop s[0] follows s[^1], so a large step between the two would click on each pass.
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"seam from {s[^1]} to {s[0]}");
    }

    [Fact]
    public void Every_cue_of_the_sound_player_is_a_sound_of_its_own()
    {
        using var game = new GameHarness();
        var audio = AudioManager.Instance!;
        AudioClip?[] singles =
        [
            audio.SoundIslandCage, audio.SoundScared, audio.soundHitGround, audio.soundCageOpen, audio.soundParcent, audio.soundUnlockAnimal,
            audio.soundTickRandom, audio.soundCollectItem, audio.soundCollectGetItem, audio.soundHappy, audio.soundLose, audio.soundClick,
        ];
        AudioClip[][] lists = [audio.soundEnemyHurt, audio.soundEnemyDie, audio.soundBee, audio.soundBoar, audio.soundPoiter];
        var voices = audio.soundAnimals.SelectMany(t => t.TypeSoundAnimals).Select(a => a.audioClips).ToList();
        // IsType fails on a null cue, so an unassigned slot is caught before the names are
        // compared.
        var all = singles.Select(c => Assert.IsType<AudioClip>(c)).Concat(lists.SelectMany(l => l)).Concat(voices.SelectMany(v => v)).ToList();

        // An empty list would add no names and slip through the distinct count below.
        Assert.All(lists.Concat(voices), l => Assert.NotEmpty(l));
        // A clip used in two slots adds two to the left count but one to the right.
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        Assert.All(audio.soundAnimals, t => Assert.True(t.TypeSoundAnimals.Length >= 3));
    }

    [Fact]
    public void Different_effects_are_different_sounds()
    {
        var whoosh = Sounds.Whoosh().Samples;
        var thud = Sounds.Thud().Samples;
        // The thud lasts 0.3 s and the whoosh 0.35 s, so only the shared first part is compared.
        int n = Math.Min(whoosh.Length, thud.Length);
        float difference = 0f;
        for (int i = 0; i < n; i++) difference += MathF.Abs(whoosh[i] - thud[i]);
        Assert.True(difference / n > 0.05f);
    }
}
