using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The first-level tutorial's process-wide state: the current stage and its save record, the pool of
/// bounce arrows, the camera's short visits, and one event per gameplay moment the tutorial follows.
/// World and character code raise the events where they own the moment and compare the stage with
/// <see cref="TutorialStage.Done"/> to switch tutorial-only behaviour off.
/// </summary>
public class TutorialController : Component
{
    public const string SAVE_NAME = "tutorial";

    public delegate void StageCallback(TutorialStage tutorialStage, TutorialStage previousStage);

    // ---- scene data ----
    public Prefab? arrowPrefab;
    public TutorialStage defaultTutorialStage = TutorialStage.PickStartingMoney;

    // ---- process-wide ----
    static TutorialStage currentTutorialStage = TutorialStage.None;
    static Pool? arrowPool;
    static TutorialSave? tutorialSave;
    static TutorialController? instance;
    static int focusCall;
    static GameObject? focusPoint;

    /// <summary>The stage a new save starts in when set (tools and tests); otherwise the scene's default.</summary>
    public static TutorialStage? NewSaveStage;

    public static TutorialStage CurrentTutorialStage => currentTutorialStage;
    public static TutorialController? Instance => instance;
    public static bool IsDone => currentTutorialStage == TutorialStage.Done;

    public static event StageCallback? OnTutorialStageCompleted;
    public static event Action<Zone>? OnZoneOpenedEvent;
    public static event Action<TableBehaviour>? OnTableUnlockedEvent;
    public static event Action? OnNurseHiredEvent;
    public static event Action<Item?, Item.Type>? OnItemPickedEvent;
    public static event Action<Item.Type>? OnFirstItemDeliveredEvent;
    public static event Action? OnMoneyPickedEvent;
    public static event Action<VisitorBehaviour>? OnCustomerLeavingEvent;
    public static event Action<DispenserBuilding>? OnFirstDispenserOpenedEvent;
    public static event Action<Zone>? OnObjectUnlockedEvent;
    public static event Action? OnMoneyForWorkerCollectedEvent;
    public static event Action<TableZoneBehaviour>? OnTableZoneUnlockedEvent;
    public static event Action<VisitorBehaviour, TableBehaviour?>? OnCustomerSeatedEvent;
    public static event Action? OnTrashPickedEvent, OnTrashDroppedEvent, OnOrderServedEvent;
    public static event Action? OnFirstMoneyPickedEvent, OnTeaShopOpenedEvent, OnSelfServiceCounterOpenedEvent, OnFirstItemPickedEvent, OnFirstItemSoldEvent;

    static TutorialController() => Runtime.Resetting += Reset;

