namespace Tamerok.Game;

/// <summary>
/// The settings panel: on/off toggles for sound effects, music and vibration, each acting at once and saved, its
/// close, and a link to the privacy-policy page.
/// </summary>
public sealed class SettingManager : Behaviour
{
    public int IndexSound;

    public int IndexMusic;

    public int IndexVibrate;

    /// <summary>Per toggle, element 0 is its off look and element 1 its on look.</summary>
    public SceneObject?[] TickSound = [];

    public SceneObject?[] TickMusic = [];

    public SceneObject?[] TickVibrate = [];

    /// <summary>The privacy-policy page; the opener refuses anything but an http or https address.</summary>
    public string privacyUrl = "";

    protected override void Awake()
    {
        var settings = Engine.Settings;
        IndexSound = settings.GetInt(KeySave.Sound, 0);
        IndexMusic = settings.GetInt(KeySave.Music, 0);
        IndexVibrate = settings.GetInt(KeySave.Vibrate, 0);
    }

    protected override void OnEnable()
    {
        ShowTick(TickSound, IndexSound);
        ShowTick(TickMusic, IndexMusic);
        ShowTick(TickVibrate, IndexVibrate);
    }

    // A stored value other than 0 or 1 shows neither look, and the next flip makes it 0.
    private static void ShowTick(SceneObject?[] tick, int value)
    {
        for (int i = 0; i < tick.Length; i++) tick[i]?.SetActive(value == i);
    }

    private int Flip(ref int value, string key, SceneObject?[] tick)
    {
        value = value == 0 ? 1 : 0;
        Engine.Settings.SetInt(key, value);
        Engine.Settings.Save();
        ShowTick(tick, value);
        return value;
    }

    public void OnSound() => API.Instance.Live()?.ShowFull(() =>
        AudioManager.Instance.Live()?.SetSound(Flip(ref IndexSound, KeySave.Sound, TickSound)));

    public void OnMusic() => API.Instance.Live()?.ShowFull(() =>
        AudioManager.Instance.Live()?.SetMusic(Flip(ref IndexMusic, KeySave.Music, TickMusic)));

    /// <summary>Switching vibration on gives one test vibration.</summary>
    public void OnVibrate() => API.Instance.Live()?.ShowFull(() =>
    {
        int value = Flip(ref IndexVibrate, KeySave.Vibrate, TickVibrate);
        if (CanvasManager.Instance.Live() is not { } canvas) return;
        canvas.IndexVibrate = value;
        canvas.CallVibrate();
    });

    public void OnClose() => API.Instance.Live()?.ShowFull(() => SceneObject.SetActive(false));

    /// <summary>Opens the privacy-policy page in the browser (no interstitial).</summary>
    public void OnPrivacy() => Engine.Device.Web.OpenUrl(privacyUrl);
}
