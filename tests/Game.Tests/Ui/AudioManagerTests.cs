/*
 * Checks the sound player through the headless audio backend, which records cues and volumes
 * instead of playing them. The tests launch a game with saved sound and music switches, call the
 * AudioManager singleton, and read the result from the backend or the host's cue list. Start must
 * run before Backend is read, since the property looks into the running game.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class AudioManagerTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    private GameHarness Start(int sound, int music) => game = new GameHarness(saved: s =>
    {
        s.SetInt(KeySave.Sound, sound);
        s.SetInt(KeySave.Music, music);
    });

    private HeadlessAudioBackend Backend => (HeadlessAudioBackend)game!.Engine.Audio.Backend;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void Sound_and_music_follow_their_settings_all_or_nothing(int sound, int music)
    {
        Start(sound, music);
        Assert.Equal((sound, music), ((int)Backend.EffectsVolume, (int)Backend.MusicVolume));
        // Music keeps playing even with its switch at 0; the setting acts on the volume.
        Assert.True(game!.Engine.Audio.Music.IsPlaying);
        // 1 - sound flips the switch: 1 becomes 0 and 0 becomes 1.
        AudioManager.Instance!.SetSound(1 - sound);
        Assert.Equal(1 - sound, Backend.EffectsVolume);
        Assert.Equal(music, Backend.MusicVolume);
    }

    [Fact]
    public void Cues_play_one_of_their_variants_and_missing_animals_play_nothing()
    {
        var g = Start(1, 1);
        var audio = AudioManager.Instance!;
        // Drops the cues recorded during launch, so the count below covers just the calls that
        // follow.
        Backend.ClearCues();
        audio.GetSoundAnimal(0, 1);
        audio.GetsoundEnemyHurt();
        audio.GetsoundEnemyDie();
        audio.GetSoundBee();
        // Neither type 3 nor tier 99 has a sound, so six calls leave four clips, in call order.
        audio.GetSoundAnimal(3, 0);
        audio.GetSoundAnimal(0, 99);
        var clips = g.Host.Sounds.Where(c => c.Kind == AudioCueKind.Effect).Select(c => c.Clip).ToList();
        Assert.Equal(4, clips.Count);
        Assert.Contains(clips[0], (string[])["squawk", "squawk 2"]);
        Assert.Contains(clips[1], (string[])["grunt", "grunt 2", "grunt 3"]);
        Assert.Contains(clips[2], (string[])["fall", "fall 2"]);
        Assert.Contains(clips[3], (string[])["buzz", "buzz 2"]);
    }

    [Fact]
    public void A_second_sound_player_drops_out_and_the_first_outlives_the_scene()
    {
        var g = Start(1, 1);
        var first = AudioManager.Instance!;
        var second = g.Engine.CreateObject("AudioManager 2").AddComponent<AudioManager>();
        // The duplicate is looked at after a frame, which gives it time to remove itself.
        g.RunFrames(1);
        Assert.False(second.Exists());
        Assert.Same(first, AudioManager.Instance);
        Assert.Same(g.Engine.PersistentScene, first.SceneObject.Scene);
    }
}
