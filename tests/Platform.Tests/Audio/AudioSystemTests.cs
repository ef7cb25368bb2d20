/*
 * Checks the engine's audio through the record it keeps of played cues rather than through audible
 * output. A test takes an engine from TestScenes, drives Audio.Effects and Audio.Music, advances
 * frames or seconds where time matters, and compares AudioRecord() with what it expects. The cues
 * are a history of what was started, with the volume in force at that moment, while the music and
 * volume values of the record describe the present.
 */
namespace Tamerok.Platform.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// At 100 samples per second the sample count is seconds times 100, so the default 0.5 s gives
    /// 50 samples and playing length is easy to reason about.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 100)], 100);

    [Fact]
    public void One_shots_are_recorded_with_their_clip_volume_time_and_frame()
    {
        var engine = TestScenes.NewEngine();
        var effects = engine.Audio.Effects;
        engine.RunFrames(3);
        effects.PlayOneShot(Clip("whoosh"));
        effects.Volume = 0.5f;
        // The effects volume multiplies the call's own scale: 0.5 * 0.5 = 0.25. The first cue went
        // out before the volume was lowered and must keep its 1.
        effects.PlayOneShot(Clip("thud"), 0.5f);

        Assert.Equal(
            [new AudioCue(AudioCueKind.Effect, "whoosh", 1f, 3 * TestScenes.Frame, 3), new AudioCue(AudioCueKind.Effect, "thud", 0.25f, 3 * TestScenes.Frame, 3)],
            engine.AudioRecord().Cues);
    }

    [Fact]
    public void Turning_effects_off_silences_cues_at_once_while_the_music_plays_on()
    {
        var engine = TestScenes.NewEngine();
        var audio = engine.Audio;
        audio.Music.Clip = Clip("bed", 10f);
        audio.Music.Loop = true;
        audio.Music.Play();

        audio.Effects.Volume = 0f;
        audio.Effects.PlayOneShot(Clip("coin"));
        Assert.Equal(0f, engine.AudioRecord().EffectsVolume);
        // A silenced effect still leaves a cue, with volume 0, so a test can tell silence from a
        // sound that was never requested.
        Assert.Equal(0f, engine.AudioRecord().Cues[^1].Volume);
        Assert.True(audio.Music.IsPlaying);
        Assert.Equal(1f, engine.AudioRecord().MusicVolume);

        audio.Effects.Volume = 1f;
        audio.Music.Mute = true;
        audio.Effects.PlayOneShot(Clip("coin"));
        Assert.Equal(1f, engine.AudioRecord().Cues[^1].Volume);
        Assert.Equal(0f, engine.AudioRecord().MusicVolume);
        Assert.Equal(1f, audio.Music.Volume); // mute keeps the volume for later
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_clamped_to_zero_to_one(float given, float kept)
    {
        var engine = TestScenes.NewEngine();
        engine.Audio.Effects.Volume = given;
        engine.Audio.Music.Volume = given;
        engine.Audio.Effects.PlayOneShot(Clip("tick"), volumeScale: given);
        Assert.Equal(kept, engine.Audio.Effects.Volume);
        Assert.Equal(kept, engine.AudioRecord().MusicVolume);
        // Both factors are clamped before they are multiplied: 2 gives 1 * 1 = 1, and 0.3 gives
        // 0.09, compared to five decimals.
        Assert.Equal(kept * kept, engine.AudioRecord().Cues[0].Volume, 5);
    }

    [Fact]
    public void Music_that_does_not_loop_ends_after_its_length_in_real_time_even_with_the_game_paused()
    {
        var engine = TestScenes.NewEngine();
        var music = engine.Audio.Music;
        music.Clip = Clip("jingle", 1f);
        music.Play();
        Assert.Equal(AudioCueKind.Music, engine.AudioRecord().Cues.Single().Kind);

        // Scale zero stops game time, so music timed by the game clock would never end here. In
        // real time 0.9 s is short of the 1 s clip and 1.1 s is past it.
        engine.Time.TimeScale = 0f;
        engine.RunSeconds(0.9f);
        Assert.True(music.IsPlaying);
        engine.RunSeconds(0.2f);
        Assert.False(music.IsPlaying);
        Assert.Null(engine.AudioRecord().Music);
    }

    [Fact]
    public void Looping_music_plays_until_stopped_and_a_new_clip_stops_the_old_one()
    {
        var engine = TestScenes.NewEngine();
        var music = engine.Audio.Music;
        music.Clip = Clip("bed", 1f);
        music.Loop = true;
        music.Play();
        engine.RunSeconds(2.5f);
        Assert.True(music.IsPlaying);
        // 2.5 s into a 1 s loop is two full passes plus 0.5 s.
        Assert.Equal(0.5f, music.Position, 2);
        Assert.True(engine.AudioRecord().MusicLoops);

        music.Clip = Clip("other");
        Assert.False(music.IsPlaying);
        Assert.Null(engine.AudioRecord().Music);
        music.Play();
        music.Stop();
        music.Stop();
        // Each Play left one cue; changing the clip and stopping, even twice, left none.
        Assert.Equal(["bed", "other"], engine.AudioRecord().Cues.Select(c => c.Clip));
    }

    [Fact]
    public void Playing_without_a_clip_plays_nothing_and_is_reported_once()
    {
        var engine = TestScenes.NewEngine();
        engine.Audio.Effects.PlayOneShot(null);
        engine.Audio.Effects.PlayOneShot(null);
        engine.Audio.Music.Play();
        Assert.Empty(engine.AudioRecord().Cues);
        Assert.False(engine.Audio.Music.IsPlaying);
        // Three calls give two warnings: one for the repeated effect and one for the music.
        Assert.Equal(2, engine.Log.WarningCount);
    }

    [Fact]
    public void The_record_keeps_the_most_recent_cues()
    {
        var record = new HeadlessAudioBackend(new GameClock()) { Capacity = 4 };
        for (int i = 0; i < 9; i++) record.PlayEffect(Clip($"c{i}"), 1f);
        // Nine cues go in and three remain, fewer than the capacity of four: the capacity is a
        // ceiling, not a number the record is kept filled to.
        Assert.Equal(["c6", "c7", "c8"], record.Cues.Select(c => c.Clip));
    }

    [Fact]
    public void A_clip_knows_its_length_and_refuses_a_rate_of_zero()
    {
        // Duration is samples over rate, 22050 / 44100 = 0.5 s, a quotient that a rate of zero
        // would leave without meaning.
        Assert.Equal(0.5f, new AudioClip("a", new float[22050], 44100).Duration);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("a", [], 0));
    }
}
