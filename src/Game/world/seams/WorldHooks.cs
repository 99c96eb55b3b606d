using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The store world's calls into the HUD. Each is a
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

    static WorldHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        SetWorkerCount = null; ShowWorkerIcon = null; UpdateCollectedZoneMoney = null; UpdateCollectedTrashTables = null;
        ActivateZoneAdButton = null; DisableZoneAdButton = null;
    }

    internal static TutorialStage Stage => TutorialController.CurrentTutorialStage;
    internal static bool TutorialDone => TutorialController.IsDone;
}
