namespace Tamerok.Platform;

/// <summary>The formats the local ad network serves.</summary>
public enum AdFormat
{
    /// <summary>A full-screen ad between two moments of play; its close button comes after a few seconds.</summary>
    Interstitial,
    /// <summary>A full-screen ad watched for a reward, granted only when it has run to its end.</summary>
    Rewarded,
    /// <summary>A full-screen ad on returning to the app; it can be left almost at once.</summary>
    AppOpen,
    /// <summary>A strip along an edge of the screen.</summary>
    Banner,
    /// <summary>A medium rectangle (300 × 250) over the screen.</summary>
    MRec,
}

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum AdViewPosition
{
    /// <summary>At the top, centred.</summary>
    TopCenter,
    /// <summary>In the middle of the screen.</summary>
    Centered,
    /// <summary>At the bottom, centred.</summary>
    BottomCenter,
}

/// <summary>Why a load or a show failed.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to give.</summary>
    NoFill,
    /// <summary>The network was out of reach.</summary>
    NoNetwork,
    /// <summary>The network was not initialised yet.</summary>
    NotInitialized,
    /// <summary>A show was asked for with no ad loaded.</summary>
    NotReady,
    /// <summary>The loaded ad could not be shown.</summary>
    DisplayFailed,
}

/// <summary>A failed load or show: a code and a text form.</summary>
public readonly record struct AdError(AdErrorCode Code, string Message)
{
    // PERF: made with the error, so the network's own errors, made once, tell their text for nothing at every retry.
    private readonly string text = $"{Code}: {Message}";

    /// <inheritdoc />
    public override string ToString() => text ?? $"{Code}: {Message}";

    internal static readonly AdError NotInitialized = new(AdErrorCode.NotInitialized, "the network is not initialised");
    internal static readonly AdError NoNetwork = new(AdErrorCode.NoNetwork, "no internet connection");
    internal static readonly AdError NoFill = new(AdErrorCode.NoFill, "no fill");
    internal static readonly AdError OtherOnScreen = new(AdErrorCode.NotReady, "another ad is on screen");
    internal static readonly AdError NoneLoaded = new(AdErrorCode.NotReady, "no ad loaded");
    internal static readonly AdError NotShown = new(AdErrorCode.DisplayFailed, "the ad could not be shown");
}

/// <summary>What the network tells about one ad: its unit, format, the network that filled it, and what its impression paid (US dollars).</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, double Revenue)
{
    /// <summary>The format as the network names it in its reports.</summary>
    public string FormatName => Format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        _ => "MREC",
    };
}

/// <summary>A house ad the network fills with: a picture, a headline, a line under it and a background colour.</summary>
public sealed record HouseAd(string Title, string Tagline, Texture? Picture, Color Background);

/// <summary>How far one unit has got.</summary>
public enum AdUnitState
{
    /// <summary>Nothing loaded and no load under way.</summary>
    Idle,
    /// <summary>A load is under way.</summary>
    Loading,
    /// <summary>Loaded: a show now shows it.</summary>
    Ready,
    /// <summary>On screen.</summary>
    Showing,
}

/// <summary>
/// One ad unit of the local ad network, by id and format, with the events a mediation service raises for it. Every
/// event is raised on the main thread, during the frame's first step.
/// </summary>
public sealed class AdUnit
{
    private readonly AdNetwork network;
    private float loadDoneAt;
    private float nextImpressionAt;
    private readonly Dictionary<string, string> extras = [];

    internal AdUnit(AdNetwork network, string id, AdFormat format)
    {
        this.network = network;
        Id = id;
        Format = format;
    }

    /// <summary>The unit's id.</summary>
    public string Id { get; }

    /// <summary>The unit's format.</summary>
    public AdFormat Format { get; }

    /// <summary>Where the unit has got.</summary>
    public AdUnitState State { get; private set; }

    /// <summary>True when a loaded ad can be shown now.</summary>
    public bool IsReady => State == AdUnitState.Ready;

    /// <summary>A banner or medium rectangle the game wants on screen (it shows once it has loaded).</summary>
    public bool Visible { get; private set; }

    /// <summary>Where a banner or medium rectangle sits.</summary>
    public AdViewPosition Position { get; set; } = AdViewPosition.BottomCenter;

