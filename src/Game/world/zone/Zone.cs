using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Halvorn;
using Halvorn.Upgrades;

/// <summary>
/// One buyable area of the store and the owner of everything in it: its stations in unlock order,
/// spawners, queues, workers, money stack, door and the purchase areas of the zones it leads to.
/// </summary>
public partial class Zone : Component, IPurchaseObject, IUpgradeZone
{
    /// <summary>The zone's own worker upgrade levels, saved with the zone.</summary>
    [Serializable]
    public struct WorkerUpgradeLevelSave
    {
        public int SpeedUpgradeLevel;
        public int StrengthUpgradeLevel;

        public WorkerUpgradeLevelSave Save() => new();
    }

    public static readonly int PARTICLE_CONFETTI_HASH = ParticlesController.GetHash(TableBehaviour.CONFETTI_PARTICLE_NAME);

    /// <summary>Share of bought entries (in percent) above which the next zone's area opens, in zone 0 and elsewhere.</summary>
    public const float FIRST_ZONE_THRESHOLD = 35f;
    public const float ZONE_THRESHOLD = 20f;

    // ---- scene data ----
    public int id;
    public bool isPermanentOpened;
    public Currency.Type currencyType = Currency.Type.Money;
    public int price;
    public bool isOpenedOnRewarded;
    public DispenserBuilding[] dispensers = Array.Empty<DispenserBuilding>();
    public ChangingRoomBehaviour[] changingRooms = Array.Empty<ChangingRoomBehaviour>();
    public VisitorSpawner[] visitorSpawners = Array.Empty<VisitorSpawner>();
    public QueueManager? cashCounterQueuePoint;
    public QueueManager? cashCounterQueuePoint2;
    public StallQueueManager[] stallQueuePoints = Array.Empty<StallQueueManager>();
    public StoreStallBehaviour[] storeStallBehaviours = Array.Empty<StoreStallBehaviour>();
    public Transform[] cashVIPPositions = Array.Empty<Transform>();
    public Transform[] vipCustPos = Array.Empty<Transform>();
    public Transform[] waitPosBalloon = Array.Empty<Transform>();
    public List<GameObject> billingCanvas = new();
    public int unlockableTables;
    public GameObject? tableLockZone;
    public TableBehaviour[] tableBehave = Array.Empty<TableBehaviour>();
    public TableBehaviour? AutoMachine;
    public SecretaryBehaviour[] secretaryBehaviours = Array.Empty<SecretaryBehaviour>();
    public Transform? nurseIdlePoint;
    public Vector2 nurseIdleZone = new(1f, 1f);
    public NurseZoneSettings nurseZoneSettings = new();
    public string staffStrength = "", staffSpeed = "", staffHire = "";
    public PhysicsDoorBehaviour? physicsDoorBehaviour;
    public MoneyStackBehaviour? moneyStackBehaviour;
    public ZonePurchaseCase[] zonePurchaseCases = Array.Empty<ZonePurchaseCase>();
    /// <summary>The floor whose colour shows the zone closed or open.</summary>
    public ShapeRenderer? zoneMaterial;
    public Color closedColor = new(0.45f, 0.45f, 0.48f);
    public Color openedColor = new(0.85f, 0.82f, 0.75f);
    public Transform[] powerUpSpawnPoints = Array.Empty<Transform>();
    public TakeawayCounterBehaviour[] takeawayCounter = Array.Empty<TakeawayCounterBehaviour>();
    public Transform? trashCan;
    public string objectName = "";
    public Prefab? ShoeBoxPrefab;
    public Transform? VisitorArrivingPosition;
    public bool smallTablesCompleted, bigTablesCompleted;

