using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The store world's calls into the HUD, effects, advertising and analytics. Each is a
/// hook their owners set when they start; until then it does nothing (or answers a safe default),
/// so the world runs in any scene and in tests.
/// </summary>
public static class WorldHooks
{
    // ---- HUD ----
    /// <summary>The HUD worker counter text (UIGame.workerCount).</summary>
    public static Action<string>? SetWorkerCount;
    public static Action? ShowWorkerIcon;
    public static Action? UpdateCollectedZoneMoney;
    public static Action? UpdateCollectedTrashTables;
    public static Action<IPurchaseObject>? ActivateZoneAdButton;
    public static Action? DisableZoneAdButton;
    /// <summary>PlayerProgressController.UpdateTaskCount of the HUD's progress controller.</summary>
    public static Action<Zone?>? UpdateTaskCount;
    public static Func<bool> IsRated = () => false;
    public static Action? ShowRateUs;
    /// <summary>"+amount" in the money style at a world position.</summary>
    public static Action<string, Vector3>? ShowMoneyText;

    // ---- effects ----
    /// <summary>Plays a named particle effect at a world position.</summary>
    public static Action<string, Vector3>? PlayParticle;

    // ---- advertising and analytics ----
    /// <summary>AdsManager.ShowRewardBasedVideo(callback, showToast).</summary>
    public static Action<Action<bool>, bool>? ShowRewardBasedVideo;
    public static Action? IncrementAdPickedMoneyCount;
    /// <summary>An event straight to the analytics service.</summary>
    public static Action<string>? LogAnalyticsEvent;

    /// <summary>The SDK facade and ad layer as the break timer sees them; null while there is no facade.</summary>
    public static IAdBreakService? AdBreaks;

    static WorldHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        SetWorkerCount = null; ShowWorkerIcon = null; UpdateCollectedZoneMoney = null; UpdateCollectedTrashTables = null;
        ActivateZoneAdButton = null; DisableZoneAdButton = null; UpdateTaskCount = null;
        IsRated = () => false; ShowRateUs = null; ShowMoneyText = null; PlayParticle = null;
        ShowRewardBasedVideo = null; IncrementAdPickedMoneyCount = null; LogAnalyticsEvent = null;
        AdBreaks = null;
    }

    internal static TutorialStage Stage => TutorialController.CurrentTutorialStage;
    internal static bool TutorialDone => TutorialController.IsDone;
}

/// <summary>
/// What the advertisement-break timer needs of the SDK facade (Ostrada) and the ad layer (AdsManager).
/// </summary>
public interface IAdBreakService
{
    /// <summary>Ostrada.Instance exists.</summary>
    bool FacadeExists { get; }
    int maxWaitToShowFirstAd { get; }
    int maxWaitToShowAdBreak { get; }
    bool ShowAdBreakRV { get; }
    /// <summary>AdsManager.adTimer.</summary>
    int adTimer { get; set; }
    void AdBreakCoroutine(Action<bool> interstitialCallback);
    void AdBreakCoroutineRvInter(Action<bool> rewardedInterstitialCallback);
}
