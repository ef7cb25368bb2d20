namespace Tamerok.Game;

/// <summary>
/// The game's sounds, synthesised at start-up: short effects (whoosh, squawk, thud, coin tick, click), the
/// animals' voices and a looping music bed. Each call makes a fresh clip; the same call always gives the same samples.
/// </summary>
public static class Sounds
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 22050;

    /// <summary>Beats per minute of the music bed.</summary>
    public const float MusicTempo = 100f;

    // Peak level after normalising: headroom for several effects at once.
    private const float Peak = 0.8f;

    /// <summary>Air rushing past: filtered noise that swells and fades, for a launched animal (0.35 s).</summary>
    public static AudioClip Whoosh() => Render("whoosh", 0.35f, new Noise(11), static (t, d, noise) =>
    {
        float swell = MathF.Sin(MathF.PI * t / d);
        return noise.LowPassed(0.05f + 0.25f * swell) * swell * swell;
    });

    /// <summary>A bird's cry: a bright chirp with a wobble that rises then drops (0.28 s).</summary>
    public static AudioClip Squawk() => Render("squawk", 0.28f, new Noise(23), static (t, d, noise) =>
    {
        float x = t / d;
        float pitch = 700f + 500f * MathF.Sin(MathF.PI * x) + 60f * MathF.Sin(MathF.Tau * 28f * t);
        noise.Advance(pitch);
        return Saw(noise.Phase) * Attack(t, 0.01f) * (1f - x) + 0.1f * noise.White();
    });

    /// <summary>A heavy hit: a low falling tone with a soft click on top (0.3 s).</summary>
    public static AudioClip Thud() => Render("thud", 0.3f, new Noise(37), static (t, _, noise) =>
    {
        noise.Advance(40f + 70f * MathF.Exp(-t * 18f));
        return MathF.Sin(MathF.Tau * noise.Phase) * MathF.Exp(-t * 11f) + 0.4f * noise.White() * MathF.Exp(-t * 90f);
    });

    /// <summary>A coin: two quick bright pings a fifth apart (0.18 s).</summary>
    public static AudioClip CoinTick() => Render("coin", 0.18f, new Noise(41), static (t, _, _) =>
        Ping(t, 0f, 1318.5f, 40f) + Ping(t, 0.06f, 1975.5f, 30f));

    /// <summary>A button press: a very short wooden tick (0.05 s).</summary>
    public static AudioClip Click() => Render("click", 0.05f, new Noise(53), static (t, _, noise) =>
        (0.6f * MathF.Sin(MathF.Tau * 1800f * t) + 0.4f * noise.White()) * MathF.Exp(-t * 120f));

    /// <summary>A hurt cry: a short nasal tone that falls in pitch (0.22 s).</summary>
    public static AudioClip Grunt() => Render("grunt", 0.22f, new Noise(59), static (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(260f - 120f * x);
        return (Saw(noise.Phase) + 0.5f * MathF.Sin(MathF.Tau * noise.Phase * 2f)) * Attack(t, 0.015f) * (1f - x) * (1f - x);
    });

    /// <summary>Wings of a bee: a buzzing saw with a fast tremble (0.4 s).</summary>
    public static AudioClip Buzz() => Render("buzz", 0.4f, new Noise(61), static (t, d, noise) =>
    {
        noise.Advance(220f + 15f * MathF.Sin(MathF.Tau * 9f * t));
        return Saw(noise.Phase) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 40f * t)) * MathF.Sin(MathF.PI * t / d);
    });

    /// <summary>An elephant's trumpet: a brassy blare that swells, wavers and bends up at the end (0.6 s).</summary>
    public static AudioClip Trumpet() => Render("trumpet", 0.6f, new Noise(71), static (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(420f + 140f * x * x + 18f * MathF.Sin(MathF.Tau * 7f * t));
        float brass = Saw(noise.Phase) + 0.6f * Saw(noise.Phase * 2f) + 0.15f * noise.White();
        return brass * Attack(t, 0.06f) * (1f - x * x);
    });

    /// <summary>A bison's bellow: a low rough groan that sags in pitch (0.55 s).</summary>
    public static AudioClip Bellow() => Render("bellow", 0.55f, new Noise(73), static (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(95f - 25f * x + 4f * MathF.Sin(MathF.Tau * 23f * t));
        return (Saw(noise.Phase) + 0.3f * noise.LowPassed(0.2f)) * Attack(t, 0.05f) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>A rhino's snort: two blasts of breath through the nose, the second harder (0.45 s).</summary>
    public static AudioClip Snort() => Render("snort", 0.45f, new Noise(79), static (t, _, noise) =>
    {
        float a = t < 0.15f ? MathF.Sin(MathF.PI * t / 0.15f) * 0.6f : 0f;
        float b = t is >= 0.2f and < 0.45f ? MathF.Sin(MathF.PI * (t - 0.2f) / 0.25f) : 0f;
        noise.Advance(70f);
        return (noise.LowPassed(0.12f) + 0.3f * MathF.Sin(MathF.Tau * noise.Phase)) * (a + b);
    });

    /// <summary>A chimpanzee's hoots: three quick "hoo"s climbing in pitch (0.5 s).</summary>
    public static AudioClip Hoot() => Render("hoot", 0.5f, new Noise(83), static (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.16f), 2);
        float local = t - n * 0.16f;
        noise.Advance(380f + 110f * n + 180f * local);
        return MathF.Sin(MathF.Tau * noise.Phase) * MathF.Sin(MathF.PI * Math.Min(local / 0.14f, 1f));
    });

    /// <summary>A gorilla's roar over chest beats: a deep growl and four drum thumps (0.6 s).</summary>
    public static AudioClip Roar() => Render("roar", 0.6f, new Noise(89), static (t, d, noise) =>
    {
        float beat = t % 0.15f;
        float drum = MathF.Sin(MathF.Tau * 80f * beat) * MathF.Exp(-beat * 40f);
        noise.Advance(130f + 20f * MathF.Sin(MathF.Tau * 5f * t));
        float growl = (Saw(noise.Phase) + 0.4f * noise.LowPassed(0.3f)) * MathF.Sin(MathF.PI * t / d);
        return 0.8f * drum + 0.5f * growl;
    });

    /// <summary>An orangutan's long call: a low sliding moan that rises and falls (0.65 s).</summary>
    public static AudioClip LongCall() => Render("longcall", 0.65f, new Noise(97), static (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(180f + 120f * MathF.Sin(MathF.PI * x));
        float voice = MathF.Sin(MathF.Tau * noise.Phase) + 0.35f * MathF.Sin(MathF.Tau * noise.Phase * 3f);
        return voice * Attack(t, 0.05f) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>
    /// A calm loop of eight beats: plucked chords over a bass line. Every note dies away inside the loop, so it
    /// repeats without a seam.
    /// </summary>
    public static AudioClip MusicBed()
    {
        float beat = 60f / MusicTempo;
        // Root of each two-beat chord (Hz) and the chord's third and fifth above it.
        float[] chords = [261.63f, 220f, 174.61f, 196f];
        return Render("music", beat * 8f, new Noise(67), (t, _, _) =>
        {
            int b = (int)(t / beat);
            float inBeat = t - b * beat;
            float root = chords[b / 2 % chords.Length];
            float tail = beat * 0.95f;
            float pluck = inBeat < tail ? MathF.Exp(-inBeat * 4f) * Fade(inBeat, tail) : 0f;
            float chord = MathF.Sin(MathF.Tau * root * t) + 0.7f * MathF.Sin(MathF.Tau * root * 1.26f * t) + 0.6f * MathF.Sin(MathF.Tau * root * 1.5f * t);
            float bass = MathF.Sin(MathF.Tau * root * 0.25f * t) * (b % 2 == 0 ? 1f : 0.6f);
            return 0.35f * chord * pluck + 0.5f * bass * pluck;
        });
    }

    private static AudioClip Render(string name, float seconds, Noise noise, Func<float, float, Noise, float> wave)
    {
        var samples = new float[(int)MathF.Round(seconds * SampleRate)];
        float loudest = 1e-6f;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = wave(i / (float)SampleRate, seconds, noise);
            loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        }
        // Ends at silence so that nothing clicks when the clip stops.
        int ramp = Math.Min(samples.Length, SampleRate / 200);
        for (int i = 0; i < ramp; i++) samples[samples.Length - 1 - i] *= i / (float)ramp;
        for (int i = 0; i < samples.Length; i++) samples[i] *= Peak / loudest;
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Attack(float t, float length) => t < length ? t / length : 1f;

    private static float Fade(float t, float end) => Math.Clamp((end - t) / 0.03f, 0f, 1f);

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    private static float Ping(float t, float start, float hz, float decay) =>
        t < start ? 0f : MathF.Sin(MathF.Tau * hz * (t - start)) * MathF.Exp(-(t - start) * decay) * Attack(t - start, 0.002f);

    /// <summary>Per-clip state: a repeatable noise source, a low-pass memory and an oscillator phase.</summary>
    private sealed class Noise(int seed)
    {
        // A source of its own, so a clip is the same every run and never moves the game's draws.
        private readonly GameRandom random = new(seed);
        private float low;

        public float Phase { get; private set; }

        public float White() => random.Range(-1f, 1f);

        public float LowPassed(float amount)
        {
            low += (White() - low) * amount;
            return low * 3f;
        }

        public void Advance(float hz) => Phase = (Phase + hz / SampleRate) % 1f;
    }
}