    /// <summary>The background of a banner strip.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The house ad it shows; set when it loads.</summary>
    public HouseAd? Creative { get; private set; }

    /// <summary>True while a banner or medium rectangle is on screen.</summary>
    public bool OnScreen => Visible && State == AdUnitState.Ready;

    /// <summary>An ad loaded.</summary>
    public event Action<AdInfo>? Loaded;
    /// <summary>A load failed.</summary>
    public event Action<AdError>? LoadFailed;
    /// <summary>A full-screen ad came on screen.</summary>
    public event Action<AdInfo>? Displayed;
    /// <summary>A show failed; nothing came on screen.</summary>
    public event Action<AdError, AdInfo>? DisplayFailed;
    /// <summary>The player pressed the ad.</summary>
    public event Action<AdInfo>? Clicked;
    /// <summary>A full-screen ad left the screen.</summary>
    public event Action<AdInfo>? Hidden;
    /// <summary>An impression paid (every ad on screen, banners at each refresh).</summary>
    public event Action<AdInfo>? RevenuePaid;
    /// <summary>A rewarded ad ran to its end: its reward is earned.</summary>
    public event Action<AdInfo>? RewardReceived;

    /// <summary>What the network reports for this unit's ads.</summary>
    public AdInfo Info => new(Id, Format, AdNetwork.NetworkName, AdNetwork.Revenue(Format));

    /// <summary>An extra parameter of the unit, for example "adaptive_banner"; null when not set.</summary>
    public string? ExtraParameter(string key) => extras.GetValueOrDefault(key);

    /// <summary>Sets an extra parameter of the unit.</summary>
    public void SetExtraParameter(string key, string value) => extras[key] = value;

    /// <summary>Starts a load: after the network's load time the unit is ready, or the load fails. A unit loading or loaded does nothing.</summary>
    public void Load()
    {
        if (State != AdUnitState.Idle) return;
        State = AdUnitState.Loading;
        loadDoneAt = network.Now + network.LoadSeconds;
    }

    /// <summary>
    /// A full-screen unit takes the screen with its loaded ad (display failed when none is loaded); a banner or medium
    /// rectangle is shown, now or as soon as it has loaded.
    /// </summary>
    public void Show()
    {
        if (Format is AdFormat.Banner or AdFormat.MRec)
        {
            if (!Visible && OnScreenAfter(true)) Impression();
            return;
        }
        if (State != AdUnitState.Ready || network.Current is not null)
        {
            Raise(DisplayFailed, State == AdUnitState.Ready ? AdError.OtherOnScreen : AdError.NoneLoaded, Info);
            return;
        }
        if (network.DrawFails(network.DisplayFailRate))
        {
            State = AdUnitState.Idle;
            Raise(DisplayFailed, AdError.NotShown, Info);
            return;
        }
        State = AdUnitState.Showing;
        network.Begin(new FullScreenAd(this, network.Now, Creative ?? network.NextCreative()));
        network.Engine.Log.Info($"Ads: {Info.FormatName} ad shown from {Id}.");
        Raise(Displayed, Info);
        Raise(RevenuePaid, Info);
    }

    /// <summary>Takes a banner or medium rectangle off the screen; it stays loaded.</summary>
    public void Hide() => OnScreenAfter(false);

    // Sets the wish to be on screen; true when the unit is on screen now and was not before.
    private bool OnScreenAfter(bool visible)
    {
        bool was = OnScreen;
        Visible = visible;
        return !was && OnScreen;
    }

    private void Impression()
    {
        nextImpressionAt = network.Now + AdNetwork.RefreshSeconds;
        Raise(RevenuePaid, Info);
    }

    internal void Tick(float now)
    {
        if (State == AdUnitState.Loading && now >= loadDoneAt) FinishLoad();
        else if (OnScreen && now >= nextImpressionAt)
        {
            // A banner on screen shows a fresh ad every so often, and each one is an impression.
            Creative = network.NextCreative();
            Impression();
        }
        else if (State == AdUnitState.Idle && Format is (AdFormat.Banner or AdFormat.MRec) && now >= loadDoneAt + AdNetwork.ViewRetrySeconds)
            Load();
    }