    // ---- runtime ----
    bool isOpened;
    bool isInitialised;
    int placedCurrencyAmount;
    bool isActivated;
    PurchaseAreaBehaviour? zonePurchaseBehaviour;
    ZoneOpenAnimation? zoneOpenAnimation;
    int waitingCustomersAmount;
    readonly List<VisitorBehaviour> tableCustomersList = new();
    int tableCustomersAmount;
    readonly List<NurseBehaviour> activeNurseBehaviours = new();
    int activeNursesAmount;
    float nurseStrength = 2f, nurseMovementSpeed = 3.5f, nurseAngularSpeed = 720f, nurseAcceleration = 20f, nurseBlendTreeMultiplier = 1f;
    NurseMovementSpeedUpgrade? nurseSpeedUpgrade;
    NurseStrengthUpgrade? nurseStrengthUpgrade;
    WorkerUpgradeLevelSave _NupgradeSave;
    public readonly HashSet<int> assignedCounters = new();
    bool subscribed;

    // ---- properties ----
    public int ID => id;
    public bool IsPermanentOpened => isPermanentOpened;
    public bool IsInitialised => isInitialised;
    public TableBehaviour? autoMachine => AutoMachine;
    public PurchaseAreaBehaviour? ZonePurchaseBehaviour => zonePurchaseBehaviour;
    public DispenserBuilding[] Dispensers => dispensers;
    public ChangingRoomBehaviour[] ChangingRooms => changingRooms;
    public VisitorSpawner[] VisitorSpawners => visitorSpawners;
    public QueueManager? CashCounterQueuePoints => cashCounterQueuePoint;
    public QueueManager? CashCounterQueuePoints2 => cashCounterQueuePoint2;
    public StallQueueManager[] StallQueuePoints => stallQueuePoints;
    public StoreStallBehaviour[] StoreStallBehaviours => storeStallBehaviours;
    public Transform[] CashVIPPositions => cashVIPPositions;
    public Transform[] VipCustPos => vipCustPos;
    public Transform[] WaitPosBalloon => waitPosBalloon;
    public List<GameObject> BillingCanvas => billingCanvas;
    public NurseZoneSettings NurseZoneSettings => nurseZoneSettings;
    public Transform[] PowerUpSpawnPoints => powerUpSpawnPoints;
    public TakeawayCounterBehaviour[] TakeawayCounter => takeawayCounter;
    public Transform? TrashCan => trashCan;
    public int WaitingCustomersAmount { get => waitingCustomersAmount; set => waitingCustomersAmount = value; }
    public int TableCustomersAmount { get => tableCustomersAmount; set => tableCustomersAmount = value; }
    public int ActiveNursesAmount { get => activeNursesAmount; set => activeNursesAmount = value; }
    public IReadOnlyList<NurseBehaviour> ActiveNurseBehaviours => activeNurseBehaviours;
    public float NurseStrength => nurseStrength;
    public float NurseMovementSpeed => nurseMovementSpeed;
    public float NurseAngularSpeed => nurseAngularSpeed;
    public float NurseAcceleration => nurseAcceleration;
    public float NurseBlendTreeMultiplier => nurseBlendTreeMultiplier;
    public WorkerUpgradeLevelSave WorkerLevels => _NupgradeSave;
    public int SpeedUpgradeLevel { get => _NupgradeSave.SpeedUpgradeLevel; set => _NupgradeSave.SpeedUpgradeLevel = value; }
    public int StrengthUpgradeLevel { get => _NupgradeSave.StrengthUpgradeLevel; set => _NupgradeSave.StrengthUpgradeLevel = value; }

    // ---- the contract ----
    public bool IsOpened => isOpened;
    public bool IsOpenedOnRewarded => isOpenedOnRewarded;
    public Currency.Type PriceCurrencyType => currencyType;
    public int PriceAmount => price;
    public string ObjectName => objectName;
    public int PlacedCurrencyAmount => placedCurrencyAmount;
    public int UpgradePriceAmount => throw new NotImplementedException();
    public int UpgradePlacedCurrencyAmount => throw new NotImplementedException();
    public void OnPlayerEntered(PlayerBehavior playerBehavior) { }
    public void OnPlayerExited(PlayerBehavior playerBehavior) { }
    public void FillRewardedAdSlider(float sliderPercentage) => throw new NotImplementedException();

    /// <summary>The share rule for the next zone's area (the one after this zone), in percent.</summary>
    public float NextZoneThreshold => id == 0 ? FIRST_ZONE_THRESHOLD : ZONE_THRESHOLD;

