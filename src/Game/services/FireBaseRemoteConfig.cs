namespace Tamerok.Game;

/// <summary>
/// Connects five tuning values to the remote-configuration service: it hands the service their defaults, copies
/// the service's values into the settings store under the same keys (where every other part of the game reads
/// them), and fetches new values for the next copy.
/// </summary>
public sealed class FireBaseRemoteConfig : Behaviour
{
    /// <summary>
    /// The remote values with their defaults, in the order they are handed over and copied, and the range a fetched
    /// value must lie in: a cap of seconds up to an hour, a switch, a level number.
    /// </summary>
    public static readonly IReadOnlyList<RemoteDefault> Defaults =
    [
        new(KeySave.InterAdCappingTime, 15, 0, 3600),
        new(KeySave.OnOffOpenAds, 0, 0, 1),
        new(KeySave.LevelStartRate, 3, 1, 1000),
        new(KeySave.OpenAdCappingTime, 30, 0, 3600),
        new(KeySave.ShowInterChooseAnimal, 30, 0, 3600),
    ];

    /// <summary>True once the defaults are in place in the service.</summary>
    public bool isFirebaseInitialized;

    /// <summary>Hands the defaults over; once they are in place, copies the values and fetches. Called once, after the start-up check passed.</summary>
    public void InitializeFirebase()
    {
        Engine.RemoteConfig.SetDefaultsAsync(Defaults).ContinueWith(_ =>
        {
            DebugLog("RemoteConfig configured and ready!");
            isFirebaseInitialized = true;
            CopyToSettings();
            Engine.Settings.Save();
            FetchDataAsync();
        });
    }

    /// <summary>Writes the service's current value of each remote key into the settings store, in the order of <see cref="Defaults"/>.</summary>
    public void CopyToSettings()
    {
        // The defaults' ranges keep every value a 32-bit integer.
        foreach (var key in Defaults) Engine.Settings.SetInt(key.Key, (int)Engine.RemoteConfig.GetValue(key.Key).LongValue);
    }

    /// <summary>Fetches the remote values, always anew; <see cref="FetchComplete"/> follows on the main thread.</summary>
    public ServiceTask<bool> FetchDataAsync()
    {
        DebugLog("Fetching data...");
        return Engine.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete);
    }

    /// <summary>Logs how the fetch went and activates what it brought.</summary>
    public void FetchComplete(ServiceTask<bool> fetchTask)
    {
        DebugLog(fetchTask.State switch
        {
            ServiceTaskState.Canceled => "Fetch canceled.",
            ServiceTaskState.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        var service = Engine.RemoteConfig;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateAsync().ContinueWith(_ =>
                    DebugLog($"Remote data loaded and ready (last fetch time {info.FetchTime.ToLocalTime()})."));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                DebugLog("Fetch throttled until " + info.ThrottledEndTime.ToLocalTime());
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                DebugLog("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                DebugLog("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Writes <paramref name="s"/> to the log.</summary>
    public void DebugLog(string s) => Engine.Log.Info(s);
}
