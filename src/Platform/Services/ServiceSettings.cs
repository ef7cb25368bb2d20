using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamerok.Platform;

/// <summary>
/// How the local outside services behave on this machine: <see cref="FileName"/> in the data folder, a JSON object of
/// these members (every one optional), for example <c>{"testGame": true, "analyticsCheck": "UnavailableMissing"}</c>.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The settings' file in the data folder.</summary>
    public const string FileName = "services.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Behave as a run inside the developer's editor: no interstitial, rewarded, banner or MREC ad; ad requests call back at once.</summary>
    public bool Editor { get; init; }

    /// <summary>A test build: no interstitial, rewarded, banner or MREC ad; ad requests call back at once.</summary>
    public bool TestGame { get; init; }

    /// <summary>What the analytics start-up check reports.</summary>
    public DependencyStatus AnalyticsCheck { get; init; } = DependencyStatus.Available;

    /// <summary>The remote-configuration service refuses every fetch as throttled.</summary>
    public bool RemoteConfigThrottled { get; init; }

    /// <summary>The address the settings panel's privacy link opens, as "privacyUrl"; only an http or https address is ever opened.</summary>
    public string PrivacyUrl { get; init; } = DefaultPrivacyUrl;

    /// <summary>The privacy-policy page of a build that sets none.</summary>
    public const string DefaultPrivacyUrl = "https://tamerok.example/privacy";

    /// <summary>The ad network's settings, as "ads".</summary>
    public AdSettings Ads { get; init; } = new();

    /// <summary>
    /// Reads the settings from <paramref name="dataFolder"/>. An absent file gives the defaults; a file that does not read
    /// is reported in <paramref name="log"/> with the reason and the defaults are used, so the game always starts.
    /// </summary>
    public static ServiceSettings Load(string dataFolder, Log log)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new ServiceSettings();
        try
        {
            return JsonSerializer.Deserialize<ServiceSettings>(File.ReadAllBytes(path), Json) ?? new ServiceSettings();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"{path}: {ex.Message} The services run with their default settings.");
            return new ServiceSettings();
        }
    }
}

/// <summary>
/// The ad units, the SDK key and user id the game hands the ad network, and how the local network fills: a JSON object
/// under "ads" in <see cref="ServiceSettings.FileName"/>, every member optional.
/// </summary>
public sealed record AdSettings
{
    /// <summary>The mediation service's SDK key.</summary>
    public string SdkKey { get; init; } = "";

    /// <summary>The user id handed to the service.</summary>
    public string UserId { get; init; } = "";

    /// <summary>The banner unit.</summary>
    public string BannerAdUnitId { get; init; } = "tamerok-banner";

    /// <summary>The interstitial unit.</summary>
    public string InterstitialAdUnitId { get; init; } = "tamerok-interstitial";

    /// <summary>The rewarded unit.</summary>
    public string RewardedAdUnitId { get; init; } = "tamerok-rewarded";

    /// <summary>The app-open unit.</summary>
    public string AppOpenAdUnitId { get; init; } = "tamerok-app-open";

    /// <summary>The medium-rectangle unit.</summary>
    public string MRecAdUnitId { get; init; } = "tamerok-mrec";

    /// <summary>Share of ad loads that fill, 0 to 1 ("fill").</summary>
    public float Fill { get; init; } = 0.9f;

    /// <summary>Seconds an ad takes to load ("loadSeconds").</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Share of shows of a loaded full-screen ad that fail to display ("displayFailRate").</summary>
    public float DisplayFailRate { get; init; }
}