    /// <summary>The one next-zone rule: its area is on sale once the bought share of this zone passes the threshold.</summary>
    public bool NextZoneAreaOnSale => UnlockedShare() > NextZoneThreshold;

    float UnlockedShare()
    {
        int n = tableBehave.Length;
        if (n == 0) return 100f;
        return (float)unlockableTables / n * 100f;
    }

    /// <summary>The look-ahead: a bigger table (or, past the tutorial, a machine) opens for sale together with the current one.</summary>
    internal static bool LooksAhead(TableBehaviour current, TableBehaviour next) =>
        BigTableAhead(current, next) || (next.isMachine && TutorialController.IsDone);

    /// <summary>The bigger tables behind the barrier come next (never right after a two-chair table).</summary>
    internal static bool BigTableAhead(TableBehaviour current, TableBehaviour next)
    {
        bool bigTable = next.tableType == TableBehaviour.TableType.FourChairs || next.tableType == TableBehaviour.TableType.WallTable || next.tableType == TableBehaviour.TableType.SofaTable;
        return bigTable && current.tableType != TableBehaviour.TableType.TwoChairs;
    }

    /// <summary>
    /// Visitors can buy and pay here: a stall is open with its product coming in, and a counter is
    /// open. Until then the welcome money must go into what makes the zone earn.
    /// </summary>
    public bool CanEarn
    {
        get
        {
            bool selling = false;
            for (int i = 0; i < storeStallBehaviours.Length && !selling; i++)
            {
                var stall = storeStallBehaviours[i];
                selling = stall.IsOpened && (stall.dispenser == null || stall.dispenser.IsOpened);
            }
            if (!selling) return false;
            for (int i = 0; i < takeawayCounter.Length; i++)
                if (takeawayCounter[i].IsOpened) return true;
            return false;
        }
    }

    // the lobby machine earns nothing by itself: it goes on sale once the zone earns
    bool AutoMachineOnSale => TutorialController.IsDone && CanEarn;

    // ---- life cycle ----

    public void Initialise(PlayerBehavior? playerBehavior)
    {
        isInitialised = true;
        if (TutorialController.IsDone && id == 0) isOpened = true;

        zoneOpenAnimation = GetComponent<ZoneOpenAnimation>();
        zoneOpenAnimation?.OnZoneInitialised(this);

        if (isOpened || isPermanentOpened) Open(OpeningKind.Load);
        else
        {
            if (zoneMaterial != null) zoneMaterial.Color = closedColor;
            HideStations();
            if (id == 0 && zonePurchaseCases.Length > 0 && zonePurchaseCases[0].linkedZone != null)
                zonePurchaseCases[0].linkedZone!.CreatePurchaseZone(CasePosition(zonePurchaseCases[0]));
        }

        if (!subscribed)
        {
            subscribed = true;
            UpgradesEventsHandler.OnUpgraded += OnUpgraded;
        }
        nurseSpeedUpgrade = UpgradesController.GetUpgrade<NurseMovementSpeedUpgrade>(UpgradeType.NurseSpeed);
        nurseStrengthUpgrade = UpgradesController.GetUpgrade<NurseStrengthUpgrade>(UpgradeType.NurseStrength);
        RecalculateNurseSpeed();
        RecalculateNurseStrength();
    }

    /// <summary>
    /// A closed zone shows each station only as its footprint on the floor: the stations come up,
    /// bought or on sale, once the zone opens.
    /// </summary>
    void HideStations()
    {
        for (int i = 0; i < tableBehave.Length; i++)
            if (tableBehave[i] != null) tableBehave[i].GameObject.SetActive(false);
        for (int i = 0; i < secretaryBehaviours.Length; i++)
            if (secretaryBehaviours[i] != null) secretaryBehaviours[i].GameObject.SetActive(false);
        AutoMachine?.GameObject.SetActive(false);
    }

    /// <summary>How a zone comes to be open: found open at level load, bought (with its animations), or opened quietly.</summary>
    enum OpeningKind { Load, Purchase, Quiet }