    private void FinishLoad()
    {
        AdError? error = !network.Initialized ? AdError.NotInitialized
            : !network.Engine.Device.Network.IsReachable ? AdError.NoNetwork
            : network.DrawFails(1f - network.FillRate) ? AdError.NoFill
            : null;
        if (error is { } e)
        {
            State = AdUnitState.Idle;
            Raise(LoadFailed, e);
            return;
        }
        State = AdUnitState.Ready;
        Creative = network.NextCreative();
        Raise(Loaded, Info);
        if (OnScreen) Impression();
    }

    internal void Close(FullScreenAd ad)
    {
        State = AdUnitState.Idle;
        Creative = null;
        network.Engine.Log.Info($"Ads: {Info.FormatName} ad closed after {ad.Elapsed(network.Now):0.0} s{(Format == AdFormat.Rewarded ? ad.RewardGranted ? ", reward earned" : ", no reward" : "")}.");
        Raise(Hidden, Info);
    }

    internal void Reward() => Raise(RewardReceived, Info);

    internal void Click()
    {
        network.Engine.Log.Info($"Ads: {Info.FormatName} ad of {Id} clicked.");
        Raise(Clicked, Info);
    }

    private void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers is null) return;
        try
        {
            handlers(value);
        }
        catch (Exception ex)
        {
            network.Engine.Log.Exception(ex, $"ad event of {Id}");
        }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        try
        {
            handlers(a, b);
        }
        catch (Exception ex)
        {
            network.Engine.Log.Exception(ex, $"ad event of {Id}");
        }
    }
}

/// <summary>The full-screen ad on screen: its unit, when it started (unscaled seconds) and its house ad.</summary>
public sealed class FullScreenAd(AdUnit unit, float startedAt, HouseAd creative)
{
    /// <summary>The unit shown.</summary>
    public AdUnit Unit { get; } = unit;

    /// <summary>The house ad on screen.</summary>
    public HouseAd Creative { get; } = creative;

    /// <summary>When it came on screen, unscaled seconds.</summary>
    public float StartedAt { get; } = startedAt;

    /// <summary>A rewarded ad has run to its end and granted its reward.</summary>
    public bool RewardGranted { get; internal set; }

    /// <summary>How long it runs before its close button shows: the whole video of a rewarded ad, a few seconds otherwise.</summary>
    public float Duration => Unit.Format switch
    {
        AdFormat.Rewarded => AdNetwork.RewardedSeconds,
        AdFormat.Interstitial => AdNetwork.InterstitialSeconds,
        _ => AdNetwork.AppOpenSeconds,
    };

    /// <summary>Seconds on screen at <paramref name="now"/>.</summary>
    public float Elapsed(float now) => now - StartedAt;

    /// <summary>Whole seconds left before the close button shows (0 once it shows).</summary>
    public int SecondsLeft(float now) => Math.Max(0, (int)MathF.Ceiling(Duration - Elapsed(now)));

    /// <summary>True once the close button shows.</summary>
    public bool CanClose(float now) => Elapsed(now) >= Duration;
}

/// <summary>
/// The local ad network: the desktop has no mediation service, so this one serves house ads of its own with the same
/// life a real one has. Units load after <see cref="LoadSeconds"/> and fill at <see cref="FillRate"/>; a full-screen ad
/// covers the window (the game stands still beneath it) with a countdown, and its close button shows when the format
/// allows — a rewarded ad grants its reward only when watched to the end. Esc or the window losing the focus closes it
/// early, as a phone's back key does; a reward already earned stays earned. Banners and medium rectangles show in
/// their place once loaded, refresh and retry by themselves. Every impression pays. The desktop draws what
/// <see cref="Current"/> and the <see cref="Units"/> on screen say; the layout is <see cref="AdLayout"/>. Reached as <c>engine.Ads</c>.
/// </summary>
public sealed class AdNetwork : EngineSystem, IScreenOverlay
{
    /// <summary>The network's name, as its reports give the ad's source.</summary>
    public const string NetworkName = "Tamerok House Ads";

    /// <summary>Seconds an interstitial runs before its close button shows.</summary>
    public const float InterstitialSeconds = 5f;

    /// <summary>Seconds of a rewarded video; the reward comes at its end.</summary>
    public const float RewardedSeconds = 15f;

