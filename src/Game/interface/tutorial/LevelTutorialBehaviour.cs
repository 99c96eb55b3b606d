/*
 * Turns gameplay events into tutorial steps without storing a stage of its own; the current one is
 * always read from TutorialController. A handler checks that stage, clears or sets text and
 * arrows, and calls EnableTutorial; the controller's stage event leads to ActivateStage, which
 * sets up the stage just entered. Initialise has to run first: it subscribes, enters the current
 * stage and then skips goals already met. All steps share one bounce arrow, one ground arrow and
 * one tutorial camera, so a new arrow or camera target replaces the last. Once the tutorial is
 * done, OnObjectUnlocked takes over and guides by the zone's unlock count.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// The first zone's tutorial: each stage has an entry action (banner, bounce arrow, ground arrow,
/// a short camera visit, stations locked or unlocked) and is moved on by the tutorial's events.
/// After the tutorial it keeps pointing at the next station of the zone and, at the end, the next zone.
/// </summary>
public class LevelTutorialBehaviour : Component
{
    public const float ARROW_DISABLE_DISTANCE = 7f;
    public const Item.Type FIRST_ITEM_TYPE = Item.Type.Shoes;
    /// <summary>
    /// Put into the first money stack only while that stack holds 0, so entering the stage again
    /// with money still lying there adds nothing.
    /// </summary>
    public const int STARTING_MONEY = 180;
    /// <summary>
    /// Added to the target's y, so a target at y 1 gets its bounce arrow at y 9.
    /// </summary>
    const float ArrowHeight = 8f;

    // ---- scene references ----
    public Zone? firstZone;
    public VisitorSpawner? visitorSpawner;
    public QueueManager? queueManager;
    public TakeawayCounterBehaviour? takeawayCounterBehaviour;
    public Transform? hireZoneTransform;
    public DispenserBuilding? FirstMachine, SecondMachine;
    public MoneyStackBehaviour? firstMoneyStackBehaviour, secondMoneyStackBehaviour;
    public TableBehaviour? HrOffice, UpgradeOffice;
    public Transform? trashBin;
    public GameObject? directionArrows;
    /// <summary>
    /// The stages address this list by fixed position: 0, 1 and 2. Reordering it changes which
    /// station is locked, unlocked and pointed at.
    /// </summary>
    public TableBehaviour?[] allTables = Array.Empty<TableBehaviour?>();
    public TableBehaviour? firstTableBehaviour, secondTableBehaviour;
    public Transform? firstZonePurchaseTransform, secondZonePurchaseTransform, animalTableTransform;
    /// <summary>
    /// Indexed by the zone's count of unlocked stations, so entry 0 is shown while none is
    /// unlocked. This list serves zone ID 0, the next one zone ID 1.
    /// </summary>
    public string[] UnlockStrings = Array.Empty<string>();
    public string[] UnlockStringsZone2 = Array.Empty<string>();
    public Color arrowColor = Color.White;

    // ---- run-time ----
    NavigationController.ArrowCase? navigationArrow;
    /// <summary>
    /// Owned here and replaced through BounceOver, which disables the old arrow before asking for
    /// another, so one bounce arrow at most is held.
    /// </summary>
    TutorialArrowBehaviour? tutorialArrowBehaviour;
    PlayerBehavior? playerBehavior;
    UIGame? uiGame;
    VirtualCameraCase? tutorialVirtualCamera;
    /// <summary>
    /// Set by the first served order and not reset, which makes the reaction in OnOrderServed a
    /// one-time step for this component.
    /// </summary>
    bool animationPlayed;
    /// <summary>
    /// Lets Initialise run again without adding the handlers twice, and tells OnDestroy whether
    /// there is anything to remove.
    /// </summary>
    bool subscribed;
    /// <summary>
    /// The running timeout of the last zone guidance, kept so that newer guidance can stop it and
    /// start its own.
    /// </summary>
    Routine? disableAfterSomeTime;

    public NavigationController.ArrowCase? NavigationArrow => navigationArrow;
    public TutorialArrowBehaviour? BounceArrow => tutorialArrowBehaviour;

    /// <summary>
    /// Read afresh at each use, so a handler that calls EnableTutorial must do its stage checks
    /// before that call.
    /// </summary>
    static TutorialStage Stage => TutorialController.CurrentTutorialStage;
    /// <summary>
    /// An index outside the list gives null instead of throwing. PointAt, Lock, Unlock and Opened
    /// all accept null, so a level with fewer stations just skips those steps.
    /// </summary>
    TableBehaviour? Table(int index) => index >= 0 && index < allTables.Length ? allTables[index] : null;

    /// <summary>
    /// The order matters: the player, UI and camera are fetched and the events connected before the
    /// first stage is entered, because its entry action uses the former and may itself enable
    /// another stage.
    /// </summary>
    public void Initialise(Level level)
    {
        if (firstZone != null) visitorSpawner?.Initialise(firstZone);
        playerBehavior = PlayerBehavior.playerBehavior;
        uiGame = UIController.GamePage;
        tutorialVirtualCamera = CameraController.GetCamera(CameraType.Tutorial);

        if (!subscribed)
        {
            subscribed = true;
            TutorialController.OnTutorialStageCompleted += OnTutorialStageCompleted;
            TutorialController.OnZoneOpenedEvent += OnZoneOpened;
            TutorialController.OnCustomerLeavingEvent += OnCustomerLeaving;
            TutorialController.OnItemPickedEvent += OnItemPicked;
            TutorialController.OnMoneyPickedEvent += OnMoneyPicked;
            TutorialController.OnTableUnlockedEvent += OnTableUnlocked;
            TutorialController.OnTableZoneUnlockedEvent += OnTableZoneUnlocked;
            TutorialController.OnNurseHiredEvent += OnNurseHired;
            TutorialController.OnMoneyForWorkerCollectedEvent += OnMoneyForWorkerCollected;
            TutorialController.OnFirstDispenserOpenedEvent += OnDispenserOpened;
            TutorialController.OnFirstItemDeliveredEvent += OnItemDelivered;
            TutorialController.OnTrashPickedEvent += OnTrashPicked;
            TutorialController.OnTrashDroppedEvent += OnTrashDropped;
            TutorialController.OnOrderServedEvent += OnOrderServed;
            TutorialController.OnObjectUnlockedEvent += OnObjectUnlocked;
        }

        // None as the previous stage marks an entry from start-up rather than from play; the two
        // trash stages in ActivateStage depend on that difference.
        ActivateStage(Stage, TutorialStage.None);
        ResumeRestoredStage();
        // No unlock event comes at start-up for a store that has finished the tutorial, so the
        // zone guidance is started by hand.
        if (Stage == TutorialStage.Done && firstZone != null) OnObjectUnlocked(firstZone);
    }

    /// <summary>
    /// The events belong to the controller type, not to an instance, so a handler left behind would
    /// keep this destroyed component reachable and still call it. Each subscription in Initialise
    /// needs its counterpart here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        TutorialController.OnTutorialStageCompleted -= OnTutorialStageCompleted;
        TutorialController.OnZoneOpenedEvent -= OnZoneOpened;
        TutorialController.OnCustomerLeavingEvent -= OnCustomerLeaving;
        TutorialController.OnItemPickedEvent -= OnItemPicked;
        TutorialController.OnMoneyPickedEvent -= OnMoneyPicked;
        TutorialController.OnTableUnlockedEvent -= OnTableUnlocked;
        TutorialController.OnTableZoneUnlockedEvent -= OnTableZoneUnlocked;
        TutorialController.OnNurseHiredEvent -= OnNurseHired;
        TutorialController.OnMoneyForWorkerCollectedEvent -= OnMoneyForWorkerCollected;
        TutorialController.OnFirstDispenserOpenedEvent -= OnDispenserOpened;
        TutorialController.OnFirstItemDeliveredEvent -= OnItemDelivered;
        TutorialController.OnTrashPickedEvent -= OnTrashPicked;
        TutorialController.OnTrashDroppedEvent -= OnTrashDropped;
        TutorialController.OnOrderServedEvent -= OnOrderServed;
        TutorialController.OnObjectUnlockedEvent -= OnObjectUnlocked;
    }

    public void OnGameLoaded() { }

    public void DisableStage(TutorialStage tutorialStage) { }

    void OnTutorialStageCompleted(TutorialStage stage, TutorialStage previous) => ActivateStage(stage, previous);

    /// <summary>
    /// A store restored in a stage whose goal it already reached (or can never reach in this level)
    /// moves on at once, so no restart leaves the player waiting for a moment that has passed.
    /// </summary>
    void ResumeRestoredStage()
    {
        // Stage is read again after each step, so several met goals are passed in one go. With
        // zone, counter, first table and first machine open, OpenTeaShop takes four steps to
        // PickFirstItem, which maps to itself and ends the loop. The limit of 16 ends it even if
        // the stages never settle.
        for (int guard = 0; guard < 16; guard++)
        {
            var next = Resumed(Stage);
            if (next == Stage) return;
            TutorialController.EnableTutorial(next);
        }
    }

    /// <summary>
    /// Pure mapping of one step: it returns the same stage when there is nothing to skip.
    /// Conditions are tested from the top, and a stage whose condition fails falls to the last arm
    /// and stays. OpenSelfSerivceCounter counts as met by either the counter or Table(0). A stage
    /// sent to HireCashier is looked at again by the loop and goes on to Done if the cashier is
    /// already open.
    /// </summary>
    TutorialStage Resumed(TutorialStage stage) => stage switch
    {
        TutorialStage.OpenTeaShop when firstZone != null && firstZone.IsOpened => TutorialStage.OpenSelfSerivceCounter,
        TutorialStage.OpenSelfSerivceCounter when Opened(takeawayCounterBehaviour) || Opened(Table(0)) => TutorialStage.UnlockFirstTable,
        TutorialStage.UnlockFirstTable when Opened(firstTableBehaviour) => TutorialStage.OpenFirstDispenser,
        TutorialStage.OpenFirstDispenser when Opened(FirstMachine) => TutorialStage.PickFirstItem,
        TutorialStage.UnlockSecondTable when Opened(Table(2)) => TutorialStage.OpenHROffice,
        TutorialStage.OpenHROffice when Opened(HrOffice) => TutorialStage.HireCashier,
        TutorialStage.HireCashier when takeawayCounterBehaviour != null && takeawayCounterBehaviour.IsCashierOpened => TutorialStage.Done,
        TutorialStage.OpenUpgradeOffice when Opened(UpgradeOffice) => TutorialStage.Done,
        TutorialStage.OpenSecondDispenser when Opened(SecondMachine) => TutorialStage.Done,
        // stages this store offers no way out of (the clinic's animals, table zones, the unused ones) join the cashier stage
        TutorialStage.None or TutorialStage.PickFirstAnimal or TutorialStage.PickSecondAnimal or TutorialStage.PickMoney
            or TutorialStage.UnlockTableZone or TutorialStage.UnlockSecondTableZone or TutorialStage.SellFirstItem
            or TutorialStage.PickSecondItem or TutorialStage.DeliverSecondItem => TutorialStage.HireCashier,
        _ => stage,
    };

    /// <summary>
    /// A missing reference counts as not opened, so an unassigned station never causes a stage to
    /// be skipped.
    /// </summary>
    static bool Opened(TableBehaviour? table) => table != null && table.IsOpened;

    // ---- common actions ----

    public void SetTutorialText(string txt) => uiGame?.SetTutorialText(txt);

    public void DisableTutorialText() => uiGame?.DisableTutorialText();

    void BounceOver(Vector3 position, Vector3 offset = default)
    {
        // The old arrow is disabled before the field is overwritten; otherwise nothing would hold
        // it any more and it would stay on screen.
        tutorialArrowBehaviour?.Disable();
        tutorialArrowBehaviour = TutorialController.CreateTutorialArrow(position + new Vector3(0f, ArrowHeight, 0f) + offset);
    }

    void BounceOff()
    {
        tutorialArrowBehaviour?.Disable();
        tutorialArrowBehaviour = null;
    }

    void NavigateTo(Transform target, bool positionNow)
    {
        // The old ground arrow goes before the player is looked up, so when there is no player no
        // arrow is left pointing at a past target.
        navigationArrow?.DisableArrow();
        navigationArrow = null;
        // The player fetched in Initialise may have been destroyed since, so a dead or missing one
        // is looked up again.
        if (playerBehavior == null || !playerBehavior.IsAlive()) playerBehavior = PlayerBehavior.playerBehavior;
        if (playerBehavior == null) return;
        // With positionNow the arrow gets a copy of the position as it is at this moment; without
        // it, it gets the Transform itself, whose position can still be read later.
        navigationArrow = positionNow
            ? NavigationController.RegisterArrow(playerBehavior.Transform, target.Position, arrowColor, ARROW_DISABLE_DISTANCE, true)
            : NavigationController.RegisterArrow(playerBehavior.Transform, target, arrowColor, ARROW_DISABLE_DISTANCE, true);
    }

    /// <summary>A bounce arrow over the target and a ground arrow from the player to it.</summary>
    void PointAt(Component? target, bool positionNow = false, Vector3 bounceOffset = default)
    {
        // Returns before touching anything, so with a missing target the arrows of the step before
        // stay where they are.
        if (target == null) return;
        BounceOver(target.Transform.Position, bounceOffset);
        NavigateTo(target.Transform, positionNow);
    }

    /// <summary>
    /// Same behaviour for places known only by their Transform, such as the hire zone, the trash
    /// bin and a zone's purchase spot.
    /// </summary>
    void PointAt(Transform? target)
    {
        if (target == null) return;
        BounceOver(target.Position);
        NavigateTo(target, false);
    }

    /// <summary>
    /// Call this before EnableTutorial, not after it: the entry action of the next stage may set
    /// new arrows, which would be wiped.
    /// </summary>
    void ArrowsOff()
    {
        BounceOff();
        navigationArrow?.DisableArrow();
        navigationArrow = null;
    }

    void Show(Component? target) { if (target != null) Show(target.Transform); }

    void Show(Transform? target)
    {
        if (target == null) return;
        TutorialController.FocusOnObject(tutorialVirtualCamera, target, 2f);
    }

    /// <summary>
    /// The action may run later than this call, so code that needs its effects belongs inside it.
    /// </summary>
    static void WhenMeshReady(Action action) => NavMeshController.InvokeOrSubscribe(() => action());

    /// <summary>
    /// No handle is kept, so a delayed action cannot be called off from here. One that depends on
    /// changing state has to test it when it runs, as OnObjectUnlocked does.
    /// </summary>
    static void After(float seconds, Action action) => Tween.DelayedCall(seconds, () => action());

    /// <summary>
    /// Used in pairs around camera visits: a Joystick(false) needs a later Joystick(true) on the
    /// same path, or the player stays unable to move.
    /// </summary>
    void Joystick(bool on)
    {
        var stick = uiGame?.joystick;
        if (stick == null) return;
        if (on) stick.EnableJoystick();
        else stick.DisableJoystick();
    }

    /// <summary>The tutorial camera looks at a target now, is switched on later, and hands back 2 s after that.</summary>
    void AimTutorialCamera(Component? target)
    {
        var camera = tutorialVirtualCamera?.VirtualCamera;
        if (camera == null || target == null) return;
        camera.LookAt = target.Transform;
        camera.Follow = target.Transform;
    }

    void VisitWithTutorialCamera(Component? target, Action? whenOn = null)
    {
        AimTutorialCamera(target);
        whenOn?.Invoke();
        if (target != null) TutorialController.FocusOnObject(tutorialVirtualCamera, target.Transform, 2f);
    }

    static void LogEvent(string name) => Ostrada.logEvent(name);

    static void Unlock(TableBehaviour? table) => table?.Unlock();
    static void Lock(TableBehaviour? table) => table?.Lock();

    // ---- entry actions ----

    public void ActivateStage(TutorialStage tutorialStage, TutorialStage previousStage)
    {
        // A stage with no case here, such as UnlockThirdTable, has no entry action and keeps the
        // text and arrows that were set before it.
        switch (tutorialStage)
        {
            case TutorialStage.PickStartingMoney:
                SetTutorialText("Pick up money!");
                if (firstMoneyStackBehaviour != null)
                {
                    if (firstZone != null) firstMoneyStackBehaviour.Initialise(firstZone);
                    // The amount is added after Initialise has tied the stack to its zone, and
                    // only to an empty stack.
                    if (firstMoneyStackBehaviour.CollectedMoney == 0) firstMoneyStackBehaviour.AddMoney(STARTING_MONEY);
                    BounceOver(firstMoneyStackBehaviour.Transform.Position);
                }
                directionArrows?.SetActive(true);
                // Holds visitors back during the buying steps; OnItemPicked starts the spawner
                // again once there are shoes to deliver.
                visitorSpawner?.DisableAutoSpawn();
                break;

            case TutorialStage.OpenTeaShop:
                SetTutorialText("Open Shop!");
                if (firstZonePurchaseTransform != null) BounceOver(firstZonePurchaseTransform.Position);
                break;

            case TutorialStage.OpenSelfSerivceCounter:
                // OnZoneOpened starts its own 2 s delay just before it enables this stage.
                // Initialise can also enter here without that handler, so text, arrows and locks
                // are all set in this body.
                After(2f, () => WhenMeshReady(() =>
                {
                    Show(queueManager);
                    SetTutorialText("Buy Self Service Counter");
                    PointAt(takeawayCounterBehaviour);
                    // Stays locked until OpenFirstDispenser or PickFirstItem unlocks it, which
                    // keeps the player on the counter first.
                    Lock(Table(1));
                    // the counter may stand later in the shop's list than the stations around it: open it for sale
                    Unlock(takeawayCounterBehaviour);
                }));
                break;

            case TutorialStage.UnlockFirstTable:
                SetTutorialText("Unlock a Display Rack!");
                PointAt(firstTableBehaviour);
                directionArrows?.SetActive(true);
                break;

            case TutorialStage.OpenFirstDispenser:
                // Lifts the lock from the counter stage. PickFirstItem does it as well, since a
                // restored store can start there without passing through this case.
                Unlock(Table(1));
                WhenMeshReady(() =>
                {
                    Show(FirstMachine);
                    SetTutorialText("Buy a Storage Rack!");
                    PointAt(FirstMachine);
                });
                break;

            case TutorialStage.PickFirstItem:
                SetTutorialText("Pick up Shoes From Store");
                PointAt(FirstMachine);
                Unlock(Table(1));
                break;

            case TutorialStage.DeliverFirstItem:
                // Holds back the second display rack until UnlockSecondTable or HireCashier. No
                // arrow is set here because OnItemPicked has already pointed at Table(0).
                Lock(Table(2));
                SetTutorialText("Deliver Shoes To Display Rack");
                break;

            case TutorialStage.ServeOrder:
                SetTutorialText("Serve Customer");
                PointAt(takeawayCounterBehaviour?.CashierWorker);
                // Repeated from DeliverFirstItem, because a store restored in this stage has not
                // run that case.
                Lock(Table(2));
                if (firstZone != null && firstZone.visitorSpawners.Length > 0)
                {
                    // The field itself is changed, so later uses of visitorSpawner act on the
                    // zone's own first spawner. The length test above guards the index.
                    visitorSpawner = firstZone.visitorSpawners[0];
                    visitorSpawner.Initialise(firstZone);
                    // the first visitors came in tutorial mode, which stops once the line is full: switch to the
                    // endless mode, or no one would come after them
                    visitorSpawner.DisableAutoSpawn();
                    visitorSpawner.StartAutoSpawn(0f, false);
                }
                break;

            case TutorialStage.UnlockSecondTable:
                // Counted from entry with the mesh ready: at 2 s the joystick goes off and the
                // tutorial camera comes on, and at 4 s the main camera and the joystick are back.
                After(2f, () => WhenMeshReady(() =>
                {
                    Joystick(false);
                    AimTutorialCamera(Table(2));
                    SetTutorialText("Buy Another Display Rack!");
                    // Points at the position taken now, unlike the other stages, which hand over
                    // the target's Transform.
                    PointAt(Table(2), positionNow: true);
                    Unlock(Table(2));
                    CameraController.EnableCamera(CameraType.Tutorial);
                    After(2f, () => { CameraController.EnableCamera(CameraType.Main); Joystick(true); });
                }));
                break;

            case TutorialStage.OpenHROffice:
                PointAt(HrOffice);
                SetTutorialText("Hire HR To Get Employees");
                uiGame?.SearchPowerUpFunc();
                if (HrOffice != null) TutorialController.FocusOnObject(tutorialVirtualCamera, HrOffice.Transform, 2f);
                // OnTableUnlocked also unlocks the office before enabling this stage; doing it
                // here covers a store restored directly into it.
                Unlock(HrOffice);
                break;

            case TutorialStage.HireCashier:
                DisableTutorialText();
                // Lifts the lock set in DeliverFirstItem and ServeOrder, since Resumed can lead
                // here without UnlockSecondTable having run.
                Unlock(Table(2));
                WhenMeshReady(() =>
                {
                    SetTutorialText("Hire Cashier");
                    PointAt(hireZoneTransform);
                    // Opens the cashier for hiring; the hire then arrives in OnNurseHired, which
                    // finishes the tutorial.
                    takeawayCounterBehaviour?.CashierWorker?.Unlock();
                });
                break;

            case TutorialStage.Done:
                DisableTutorialText();
                ArrowsOff();
                directionArrows?.SetActive(false);
                // Asks for a save so that the finished tutorial is recorded.
                SaveController.MarkAsSaveIsRequired();
                break;

            // ---- stages the main path never enters ----

            case TutorialStage.PickMoney:
                DisableTutorialText();
                ArrowsOff();
                break;

            case TutorialStage.PickTrash:
                if (firstZone != null && firstZone.visitorSpawners.Length > 0)
                {
                    visitorSpawner = firstZone.visitorSpawners[0];
                    visitorSpawner.Initialise(firstZone);
                    visitorSpawner.StartAutoSpawn(7f, false);
                }
                // On a restart the moment that led to the trash is gone, so an entry from start-up
                // goes straight on to HireCashier. An entry from play has a real previous stage
                // and waits for the trash events. This is why Resumed has no arm for the trash
                // stages.
                if (previousStage == TutorialStage.None) TutorialController.EnableTutorial(TutorialStage.HireCashier);
                break;

            case TutorialStage.DropTrash:
                if (previousStage == TutorialStage.None) TutorialController.EnableTutorial(TutorialStage.HireCashier);
                break;

            case TutorialStage.UnlockNextLocation:
                if (secondZonePurchaseTransform != null) BounceOver(secondZonePurchaseTransform.Position);
                break;

            case TutorialStage.SellFirstItem:
                BounceOff();
                break;

            case TutorialStage.OpenUpgradeOffice:
                // The offset moves only the bounce arrow: for an office at (0, 0, 0) it hovers at
                // (0, 8, 6), while the ground arrow still leads to the office itself.
                PointAt(UpgradeOffice, bounceOffset: new Vector3(0f, 0f, 6f));
                Unlock(UpgradeOffice);
                SetTutorialText("Open an Upgrade Office");
                break;
        }
    }

    // ---- handlers ----

    void OnMoneyPicked()
    {
        // Money is picked up all through the game; outside these two stages the event is ignored.
        if (Stage == TutorialStage.PickStartingMoney)
        {
            LogEvent("First_Zone_Unlocked");
            directionArrows?.SetActive(true);
            // Clears the arrow over the money before the next stage puts its own over the zone's
            // purchase spot.
            BounceOff();
            TutorialController.EnableTutorial(TutorialStage.OpenTeaShop);
        }
        else if (Stage == TutorialStage.PickMoney)
        {
            TutorialController.EnableTutorial(TutorialStage.PickTrash);
            After(0.1f, () =>
            {
                SetTutorialText("Clean the Table");
                PointAt(Table(0));
            });
        }
    }

    void OnZoneOpened(Zone zone)
    {
        // While the shop is being opened, the event belongs to the tutorial; the return below
        // keeps the zone guidance from starting on top of it.
        if (Stage == TutorialStage.OpenTeaShop)
        {
            DisableTutorialText();
            BounceOff();
            Joystick(false);
            AimTutorialCamera(Table(0));
            After(2f, () =>
            {
                SetTutorialText("Unlock a Display Rack!");
                PointAt(Table(0));
                CameraController.EnableCamera(CameraType.Tutorial);
                After(2f, () => { CameraController.EnableCamera(CameraType.Main); Joystick(true); });
            });
            // Enabled at once and not after the visit above, so the stage has already changed
            // while the camera is still to move at 2 s and return at 4 s.
            TutorialController.EnableTutorial(TutorialStage.OpenSelfSerivceCounter);
            return;
        }
        if (zone.ID == 1) OnObjectUnlocked(zone);
        else if (Stage == TutorialStage.UnlockNextLocation) TutorialController.EnableTutorial(TutorialStage.Done);
    }

    void OnTableUnlocked(TableBehaviour table)
    {
        // The table that was unlocked is not compared with the expected one; the stage alone
        // decides. A station bought out of turn would also move the tutorial on, which makes the
        // locks set in ActivateStage part of the order of steps.
        switch (Stage)
        {
            case TutorialStage.OpenSelfSerivceCounter:
                DisableTutorialText();
                Joystick(true);
                // Only aims the camera; it is switched on in the delayed body below, so the view
                // does not jump at the moment of purchase.
                AimTutorialCamera(firstTableBehaviour);
                After(2f, () =>
                {
                    SetTutorialText("Unlock a Display Rack!");
                    PointAt(firstTableBehaviour);
                    CameraController.EnableCamera(CameraType.Tutorial);
                    After(2f, () => { CameraController.EnableCamera(CameraType.Main); Joystick(true); });
                });
                directionArrows?.SetActive(false);
                LogEvent("Brennick_Store_Cash_Counter_Unlocked");
                TutorialController.EnableTutorial(TutorialStage.UnlockFirstTable);
                break;
            case TutorialStage.UnlockFirstTable:
                PointAt(firstTableBehaviour);
                if (firstTableBehaviour != null) TutorialController.FocusOnObject(tutorialVirtualCamera, firstTableBehaviour.Transform, 2f);
                LogEvent("Shoes_Rack_1_Unlocked");
                TutorialController.EnableTutorial(TutorialStage.OpenFirstDispenser);
                break;
            case TutorialStage.UnlockSecondTable:
                DisableTutorialText();
                PointAt(HrOffice);
                SetTutorialText("Hire HR To Get Employees");
                After(2f, () => { if (HrOffice != null) TutorialController.FocusOnObject(tutorialVirtualCamera, HrOffice.Transform, 2f); });
                Unlock(HrOffice);
                LogEvent("Shoes_Rack_2_Unlocked");
                TutorialController.EnableTutorial(TutorialStage.OpenHROffice);
                break;
            case TutorialStage.OpenHROffice:
                DisableTutorialText();
                ArrowsOff();
                uiGame?.SpawnSkipItArea();
                TutorialController.EnableTutorial(TutorialStage.HireCashier);
                break;
            case TutorialStage.UnlockThirdTable:
                ArrowsOff();
                TutorialController.EnableTutorial(TutorialStage.Done);
                break;
            case TutorialStage.OpenUpgradeOffice:
                Log.Info("Tut Stage Upgrade Done!!");
                DisableTutorialText();
                ArrowsOff();
                uiGame?.SpawnSkipItArea();
                TutorialController.EnableTutorial(TutorialStage.Done);
                break;
        }
    }

    void OnDispenserOpened(DispenserBuilding dispenser)
    {
        if (Stage == TutorialStage.OpenFirstDispenser)
        {
            DisableTutorialText();
            // Old arrows go first, because PickFirstItem points at the same machine again on
            // entry.
            ArrowsOff();
            SaveController.MarkAsSaveIsRequired();
            TutorialController.EnableTutorial(TutorialStage.PickFirstItem);
        }
        else if (Stage == TutorialStage.OpenSecondDispenser)
        {
            ArrowsOff();
            TutorialController.EnableTutorial(TutorialStage.Done);
        }
    }

    void OnItemPicked(Item? item, Item.Type type)
    {
        // Only shoes count: picking any other item type, or shoes in another stage, changes
        // nothing.
        if (Stage != TutorialStage.PickFirstItem || type != FIRST_ITEM_TYPE) return;
        PointAt(Table(0));
        if (visitorSpawner != null)
        {
            // The local keeps the delayed visit on the spawner started here, even if ServeOrder
            // puts another into the field within the 0.5 s. IsAlive covers one destroyed in that
            // time.
            var spawner = visitorSpawner;
            // True selects the tutorial mode, which stops when the line is full; ServeOrder later
            // restarts the spawner with false.
            spawner.StartAutoSpawn(0f, true);
            After(0.5f, () => { if (spawner.IsAlive()) TutorialController.FocusOnObject(tutorialVirtualCamera, spawner.Transform, 2f); });
        }
        LogEvent("First_Item_Picked");
        TutorialController.EnableTutorial(TutorialStage.DeliverFirstItem);
    }

    void OnItemDelivered(Item.Type type)
    {
        // The item type is tested as in OnItemPicked, so the stage ends only with the item it
        // asked for.
        if (Stage != TutorialStage.DeliverFirstItem || type != FIRST_ITEM_TYPE) return;
        DisableTutorialText();
        ArrowsOff();
        LogEvent("First_Item_Delivered");
        TutorialController.EnableTutorial(TutorialStage.ServeOrder);
    }

    void OnOrderServed()
    {
        // The flag is set before the stage is tested: the first order uses it up in whatever stage
        // it comes, and later orders stop at this line.
        if (animationPlayed) return;
        animationPlayed = true;
        if (Stage != TutorialStage.ServeOrder) return;
        DisableTutorialText();
        ArrowsOff();
        if (firstZone != null) secondMoneyStackBehaviour?.Initialise(firstZone);
        LogEvent("First_Item_Served");
        SetTutorialText("Serve Customers");
        WhenMeshReady(() =>
        {
            Show(hireZoneTransform);
            PointAt(hireZoneTransform);
        });
    }

    void OnNurseHired()
    {
        // Despite its name, the event stands for the cashier here, and it ends the tutorial only
        // from the hiring stage.
        if (Stage != TutorialStage.HireCashier) return;
        LogEvent("First_Cashier_Hired");
        TutorialController.EnableTutorial(TutorialStage.Done);
    }

    void OnMoneyForWorkerCollected()
    {
        if (Stage != TutorialStage.UnlockSecondTable) return;
        SetTutorialText("Buy Another Display Rack!");
        // The bounce arrow uses Table(2) and the ground arrow secondTableBehaviour. They are
        // separate references, each tested on its own, so both should be assigned to the same rack
        // for the arrows to agree.
        var table = Table(2);
        Unlock(table);
        if (table != null) BounceOver(table.Transform.Position);
        if (secondTableBehaviour != null) NavigateTo(secondTableBehaviour.Transform, false);
    }

    void OnCustomerLeaving(VisitorBehaviour visitor)
    {
        if (Stage != TutorialStage.PickTrash) return;
        After(0.5f, () =>
        {
            SetTutorialText("Clean the Table");
            PointAt(Table(0));
        });
    }

    void OnTrashPicked()
    {
        if (Stage != TutorialStage.PickTrash) return;
        // DropTrash sets no arrows on entry, so these stay on the bin until the next stage
        // replaces them.
        PointAt(trashBin);
        TutorialController.EnableTutorial(TutorialStage.DropTrash);
    }

    void OnTrashDropped()
    {
        if (Stage != TutorialStage.DropTrash) return;
        takeawayCounterBehaviour?.CashierWorker?.Unlock();
        SetTutorialText("Take the trash to the Bin");
        TutorialController.EnableTutorial(TutorialStage.HireCashier);
    }

    void OnTableZoneUnlocked(TableZoneBehaviour tableZone)
    {
        // Each of the two stages waits for its own table zone id, 1 and then 2; other ids are
        // ignored.
        if (Stage == TutorialStage.UnlockTableZone && tableZone.id == 1) TutorialController.EnableTutorial(TutorialStage.HireCashier);
        else if (Stage == TutorialStage.UnlockSecondTableZone && tableZone.id == 2) TutorialController.EnableTutorial(TutorialStage.UnlockNextLocation);
    }

    public void OnCustomerSeated(VisitorBehaviour visitor, TableBehaviour? table) { }

    /// <summary>The text for a count of unlocked stations; a count past the list shows no text.</summary>
    internal static string? GuidanceText(string[] texts, int index) => index >= 0 && index < texts.Length ? texts[index] : null;

    /// <summary>After the tutorial: point at the zone's next station, or, once zone 0 is complete, at the next zone.</summary>
    public void OnObjectUnlocked(Zone zone)
    {
        // The count of unlocked stations doubles as the index of the next one: with 3 of 5
        // unlocked, tableBehave[3] is the fourth station. When the count reaches the length there
        // is no next one and the code below the block runs.
        if (zone.unlockableTables < zone.tableBehave.Length)
        {
            After(2f, () => WhenMeshReady(() =>
            {
                // Tested again because at least 2 s have passed: the zone may be destroyed, or its
                // last station unlocked, and then the index would run past the array. The count is
                // also read afresh for the same reason.
                if (!zone.IsAlive() || zone.unlockableTables >= zone.tableBehave.Length) return;
                int u = zone.unlockableTables;
                var next = zone.tableBehave[u];
                Joystick(false);
                var camera = tutorialVirtualCamera?.VirtualCamera;
                // a bought station is followed itself (its upgrade area stands beside it), a closed one by its purchase area
                var area = next.IsOpened ? (next as StoreStallBehaviour)?.UpgradeAreaBehaviour : next.PurchaseAreaBehaviour;
                if (camera != null)
                {
                    camera.LookAt = next.Transform;
                    camera.Follow = area != null ? area.Transform : next.Transform;
                }
                // Zones 0 and 1 have their own lists. With 2 texts and a count of 2 the result is
                // null and the old text is hidden; for an ID above 1 the text on screen is left
                // alone.
                string? text = zone.ID == 1 ? GuidanceText(UnlockStringsZone2, u) : zone.ID == 0 ? GuidanceText(UnlockStrings, u) : null;
                if (text != null) SetTutorialText(text);
                else if (zone.ID <= 1) DisableTutorialText();
                PointAt(next);
                // Names the station before the next one, the last in order to be unlocked. At a
                // count of 0 there is none, and the index would be -1.
                if (u >= 1) LogEvent(zone.tableBehave[u - 1].ObjectName + "_Unlocked");
                CameraController.EnableCamera(CameraType.Tutorial);
                // The timeout starts only when control returns. With the mesh ready, that is 4 s
                // after the unlock, so the text goes at 24 s and the ground arrow at 39 s.
                After(2f, () =>
                {
                    CameraController.EnableCamera(CameraType.Main);
                    Joystick(true);
                    // Without this an older timeout would go on running and hide the newer text
                    // and arrow too early.
                    disableAfterSomeTime?.Stop();
                    disableAfterSomeTime = StartRoutine(DisableAfterSomeTime());
                });
            }));
            return;
        }

        // A complete zone clears its own guidance whatever its ID; only zone 0 goes on to offer
        // the next zone.
        ArrowsOff();
        DisableTutorialText();
        if (zone.ID != 0) return;
        // zone 0 finished: a normal moment, not a failure
        Log.Info("Zon ID " + zone.ID);
        // Entry 1 is the zone offered next, so at least two purchase cases are needed.
        if (zone.zonePurchaseCases.Length < 2) return;
        var c = zone.zonePurchaseCases[1];
        // canBeUnlock doubles as the mark that the offer was made: it is set below, so a later
        // call for the finished zone returns here and does not repeat the camera visit or the log
        // event.
        if (c.canBeUnlock || c.linkedZone == null) return;
        c.linkedZone.Unlock();
        c.canBeUnlock = true;
        if (c.zonePurchaseTransform != null)
        {
            PointAt(c.zonePurchaseTransform);
            TutorialController.FocusOnObject(tutorialVirtualCamera, c.zonePurchaseTransform, 2f);
        }
        SetTutorialText("Unlock New Zone");
        LogEvent("Unlock_New_Zone");
    }

    /// <summary>
    /// Hides the text after 20 s and the ground arrow 15 s later. The bounce arrow is not touched
    /// and stays until a later step replaces or clears it.
    /// </summary>
    System.Collections.IEnumerator DisableAfterSomeTime()
    {
        yield return new WaitForSeconds(20f);
        DisableTutorialText();
        yield return new WaitForSeconds(15f);
        navigationArrow?.DisableArrow();
        navigationArrow = null;
    }
}