    /// <summary>
    /// The one road to an open zone. Every way of opening brings the same stations, workers, door and
    /// neighbour areas to life by the same rules; only the show around it differs.
    /// </summary>
    void Open(OpeningKind kind)
    {
        bool atLoad = kind == OpeningKind.Load;
        isActivated = true;
        isOpened = true;
        for (int i = 0; i < visitorSpawners.Length; i++) visitorSpawners[i].Initialise(this);

        OpenStations(atLoad);

        for (int i = 0; i < secretaryBehaviours.Length; i++)
        {
            if (atLoad)
            {
                secretaryBehaviours[i].Initialise(this, false);
                if (!TutorialController.IsDone) secretaryBehaviours[i].Lock();
            }
            // a desk listed in the unlock list was brought up with the stations
            else if (Array.IndexOf(tableBehave, secretaryBehaviours[i]) < 0) secretaryBehaviours[i].Initialise(this, false);
        }

        if (AutoMachine != null)
        {
            AutoMachine.Initialise(this, false);
            if (AutoMachineOnSale) AutoMachine.Unlock();
            else AutoMachine.Lock();
        }

        StartOpenZoneParts();

        // the opening animation runs for bought zones past the first; a quiet opening runs it for every zone
        if (!atLoad && zoneOpenAnimation != null && (id >= 1 || kind == OpeningKind.Quiet)) zoneOpenAnimation.OnZoneOpened();

        for (int i = 0; i < zonePurchaseCases.Length; i++)
        {
            var c = zonePurchaseCases[i];
            if (c.linkedZone == null) continue;
            if (c.linkedZone.IsOpened)
            {
                c.canBeUnlock = true;
                continue;
            }
            c.linkedZone.CreatePurchaseZone(CasePosition(c));
            // the same share rule as after every purchase, so a restart never blocks an area that was on sale
            if (NextZoneAreaOnSale)
            {
                c.linkedZone.Unlock();
                c.canBeUnlock = true;
            }
            else c.linkedZone.Lock();
        }

        if (zoneMaterial != null && kind != OpeningKind.Quiet)
        {
            zoneMaterial.Color = closedColor;
            WorldTween.ColorTo(zoneMaterial, openedColor, atLoad ? 3f : 1f);
        }

        if (atLoad)
        {
            waitingCustomersAmount = 0;
            if (storeStallBehaviours.Length > 0 && storeStallBehaviours[0].IsOpened && visitorSpawners.Length > 0)
                visitorSpawners[0].StartAutoSpawn(3f, false);
            return;
        }
        if (kind == OpeningKind.Quiet) return;

        if (id == 0) GetComponent<ShopOpenAnimation>()?.Animation();
        ShrinkDisabledEnvironment();
        LevelController.RequestNavMeshRebuild();
        FirebaseManager.Instance.logEvent("Zone_" + (id + 1) + "_Start");
    }

    /// <summary>
    /// Brings every entry of the unlock list up and puts on sale exactly the entries the unlock count
    /// reaches. At load the look-ahead only hides the barrier: the loop locks a look-ahead entry again.
    /// </summary>
    void OpenStations(bool atLoad)
    {
        for (int i = 0; i < tableBehave.Length; i++)
        {
            tableBehave[i].Initialise(this, true);
            if (i > unlockableTables)
            {
                tableBehave[i].Lock();
                continue;
            }
            tableBehave[i].Unlock();
            int u = unlockableTables;
            if (!atLoad || u >= tableBehave.Length - 1 || !LooksAhead(tableBehave[u], tableBehave[u + 1])) continue;
            var next = tableBehave[u + 1];
            if (BigTableAhead(tableBehave[u], next) && tableLockZone != null && tableLockZone.ActiveSelf) tableLockZone.SetActive(false);
            next.Unlock();
        }
    }

