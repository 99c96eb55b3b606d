using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The store world's calls into the HUD, tutorial, effects, advertising and analytics. Each is a
/// hook their owners set when they start; until then it does nothing (or answers a safe default),
/// so the world runs in any scene and in tests.
/// </summary>
public static class WorldHooks
{
    // ---- tutorial ----
    /// <summary>The tutorial's current stage; with no tutorial in the game the store counts as past it.</summary>
    public static Func<TutorialStage> GetTutorialStage = () => TutorialStage.Done;
    public static Action<Zone>? OnZoneOpened;
    public static Action<TableBehaviour>? OnTableUnlocked;
    public static Action? OnMoneyPicked;
    /// <summary>TutorialController.OnMoneyForWorkerCollected: the balance reached the price of the first worker.</summary>
    public static Action? OnMoneyForWorkerCollected;
    /// <summary>TutorialController.FocusOnObject(camera, position, duration).</summary>
    public static Action<VirtualCameraCase?, Vector3, float>? FocusOnObject;
    /// <summary>TutorialController.OnObjectUnlocked(zone): the post-tutorial guidance after an unlock or a level reward.</summary>
    public static Action<Zone?>? OnObjectUnlocked;

    // ---- HUD ----
    /// <summary>The HUD worker counter text (UIGame.workerCount).</summary>
    public static Action<string>? SetWorkerCount;
    public static Action? ShowWorkerIcon;
    public static Action? UpdateCollectedZoneMoney;
    public static Action? UpdateCollectedTrashTables;
    public static Action<IPurchaseObject>? ActivateZoneAdButton;
    public static Action? DisableZoneAdButton;
    public static Func<bool> IsRated = () => false;
    public static Action? ShowRateUs;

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
        GetTutorialStage = () => TutorialStage.Done;
        OnZoneOpened = null; OnTableUnlocked = null; OnMoneyPicked = null; OnMoneyForWorkerCollected = null; FocusOnObject = null; OnObjectUnlocked = null;
        SetWorkerCount = null; ShowWorkerIcon = null; UpdateCollectedZoneMoney = null; UpdateCollectedTrashTables = null;
        ActivateZoneAdButton = null; DisableZoneAdButton = null;
        IsRated = () => false; ShowRateUs = null;
        ShowRewardBasedVideo = null; IncrementAdPickedMoneyCount = null; LogAnalyticsEvent = null;
        AdBreaks = null;
    }

    internal static TutorialStage Stage => GetTutorialStage();
    internal static bool TutorialDone => GetTutorialStage() == TutorialStage.Done;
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