    /// <summary>Seconds before an app-open ad can be left.</summary>
    public const float AppOpenSeconds = 2f;

    /// <summary>Seconds between two ads of a banner or medium rectangle on screen.</summary>
    public const float RefreshSeconds = 30f;

    /// <summary>Seconds a banner or medium rectangle waits after a failed load before it tries again.</summary>
    public const float ViewRetrySeconds = 10f;

    private readonly List<AdUnit> units = [];
    private readonly List<HouseAd> creatives = [];
    // Its own random numbers: fill draws leave the game's seeded sequence alone.
    private readonly GameRandom random = new(0x5eed);
    private int nextCreative;
    private bool overlayAdded;

    /// <summary>Share of loads that fill, 0 (never) to 1 (always).</summary>
    public float FillRate
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    } = 0.9f;

    /// <summary>Seconds a load takes (unscaled time: loading goes on while the game stands still).</summary>
    public float LoadSeconds
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    } = 1f;

    /// <summary>Share of shows of a loaded full-screen ad that fail to display, 0 to 1.</summary>
    public float DisplayFailRate
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The network answered its initialisation; loads before it fail.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The SDK key and user id the game initialised the network with.</summary>
    public (string SdkKey, string UserId) Credentials { get; private set; } = ("", "");

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Current { get; private set; }

    /// <summary>Every unit made so far, in order.</summary>
    public IReadOnlyList<AdUnit> Units => units;

    /// <summary>Unscaled seconds: the clock ads run on.</summary>
    public float Now => Engine.Time.UnscaledTime;

    /// <summary>What one impression of <paramref name="format"/> pays, US dollars.</summary>
    public static double Revenue(AdFormat format) => format switch
    {
        AdFormat.Rewarded => 0.025,
        AdFormat.Interstitial => 0.015,
        AdFormat.AppOpen => 0.01,
        AdFormat.MRec => 0.002,
        _ => 0.0005,
    };

    /// <summary>Sets the house ads the network fills with (a plain one when none is given).</summary>
    public void SetHouseAds(IEnumerable<HouseAd> ads)
    {
        creatives.Clear();
        creatives.AddRange(ads);
    }

    /// <summary>Starts the network; the task completes on the next frame, and from then on loads can fill.</summary>
    public ServiceTask<bool> Initialize(string sdkKey, string userId)
    {
        Credentials = (sdkKey, userId);
        if (!overlayAdded)
        {
            overlayAdded = true;
            Engine.Overlays.Add(this);
        }
        var task = Engine.ServiceTasks.FromResult(true);
        task.ContinueWith(_ => Initialized = true);
        return task;
    }

    /// <summary>The unit <paramref name="id"/> of <paramref name="format"/>, made on first use.</summary>
    public AdUnit Unit(string id, AdFormat format)
    {
        foreach (var u in units)
            if (u.Id == id && u.Format == format) return u;
        var unit = new AdUnit(this, id, format);
        units.Add(unit);
        return unit;
    }

    /// <summary>
    /// Makes a banner or medium rectangle at <paramref name="position"/>; it starts loading at once, hidden until shown.
    /// </summary>
    public AdUnit CreateView(string id, AdFormat format, AdViewPosition position)
    {
        if (format is not (AdFormat.Banner or AdFormat.MRec)) throw new ArgumentException($"{format} is not a banner or medium rectangle", nameof(format));
        var unit = Unit(id, format);
        unit.Position = position;
        unit.Load();
        return unit;
    }

    /// <summary>The close button of the ad on screen: closes it once the format allows; before that it does nothing.</summary>
    public bool Close()
    {
        if (Current is not { } ad || !ad.CanClose(Now)) return false;
        End(ad);
        return true;
    }

    /// <summary>
    /// Takes the ad on screen away at once, as the back key or leaving the app does: a rewarded ad not run to its end
    /// grants nothing; one that has, keeps its reward.
    /// </summary>
    public bool Dismiss()
    {
        if (Current is not { } ad) return false;
        End(ad);
        return true;
    }

    internal void Begin(FullScreenAd ad)
    {
        Current = ad;
        Engine.Overlays.Refresh();
    }

    private void End(FullScreenAd ad)
    {
        Current = null;
        Engine.Overlays.Refresh();
        ad.Unit.Close(ad);
    }

    internal bool DrawFails(float chance) => chance > 0f && (chance >= 1f || random.Value < chance);

    internal HouseAd NextCreative()
    {
        if (creatives.Count == 0) return new HouseAd("Tamerok", "Play now", null, Color.FromHex(0x2D6CDF));
        return creatives[nextCreative++ % creatives.Count];
    }

    /// <inheritdoc />
    protected internal override void BeginFrame()
    {
        float now = Now;
        if (Current is { } ad && ad.Unit.Format == AdFormat.Rewarded && !ad.RewardGranted && ad.CanClose(now))
        {
            ad.RewardGranted = true;
            ad.Unit.Reward();
        }
        // By index: an event handler may make or load another unit.
        for (int i = 0; i < units.Count; i++) units[i].Tick(now);
    }

    // ---- Overlay ----

    bool IScreenOverlay.Covers => Current is not null;

    bool IScreenOverlay.Capture(Vector2 at, bool pressed, Vector2 screen)
    {
        if (Current is { } ad)
        {
            if (!pressed) return true;
            var layout = AdLayout.FullScreen(screen);
            if (layout.Close.Contains(at)) Close();
            else if (layout.Action.Contains(at) || layout.Picture.Contains(at)) ad.Unit.Click();
            return true;
        }
        if (!pressed) return false;
        foreach (var view in units)
        {
            if (!view.OnScreen || !AdLayout.View(view.Format, view.Position, screen).Contains(at)) continue;
            view.Click();
            return true;
        }
        return false;
    }

    bool IScreenOverlay.Back() => Dismiss();

    void IScreenOverlay.AppPaused() => Dismiss();
}