    void ShrinkDisabledEnvironment()
    {
        var environment = GetComponent<SecondZoneOpenAnimation>()?.disabledEnvironmentObject;
        if (environment == null) return;
        for (int i = 0; i < environment.Transform.ChildCount; i++)
        {
            var child = environment.Transform.GetChild(i);
            var s = child.LocalScale;
            WorldTween.ScaleTo(child, new Vector3(s.X, 0f, s.Z), 0.4f).OnComplete(() =>
            {
                if (environment.IsAlive()) environment.SetActive(false);
                LevelController.RequestNavMeshRebuild();
            });
        }
    }

    /// <summary>Money stack, workers and door of an open zone.</summary>
    void StartOpenZoneParts()
    {
        moneyStackBehaviour?.Initialise(this);
        nurseZoneSettings.Initialise(this);
        if (physicsDoorBehaviour != null)
        {
            var door = physicsDoorBehaviour;
            WorldTween.NextFrame(() => { if (door.IsAlive()) door.SetState(true); });
        }
    }

    Vector3 CasePosition(ZonePurchaseCase c) => c.zonePurchaseTransform != null ? c.zonePurchaseTransform.Position : Transform.Position;

    protected override void OnDestroy()
    {
        if (subscribed) UpgradesEventsHandler.OnUpgraded -= OnUpgraded;
        subscribed = false;
    }

    /// <summary>
    /// After a purchase in this zone: unblocks the next zone's area once the bought share passes the
    /// zone's threshold, once per purchase case.
    /// </summary>
    public void CheckNextZoneThreshold(bool focusCamera)
    {
        if (AutoMachine != null && !AutoMachine.IsOpened && AutoMachineOnSale) AutoMachine.Unlock();
        int index = id == 0 ? 1 : 0;
        if (zonePurchaseCases.Length <= index) return;
        var c = zonePurchaseCases[index];
        if (c.canBeUnlock || c.linkedZone == null) return;
        if (!NextZoneAreaOnSale) return;
        c.linkedZone.Unlock();
        c.canBeUnlock = true;
        if (focusCamera) TutorialController.FocusOnObject(CameraController.GetCamera(CameraType.Tutorial), CasePosition(c), 1f);
    }

    public void CreatePurchaseZone(Vector3 position)
    {
        var area = LevelController.CreatePurchaseZone();
        if (area == null) return;
        area.Transform.Position = position;
        area.Initialise(this, false, false, false, false, false);
        zonePurchaseBehaviour = area;
    }

    public void Unlock() => zonePurchaseBehaviour?.SetBlockState(false);

    public void Lock() => zonePurchaseBehaviour?.SetBlockState(true);

    public void PlaceCurrency(int amount)
    {
        if (isOpened) return;
        SaveController.MarkAsSaveIsRequired();
        placedCurrencyAmount += amount;
        zonePurchaseBehaviour?.SetAmount(price - placedCurrencyAmount);
    }

    public void OnPurchaseCompleted()
    {
        isOpened = true;
        ActivateWithAnimation();

        AudioController.PlaySound(AudioController.Sounds.locationOpenSound);
        var player = PlayerBehavior.playerBehavior;
        ParticlesController.PlayParticle(PARTICLE_CONFETTI_HASH)?.SetPosition(player.IsAlive() ? player!.Transform.Position : Transform.Position);

        if (zonePurchaseBehaviour != null)
        {
            zonePurchaseBehaviour.Disable();
            zonePurchaseBehaviour = null;
        }

        TutorialController.OnZoneOpened(this);

        if (id != 0 && !RateUsController.IsRated)
            WorldTween.DelayedCall(5f, ShowRateUs);

        // one purchase, one save mark and one pulse (the opening itself gives none)
        PurchaseSteps.Confirm();
    }

    // the rate-us page, unless the player rated in the meantime
    static void ShowRateUs()
    {
        if (!RateUsController.IsRated && UIController.TryGetPage<UIRateUs>() != null) UIController.ShowPage<UIRateUs>();
    }

    /// <summary>Opens the zone with its animations; nothing when it is open already.</summary>
    public void ActivateWithAnimation()
    {
        if (isActivated) return;
        Open(OpeningKind.Purchase);
    }

