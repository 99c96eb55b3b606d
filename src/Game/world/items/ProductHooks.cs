using Engine;

/// <summary>
/// The products' calls into the tutorial and SDK facade. Each owner sets
/// its hook when it starts; until then the call does nothing, so stations run in any scene and in tests.
/// </summary>
public static class ProductHooks
{
    /// <summary>TutorialController.OnItemDelivered(type).</summary>
    public static Action<Item.Type>? OnItemDelivered;
    /// <summary>TutorialController.OnFirstDispenserOpened(dispenser).</summary>
    public static Action<DispenserBuilding>? OnFirstDispenserOpened;
    /// <summary>TutorialController.OnNurseHired.</summary>
    public static Action? OnNurseHired;
    /// <summary>Ostrada.logEvent; null while there is no SDK facade.</summary>
    public static Action<string>? OstradaLogEvent;

    static ProductHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        OnItemDelivered = null; OnFirstDispenserOpened = null; OnNurseHired = null;
        OstradaLogEvent = null;
    }
}

/// <summary>Tutorial stages the products look at, by their stored numbers.</summary>
public static class ProductTutorial
{
    public const TutorialStage OpenFirstDispenser = (TutorialStage)12;
    public const TutorialStage OpenSelfSerivceCounter = (TutorialStage)13;
    public const TutorialStage PickFirstItem = (TutorialStage)14;
    public const TutorialStage Done = (TutorialStage)100;
}
