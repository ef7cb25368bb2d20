using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The boot scene: fixes the frame rate, writes the first-run values on the very first start, and loads the main
/// scene in the background while a progress bar fills; after <see cref="WaitSeconds"/> it copies the remote values
/// into the settings store and lets the main scene in. While it waits it builds every level's template, one a frame
/// from its second, and then readies the animal pool's copies, a template a frame; the game's sounds are synthesised
/// on a worker meanwhile.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>Seconds of game time the boot scene stays, however fast the main scene loads.</summary>
    public const float WaitSeconds = 4f;

    /// <summary>The main scene loading in the background, held until the wait is over.</summary>
    public SceneLoad? async;

    /// <summary>The bar that fills over the wait.</summary>
    public Image? Process;

    /// <summary>The level the run was told to start at; the unpacks a player has by then are caught up.</summary>
    public int? StartLevel;

    private float startedAt;
    private int startFrame;
    private int templatesBuilt;
    private bool animalsReady;
    private PoolAnimal? pool;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        var settings = Engine.Settings;
        if (settings.GetInt(KeySave.IsGameStart, 0) == 0)
        {
            WriteStartingProgress(settings);
            settings.SetInt(KeySave.RateUs, 0);
            settings.SetInt(KeySave.InterAdCappingTime, 15);
            settings.SetInt(KeySave.OpenAdCappingTime, 15);
            settings.SetInt(KeySave.IsGameStart, 1);
        }
        else if (StartLevel is null) return;
        // After the first-run values, which would otherwise take back what the start level brings.
        if (StartLevel is int level) WinManager.CatchUp(settings, level);
        settings.Save();
    }

    /// <summary>What a new player owns: the first bird, no primate or herbivore yet, and sound, music and vibration on.</summary>
    public static void WriteStartingProgress(SettingsStore settings)
    {
        settings.SetInt(KeySave.KeyUnLockAnimal(0, 0), 1);
        settings.SetInt(KeySave.KeyIndexTypeAnimal(1), -1);
        settings.SetInt(KeySave.KeyIndexTypeAnimal(2), -1);
        settings.SetInt(KeySave.Sound, 1);
        settings.SetInt(KeySave.Music, 1);
        settings.SetInt(KeySave.Vibrate, 1);
    }

    protected override void Start()
    {
        GameAudio.SynthesiseAhead();
        startedAt = Time.Time;
        startFrame = Time.FrameCount;
        StartSequence(LoadScene());
    }

    protected override void Update()
    {
        BuildNext();
        if (Process is null) return;
        // The bar fills over the wait, and not beyond what the scene has built.
        float waited = (Time.Time - startedAt) / WaitSeconds;
        float built = async is null ? 0f : async.Progress / 0.9f;
        Process.FillAmount = Math.Clamp(Math.Min(waited, built), 0f, 1f);
    }

    // PERF: a template built in play would be 0.1 to 1 MB of garbage in the frame that loads its level; built here
    // they are kept for the whole run (about 40 MB for all of them). The screen's first frame builds nothing, so that
    // its picture is not held back: the first template read compiles the level reader (40 ms more of a black window).
    private void BuildNext()
    {
        if (Time.FrameCount == startFrame) return;
        if (templatesBuilt < KeySave.MaxLevel) GameManager.PrepareLevel(Engine, templatesBuilt++);
        // The pool is in the main scene, dormant once built: its copies wait for it.
        else if (!animalsReady && (pool ??= PoolIn(async?.Scene)) is { } built && !built.ReadyNext())
        {
            animalsReady = true;
            // The templates and readied copies live for the run: the collector moves them to its oldest generation
            // now, behind this screen, rather than in a collection during play (20 ms, the first time a level loads after).
            GC.Collect();
        }
    }

    private static PoolAnimal? PoolIn(Scene? scene)
    {
        if (scene is null) return null;
        foreach (var root in scene.Roots)
            if (root.GetComponent<PoolAnimal>() is { } pool) return pool;
        return null;
    }

    private IEnumerator LoadScene()
    {
        async = Engine.Scenes.LoadAsync(Scenes.MainIndex);
        async.AllowActivation = false;
        yield return Wait.Seconds(WaitSeconds);
        if (API.Instance.Live()?.FireBaseRemoteConfig.Live() is { isFirebaseInitialized: true } remote)
        {
            remote.CopyToSettings();
            Engine.Settings.Save();
        }
        async.AllowActivation = true;
    }
}