    /// <summary>Opens the zone without any animation, colour fade, rebuild or event; kept for tools.</summary>
    public void Activate()
    {
        if (isActivated) return;
        Open(OpeningKind.Quiet);
    }

    // ---- workers ----

    public Vector3 GetNurseSpawnPosition()
    {
        var origin = nurseIdlePoint != null ? nurseIdlePoint.Position : Transform.Position;
        return origin + new Vector3(Rand.Range(-nurseIdleZone.X, nurseIdleZone.X), 0f, Rand.Range(-nurseIdleZone.Y, nurseIdleZone.Y));
    }

    public void SpawnNurse()
    {
        var nurse = LevelController.SpawnNurse(GetNurseSpawnPosition(), id);
        if (nurse == null) return;
        nurse.Initialise(this);
        activeNurseBehaviours.Add(nurse);
        activeNursesAmount++;
        UIController.GamePage?.SetWorkerCount(WorkerCountText);
    }

    /// <summary>The HUD's worker counter: workers at work over the zone's hire slots.</summary>
    public string WorkerCountText => activeNursesAmount + " / " + nurseZoneSettings.nurseSettings.Length;

    public void UnlockNurse()
    {
        nurseZoneSettings.openedNurses++;
        SpawnNurse();
        if (AudioController.IsVibrationEnabled()) Haptics.PlayTransient(0.5f, 0.7f);
    }

    public NurseSettings? GetNextNurseSettings() => nurseZoneSettings.GetNextNurseSettings();

    public void RecalculateNurseSpeed()
    {
        var stage = nurseSpeedUpgrade?.GetCurrentStage(this);
        if (stage == null) return;
        nurseMovementSpeed = stage.nurseMovementSpeed;
        nurseAngularSpeed = stage.nurseAngularSpeed;
        nurseAcceleration = stage.nurseAcceleration;
        nurseBlendTreeMultiplier = stage.nurseBlendTreeMultiplier;
    }

    public void RecalculateNurseStrength()
    {
        var stage = nurseStrengthUpgrade?.GetCurrentStage(this);
        if (stage == null) return;
        nurseStrength = stage.nurseStrength;
    }

    public void OnUpgraded(UpgradeType upgradeType, BaseUpgrade upgrade)
    {
        if (upgradeType == UpgradeType.NurseStrength) RecalculateNurseStrength();
        else if (upgradeType == UpgradeType.NurseSpeed) RecalculateNurseSpeed();
    }

    public void RecalculateNurses()
    {
        for (int i = 0; i < activeNurseBehaviours.Count; i++)
        {
            var nurse = activeNurseBehaviours[i];
            nurse.RecalculateMoveSpeed(nurseMovementSpeed, nurseAngularSpeed, nurseAcceleration, nurseBlendTreeMultiplier);
            nurse.MAX_ITEMS_AMOUNT = (int)nurseStrength;
        }
    }

    // ---- save ----

    public ZoneSave Save()
    {
        var tables = new TableSaveData?[tableBehave.Length];
        for (int i = 0; i < tableBehave.Length; i++)
            if (!tableBehave[i].isMachine) tables[i] = tableBehave[i].Save();

        var desks = new TableSaveData?[secretaryBehaviours.Length];
        for (int i = 0; i < desks.Length; i++) desks[i] = secretaryBehaviours[i].Save();

        // each machine is written once: in its unlock-list slot, or here when the list does not hold it
        var dispenserRecords = new DispenserBuilding.SaveData?[dispensers.Length];
        for (int i = 0; i < dispensers.Length; i++)
            if (Array.IndexOf(tableBehave, dispensers[i]) < 0) dispenserRecords[i] = dispensers[i].ToDispenserRecord();

        TableSaveData? machine = null;
        LobbyMachineSaveData? lobby = null;
        if (AutoMachine != null)
        {
            machine = AutoMachine.Save();
            var lm = AutoMachine.LobbyMachine ?? AutoMachine.GetComponent<LobbyMachine>();
            if (lm != null)
            {
                lobby = lm.Save();
                Log.Info($"Zone {id}, Lobby Machine : {lm.itemsAvailCount}");
            }
        }

        return new ZoneSave(id, placedCurrencyAmount, isOpened, tables, nurseZoneSettings.Save(), dispenserRecords, _NupgradeSave, desks, machine, lobby);
    }