    static void Reset()
    {
        currentTutorialStage = TutorialStage.None;
        arrowPool = null; tutorialSave = null; instance = null; focusCall = 0; focusPoint = null;
        NewSaveStage = null;
        OnTutorialStageCompleted = null; OnZoneOpenedEvent = null; OnTableUnlockedEvent = null; OnNurseHiredEvent = null;
        OnItemPickedEvent = null; OnFirstItemDeliveredEvent = null; OnMoneyPickedEvent = null; OnCustomerLeavingEvent = null;
        OnFirstDispenserOpenedEvent = null; OnObjectUnlockedEvent = null; OnMoneyForWorkerCollectedEvent = null;
        OnTableZoneUnlockedEvent = null; OnCustomerSeatedEvent = null; OnTrashPickedEvent = null; OnTrashDroppedEvent = null;
        OnOrderServedEvent = null; OnFirstMoneyPickedEvent = null; OnTeaShopOpenedEvent = null; OnSelfServiceCounterOpenedEvent = null;
        OnFirstItemPickedEvent = null; OnFirstItemSoldEvent = null;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The stage the store stands at, read when the game controller is created so the level is built
    /// for it: the saved stage; for a save from before the tutorial (no record, but a level already
    /// played), the level record's stage; for a new save, the scene's default.
    /// </summary>
    public static TutorialStage ReadSavedStage()
    {
        tutorialSave = SaveController.GetSaveObject<TutorialSave>(SAVE_NAME);
        var saved = tutorialSave?.TutorialStage ?? TutorialStage.None;
        if (saved == TutorialStage.None)
        {
            var level = SaveController.GetSaveObject<LevelSave>("level");
            bool played = level != null && level.ZoneSaves != null && level.ZoneSaves.Length > 0;
            saved = played ? (level!.SavedTutorialStage == TutorialStage.None ? TutorialStage.Done : level.SavedTutorialStage) : TutorialStage.None;
        }
        if (saved != TutorialStage.None && !Enum.IsDefined(saved))
        {
            Log.Warning("[Tutorial]: saved stage " + (int)saved + " is not a stage; the tutorial counts as finished");
            saved = TutorialStage.Done;
        }
        if (saved == TutorialStage.None) saved = NewSaveStage ?? instance?.defaultTutorialStage ?? TutorialStage.PickStartingMoney;
        currentTutorialStage = saved;
        return saved;
    }

    public void Initialise()
    {
        if (arrowPrefab != null)
            arrowPool = PoolManager.PoolExists(arrowPrefab.Name) ? PoolManager.GetPoolByName(arrowPrefab.Name)
                : PoolManager.AddPool(new PoolSettings(arrowPrefab.Name, arrowPrefab, 1, true));
        bool hadRecord = (tutorialSave ??= SaveController.GetSaveObject<TutorialSave>(SAVE_NAME))?.TutorialStage != TutorialStage.None;
        var stage = ReadSavedStage();
        if (hadRecord) Log.Info("Tutorial Controller Tutorial Stage: " + stage);
        EnableTutorial(stage);
    }

    /// <summary>The one way to change the stage; the same stage again still announces itself.</summary>
    public static void EnableTutorial(TutorialStage tutorialStage)
    {
        var previous = currentTutorialStage;
        currentTutorialStage = tutorialStage;
        OnTutorialStageCompleted?.Invoke(tutorialStage, previous);
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Puts the stage in place without announcing it (tools and tests that look at one station).</summary>
    internal static void SetStageQuietly(TutorialStage tutorialStage) => currentTutorialStage = tutorialStage;

    public static void FinishTutorial() => EnableTutorial(TutorialStage.Done);

    public static void Load(TutorialStage savedTutorialStage)
    {
        tutorialSave ??= SaveController.GetSaveObject<TutorialSave>(SAVE_NAME);
        if (tutorialSave != null) tutorialSave.TutorialStage = savedTutorialStage;
    }

    public static void OnStageCompleted(TutorialStage tutorialStage) { }

    /// <summary>A bounce arrow at a world point (callers place it 8 units above the target).</summary>
    public static TutorialArrowBehaviour? CreateTutorialArrow(Vector3 position)
    {
        var arrow = arrowPool?.GetPooledObject()?.GetComponent<TutorialArrowBehaviour>();
        if (arrow == null) return null;
        arrow.Transform.Position = position;
        arrow.Transform.Rotation = Quaternion.Identity;
        arrow.Activate();
        return arrow;
    }

    /// <summary>
    /// The tutorial camera looks at and follows the target, the stick is off, and after
    /// <paramref name="delayBetweenFocus"/> seconds the main camera and the stick come back. A later
    /// visit owns the camera: an earlier visit's return leaves it alone.
    /// </summary>
    public static void FocusOnObject(VirtualCameraCase? tutorialVirtualCamera, Transform focusOn, float delayBetweenFocus)
    {
        var camera = tutorialVirtualCamera?.VirtualCamera;
        if (camera != null)
        {
            camera.LookAt = focusOn;
            camera.Follow = focusOn;
        }
        UIController.GamePage?.joystick?.DisableJoystick();
        CameraController.EnableCamera(CameraType.Tutorial);
        int call = ++focusCall;
        Tween.DelayedCall(delayBetweenFocus, () =>
        {
            if (call != focusCall) return;
            CameraController.EnableCamera(CameraType.Main);
            UIController.GamePage?.joystick?.EnableJoystick();
        });
    }

    /// <summary>A visit to a spot on the floor rather than an object.</summary>
    public static void FocusOnObject(VirtualCameraCase? tutorialVirtualCamera, Vector3 position, float delayBetweenFocus)
    {
        if (!focusPoint.IsAlive()) focusPoint = new GameObject("Tutorial Focus Point");
        focusPoint!.Transform.Position = position;
        FocusOnObject(tutorialVirtualCamera, focusPoint.Transform, delayBetweenFocus);
    }

    /// <summary>Whether a camera visit is still running (the stick is off meanwhile).</summary>
    public static bool IsFocusing => CameraController.ActiveVirtualCamera?.CameraType == CameraType.Tutorial;

    // ---- raisers ----

    public static void OnZoneOpened(Zone zone) => OnZoneOpenedEvent?.Invoke(zone);
    public static void OnTableUnlocked(TableBehaviour table) => OnTableUnlockedEvent?.Invoke(table);
    public static void OnNurseHired() => OnNurseHiredEvent?.Invoke();
    public static void OnItemPicked(Item? item, Item.Type type) => OnItemPickedEvent?.Invoke(item, type);
    public static void OnItemDelivered(Item.Type type) => OnFirstItemDeliveredEvent?.Invoke(type);
    public static void OnMoneyPicked() => OnMoneyPickedEvent?.Invoke();
    public static void OnCustomerLeaving(VisitorBehaviour visitor) => OnCustomerLeavingEvent?.Invoke(visitor);
    public static void OnFirstDispenserOpened(DispenserBuilding dispenser) => OnFirstDispenserOpenedEvent?.Invoke(dispenser);
    public static void OnObjectUnlocked(Zone zone) => OnObjectUnlockedEvent?.Invoke(zone);
    public static void OnMoneyForWorkerCollected() => OnMoneyForWorkerCollectedEvent?.Invoke();
    public static void OnTableZoneUnlocked(TableZoneBehaviour tableZone) => OnTableZoneUnlockedEvent?.Invoke(tableZone);
    public static void OnCustomerSeated(VisitorBehaviour visitor, TableBehaviour? table) => OnCustomerSeatedEvent?.Invoke(visitor, table);
    public static void OnFirstMoneyPicked() => OnFirstMoneyPickedEvent?.Invoke();
    public static void OnTeaShopOpened() => OnTeaShopOpenedEvent?.Invoke();
    public static void OnSelfServiceCounterOpened() => OnSelfServiceCounterOpenedEvent?.Invoke();
    public static void OnFirstItemPicked() => OnFirstItemPickedEvent?.Invoke();
    public static void OnFirstItemSold() => OnFirstItemSoldEvent?.Invoke();

    // the three moments raised straight from where they happen
    internal static void RaiseTrashPicked() => OnTrashPickedEvent?.Invoke();
    internal static void RaiseTrashDropped() => OnTrashDroppedEvent?.Invoke();
    internal static void RaiseOrderServed() => OnOrderServedEvent?.Invoke();
}
