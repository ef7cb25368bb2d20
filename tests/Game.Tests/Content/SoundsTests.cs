namespace Tamerok.Game.Tests.Content;

public class SoundsTests
{
    public static TheoryData<string, float> Effects => new()
    {
        { "whoosh", 0.35f },
        { "squawk", 0.28f },
        { "thud", 0.3f },
        { "coin", 0.18f },
        { "click", 0.05f },
        { "grunt", 0.22f },
        { "buzz", 0.4f },
        { "trumpet", 0.6f },
        { "bellow", 0.55f },
        { "snort", 0.45f },
        { "hoot", 0.5f },
        { "roar", 0.6f },
        { "longcall", 0.65f },
        { "music", 8 * 60f / Sounds.MusicTempo },
    };

    private static AudioClip Make(string name) => name switch
    {
        "whoosh" => Sounds.Whoosh(),
        "squawk" => Sounds.Squawk(),
        "thud" => Sounds.Thud(),
        "coin" => Sounds.CoinTick(),
        "click" => Sounds.Click(),
        "grunt" => Sounds.Grunt(),
        "buzz" => Sounds.Buzz(),
        "trumpet" => Sounds.Trumpet(),
        "bellow" => Sounds.Bellow(),
        "snort" => Sounds.Snort(),
        "hoot" => Sounds.Hoot(),
        "roar" => Sounds.Roar(),
        "longcall" => Sounds.LongCall(),
        _ => Sounds.MusicBed(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_clip_is_audible_within_range_and_ends_in_silence(string name, float seconds)
    {
        var clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);
        Assert.Equal(seconds, clip.Duration, 2);
        float peak = 0f, energy = 0f;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.79f, 0.8001f);
        Assert.True(MathF.Sqrt(energy / clip.Samples.Length) > 0.03f, $"{name} is nearly silent");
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
        Assert.Equal(Make(name).Samples.ToArray(), Make(name).Samples.ToArray());
    }

    [Fact]
    public void The_music_bed_loops_without_a_jump_at_the_seam()
    {
        var s = Sounds.MusicBed().Samples;

        Assert.True(MathF.Abs(s[0]) < 0.05f, $"starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"seam from {s[^1]} to {s[0]}");
    }

    [Fact]
    public void Different_effects_are_different_sounds()
    {
        var whoosh = Sounds.Whoosh().Samples;
        var thud = Sounds.Thud().Samples;
        int n = Math.Min(whoosh.Length, thud.Length);
        float difference = 0f;
        for (int i = 0; i < n; i++) difference += MathF.Abs(whoosh[i] - thud[i]);
        Assert.True(difference / n > 0.05f);
    }
}