    public void Load(ZoneSave zoneSave)
    {
        isOpened = zoneSave.isOpened;
        placedCurrencyAmount = zoneSave.placedCurrencyAmount;

        // a save from a larger scene may hold more records than this zone has stations
        var tables = zoneSave.tableBehave;
        if (tables != null)
        {
            int count = Math.Min(tables.Length, tableBehave.Length);
            for (int i = 0; i < count; i++)
                if (tables[i] != null && !tableBehave[i].isMachine) tableBehave[i].Load(tables[i]!);
        }

        var desks = zoneSave.secretaryBehvaior;
        if (desks != null)
        {
            int count = Math.Min(desks.Length, secretaryBehaviours.Length);
            for (int i = 0; i < count; i++)
                if (desks[i] != null) secretaryBehaviours[i].Load(desks[i]!);
        }

        if (AutoMachine != null)
        {
            var lm = AutoMachine.GetComponent<LobbyMachine>();
            if (lm != null && zoneSave.lobbMachine != null) lm.Load(zoneSave.lobbMachine);
            if (zoneSave.autoMachine != null) AutoMachine.Load(zoneSave.autoMachine);
        }

        if (zoneSave.nurseSettings != null) nurseZoneSettings.openedNurses = zoneSave.nurseSettings.openedNurses;

        // older files hold a second record for every machine; it agrees with the first and adds the upgrade state
        var dispenserRecords = zoneSave.dispenserSettings;
        if (dispenserRecords != null)
        {
            int count = Math.Min(dispenserRecords.Length, dispensers.Length);
            for (int i = 0; i < count; i++)
                if (dispenserRecords[i] != null) dispensers[i].Load(dispenserRecords[i]!);
        }

        _NupgradeSave = zoneSave._workerLevelSave;
    }

    // ---- queries for visitors and workers ----

    public ChairBehaviour? GetRandomFreeChair(bool forVIP)
    {
        var free = new List<ChairBehaviour>();
        for (int i = 0; i < tableBehave.Length; i++)
        {
            var t = tableBehave[i];
            if (!t.IsOpened || t.HasTrash) continue;
            var chairs = t.Chairs;
            for (int c = 0; c < chairs.Count; c++) if (!chairs[c].isBusy) free.Add(chairs[c]);
        }
        return free.Count == 0 ? null : free[Rand.Range(0, free.Count)];
    }

    public QueueManager? GetATargetCounter(VisitorBehaviour visitor)
    {
        var second = cashCounterQueuePoint2 != null ? cashCounterQueuePoint2.GetComponentInParent<TakeawayCounterBehaviour>() : null;
        int index = 0;
        if (second != null && second.IsOpened) index = Rand.Range(0, 2);
        visitor.cashCounterIndex = index;
        return index == 0 ? cashCounterQueuePoint : cashCounterQueuePoint2;
    }

    // a worker's choices, made again for each round: the lists are kept and cleared
    readonly List<TableBehaviour> dirtyTables = new();
    readonly List<(float Key, StoreStallBehaviour Stall)> stallCandidates = new();

    public TableBehaviour? GetRandomDirtyTable()
    {
        var dirty = dirtyTables;
        dirty.Clear();
        for (int i = 0; i < tableBehave.Length; i++)
        {
            var t = tableBehave[i];
            if (t.IsOpened && t.HasTrash && !t.HasServerAssigned) dirty.Add(t);
        }
        return dirty.Count == 0 ? null : dirty[Rand.Range(0, dirty.Count)];
    }

