using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The store world's calls into the HUD, tutorial, effects and analytics. Each is a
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

    // ---- analytics ----
    /// <summary>An event straight to the analytics service.</summary>
    public static Action<string>? LogAnalyticsEvent;

    static WorldHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        GetTutorialStage = () => TutorialStage.Done;
        OnZoneOpened = null; OnTableUnlocked = null; OnMoneyPicked = null; OnMoneyForWorkerCollected = null; FocusOnObject = null; OnObjectUnlocked = null;
        SetWorkerCount = null; ShowWorkerIcon = null; UpdateCollectedZoneMoney = null; UpdateCollectedTrashTables = null;
        ActivateZoneAdButton = null; DisableZoneAdButton = null;
        IsRated = () => false; ShowRateUs = null;
        LogAnalyticsEvent = null;
    }

    internal static TutorialStage Stage => GetTutorialStage();
    internal static bool TutorialDone => GetTutorialStage() == TutorialStage.Done;
}
