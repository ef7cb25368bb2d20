using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The lose screen: once per level attempt it offers a revive for a rewarded ad with a five-second countdown;
/// after the countdown, a decline, or a revive already used, the replay panel restarts the same level.
/// </summary>
public sealed class LoseManager : Behaviour
{
    /// <summary>Seconds of empty screen before the offer or the replay panel.</summary>
    public const float OpenSeconds = 2f;

    /// <summary>Seconds the revive offer counts down.</summary>
    public const float CountdownSeconds = 5f;

    /// <summary>Seconds into the countdown before the decline button shows.</summary>
    public const float DeclineDelaySeconds = 2f;

    /// <summary>The revive of this level attempt has been used; every new level clears it.</summary>
    public static bool IsRevive;

    /// <summary>A new level attempt offers its one revive again.</summary>
    public static void OfferRevive() => IsRevive = false;

    /// <summary>The replay panel.</summary>
    public SceneObject? Main;

    /// <summary>The revive offer: its button and the countdown.</summary>
    public SceneObject? MainRevive;

    /// <summary>Declines the revive; shows a moment into the countdown.</summary>
    public SceneObject? BtnNothanks;

    /// <summary>The countdown ring, full at 1.</summary>
    public Image? process;

    protected override void OnEnable()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundLose);
        foreach (var o in (ReadOnlySpan<SceneObject?>)[Main, BtnNothanks, MainRevive]) o?.SetActive(false);
        if (process is not null) process.FillAmount = 1f;
        StartSequence(timeOpenMain());
    }

    protected override void OnDisable()
    {
        if (API.Instance.Live() is not { } api) return;
        api.ShowBanner();
        api.HideMRecAds();
    }

    private IEnumerator timeOpenMain()
    {
        yield return Wait.Seconds(OpenSeconds);
        OpenMain();
    }

    /// <summary>The revive offer with its countdown, or the replay panel when this attempt's revive is used.</summary>
    public void OpenMain()
    {
        process?.StopTweens();
        Main?.SetActive(IsRevive);
        MainRevive?.SetActive(!IsRevive);
        if (IsRevive) return;
        process?.TweenFill(0f, CountdownSeconds).SetEase(Ease.Linear).OnComplete(CountdownOver);
        StartSequence(timeDelaybtnNothanks());
    }

    // The offer ran out: the replay panel, with the medium rectangle in place of the banner.
    private void CountdownOver()
    {
        if (API.Instance.Live() is { } api)
        {
            api.ShowMRecAds();
            api.HideBanner();
        }
        ShowReplay();
    }

    private IEnumerator timeDelaybtnNothanks()
    {
        yield return Wait.Seconds(DeclineDelaySeconds);
        BtnNothanks?.SetActive(true);
    }

    private void ShowReplay()
    {
        Main?.SetActive(true);
        MainRevive?.SetActive(false);
    }

    /// <summary>Revives the player for a rewarded ad; play goes on where it stopped.</summary>
    public void BtnRevive() => API.Instance.Live()?.ShowVideo(() =>
    {
        IsRevive = true;
        PlayerController.Instance.Live()?.Revive();
        CanvasManager.Instance.Live()?.SupportReviveInLose();
        process?.StopTweens();
        SceneObject.SetActive(false);
    });

    /// <summary>Declines the revive, after an interstitial: the countdown stops and the replay panel shows.</summary>
    public void BtnNothankRevive() => API.Instance.Live()?.ShowFull(() =>
    {
        process?.StopTweens();
        ShowReplay();
    });

    /// <summary>Plays the same level again, after an interstitial.</summary>
    public void BtnReplay() => API.Instance.Live()?.ShowFull(() =>
    {
        GameManager.Instance.Live()?.LoadLevel();
        SceneObject.SetActive(false);
    });
}