    public bool CheckIfNeedItems(Item.Type orderType, NurseBehaviour worker)
    {
        var candidates = stallCandidates;
        candidates.Clear();
        for (int i = 0; i < storeStallBehaviours.Length; i++)
            if (storeStallBehaviours[i].currentRequiredOrder == orderType) candidates.Add((Rand.Range(0f, 1f), storeStallBehaviours[i]));
        candidates.Sort((a, b) => a.Key.CompareTo(b.Key));
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!candidates[i].Stall.NeedItems()) continue;
            worker._targetStoreStall = candidates[i].Stall;
            return true;
        }
        return false;
    }

    public List<MoneyStackBehaviour> GetAllMoneyStacks()
    {
        var stacks = new List<MoneyStackBehaviour>();
        for (int i = 0; i < tableBehave.Length; i++)
        {
            var stack = tableBehave[i].GetMoneyStack();
            if (tableBehave[i].IsOpened && stack != null) stacks.Add(stack);
        }
        return stacks;
    }

    public List<TableBehaviour> GetAllTrashTables()
    {
        var tables = new List<TableBehaviour>();
        for (int i = 0; i < tableBehave.Length; i++)
            if (tableBehave[i].IsOpened && tableBehave[i].HasTrash) tables.Add(tableBehave[i]);
        return tables;
    }

    public int CollectedMoney()
    {
        int sum = 0;
        for (int i = 0; i < tableBehave.Length; i++)
            if (tableBehave[i].IsOpened) sum += tableBehave[i].MoneyStackAmount;
        return sum;
    }

    public void AddTableCustomer(VisitorBehaviour visitor)
    {
        if (tableCustomersList.Contains(visitor)) return;
        tableCustomersList.Add(visitor);
        tableCustomersAmount++;
    }

    public void RemoveTableCustomer(VisitorBehaviour visitor)
    {
        if (!tableCustomersList.Remove(visitor)) return;
        tableCustomersAmount--;
    }

    // a busy store packs a shoe box every second or so: boxes put away by their visitors wait here
    readonly List<ShoeBox> spareShoeBoxes = new();

    public GameObject? InstantiatePrefab(Transform position)
    {
        while (spareShoeBoxes.Count > 0)
        {
            var spare = spareShoeBoxes[^1];
            spareShoeBoxes.RemoveAt(spareShoeBoxes.Count - 1);
            if (!spare.IsAlive() || spare.GameObject.ActiveSelf) continue;
            spare.Reuse(position);
            return spare.GameObject;
        }
        var made = ShoeBoxPrefab?.Instantiate(position.Position, position.Rotation);
        made?.GetComponent<ShoeBox>()?.BelongTo(this);
        return made;
    }

    internal void TakeBackShoeBox(ShoeBox box) => spareShoeBoxes.Add(box);

    public void OnMoneyAdded(int amount) => moneyStackBehaviour?.AddMoney(amount);

    public void OnMoneyPicked() { }

    public bool HasFreeTable() => GetFreeTable() != null;

    public TableBehaviour? GetFreeTable()
    {
        for (int i = 0; i < tableBehave.Length; i++)
            if (tableBehave[i].IsOpened && !tableBehave[i].IsBusy) return tableBehave[i];
        return null;
    }

    public int GetFreeTablesAmount()
    {
        int count = 0;
        for (int i = 0; i < tableBehave.Length; i++) if (tableBehave[i].IsOpened && !tableBehave[i].IsBusy) count++;
        return count;
    }

    public int GetOpenTablesAmount()
    {
        int count = 0;
        for (int i = 0; i < tableBehave.Length; i++) if (tableBehave[i].IsOpened) count++;
        return count;
    }

    public List<TableBehaviour> GetAllRewardedAdClosedTables()
    {
        var list = new List<TableBehaviour>();
        for (int i = 0; i < tableBehave.Length; i++)
            if (!tableBehave[i].IsOpened && tableBehave[i].IsOpenedOnRewarded) list.Add(tableBehave[i]);
        return list;
    }

    public DispenserBuilding? GetDispenser(Item.Type type)
    {
        for (int i = 0; i < dispensers.Length; i++) if (dispensers[i].itemType == type) return dispensers[i];
        return null;
    }

    public bool IsDispenserAllowed(Item.Type type)
    {
        var d = GetDispenser(type);
        return d != null && d.IsOpened;
    }
}
