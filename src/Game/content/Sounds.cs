namespace Tamerok.Game;

/// <summary>
/// The game's sounds, synthesised at start-up: the animals' voices, the enemies' cries, the sounds of cages,
/// obstacles and screens, and a looping music bed. Each call makes a fresh clip; the same call always gives the same samples.
/// </summary>
public static class Sounds
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 22050;

    /// <summary>Beats per minute of the music bed.</summary>
    public const float MusicTempo = 100f;

    /// <summary>Beats in one round of the music bed.</summary>
    public const int MusicBeats = 16;

    // Peak level after normalising: headroom for several effects at once.
    private const float Peak = 0.8f;

    /// <summary>Air rushing past: filtered noise that swells and fades, for a launched animal (0.35 s).</summary>
    public static AudioClip Whoosh() => Render("whoosh", 0.35f, new Noise(11), static (t, d, noise) =>
    {
        float swell = MathF.Sin(MathF.PI * t / d);
        return noise.LowPassed(0.05f + 0.25f * swell) * swell * swell;
    });

    /// <summary>A canary's call: two quick bright tweets that sweep upwards (0.3 s).</summary>
    public static AudioClip Chirp(int variant = 0) => Render(Named("chirp", variant), 0.3f, new Noise(13 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.14f), 1);
        float local = t - n * 0.14f;
        noise.Advance(Pitch(variant) * (2300f + 900f * local / 0.1f + 150f * n));
        return MathF.Sin(MathF.Tau * noise.Phase) * Window(local, 0.1f);
    });

    /// <summary>A jay's cry: a bright chirp with a wobble that rises then drops (0.28 s).</summary>
    public static AudioClip Squawk(int variant = 0) => Render(Named("squawk", variant), 0.28f, new Noise(23 + variant), (t, d, noise) =>
    {
        float x = t / d;
        float pitch = Pitch(variant) * (700f + 500f * MathF.Sin(MathF.PI * x)) + 60f * MathF.Sin(MathF.Tau * 28f * t);
        noise.Advance(pitch);
        return Saw(noise.Phase) * Attack(t, 0.01f) * (1f - x) + 0.1f * noise.White();
    });

    /// <summary>A macaw's screech: a harsh, rasping call that bends down at the end (0.42 s).</summary>
    public static AudioClip Screech(int variant = 0) => Render(Named("screech", variant), 0.42f, new Noise(29 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (1100f - 350f * x * x));
        float rasp = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 55f * t);
        return (Saw(noise.Phase) * rasp + 0.25f * noise.White()) * Attack(t, 0.02f) * MathF.Sqrt(1f - x);
    });

    /// <summary>An eagle's cry: a thin piercing scream that trills and falls away (0.5 s).</summary>
    public static AudioClip Cry(int variant = 0) => Render(Named("cry", variant), 0.5f, new Noise(157 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (2600f - 1100f * x) + 120f * MathF.Sin(MathF.Tau * 32f * t));
        return (MathF.Sin(MathF.Tau * noise.Phase) + 0.2f * Saw(noise.Phase)) * Attack(t, 0.02f) * (1f - x) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 16f * t));
    });

    /// <summary>An owl's call: a soft low "hoo", a pause, then "hoo-hoo" (0.7 s).</summary>
    public static AudioClip Hoo(int variant = 0) => Render(Named("hoo", variant), 0.7f, new Noise(163 + variant), (t, _, noise) =>
    {
        // Note starts and lengths: one long, two short.
        float local = t < 0.3f ? t : t < 0.48f ? t - 0.3f : t - 0.5f;
        float length = t < 0.3f ? 0.26f : 0.16f;
        noise.Advance(Pitch(variant) * (330f - 30f * local / length));
        return (MathF.Sin(MathF.Tau * noise.Phase) + 0.08f * noise.LowPassed(0.1f)) * Window(local, length);
    });

    /// <summary>A toucan's croak: a frog-like rattle of quick pulses, twice (0.45 s).</summary>
    public static AudioClip Croak(int variant = 0) => Render(Named("croak", variant), 0.45f, new Noise(167 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.22f), 1);
        float local = t - n * 0.22f;
        noise.Advance(Pitch(variant) * (520f + 80f * n));
        float rattle = MathF.Max(0f, MathF.Sin(MathF.Tau * 45f * t));
        return (Saw(noise.Phase) + 0.3f * noise.White()) * rattle * Window(local, 0.18f);
    });

    /// <summary>A baboon's bark: two sharp rough "wahoo" barks, the second lower (0.5 s).</summary>
    public static AudioClip Bark(int variant = 0) => Render(Named("bark", variant), 0.5f, new Noise(173 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.24f), 1);
        float local = t - n * 0.24f;
        float rise = local < 0.06f ? local / 0.06f : 1f - (local - 0.06f) / 0.14f;
        noise.Advance(Pitch(variant) * (1f - 0.2f * n) * (300f + 250f * MathF.Max(0f, rise)));
        return (Saw(noise.Phase) + 0.35f * noise.LowPassed(0.4f)) * Attack(local, 0.008f) * Window(local, 0.2f);
    });

    /// <summary>A lemur's wail: a high cat-like cry that swoops up and quavers down (0.55 s).</summary>
    public static AudioClip Wail(int variant = 0) => Render(Named("wail", variant), 0.55f, new Noise(179 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (700f + 600f * MathF.Sin(MathF.PI * MathF.Sqrt(x))) + 40f * MathF.Sin(MathF.Tau * 9f * t));
        return (MathF.Sin(MathF.Tau * noise.Phase) + 0.4f * MathF.Sin(MathF.Tau * noise.Phase * 2f)) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>A golden monkey's chatter: six quick high squeaks at wandering pitches (0.45 s).</summary>
    public static AudioClip Chatter(int variant = 0) => Render(Named("chatter", variant), 0.45f, new Noise(181 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.075f), 5);
        float local = t - n * 0.075f;
        noise.Advance(Pitch(variant) * (1500f + 300f * ((n * 7) % 4) + 2500f * local));
        return MathF.Sin(MathF.Tau * noise.Phase) * Window(local, 0.055f);
    });

    /// <summary>A hippo's honk: a deep wheezing laugh of four honks that fall in pitch (0.7 s).</summary>
    public static AudioClip Honk(int variant = 0) => Render(Named("honk", variant), 0.7f, new Noise(191 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.17f), 3);
        float local = t - n * 0.17f;
        noise.Advance(Pitch(variant) * (150f - 18f * n));
        return (Saw(noise.Phase) + 0.6f * Saw(noise.Phase * 2f) + 0.4f * noise.LowPassed(0.25f)) * Window(local, 0.14f);
    });

    /// <summary>A moose's call: a long nasal bawl that climbs and cracks at its end (0.75 s).</summary>
    public static AudioClip Bawl(int variant = 0) => Render(Named("bawl", variant), 0.75f, new Noise(193 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (160f + 140f * x + (x > 0.8f ? 120f : 0f)));
        float nasal = Saw(noise.Phase) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * noise.Phase * 3f));
        return nasal * Attack(t, 0.08f) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>A triceratops's rumble: a deep growl under a rattling throat, swelling and sinking (0.7 s).</summary>
    public static AudioClip Rumble(int variant = 0) => Render(Named("rumble", variant), 0.7f, new Noise(197 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (70f + 30f * MathF.Sin(MathF.PI * x)));
        float throat = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 13f * t);
        return (Saw(noise.Phase) * throat + 0.5f * noise.LowPassed(0.08f)) * Attack(t, 0.06f) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>A heavy hit: a low falling tone with a soft click on top, for a primate landing (0.3 s).</summary>
    public static AudioClip Thud() => Render("thud", 0.3f, new Noise(37), static (t, _, noise) =>
    {
        noise.Advance(40f + 70f * MathF.Exp(-t * 18f));
        return MathF.Sin(MathF.Tau * noise.Phase) * MathF.Exp(-t * 11f) + 0.4f * noise.White() * MathF.Exp(-t * 90f);
    });

    /// <summary>A coin: two quick bright pings a fifth apart (0.18 s).</summary>
    public static AudioClip CoinTick() => Render("coin", 0.18f, new Noise(41), static (t, _, _) =>
        Ping(t, 0f, 1318.5f, 40f) + Ping(t, 0.06f, 1975.5f, 30f));

    /// <summary>A handful of coins: a cascade of pings at scattered pitches, for taking the win's coins (0.6 s).</summary>
    public static AudioClip Coins() => Render("coins", 0.6f, new Noise(43), static (t, _, _) =>
    {
        float sum = 0f;
        for (int i = 0; i < 7; i++) sum += Ping(t, i * 0.06f, CoinPitches[i % CoinPitches.Length], 28f);
        return sum;
    });

    private static readonly float[] CoinPitches = [1318.5f, 1975.5f, 1568f, 2349.3f, 1760f];

    /// <summary>A button press: a very short wooden tick (0.05 s).</summary>
    public static AudioClip Click() => Render("click", 0.05f, new Noise(53), static (t, _, noise) =>
        (0.6f * MathF.Sin(MathF.Tau * 1800f * t) + 0.4f * noise.White()) * MathF.Exp(-t * 120f));

    /// <summary>The random pick's cursor: a hollow woodblock knock, lower than a button's (0.06 s).</summary>
    public static AudioClip Tick() => Render("tick", 0.06f, new Noise(47), static (t, _, _) =>
        (MathF.Sin(MathF.Tau * 950f * t) + 0.5f * MathF.Sin(MathF.Tau * 2450f * t)) * MathF.Exp(-t * 70f) * Attack(t, 0.001f));

    /// <summary>The win screen's percent count: a tiny rising blip (0.05 s).</summary>
    public static AudioClip Blip() => Render("blip", 0.05f, new Noise(31), static (t, _, noise) =>
    {
        noise.Advance(1200f + 8000f * t);
        return MathF.Sin(MathF.Tau * noise.Phase) * Window(t, 0.05f);
    });

    /// <summary>A hurt cry: a short nasal "oof" that falls in pitch (0.22 s); variants are higher and lower voices.</summary>
    public static AudioClip Grunt(int variant = 0) => Render(Named("grunt", variant), 0.22f, new Noise(59 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (260f - 120f * x));
        return (Saw(noise.Phase) + 0.5f * MathF.Sin(MathF.Tau * noise.Phase * 2f)) * Attack(t, 0.015f) * (1f - x) * (1f - x);
    });

    /// <summary>A fall: a long groan that sinks, then the body hitting the ground (0.6 s).</summary>
    public static AudioClip Fall(int variant = 0) => Render(Named("fall", variant), 0.6f, new Noise(101 + variant), (t, _, noise) =>
    {
        float groan = 0f;
        if (t < 0.38f)
        {
            noise.Advance(Pitch(variant) * (220f - 260f * t));
            groan = (Saw(noise.Phase) + 0.4f * MathF.Sin(MathF.Tau * noise.Phase * 3f)) * Window(t, 0.38f) * 0.6f;
        }
        float hit = t < 0.36f ? 0f : MathF.Sin(MathF.Tau * (55f + 60f * MathF.Exp(-(t - 0.36f) * 25f)) * (t - 0.36f)) * MathF.Exp(-(t - 0.36f) * 14f);
        return groan + hit + (t < 0.36f ? 0f : 0.35f * noise.White() * MathF.Exp(-(t - 0.36f) * 60f));
    });

    /// <summary>A fright: a quick yelp that leaps up in pitch, for an enemy that turns and runs (0.25 s).</summary>
    public static AudioClip Yelp() => Render("yelp", 0.25f, new Noise(103), static (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(500f + 900f * MathF.Sqrt(x));
        return (MathF.Sin(MathF.Tau * noise.Phase) + 0.3f * Saw(noise.Phase * 2f)) * Window(t, d);
    });

    /// <summary>Wings of a bee: a buzzing saw with a fast tremble (0.4 s).</summary>
    public static AudioClip Buzz(int variant = 0) => Render(Named("buzz", variant), 0.4f, new Noise(61 + variant), (t, d, noise) =>
    {
        noise.Advance(Pitch(variant) * (220f + 15f * MathF.Sin(MathF.Tau * 9f * t)));
        return Saw(noise.Phase) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 40f * t)) * MathF.Sin(MathF.PI * t / d);
    });

    /// <summary>A boar's charge: three short pig grunts, rough and nasal (0.45 s).</summary>
    public static AudioClip Oink(int variant = 0) => Render(Named("oink", variant), 0.45f, new Noise(107 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.15f), 2);
        float local = t - n * 0.15f;
        noise.Advance(Pitch(variant) * (180f + 60f * MathF.Sin(MathF.PI * local / 0.12f)));
        float pulse = Saw(noise.Phase) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 30f * t));
        return (pulse + 0.3f * noise.LowPassed(0.3f)) * Window(local, 0.12f);
    });

    /// <summary>A trigger: a stiff switch snapping home, metal on stone, for the eagle's bridge button (0.2 s).</summary>
    public static AudioClip Switch() => Render("switch", 0.2f, new Noise(109), static (t, _, noise) =>
        0.7f * noise.White() * MathF.Exp(-t * 200f)
        + Ping(t, 0.01f, 620f, 22f) + 0.6f * Ping(t, 0.01f, 1490f, 30f) + 0.5f * Ping(t, 0.09f, 410f, 35f));

    /// <summary>Wood breaking: a dry crack and splinters rattling after it, for the log and the rock (0.5 s).</summary>
    public static AudioClip Crack() => Render("crack", 0.5f, new Noise(113), static (t, _, noise) =>
    {
        float crack = noise.White() * MathF.Exp(-t * 45f);
        // Splinters: sparse clicks that thin out.
        float splinter = noise.White() > 0.96f ? MathF.Exp(-t * 7f) : 0f;
        splinter += t > 0.05f ? noise.LowPassed(0.6f) * MathF.Exp(-(t - 0.05f) * 9f) * 0.4f : 0f;
        return crack + splinter + 0.5f * MathF.Sin(MathF.Tau * 90f * t) * MathF.Exp(-t * 20f);
    });

    /// <summary>A cage's bars giving way: a wooden creak then a clatter, for the island cages (0.55 s).</summary>
    public static AudioClip Creak() => Render("creak", 0.55f, new Noise(127), static (t, _, noise) =>
    {
        float creak = 0f;
        if (t < 0.3f)
        {
            // A rubbing squeal: a saw whose pitch stutters as the wood grips and slips.
            noise.Advance(300f + 140f * MathF.Sin(MathF.Tau * 11f * t) + 90f * t);
            creak = Saw(noise.Phase) * Window(t, 0.3f) * 0.5f;
        }
        float clatter = Ping(t, 0.3f, 340f, 25f) + Ping(t, 0.37f, 290f, 25f) + Ping(t, 0.43f, 380f, 30f);
        return creak + clatter + (t > 0.3f ? 0.3f * noise.White() * MathF.Exp(-(t - 0.3f) * 40f) : 0f);
    });

    /// <summary>A cage opening: a latch clank and a bright rising chime as the animals run free (0.7 s).</summary>
    public static AudioClip Release() => Render("release", 0.7f, new Noise(131), static (t, _, noise) =>
        0.6f * noise.White() * MathF.Exp(-t * 120f) + 0.7f * Ping(t, 0f, 330f, 18f)
        + Note(t, 0.12f, 0.5f, 1046.5f) + Note(t, 0.2f, 0.45f, 1318.5f) + Note(t, 0.28f, 0.4f, 1568f));

    /// <summary>A new animal: a bright rising arpeggio that rings out (0.7 s), for upgrades and shop unlocks.</summary>
    public static AudioClip Unlock() => Render("unlock", 0.7f, new Noise(137), static (t, _, _) =>
        Note(t, 0f, 0.25f, 523.25f) + Note(t, 0.08f, 0.25f, 659.25f) + Note(t, 0.16f, 0.25f, 783.99f)
        + 1.2f * Note(t, 0.24f, 0.45f, 1046.5f) + 0.5f * Note(t, 0.24f, 0.45f, 1568f));

    /// <summary>A reveal: a shimmer of high pings that sparkle up and fade, for the unpacked animal (0.8 s).</summary>
    public static AudioClip Sparkle() => Render("sparkle", 0.8f, new Noise(139), static (t, _, _) =>
    {
        float sum = 0f;
        for (int i = 0; i < 9; i++) sum += Ping(t, i * 0.055f, 1760f * MathF.Pow(1.0595f, 2 * i + (i % 3)), 16f);
        return sum;
    });

    /// <summary>A won level: a short cheerful fanfare with a held major chord (1.2 s).</summary>
    public static AudioClip Win() => Render("win", 1.2f, new Noise(149), static (t, _, _) =>
        Note(t, 0f, 0.14f, 523.25f) + Note(t, 0.15f, 0.14f, 659.25f) + Note(t, 0.3f, 0.14f, 783.99f)
        + Note(t, 0.45f, 0.75f, 1046.5f) + 0.7f * Note(t, 0.45f, 0.75f, 659.25f) + 0.6f * Note(t, 0.45f, 0.75f, 783.99f));

    /// <summary>A lost level: three falling notes and a low sagging one (1.3 s).</summary>
    public static AudioClip Lose() => Render("lose", 1.3f, new Noise(151), static (t, _, noise) =>
    {
        float tone = Brass(t, 0f, 0.28f, 392f) + Brass(t, 0.3f, 0.28f, 369.99f) + Brass(t, 0.6f, 0.28f, 349.23f);
        if (t >= 0.9f)
        {
            float u = t - 0.9f;
            noise.Advance(329.63f - 25f * u);
            tone += (Saw(noise.Phase) * 0.5f + 0.5f * MathF.Sin(MathF.Tau * noise.Phase)) * Window(u, 0.4f);
        }
        return tone;
    });

    /// <summary>An elephant's trumpet: a brassy blare that swells, wavers and bends up at the end (0.6 s).</summary>
    public static AudioClip Trumpet(int variant = 0) => Render(Named("trumpet", variant), 0.6f, new Noise(71 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (420f + 140f * x * x) + 18f * MathF.Sin(MathF.Tau * 7f * t));
        float brass = Saw(noise.Phase) + 0.6f * Saw(noise.Phase * 2f) + 0.15f * noise.White();
        return brass * Attack(t, 0.06f) * (1f - x * x);
    });

    /// <summary>A bison's bellow: a low rough groan that sags in pitch (0.55 s).</summary>
    public static AudioClip Bellow(int variant = 0) => Render(Named("bellow", variant), 0.55f, new Noise(73 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (95f - 25f * x) + 4f * MathF.Sin(MathF.Tau * 23f * t));
        return (Saw(noise.Phase) + 0.3f * noise.LowPassed(0.2f)) * Attack(t, 0.05f) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>A rhino's snort: two blasts of breath through the nose, the second harder (0.45 s).</summary>
    public static AudioClip Snort(int variant = 0) => Render(Named("snort", variant), 0.45f, new Noise(79 + variant), (t, _, noise) =>
    {
        float a = t < 0.15f ? MathF.Sin(MathF.PI * t / 0.15f) * 0.6f : 0f;
        float b = t is >= 0.2f and < 0.45f ? MathF.Sin(MathF.PI * (t - 0.2f) / 0.25f) : 0f;
        noise.Advance(Pitch(variant) * 70f);
        return (noise.LowPassed(0.12f) + 0.3f * MathF.Sin(MathF.Tau * noise.Phase)) * (a + b);
    });

    /// <summary>A chimpanzee's hoots: three quick "hoo"s climbing in pitch (0.5 s).</summary>
    public static AudioClip Hoot(int variant = 0) => Render(Named("hoot", variant), 0.5f, new Noise(83 + variant), (t, _, noise) =>
    {
        int n = Math.Min((int)(t / 0.16f), 2);
        float local = t - n * 0.16f;
        noise.Advance(Pitch(variant) * (380f + 110f * n + 180f * local));
        return MathF.Sin(MathF.Tau * noise.Phase) * MathF.Sin(MathF.PI * Math.Min(local / 0.14f, 1f));
    });

    /// <summary>A gorilla's roar over chest beats: a deep growl and four drum thumps (0.6 s).</summary>
    public static AudioClip Roar(int variant = 0) => Render(Named("roar", variant), 0.6f, new Noise(89 + variant), (t, d, noise) =>
    {
        float beat = t % 0.15f;
        float drum = MathF.Sin(MathF.Tau * 80f * beat) * MathF.Exp(-beat * 40f);
        noise.Advance(Pitch(variant) * (130f + 20f * MathF.Sin(MathF.Tau * 5f * t)));
        float growl = (Saw(noise.Phase) + 0.4f * noise.LowPassed(0.3f)) * MathF.Sin(MathF.PI * t / d);
        return 0.8f * drum + 0.5f * growl;
    });

    /// <summary>An orangutan's long call: a low sliding moan that rises and falls (0.65 s).</summary>
    public static AudioClip LongCall(int variant = 0) => Render(Named("longcall", variant), 0.65f, new Noise(97 + variant), (t, d, noise) =>
    {
        float x = t / d;
        noise.Advance(Pitch(variant) * (180f + 120f * MathF.Sin(MathF.PI * x)));
        float voice = MathF.Sin(MathF.Tau * noise.Phase) + 0.35f * MathF.Sin(MathF.Tau * noise.Phase * 3f);
        return voice * Attack(t, 0.05f) * MathF.Sin(MathF.PI * x);
    });

    /// <summary>
    /// A calm loop of <see cref="MusicBeats"/> beats: plucked chords over a bass line with a light melody on top.
    /// Every note dies away inside its own beat, so the loop repeats without a seam.
    /// </summary>
    public static AudioClip MusicBed()
    {
        float beat = 60f / MusicTempo;
        // Root of each four-beat chord (Hz): C, A minor, F, G; the chord's third is major or minor.
        float[] chords = [261.63f, 220f, 174.61f, 196f];
        float[] thirds = [1.26f, 1.189f, 1.26f, 1.26f];
        // The melody, two notes a beat, as steps of the C major pentatonic scale above middle C; -1 rests.
        int[] tune = [2, 4, 4, -1, 3, 2, 1, -1, 0, 1, 2, 4, 3, -1, 1, -1, 2, 4, 5, 4, 3, 2, 1, -1, 0, -1, 1, 2, 1, -1, -1, -1];
        float[] scale = [523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f];
        return Render("music", beat * MusicBeats, new Noise(67), (t, _, _) =>
        {
            int b = (int)(t / beat);
            float inBeat = t - b * beat;
            int chord = b / 4 % chords.Length;
            float root = chords[chord];
            float tail = beat * 0.95f;
            float pluck = inBeat < tail ? MathF.Exp(-inBeat * 4f) * Fade(inBeat, tail) : 0f;
            float harmony = MathF.Sin(MathF.Tau * root * t) + 0.7f * MathF.Sin(MathF.Tau * root * thirds[chord] * t) + 0.6f * MathF.Sin(MathF.Tau * root * 1.5f * t);
            float bass = MathF.Sin(MathF.Tau * root * 0.25f * t) * (b % 2 == 0 ? 1f : 0.6f);
            int step = (int)(t / (beat * 0.5f)) % tune.Length;
            float inHalf = t - (int)(t / (beat * 0.5f)) * beat * 0.5f;
            float melody = tune[step] < 0 ? 0f : Note(inHalf, 0f, beat * 0.48f, scale[tune[step]]);
            return 0.3f * harmony * pluck + 0.45f * bass * pluck + 0.22f * melody;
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

    // Variant n of a voice is the same call pitched up or down, named "name n+1".
    private static readonly float[] VariantPitch = [1f, 0.84f, 1.19f];

    private static string Named(string name, int variant) => variant == 0 ? name : name + " " + (variant + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static float Pitch(int variant) => VariantPitch[variant % VariantPitch.Length];

    private static float Attack(float t, float length) => t < length ? t / length : 1f;

    // A smooth bump over [0, length]: silent outside.
    private static float Window(float t, float length) => t < 0f || t > length ? 0f : MathF.Sin(MathF.PI * t / length);

    // A bell-like tone from start: a quick attack and a ring that dies over length.
    private static float Note(float t, float start, float length, float hz)
    {
        float u = t - start;
        if (u < 0f || u > length) return 0f;
        float tone = MathF.Sin(MathF.Tau * hz * u) + 0.3f * MathF.Sin(MathF.Tau * hz * 2f * u);
        return tone * Attack(u, 0.005f) * MathF.Exp(-u * 5f) * Fade(u, length);
    }

    // A soft brass note: a saw with its edge rounded off by a sine, swelling in and out over length.
    private static float Brass(float t, float start, float length, float hz)
    {
        float u = t - start;
        if (u < 0f || u > length) return 0f;
        float phase = hz * u;
        return (0.5f * Saw(phase) + 0.5f * MathF.Sin(MathF.Tau * phase)) * Window(u, length);
    }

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