/// <summary>Where the parts of the ads lie on the screen, shared by the window that draws them and the pointer that presses them.</summary>
public static class AdLayout
{
    /// <summary>The parts of a full-screen ad, in screen pixels.</summary>
    public readonly record struct FullScreenParts(UiRect Screen, UiRect Close, UiRect Picture, UiRect Title, UiRect Tagline, UiRect Action, UiRect Badge);

    /// <summary>A banner's size on the portrait reference: a 320 × 50 strip across a phone 360 wide.</summary>
    public static readonly Vector2 BannerSize = new(1080f, 150f);

    /// <summary>A medium rectangle's size on the reference (300 × 250, scaled).</summary>
    public static readonly Vector2 MRecSize = new(900f, 750f);

    /// <summary>The parts of a full-screen ad on <paramref name="screen"/>.</summary>
    public static FullScreenParts FullScreen(Vector2 screen) => new(
        new UiRect(0f, 0f, screen.X, screen.Y),
        Ref(900f, 60f, 140f, 140f, screen),
        Ref(140f, 330f, 800f, 800f, screen),
        Ref(60f, 1170f, 960f, 130f, screen),
        Ref(60f, 1300f, 960f, 100f, screen),
        Ref(190f, 1500f, 700f, 170f, screen),
        Ref(60f, 80f, 400f, 100f, screen));

    /// <summary>Where a banner or medium rectangle lies on <paramref name="screen"/>.</summary>
    public static UiRect View(AdFormat format, AdViewPosition position, Vector2 screen)
    {
        var size = format == AdFormat.Banner ? BannerSize : MRecSize;
        float x = (ScreenOverlays.Reference.X - size.X) * 0.5f;
        float y = position switch
        {
            AdViewPosition.TopCenter => format == AdFormat.Banner ? 0f : 150f,
            AdViewPosition.Centered => (ScreenOverlays.Reference.Y - size.Y) * 0.5f,
            _ => ScreenOverlays.Reference.Y - size.Y,
        };
        return Ref(x, y, size.X, size.Y, screen);
    }

    private static UiRect Ref(float x, float y, float w, float h, Vector2 screen) => ScreenOverlays.ToScreen(new UiRect(x, y, w, h), screen);
}

/// <summary>The short accessor <c>engine.Ads</c>.</summary>
public static class AdNetworkAccess
{
    extension(Engine engine)
    {
        /// <summary>The local ad network.</summary>
        public AdNetwork Ads => engine.GetSystem<AdNetwork>();
    }
}
